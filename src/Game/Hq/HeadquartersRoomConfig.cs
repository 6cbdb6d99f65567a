using Roomrise.Framework;

namespace Roomrise.Hq;

/// <summary>Authored choices of the headquarters room: which portal the tutorial leads to and where its arrow floats.</summary>
public sealed record HeadquartersRoomConfig : ICheckedConfig
{
    public const string FileName = "hq-room.json";

    /// <summary>The portal the tutorial arrow points at; it must be open in a new game.</summary>
    public int TutorialFirstPortal { get; init; }

    /// <summary>Distance of the tutorial arrow from the player, in world units.</summary>
    public float ArrowPivotOffset { get; init; } = 1f;

    public IEnumerable<ConfigProblem> Check()
    {
        if (TutorialFirstPortal != 0) yield return new(nameof(TutorialFirstPortal), $"portal {TutorialFirstPortal} is closed in a new game; only portal 0 is open, so the tutorial could never be finished");
        if (!(ArrowPivotOffset is > 0f and <= 5f)) yield return new(nameof(ArrowPivotOffset), $"{ArrowPivotOffset} is outside 0 (excluded) to 5 units");
    }
}
