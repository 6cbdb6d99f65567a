namespace Roomrise.Weapons;

/// <summary>The fan of pellets one shotgun shot throws: how many, and how far apart in degrees of yaw.</summary>
public sealed record PelletFan
{
    /// <summary>The widest gap between neighbouring pellets that still reads as one shot rather than several.</summary>
    public const float MaximumSpread = 30f;

    /// <summary>The fan of a shotgun whose configuration names none, as one built in code rather than read from content.</summary>
    public static PelletFan Default { get; } = new();

    /// <summary>Pellets per shot.</summary>
    public int Count { get; init; } = 5;

    /// <summary>Degrees between neighbouring pellets.</summary>
    public float Spread { get; init; } = 10f;
}
