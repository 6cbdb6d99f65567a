using System.Collections;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;

namespace Roomrise.Hq;

/// <summary>
/// Keeps one headquarters portal closed until it is bought with crystals. Portal 0 is always open; portal 1 is for sale
/// once the player owns crystals, and every later portal once the one before it is bought. While a portal is for sale
/// its price floats over it, and a buy button is offered when the player comes near with enough crystals.
/// </summary>
public sealed class PortalUnlocker : Component
{
    private static readonly LayerMask PlayerMask = LayerMask.Of(Constants.Layers.Player);

    private int _portalID;
    private float _zoneRadius = 1.5f;
    private LevelPortal _levelPortal = null!;
    private bool _wasOpened;
    private int _openPrice;
    private GameStorage _gameStorage = null!;
    private Wallet _wallet = null!;
    private MainRoom _mainRoom = null!;
    private PopUpUIService _popUpService = null!;
    private PortalPanelUI _portalPanel = null!;
    private BuyButtonUI _buyButtonUI = null!;
    private Routine? _checkZone;
    // PERF: the zone test runs every frame while the portal is for sale; one slot says whether the player is near.
    private readonly Collider[] _playerCollider = new Collider[1];
    private readonly CompositeDisposable _composite = new();

    public int PortalID => _portalID;
    public LevelPortal LevelPortal => _levelPortal;
    public bool WasOpened => _wasOpened;
    public int OpenPrice => _openPrice;
    public float ZoneRadius => _zoneRadius;
    public PortalPanelUI PortalPanel => _portalPanel;
    public BuyButtonUI BuyButton => _buyButtonUI;

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(int portalID, LevelPortal levelPortal, float zoneRadius = 1.5f)
    {
        _portalID = portalID;
        _levelPortal = levelPortal;
        _zoneRadius = zoneRadius;
    }

    public void Construct(GameStorage gameStorage, Wallet wallet, PortalPricesConfig config, PopUpUIService popUpService)
    {
        _gameStorage = gameStorage;
        _wallet = wallet;
        _popUpService = popUpService;
        _openPrice = config.GetPortalPrice(_portalID);
    }

    /// <summary>Sets the portal up once, with its panel and button, and hides the unlocker until the first refresh.</summary>
    public void Init(MainRoom mainRoom)
    {
        _mainRoom = mainRoom;
        _levelPortal.Init(_portalID);
        _portalPanel = _popUpService.GetPortalPanel();
        _buyButtonUI = _popUpService.GetBuyButton();
        _buyButtonUI.Init(Transform.Position);
        _buyButtonUI.Clicked.Subscribe(this, static (_, unlocker) => unlocker.OnBuyButtonClicked()).AddTo(_composite);
        _portalPanel.BindToPortal(_openPrice, Transform.Position);
        _portalPanel.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Opens the portal if it is bought, offers it if it can be bought, and otherwise leaves it unseen.</summary>
    public void Refresh()
    {
        var opened = ParseOpenedPortals();
        if (_portalID == 0 || IsOpenedPortal(opened, _portalID))
        {
            _wasOpened = true;
            GameObject.SetActive(true);
            _levelPortal.OpenPortal();
            _portalPanel.SetActive(false);
        }
        else if (CanOpenPortal())
        {
            GameObject.SetActive(true);
            _portalPanel.SetActive(true);
            _levelPortal.ClosePortal();
            // One watcher is enough however often the room is refreshed.
            if (_checkZone is not { IsRunning: true }) _checkZone = StartRoutine(CheckZone());
        }
    }

    /// <summary>
    /// The player leaves the hall for a level: the price tag and the buy button float on the screen canvas, not in the
    /// hall, and would otherwise stay in view (pushed into a corner of the window) for the whole level. The next visit's
    /// refresh puts the price back.
    /// </summary>
    public void HideOffer()
    {
        _portalPanel.SetActive(false);
        _buyButtonUI.GameObject.SetActive(false);
    }

    /// <summary>Buys the portal; a click after it is bought does nothing, so it is paid once however fast it is tapped.</summary>
    public void OnBuyButtonClicked()
    {
        if (_wasOpened) return;
        _wasOpened = true;
        _buyButtonUI.Hide();
        // The portal and its price are saved as one change.
        using (_gameStorage.BeginChange())
        {
            _gameStorage.OpenedPortals.Value = OpenedPortalsText.Append(_gameStorage.OpenedPortals.Value, _portalID);
            _wallet.WithdrawMoney(Wallet.Currency.Crystall, _openPrice);
        }
        _mainRoom.RefreshPortalUnlockers();
    }

    // The room recovers a damaged list before it refreshes the unlockers; one still unreadable reads as none bought.
    private int[] ParseOpenedPortals() => OpenedPortalsText.TryParse(_gameStorage.OpenedPortals.Value, out var ids, out _) ? ids : [];

    private static bool IsOpenedPortal(int[] openedPortals, int portalID) => Array.IndexOf(openedPortals, portalID) >= 0;

    private bool CanOpenPortal()
    {
        if (_gameStorage.CrystallAmount.Value == 0) return false;
        return _portalID == 1 || IsOpenedPortal(ParseOpenedPortals(), _portalID - 1);
    }

    private IEnumerator CheckZone()
    {
        var playerCame = new WaitUntil(IsPlayerInZone);
        var playerLeft = new WaitUntil(IsPlayerOutOfZone);
        while (!_wasOpened)
        {
            yield return playerCame;
            // With too few crystals no button is offered for this whole visit of the zone.
            if (_wallet.HasEnough(Wallet.Currency.Crystall, _openPrice)) _buyButtonUI.Show();
            yield return playerLeft;
            _buyButtonUI.Hide();
            yield return null;
        }
    }

    private bool IsPlayerInZone() => World.Physics().OverlapSphere(Transform.Position, _zoneRadius, _playerCollider, PlayerMask) > 0;

    private bool IsPlayerOutOfZone() => !IsPlayerInZone();

    protected override void OnDestroy() => _composite.Dispose();
}
