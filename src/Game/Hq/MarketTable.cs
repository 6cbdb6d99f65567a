using System.Globalization;
using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;
using Roomrise.Fx;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Hq;

/// <summary>
/// One market table: hidden until the weapon of the table before it is owned, then it sells its weapon on its buy zone;
/// once the weapon is owned the same zone sells one upgrade after another up to the weapon's last level, a pop-up shows
/// the weapon's stats to a player standing near, and a take zone puts the weapon in hand.
/// </summary>
public sealed class MarketTable : Component
{
    private static readonly Vector3 PunchAmplitude = new(0.2f, 0f, 0.2f);

    private Element[] _tableElements = [];
    private MarketTableView _tableView = null!;
    private TakeZone _takeZone = null!;
    private int _localID;
    private Element.Type _tableItemType;
    private Item _tableItem = null!;
    private OpenItemsRepository.ItemData _currentItemData;
    private MarketItemData _marketItemData = null!;
    private BuyZone _buyZone = null!;
    private MainRoom _mainRoom = null!;
    private LockedStorage _lockedStorage = null!;
    private MarketService _marketService = null!;
    private OpenItemsRepository _openItemRepository = null!;
    private WeaponStorageService _weaponStorageService = null!;
    private VFXPlayService _vfxPlayService = null!;
    private ItemLevelStatsConfig _itemLevelStatsConfig = null!;
    private readonly CompositeDisposable _composite = new();

    public int LocalID => _localID;
    public Element.Type TableItemType => _tableItemType;
    public BuyZone BuyZone => _buyZone;
    public TakeZone TakeZone => _takeZone;
    public MarketTableView TableView => _tableView;
    public Item TableItem => _tableItem;
    public OpenItemsRepository.ItemData CurrentItemData => _currentItemData;

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(Element[] tableElements, MarketTableView tableView, TakeZone takeZone)
    {
        _tableElements = tableElements;
        _tableView = tableView;
        _takeZone = takeZone;
    }

    public void Construct(MarketService marketService, OpenItemsRepository openItemRepository, WeaponStorageService weaponStorage, VFXPlayService vfxService)
    {
        _marketService = marketService;
        _openItemRepository = openItemRepository;
        _weaponStorageService = weaponStorage;
        _vfxPlayService = vfxService;
        _buyZone = GetComponentInChildren<BuyZone>(includeInactive: true)
            ?? throw new InvalidOperationException($"{GameObject}: a market table needs a {nameof(BuyZone)} among its children.");
        _buyZone.BuyZoneFilled.Subscribe(this, static (_, table) => table.ExecuteBuy()).AddTo(_composite);
    }

    /// <summary>Gives the table its place in the row and its weapon, and shows it in the state the records say.</summary>
    public void Init(int localID, Element.Type type, LockedStorage storage, MainRoom mainRoom)
    {
        _localID = localID;
        _tableItemType = type;
        _tableItem = FindTableItem(type);
        _takeZone.InitZoneItem(_tableItem, type);
        _lockedStorage = storage;
        _mainRoom = mainRoom;
        _takeZone.OnTakedItem.Subscribe(mainRoom, static (_, room) => room.RefreshRoomTables()).AddTo(_composite);
        _itemLevelStatsConfig = _weaponStorageService.GetItemLevelStatsConfig(type);
        _tableView.SetItemLevelStatsConfig(_itemLevelStatsConfig);
        _buyZone.BuyZoneView.SetItemName(_itemLevelStatsConfig.DisplayName);
        _marketItemData = _marketService.MarketPricesStorage.GetItemData(type);
        ActivateTableItem();
    }

    public void Refresh() => ActivateTableItem();

    /// <summary>Shows the take pad of an owned weapon exactly while it is not carried, as things are now.</summary>
    public void RefreshTakeZone()
    {
        if (IsOpenedItem(_tableItemType)) _takeZone.SetActiveZone();
    }

