using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// Builds a rifle from its configuration: the <see cref="Rifle"/> on the root, a stock and a barrel along the forward
/// axis, the muzzle at the barrel's tip with its bullet factory, and a thin red aiming line out of the muzzle.
/// </summary>
public sealed class RifleTemplate(WeaponBaseConfig config, Func<Transform, IBulletFactory>? createBulletFactory = null) : IWeaponTemplate
{
    public const string AimLineName = "AimLine";

    private static readonly Color AimColor = new(1f, 0.15f, 0.1f, 0.55f);

    private readonly Material _gripMaterial = new(config.Look.GripColor, $"{config.WeaponItemType} grip");
    private readonly Material _headMaterial = new(config.Look.HeadColor, $"{config.WeaponItemType} head");

    public WeaponBaseConfig Config { get; } = config;

    /// <summary>The rifles: the long guns whose item is one of the four rifles.</summary>
    public static bool IsRifle(WeaponBaseConfig config) =>
        config.Slot == WeaponSlot.Range && config.WeaponItemType is >= Element.Type.ItemRifle01 and <= Element.Type.ItemRifle04;

    public Weapon Build(GameObject root)
    {
        root.Name = Config.WeaponItemType.ToString();
        var look = Config.Look;
        if (look.GripLength > 0f) Part(root, WeaponTemplate.GripName, new Vector3(0.05f, 0.07f, look.GripLength), look.GripLength / 2f, _gripMaterial);
        Part(root, WeaponTemplate.HeadName, look.HeadSize, look.GripLength + look.HeadSize.Z / 2f, _headMaterial);

        var muzzle = new GameObject(WeaponTemplate.MuzzleName, root.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0f, 0f, look.GripLength + look.HeadSize.Z);
        var lineObject = new GameObject(AimLineName, muzzle);
        lineObject.Transform.LocalScale = new Vector3(1f, 1f, 0.5f);
        var line = lineObject.AddComponent(new LineRenderer
        {
            UseWorldSpace = false,
            WidthMultiplier = 0.025f,
            Color = AimColor,
        });
        line.SetPositions([Vector3.Zero, Vector3.Zero]);

        var rifle = root.AddComponent(new Rifle
        {
            WeaponBaseConfig = Config,
            LineRenderer = line,
            PlayerMask = LayerMask.Of(Constants.Layers.Player),
            WallMask = LayerMask.Of(Constants.Layers.Wall),
        });
        if (createBulletFactory is not null) rifle.BulletFactory = createBulletFactory(muzzle);
        return rifle;
    }

    private static void Part(GameObject root, string name, Vector3 size, float centreZ, Material material)
    {
        var part = new GameObject(name, root.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, centreZ);
        part.Transform.LocalScale = size;
        part.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = material });
    }
}
