using Roomrise.Engine.Scene;

namespace Roomrise.Ui;

// What the interface needs from the game's flow: the level standing now and the figures of the level just played. The
// flow implements these, so the widgets never name it.

/// <summary>The level standing now, as the first-time hints watch it; none between levels (in the headquarters).</summary>
public interface IPlayedLevel
{
    Component? CurrentLevel { get; }
}

/// <summary>What the player did in the level being played, for the result screen.</summary>
public interface ILevelPlayFigures
{
    /// <summary>The level's figures so far; all zero with no level standing.</summary>
    LevelPlayFigures Current();
}

/// <summary>Dollars picked up, enemies defeated, and seconds of game time since the level appeared (pauses not counted).</summary>
public readonly record struct LevelPlayFigures(int Dollars, int EnemiesDefeated, float Seconds);