    /// <summary>The buy zone is filled: records the purchase or the upgrade and shows what comes next.</summary>
    public void ExecuteBuy()
    {
        Punch();
        _vfxPlayService.PlayEffect(VFXPlayService.EffectType.StarBurst2d, Transform.Position, Quaternion.Euler(-90f, 0f, 0f), 1.5f);
        if (IsOpenedItem(_tableItemType))
        {
            _openItemRepository.SaveItemLevelToContainer(_tableItemType);
            _tableView.UpdatePopUp();
            ActivateTableItem();
            return;
        }
        _tableView.PlayTableViewAnim();
        _openItemRepository.SaveItemToContainer(_openItemRepository.CreateItemData(_tableItemType, 0, true));
        // Bought weapons go straight into the hand; taking refreshes every table through the take zone.
        _takeZone.TakeItem();
        _mainRoom.RefreshRoomTables();
    }

    private void ActivateTableItem()
    {
        if (IsOpenedItem(_tableItemType))
        {
            _tableView.StartCheckPopUpZone();
            _tableItem.PlayShopEffect();
            _takeZone.SetActiveZone();
            _currentItemData = _openItemRepository.GetItemData(_tableItemType);
            var level = _currentItemData.ItemLevel;
            if (level < _marketItemData.UpgradeLevels.Count)
            {
                _buyZone.SetActivePricePanel(true);
                // The level the upgrade leads to, counting the first level as 1.
                _buyZone.BuyZoneView.SetLevelText(string.Format(CultureInfo.InvariantCulture, "{0} lvl", level + 2));
                _buyZone.SetActiveLockPanel(false);
                _buyZone.Init(_marketItemData.UpgradeLevels[level].Price, (int)_tableItemType, Wallet.Currency.Dollar);
            }
            else
            {
                _buyZone.DisposeProcess();
                _buyZone.BuyZoneView.SetLevelText("Max");
                _buyZone.SetActivePricePanel(false);
                _buyZone.SetActiveLockPanel(false);
            }
            _buyZone.ApplyUpgradeTransforms();
            _buyZone.BuyZoneView.SetActiveItemImage(false);
            return;
        }

        _tableView.GameObject.SetActive(false);
        _buyZone.BuyZoneView.SetActiveItemImage(false);
        var canBuy = CanBuyItem();
        _buyZone.SetActivePricePanel(canBuy);
        _buyZone.SetActiveLockPanel(!canBuy);
        // A table that cannot be bought yet is hidden whole.
        GameObject.SetActive(canBuy);
        if (!canBuy) return;
        _buyZone.BuyZoneView.SetItemImage(ItemPicture(_itemLevelStatsConfig.ItemSprite));
        _buyZone.BuyZoneView.SetActiveItemImage(true);
        _buyZone.Init(_marketItemData.OpenPrice, (int)_tableItemType, Wallet.Currency.Dollar);
        Punch();
    }

    private Item FindTableItem(Element.Type type)
    {
        foreach (var element in _tableElements)
        {
            if (element.type != type) continue;
            return element.GetComponent<Item>()
                ?? throw new InvalidOperationException($"{GameObject}: the table element {type} has no {nameof(Item)}.");
        }
        throw new InvalidOperationException($"{GameObject}: no table element shows {type}.");
    }

    // A weapon without a picture of its own is shown as the star of a featured item.
    private static Sprite ItemPicture(string name) => Sprite.TryParse(name, out var picture) ? picture : Sprite.Star;

    private bool IsOpenedItem(Element.Type type) => _openItemRepository.HasItem(type);

    private bool CanBuyItem() => _localID == 0 || IsOpenedItem(_lockedStorage.LockedItems[_localID - 1].Type);

    // A punch still running rests on the scale it began on: end it first, so the new one rests on today's scale.
    private void Punch()
    {
        var pad = _buyZone.Transform;
        pad.KillTweens(complete: true);
        pad.PunchScale(PunchAmplitude, 0.5f, 5, 0.25f).SetLink(GameObject);
    }

    protected override void OnDestroy() => _composite.Dispose();
}
