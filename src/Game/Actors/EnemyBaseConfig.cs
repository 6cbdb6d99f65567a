namespace Roomrise.Actors;

/// <summary>The statistics of one enemy type in one portal family. Read-only once loaded.</summary>
public sealed record EnemyBaseConfig
{
    /// <summary>Maximum health.</summary>
    public float Health { get; init; } = 100f;

    /// <summary>Aggression radius: the player is spotted within this distance.</summary>
    public float ArgRadius { get; init; } = 2.5f;

    /// <summary>Walking speed over the navigation mesh, units per second.</summary>
    public float MoveSpeed { get; init; } = 3f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; init; } = 360f;

    /// <summary>Authored with the rest, but agents keep their own acceleration.</summary>
    public float Acceleration { get; init; } = 8f;
}
