using R3;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Progress;
using Element = Roomrise.Level.Element;

namespace Roomrise.Sound;

/// <summary>
/// The sounds of events that other parts of the game announce: a level won or lost, the portals opening when the
/// last pursuer is gone, a dollar pack picked up (the dollars rise), a payment step into a buy zone (the dollars
/// fall), a purchase (a market table's buy zone filled, or a portal bought with crystals), a chest opening and a
/// bomb's blast in the level being played. Blows, shots, bullet impacts and heals are heard from the weapon, the
/// bullet and the health themselves.
/// </summary>
public sealed class SoundEffects : Component
{
    private readonly CompositeDisposable _subscriptions = new();
    private readonly List<Element> _elements = [];
    private readonly List<Bomb> _litBombs = [];
    private ISoundPlayer _player = null!;
    private LevelendService _levelend = null!;
    private Wallet _wallet = null!;
    private LevelService _levelService = null!;
    private PlayerHQService _headquarters = null!;
    private Flow.Level? _watchedLevel;
    private bool _portalsOpen = true;

    public void Construct(ISoundPlayer player, LevelendService levelend, Wallet wallet, LevelService levelService, PlayerHQService headquarters)
    {
        _player = player;
        _levelend = levelend;
        _wallet = wallet;
        _levelService = levelService;
        _headquarters = headquarters;
    }

    // After the first frame, so the balances read from the store at start-up are the baseline and not a pick-up.
    protected override void Start()
    {
        _levelend.OnGameOver.Subscribe(won =>
        {
            _player.Play(won ? SoundCue.LevelWon : SoundCue.LevelLost);
            // The next level starts with nobody in pursuit: its portals are open.
            _portalsOpen = true;
        }).AddTo(_subscriptions);
        _levelend.OnPursueEnemyNumberChanged.Subscribe(_ => OnPursuitChanged()).AddTo(_subscriptions);
        _wallet.Money.AsObservable().Pairwise().Subscribe(change =>
        {
            if (change.Current > change.Previous) _player.Play(SoundCue.CoinPickup);
            else if (change.Current < change.Previous) _player.Play(SoundCue.PaymentStep);
        }).AddTo(_subscriptions);
        // Portals are the one thing bought with crystals, and they are paid at once.
        _wallet.Crystalls.AsObservable().Pairwise().Subscribe(change =>
        {
            if (change.Current < change.Previous) _player.Play(SoundCue.Purchase);
        }).AddTo(_subscriptions);
        // A table's weapon or upgrade is paid step by step: the purchase is heard when the last step fills the zone.
        foreach (var table in _headquarters.MainRoom.MarketTables)
        {
            table.BuyZone.BuyZoneFilled.Subscribe(_ => _player.Play(SoundCue.Purchase)).AddTo(_subscriptions);
        }
    }

    protected override void Update()
    {
        var level = _levelService.CurrentLevel;
        if (level != _watchedLevel && (level is null || level.MapGenerator.IsGenerated))
        {
            _watchedLevel = level;
            _litBombs.Clear();
            if (level is not null) WatchElements(level);
        }
        // A bomb says when it is lit, not when it goes off: it is watched until then.
        for (var i = _litBombs.Count - 1; i >= 0; i--)
        {
            var bomb = _litBombs[i];
            if (bomb.IsAlive && !bomb.HasExploded) continue;
            if (bomb.HasExploded) _player.Play(SoundCue.BombBlast);
            _litBombs.RemoveAt(i);
        }
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    // Once per level, when it has been built; the subscriptions end with the elements, which go with the level.
    private void WatchElements(Flow.Level level)
    {
        _elements.Clear();
        level.GameObject.GetComponentsInChildren(_elements, includeInactive: true);
        foreach (var element in _elements)
        {
            if (element.GetComponent<Chest>() is not null) element.OnProcessed.Subscribe(_ => _player.Play(SoundCue.ChestOpen));
            else if (element.GetComponent<Bomb>() is { } bomb) element.OnProcessed.Subscribe(_ => _litBombs.Add(bomb));
        }
        _elements.Clear();
    }

    private void OnPursuitChanged()
    {
        var open = _levelend.CanExitFromLevel();
        if (open && !_portalsOpen) _player.Play(SoundCue.PortalOpen);
        _portalsOpen = open;
    }
}
