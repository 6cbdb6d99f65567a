using R3;
using Roomrise.Actors;
using Roomrise.Engine.Time;
using Roomrise.Progress;
using Roomrise.Ui;

namespace Roomrise.Flow;

/// <summary>
/// What the player did in the level being played, for the result screen: the dollars picked up, the enemies defeated
/// and the time spent in it. Dollars are the rises of the balance while a level stands (nothing is spent in a level);
/// the rest is read from the level itself when asked.
/// </summary>
public sealed class LevelPlayStats : ILevelPlayFigures, IDisposable
{
    private readonly LevelService _levelService;
    private readonly GameClock _clock;
    private readonly IDisposable _subscription;
    private Level? _countedLevel;
    private int _lastMoney;
    private int _dollars;

    public LevelPlayStats(Wallet wallet, LevelService levelService, GameClock clock)
    {
        _levelService = levelService;
        _clock = clock;
        _lastMoney = wallet.Money.Value;
        _subscription = wallet.Money.AsObservable().Subscribe(OnMoney);
    }

    /// <summary>The level's figures so far; all zero with no level standing.</summary>
    public LevelPlayFigures Current()
    {
        var level = _levelService.CurrentLevel;
        if (level is null || !level.IsAlive) return default;
        var defeated = 0;
        foreach (var enemy in level.GameObject.GetComponentsInChildren<EnemyAI>(includeInactive: true))
        {
            if (enemy.CurrentState == EnemyAI.State.Dead) defeated++;
        }
        var dollars = ReferenceEquals(level, _countedLevel) ? _dollars : 0;
        return new LevelPlayFigures(dollars, defeated, MathF.Max(0f, _clock.Time - level.StartTime));
    }

    public void Dispose() => _subscription.Dispose();

    private void OnMoney(int money)
    {
        var gained = money - _lastMoney;
        _lastMoney = money;
        var level = _levelService.CurrentLevel;
        if (level is null) return;
        if (!ReferenceEquals(level, _countedLevel))
        {
            _countedLevel = level;
            _dollars = 0;
        }
        if (gained > 0) _dollars += gained;
    }
}
