using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Fx;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;

namespace Roomrise.Hq;

/// <summary>
/// A pad on which the player pays a price little by little: after a short hold, one step leaves the wallet every interval
/// while the player stays on the pad. What remains is stored by zone id after every step, so leaving the pad or
/// restarting the game keeps what was paid. When nothing remains the zone says it is filled.
/// </summary>
public sealed class BuyZone : Component
{
    private static readonly LayerMask PlayerMask = LayerMask.Of(Constants.Layers.Player);
    private static readonly Vector3 FilledScale = new(1f, 1f, 0f);

    private GameObject _pricePanel = null!;
    private GameObject _lockPanel = null!;
    private Transform _progressFill = null!;
    private BuyZoneView _buyZoneView = null!;
    private BuyZoneConfig _buyZoneConfig = null!;
    private readonly Subject<Unit> _buyZoneFilled = new();
    private readonly CompositeDisposable _composite = new();
    private readonly CompositeDisposable _processComposite = new();
    private int _id;
    private int _currentPrice;
    private int _openPrice;
    private float _lastWithdrawTime;
    // PERF: the presence test runs every frame while paying; one slot says whether the player is in the box.
    private readonly Collider[] _playerCollider = new Collider[1];
    private Wallet.Currency _currencyType;
    private BuyZonesRepository _buyZonesRepository = null!;
    private Wallet _wallet = null!;
    private CashFlowDisplayService _cashFlowDisplayService = null!;
    private FXService _fxService = null!;
    private ProcessedObject _processedObject = null!;
    private PopUpUIService _popUpUIService = null!;
    private InfoPopUpUI? _infoPopUp;

    /// <summary>Emits when the remaining price reaches zero.</summary>
    public Observable<Unit> BuyZoneFilled => _buyZoneFilled;

    public BuyZoneView BuyZoneView => _buyZoneView;

    public int Id => _id;
    public int CurrentPrice => _currentPrice;
    public int OpenPrice => _openPrice;
    public Wallet.Currency CurrencyType => _currencyType;
    public Transform ProgressFill => _progressFill;
    public GameObject PricePanel => _pricePanel;
    public GameObject LockPanel => _lockPanel;
    public ProcessedObject ProcessedObject => _processedObject;

    /// <summary>Payment steps are being taken now.</summary>
    public bool IsPaying { get; private set; }

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(GameObject pricePanel, GameObject lockPanel, Transform progressFill, BuyZoneView buyZoneView, BuyZoneConfig buyZoneConfig)
    {
        _pricePanel = pricePanel;
        _lockPanel = lockPanel;
        _progressFill = progressFill;
        _buyZoneView = buyZoneView;
        _buyZoneConfig = buyZoneConfig;
    }

    public void Construct(BuyZonesRepository buyZonesRepository, Wallet wallet, CashFlowDisplayService cashFlowDisplayService, PopUpUIService popUpService, FXService fxService)
    {
        _buyZonesRepository = buyZonesRepository;
        _wallet = wallet;
        _cashFlowDisplayService = cashFlowDisplayService;
        _fxService = fxService;
        _popUpUIService = popUpService;

        _processedObject = GetComponent<ProcessedObject>()
            ?? throw new InvalidOperationException($"{GameObject}: a buy zone needs a {nameof(ProcessedObject)} on its own object.");
        // Locked until armed: a touch shows the processed object's phrase and never pays.
        _processedObject.CanProcess = false;
        _processedObject.CanShowProcessInfo = true;
        _processedObject.ProcessTime = _buyZoneConfig.ProcessTime;
        _processedObject.OnProcessCompleted.Subscribe(this, static (_, zone) =>
        {
            zone._processedObject.CanProcess = false;
            zone.Execute();
        }).AddTo(_processComposite);
    }

    /// <summary>Arms the zone for a purchase of <paramref name="openPrice"/>, resuming what is stored under <paramref name="id"/>.</summary>
    public void Init(int openPrice, int id, Wallet.Currency currency)
    {
        _id = id;
        _currencyType = currency;
        // A stored 0 is a finished purchase under the same id: the next one starts from its full price.
        var stored = _buyZonesRepository.HasKey(id) ? _buyZonesRepository.GetPriceFor(id) : 0;
        _currentPrice = stored != 0 ? stored : openPrice;
        _openPrice = openPrice;
        SetProgressFill();
        _buyZoneView.SetCurrencyImage(currency);
        _buyZoneView.SetPriceText(_currentPrice);
        _processedObject.CanProcess = true;
        _processedObject.CanShowProcessInfo = false;
    }

