namespace Roomrise.Items;

/// <summary>The authored numbers of the bomb.</summary>
public sealed record BombConfig
{
    /// <summary>Seconds the player must stand by the bomb to light it.</summary>
    public float ProcessTime { get; init; } = 1.5f;

    /// <summary>Real seconds from lighting to the blast.</summary>
    public float DetonateTime { get; init; } = 2f;

    public float DetonateRadius { get; init; } = 3f;
    public float DetonateDamage { get; init; } = 25f;
}
