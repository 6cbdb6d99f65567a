using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Weapons;

/// <summary>
/// Builds a weapon from its configuration: the <see cref="Weapon"/> (or <see cref="RangeWeapon"/>) on the root, its
/// look as a grip and a head along the forward axis, and for ranged weapons a muzzle at the head's tip that the
/// bullet factory fires from.
/// </summary>
public sealed class WeaponTemplate(WeaponBaseConfig config, Func<Transform, IBulletFactory>? createBulletFactory = null) : IWeaponTemplate
{
    public const string GripName = "Grip";
    public const string HeadName = "Head";
    public const string MuzzleName = "Muzzle";

    // Every instance of one weapon shares its two materials.
    private readonly Material _gripMaterial = new(config.Look.GripColor, $"{config.WeaponItemType} grip");
    private readonly Material _headMaterial = new(config.Look.HeadColor, $"{config.WeaponItemType} head");

    public WeaponBaseConfig Config { get; } = config;

    public Weapon Build(GameObject root)
    {
        root.Name = Config.WeaponItemType.ToString();
        var look = Config.Look;
        if (look.Form != WeaponLook.Shape.None)
        {
            if (look.GripLength > 0f) Part(root, GripName, new Vector3(0.04f, 0.04f, look.GripLength), look.GripLength / 2f, round: false, _gripMaterial);
            var round = look.Form is WeaponLook.Shape.Tube or WeaponLook.Shape.Club;
            Part(root, HeadName, look.HeadSize, look.GripLength + look.HeadSize.Z / 2f, round, _headMaterial);
        }

        if (Config.Slot != WeaponSlot.Range) return root.AddComponent(new Weapon { WeaponBaseConfig = Config });

        var muzzle = new GameObject(MuzzleName, root.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0f, 0f, look.GripLength + look.HeadSize.Z);
        var weapon = root.AddComponent(new RangeWeapon { WeaponBaseConfig = Config });
        if (createBulletFactory is not null) weapon.BulletFactory = createBulletFactory(muzzle);
        return weapon;
    }

    /// <summary>A box of <paramref name="size"/> along the forward axis, or a cylinder lying along it when round.</summary>
    private static void Part(GameObject root, string name, Vector3 size, float centreZ, bool round, Material material)
    {
        var part = new GameObject(name, root.Transform);
        var transform = part.Transform;
        transform.LocalPosition = new Vector3(0f, 0f, centreZ);
        if (round)
        {
            // The cylinder stands 2 high along y: lay it along z.
            transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
            transform.LocalScale = new Vector3(size.X, size.Z / 2f, size.Y);
        }
        else
        {
            transform.LocalScale = size;
        }
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = round ? PrimitiveShape.Cylinder : PrimitiveShape.Box;
        renderer.SharedMaterial = material;
    }
}