    public void SetActivePricePanel(bool isActive) => _pricePanel.SetActive(isActive);

    public void SetActiveLockPanel(bool isActive) => _lockPanel.SetActive(isActive);

    /// <summary>Moves the fill to the paid share of the price over one payment interval.</summary>
    public void SetProgressFill()
    {
        var paid = _openPrice == 0 ? 0f : 1f - (float)_currentPrice / _openPrice;
        _progressFill.KillTweens();
        _progressFill.ScaleZTo(paid, _buyZoneConfig.WithdrawTimeInterval).SetLink(GameObject);
    }

    /// <summary>The pad's place and size once its table's weapon is owned: smaller, in front of the stand.</summary>
    public void ApplyUpgradeTransforms()
    {
        Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        Transform.LocalPosition = new Vector3(0f, 0.05f, -1.3f);
    }

    /// <summary>Retires the zone for good: no hold is ever handled again and the fill shows full.</summary>
    public void DisposeProcess()
    {
        _processedObject.CanProcess = false;
        _processedObject.CanShowProcessInfo = false;
        IsPaying = false;
        _composite.Dispose();
        _processComposite.Dispose();
        _progressFill.KillTweens();
        _progressFill.LocalScale = FilledScale;
    }

    private void Execute()
    {
        _lastWithdrawTime = World.Clock.Time;
        IsPaying = true;
        Observable.EveryUpdate(World.FrameProvider).Subscribe(this, static (_, zone) => zone.PaymentTick()).AddTo(_composite);
    }

    private void PaymentTick()
    {
        var halfExtents = new Vector3(_buyZoneConfig.HalfExtents, 0.5f, _buyZoneConfig.HalfExtents);
        if (World.Physics().OverlapBox(Transform.Position, halfExtents, _playerCollider, PlayerMask) == 0)
        {
            HideInfoPopUp();
            StopProcess();
            return;
        }
        var now = World.Clock.Time;
        if (now < _lastWithdrawTime + _buyZoneConfig.WithdrawTimeInterval) return;

        // The step follows the full price, so it stays the same for the whole purchase; the last step pays what is left.
        var step = _buyZoneConfig.GetWithdrawalStep(_openPrice);
        var amount = _currentPrice - step >= 0 ? step : _currentPrice;
        if (!_wallet.HasEnough(_currencyType, amount))
        {
            if (!_wallet.HasEnough(_currencyType, 1))
            {
                _infoPopUp ??= _popUpUIService.InitInfoPopUp(_currencyType == Wallet.Currency.Crystall ? Phraze.Variant.NotEnoughCrystalls : Phraze.Variant.NotEnoughDollars);
                return;
            }
            amount = _wallet.GetCurrencyValue(_currencyType);
        }
        DecreaseCurrentPrice(amount);
        _lastWithdrawTime = now;
    }

    private void DecreaseCurrentPrice(int amount)
    {
        // The payment, the price left and, on the last step, what it bought are saved as one change.
        using var change = _wallet.BeginChange();
        _wallet.WithdrawMoney(_currencyType, amount);
        _currentPrice -= amount;
        _buyZonesRepository.SetPriceFor(_id, _currentPrice);
        _cashFlowDisplayService.SendCurrencyToPosition(_currencyType, Transform.Position);
        _buyZoneView.SetPriceText(_currentPrice);
        _fxService.PlaySendCurrencyFX();
        SetProgressFill();
        CheckCurrentPrice();
    }

    private void CheckCurrentPrice()
    {
        if (_currentPrice > 0) return;
        StopProcess();
        // The table reacts inside this call: it records the purchase and arms the zone again or retires it.
        _buyZoneFilled.OnNext(Unit.Default);
        _progressFill.KillTweens();
        _progressFill.LocalScale = FilledScale;
        // A zone armed again under a player still standing on it starts the next hold at once.
        _processedObject.StartProcess();
    }

    private void StopProcess()
    {
        IsPaying = false;
        _composite.Clear();
        _processedObject.CanProcess = true;
    }

    private void HideInfoPopUp()
    {
        _infoPopUp?.HidePopUp();
        _infoPopUp = null;
    }

    protected override void OnDestroy()
    {
        _composite.Dispose();
        _processComposite.Dispose();
        _buyZoneFilled.Dispose();
    }
}
