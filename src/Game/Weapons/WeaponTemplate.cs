using System.Numerics;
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

    public WeaponBaseConfig Config { get; } = config;

    public Weapon Build(GameObject root)
    {
        root.Name = Config.WeaponItemType.ToString();
        var look = Config.Look;
        if (look.Form != WeaponLook.Shape.None)
        {
            Part(root, GripName, new Vector3(0.04f, 0.04f, look.GripLength), look.GripLength / 2f);
            Part(root, HeadName, look.HeadSize, look.GripLength + look.HeadSize.Z / 2f);
        }

        if (Config.Slot != WeaponSlot.Range) return root.AddComponent(new Weapon { WeaponBaseConfig = Config });

        var muzzle = new GameObject(MuzzleName, root.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0f, 0f, look.GripLength + look.HeadSize.Z);
        var weapon = root.AddComponent(new RangeWeapon { WeaponBaseConfig = Config });
        if (createBulletFactory is not null) weapon.BulletFactory = createBulletFactory(muzzle);
        return weapon;
    }

    private static void Part(GameObject root, string name, Vector3 size, float centreZ)
    {
        var part = new GameObject(name, root.Transform).Transform;
        part.LocalPosition = new Vector3(0f, 0f, centreZ);
        part.LocalScale = size;
    }
}
