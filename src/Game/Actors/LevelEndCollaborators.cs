using R3;

namespace Roomrise.Actors;

/// <summary>
/// The end of the level as the fighters see it: it is announced once, won or lost; the player's death ends it as lost;
/// and every enemy chasing the player counts itself on and, when it stops, off (portals stay shut while any is counted).
/// </summary>
public interface ILevelEnd
{
    /// <summary>Emits whether the player won, once per ended level, after the result is fixed.</summary>
    Observable<bool> OnGameOver { get; }

    void FinishGame(bool isPlayerWon);

    void AddPursueEnemy();

    void RemovePursueEnemy();
}
