using System.Numerics;

namespace Roomrise.Autoplay;

/// <summary>What a player tells apart on the screen.</summary>
public enum ThingKind
{
    Enemy,
    Chest,
    Money,
    HealthPack,
    Ammo,
    Weapon,
    Bomb,
    Doorway,
    Portal,

    /// <summary>A headquarters pad that takes payment, with its price tag.</summary>
    BuyPad,

    /// <summary>A headquarters pad that hands over an owned weapon.</summary>
    TakePad,

    /// <summary>A closed headquarters portal with its price tag in crystals.</summary>
    PortalForSale,
}

public enum Currency
{
    Dollar,
    Crystal,
}

/// <summary>
/// One visible thing: its kind, where it stands, and what its look says. <see cref="IsOpen"/> is an open portal or an
/// opened chest; <see cref="HealthFill"/> the health bar over an enemy; <see cref="IsLit"/> a bomb whose fuse burns; <see cref="IsSpent"/> a bomb that has gone off. The
/// <see cref="Id"/> tells things apart from frame to frame (numbers are handed out in the order things are first seen).
/// </summary>
public readonly record struct Thing(ThingKind Kind, int Id, Vector3 Position)
{
    public bool IsOpen { get; init; }
    public bool IsLit { get; init; }
    public bool IsSpent { get; init; }

    /// <summary>The number on a price tag; 0 when there is none.</summary>
    public int Price { get; init; }

    public Currency Currency { get; init; }

    /// <summary>For a portal: the family of levels its colours show.</summary>
    public int Family { get; init; }

    /// <summary>For an enemy: the fill of the health bar over it (0..1); 0 while no bar shows.</summary>
    public float HealthFill { get; init; }

    /// <summary>For a take pad: whether the weapon on its table is a blade (else a gun).</summary>
    public bool IsMelee { get; init; }

    /// <summary>For a take pad: where its table comes in the hall's unlock order (a later table sells a stronger weapon).</summary>
    public int Rank { get; init; }

    /// <summary>For a doorway: the direction across it (world x or z), so the squares on both sides are known.</summary>
    public bool AcrossX { get; init; }
}
