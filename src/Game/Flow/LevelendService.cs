using R3;
using Roomrise.Level;

namespace Roomrise.Flow;

/// <summary>
/// Where a level ends, won through a portal or lost by the player's death, and the count of enemies chasing the
/// player, which decides whether portals are open. The count may go below zero: an enemy that dies without having
/// spotted the player still lowers it.
/// </summary>
public sealed class LevelendService : ILevelendService, IDisposable
{
    private readonly CompositeDisposable _composite = new();
    private LevelResultStatsService _levelResultStatsService = null!;
    private int _enemyPursueNumber;

    /// <summary>Emits whether the player won, once per ended level, after the result is fixed.</summary>
    public Subject<bool> OnGameOver { get; } = new();

    /// <summary>Emits after every change of the pursue count.</summary>
    public Subject<Unit> OnPursueEnemyNumberChanged { get; } = new();

    public int EnemyPursueNumber => _enemyPursueNumber;

    /// <summary>Subscriptions that live for the current level (the player's portal trigger).</summary>
    public CompositeDisposable LevelComposite => _composite;

    Observable<Unit> ILevelendService.OnPursueEnemyNumberChanged => OnPursueEnemyNumberChanged;

    /// <summary>The player element placed in the current level; its trigger is watched once the player's body exists.</summary>
    public Element? PlacedPlayer { get; private set; }

    public void Construct(LevelResultStatsService levelResultStatsService) => _levelResultStatsService = levelResultStatsService;

    public void SubscribeToLevelPortalTrigger(Element player) => PlacedPlayer = player;

    public void Refresh()
    {
        _enemyPursueNumber = 0;
        PlacedPlayer = null;
        _composite.Clear();
    }

    public void FinishGame(bool IsPlayerWon)
    {
        _levelResultStatsService.CalculateForLevel(IsPlayerWon ? LevelResultOption.Complete : LevelResultOption.Fail);
        OnGameOver.OnNext(IsPlayerWon);
    }

    public bool CanExitFromLevel() => _enemyPursueNumber <= 0;

    public void AddPursueEnemy()
    {
        _enemyPursueNumber++;
        OnPursueEnemyNumberChanged.OnNext(Unit.Default);
    }

    public void RemovePursueEnemy()
    {
        _enemyPursueNumber--;
        OnPursueEnemyNumberChanged.OnNext(Unit.Default);
    }

    public void Dispose() => _composite.Dispose();
}
