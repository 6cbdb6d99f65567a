using Roomrise.Actors;
using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// The authored settings of one weapon: the fixed stats enemies fight with, the item it belongs to, its family's animator
/// layer, its poses in the hand and its look. Read-only once loaded.
/// </summary>
public sealed record WeaponBaseConfig
{
    public enum AnimationType
    {
        Idle = 0,
        Run = 1,
        Attack = 2,
        None = 3,
    }

    /// <summary>Magazine size.</summary>
    public int ShotsNumber { get; init; } = 1;

    /// <summary>Seconds between two attack starts.</summary>
    public float FireRate { get; init; } = 1f;

    /// <summary>Seconds an enemy waits to reload.</summary>
    public float RechargeTime { get; init; }

    /// <summary>Hit points per blow (melee) or per bullet (ranged).</summary>
    public float Damage { get; init; } = 2f;

    /// <summary>Attack range in world units: how far the holder looks for a target.</summary>
    public float RangeAttack { get; init; } = 0.75f;

    public Element.Type WeaponItemType { get; init; }

    public Appearance.WeaponAnimatorLayer WeaponAnimatorLayer { get; init; }

    public IReadOnlyList<WeaponAnimationTransforms> WeaponAnimationTransforms { get; init; } = [new(), new(), new()];

    /// <summary>The hand slot the weapon takes: ranged weapons fire bullets, melee weapons strike.</summary>
    public WeaponSlot Slot { get; init; } = WeaponSlot.Melee;

    public WeaponLook Look { get; init; } = new();

    /// <summary>The fan of pellets a shotgun fires; only the shotgun family has one.</summary>
    public PelletFan? Pellets { get; init; }

    /// <summary>Bullets one shot fires: a shotgun's pellets, or the one bullet of any other gun.</summary>
    public int BulletsPerShot => WeaponAnimatorLayer == Appearance.WeaponAnimatorLayer.Shotgun ? (Pellets ?? PelletFan.Default).Count : 1;
}
