using R3;
using Roomrise.Actors;
using Roomrise.Level;

namespace Roomrise.Flow;

/// <summary>
/// Where a level ends, won through a portal or lost by the player's death, and the count of enemies chasing the
/// player, which decides whether portals are open. A level ends once: whatever comes after its end (a second portal
/// touch, a late bullet) changes nothing. The count never goes below zero.
/// </summary>
public sealed class LevelendService(LevelResultStatsService levelResultStatsService) : ILevelendService, ILevelEnd, IDisposable
{
    private readonly CompositeDisposable _composite = new();
    private readonly LevelResultStatsService _levelResultStatsService = levelResultStatsService;
    private readonly PursuitCount _pursuers = new();
    private readonly Subject<bool> _gameOver = new();
    private bool _hasEnded;

    /// <summary>Emits whether the player won, once per ended level, after the result is fixed.</summary>
    public Observable<bool> OnGameOver => _gameOver;

    /// <summary>Emits after every change of the pursue count.</summary>
    public Observable<Unit> OnPursueEnemyNumberChanged => _pursuers.Changed;

    public int EnemyPursueNumber => _pursuers.Value;

    Observable<Unit> ILevelendService.OnPursueEnemyNumberChanged => OnPursueEnemyNumberChanged;

    /// <summary>Levels begun (each is refreshed for once before it is built), won and lost since the game started.</summary>
    public int LevelsStarted { get; private set; }
    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }

    /// <summary>Subscriptions that live for the current level (the player's portal trigger).</summary>
    public CompositeDisposable LevelComposite => _composite;

    public void Refresh()
    {
        _pursuers.Reset();
        _hasEnded = false;
        _composite.Clear();
        LevelsStarted++;
    }

    /// <summary>
    /// For every level portal the player walks into: the portal explains itself, and with nobody in pursuit the level is
    /// won and the player shrinks into the portal.
    /// </summary>
    public void SubscribeToLevelPortalTrigger(PlayerService playerService) =>
        playerService.PlayerTrigger.LevelPortalTrigger.OnTriggered
            .Subscribe((levelend: this, playerService), static (portal, s) => s.levelend.OnLevelPortalEntered(portal, s.playerService))
            .AddTo(_composite);

    /// <summary>The level build hands over the placed player element; its player registry is what is followed.</summary>
    public void SubscribeToLevelPortalTrigger(Element player) =>
        SubscribeToLevelPortalTrigger(player.GetComponent<PlayerService>()
            ?? throw new InvalidOperationException($"The player element {player.GameObject.Name} has no {nameof(PlayerService)}."));

    /// <summary>Whether the current level has ended (won or lost) since it was begun.</summary>
    public bool HasEnded => _hasEnded;

    public void FinishGame(bool isPlayerWon)
    {
        if (_hasEnded) return;
        _hasEnded = true;
        if (isPlayerWon) LevelsWon++;
        else LevelsLost++;
        _levelResultStatsService.CalculateForLevel(isPlayerWon ? LevelResultOption.Complete : LevelResultOption.Fail);
        _gameOver.OnNext(isPlayerWon);
    }

    public bool CanExitFromLevel() => _pursuers.IsZero;

    public void AddPursueEnemy() => _pursuers.Add();

    /// <summary>A pursuer has stopped chasing (it died). With nobody counted there is nobody to take off: nothing changes.</summary>
    public void RemovePursueEnemy() => _pursuers.Remove();

    public void Dispose()
    {
        _composite.Dispose();
        _pursuers.Dispose();
    }

    private void OnLevelPortalEntered(LevelPortal portal, PlayerService playerService)
    {
        portal.StartRoutine(portal.ProcessingInfo());
        if (!_pursuers.IsZero || _hasEnded) return;
        FinishGame(true);
        playerService.PlayerAppearance.Teleportation(portal.Transform.Position);
    }
}
