using System.Numerics;

namespace Roomrise.Autoplay;

/// <summary>The errands the bot runs in a level.</summary>
public enum GoalKind
{
    None,

    /// <summary>Stand still on purpose (out of a blast that is about to go off).</summary>
    Hold,
    Flee,
    Fight,
    Take,
    OpenChest,
    Explore,
    Leave,
    Wait,
}

/// <summary>Something the bot walks to: a kind of errand, the thing it is about (0 for none) and the point to reach.</summary>
public readonly record struct Goal(GoalKind Kind, int Id, Vector3 Point)
{
    public bool IsWeapon { get; init; }

    /// <summary>The thing itself, where the point to reach lies beside it (a chest, an enemy).</summary>
    public Vector3 Focus { get; init; }
}
