using R3;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Flow;

namespace Roomrise.Fx;

/// <summary>
/// The sounds of events that other parts of the game announce: a level won or lost, the portals opening when the
/// last pursuer is gone, a dollar pack picked up (the dollars rise), a payment step into a buy zone (the dollars
/// fall) and a portal bought with crystals (the crystals fall). Blows, shots and heals are heard from the weapon and
/// the health themselves.
/// </summary>
public sealed class SoundEffects : Component
{
    private readonly CompositeDisposable _subscriptions = new();
    private ISoundPlayer _player = null!;
    private LevelendService _levelend = null!;
    private Wallet _wallet = null!;
    private bool _portalsOpen = true;

    public void Construct(ISoundPlayer player, LevelendService levelend, Wallet wallet)
    {
        _player = player;
        _levelend = levelend;
        _wallet = wallet;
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
        _wallet.Crystalls.AsObservable().Pairwise().Subscribe(change =>
        {
            if (change.Current < change.Previous) _player.Play(SoundCue.Purchase);
        }).AddTo(_subscriptions);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    private void OnPursuitChanged()
    {
        var open = _levelend.CanExitFromLevel();
        if (open && !_portalsOpen) _player.Play(SoundCue.PortalOpen);
        _portalsOpen = open;
    }
}
