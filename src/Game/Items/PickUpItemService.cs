using R3;
using Roomrise.Actors;
using Roomrise.Fx;
using Roomrise.Level;
using Roomrise.Progress;

namespace Roomrise.Items;

/// <summary>
/// Turns every touch of the player into its effect: an item is taken by its class (ammunition, health unless the player
/// is at full health, money, a weapon), and a processed object starts its hold. Each level's player subscribes it anew.
/// </summary>
/// <param name="weaponSwitching">The weapon panel; without it weapon items stay where they lie.</param>
/// <param name="ownedItems">The player's owned weapons, which a weapon picked up joins; a scene without them keeps none.</param>
public sealed class PickUpItemService(FightService fightService, Wallet wallet, FXService fxService, IWeaponItemSwitching? weaponSwitching = null, OpenItemsRepository? ownedItems = null)
    : IPlayerPickUps, IDisposable
{
    private readonly Subject<int> _onHealthRaised = new();
    private readonly Subject<Unit> _onAmmoRaised = new();
    private IDisposable? _itemTrigger;
    private IDisposable? _processedObjectTrigger;
    private readonly FightService _fightService = fightService;
    private PlayerTrigger? _playerTrigger;
    private readonly IWeaponItemSwitching? _weaponSwitching = weaponSwitching;
    private readonly Wallet _wallet = wallet;
    private readonly FXService _fxService = fxService;
    private readonly OpenItemsRepository? _ownedItems = ownedItems;

    /// <summary>Emits the heal amount of every health item taken.</summary>
    public Observable<int> OnHealthRaised => _onHealthRaised;

    /// <summary>Emits for every ammunition item taken.</summary>
    public Observable<Unit> OnAmmoRaised => _onAmmoRaised;

    Observable<int> IPlayerPickUps.OnHealthRaised => _onHealthRaised;
    Observable<Unit> IPlayerPickUps.OnAmmoRaised => _onAmmoRaised;

    /// <summary>Listens to the items and processed objects the current player walks into; a later call replaces the earlier player.</summary>
    public void Init(PlayerTrigger playerTrigger)
    {
        Dispose();
        _playerTrigger = playerTrigger;
        _itemTrigger = playerTrigger.ItemTrigger.OnTriggered.Subscribe(this, static (item, service) => service.ItemTrigger(item));
        _processedObjectTrigger = playerTrigger.ProcessedObjectTrigger.OnTriggered.Subscribe(static processed => ProcessedObjectTrigger(processed));
    }

    /// <summary>The trigger of the player now subscribed.</summary>
    public PlayerTrigger? PlayerTrigger => _playerTrigger;

    public void Dispose()
    {
        _itemTrigger?.Dispose();
        _itemTrigger = null;
        _processedObjectTrigger?.Dispose();
        _processedObjectTrigger = null;
    }

    private void ItemTrigger(IPickUpItem item)
    {
        if (item is Item pickUp) HandleItem(pickUp);
    }

    private static void ProcessedObjectTrigger(IProcessedObject processedObject) => (processedObject as ProcessedObject)?.StartProcess();

    private void HandleItem(Item item)
    {
        // Two of the player's colliders can touch one item in the same step; it is taken once.
        if (!item.IsAlive || item.GameObject.IsDestroyQueued) return;
        switch (item.Class)
        {
            case Item.ItemClass.Ammo:
                _onAmmoRaised.OnNext(Unit.Default);
                break;
            case Item.ItemClass.Health:
                // Refused at full health: the item stays, and a later touch once hurt takes it.
                if (_fightService.IsPlayerHealthFulled()) return;
                _onHealthRaised.OnNext(ComponentOf<RecoveryHealth>(item).HealthAmount);
                break;
            case Item.ItemClass.Money:
                _wallet.AddCurrency(Wallet.Currency.Dollar, ComponentOf<DollarPack>(item).DollarsAmount);
                break;
            default:
                if (_weaponSwitching is null) return;
                Own(item.GetItemType());
                _weaponSwitching.SwitchWeapon(item);
                break;
        }
        item.PickUp();
        _fxService.PlayTakeItemFX();
    }

    // A weapon carried is always owned: one found lying in a level (a designer's level can place any) joins the owned
    // items as a purchase at a market table would, at its first level, so that its stats and the save can name it.
    private void Own(Element.Type weapon)
    {
        if (_ownedItems is null || _ownedItems.HasItem(weapon)) return;
        _ownedItems.SaveItemToContainer(_ownedItems.CreateItemData(weapon, 0, isOpen: true));
    }

    private static T ComponentOf<T>(Item item) where T : class =>
        item.GetComponent<T>() ?? throw new InvalidOperationException($"The {item.Class} item '{item.GameObject.Name}' has no {typeof(T).Name}; its template must carry one.");
}
