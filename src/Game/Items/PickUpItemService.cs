using R3;
using Roomrise.Actors;
using Roomrise.Flow;
using Roomrise.Fx;

namespace Roomrise.Items;

/// <summary>
/// Turns every touch of the player into its effect: an item is taken by its class (ammunition, health unless the player
/// is at full health, money, a weapon), and a processed object starts its hold. Each level's player subscribes it anew.
/// </summary>
public sealed class PickUpItemService : IDisposable
{
    private readonly Subject<int> _onHealthRaised = new();
    private readonly Subject<Unit> _onAmmoRaised = new();
    private IDisposable? _itemTrigger;
    private IDisposable? _processedObjectTrigger;
    private FightService _fightService = null!;
    private IWeaponSwitching? _weaponSwitching;
    private Wallet _wallet = null!;
    private FXService _fxService = null!;

    /// <summary>Emits the heal amount of every health item taken.</summary>
    public Subject<int> OnHealthRaised => _onHealthRaised;

    /// <summary>Emits for every ammunition item taken.</summary>
    public Subject<Unit> OnAmmoRaised => _onAmmoRaised;

    /// <param name="weaponSwitching">The weapon panel; without it weapon items stay where they lie.</param>
    public void Construct(FightService fightService, Wallet wallet, IWeaponSwitching? weaponSwitching, FXService fxService)
    {
        _fightService = fightService;
        _wallet = wallet;
        _weaponSwitching = weaponSwitching;
        _fxService = fxService;
    }

    /// <summary>
    /// Listens to what the current player's trigger walks into: items on <paramref name="itemTriggered"/>, processed
    /// objects on <paramref name="processedObjectTriggered"/>. A later call replaces the earlier subscriptions.
    /// </summary>
    public void Init(Observable<Item> itemTriggered, Observable<ProcessedObject> processedObjectTriggered)
    {
        Dispose();
        _itemTrigger = itemTriggered.Subscribe(HandleItem);
        _processedObjectTrigger = processedObjectTriggered.Subscribe(ProcessedObjectTrigger);
    }

    public void Dispose()
    {
        _itemTrigger?.Dispose();
        _itemTrigger = null;
        _processedObjectTrigger?.Dispose();
        _processedObjectTrigger = null;
    }

    private static void ProcessedObjectTrigger(ProcessedObject processedObject) => processedObject.StartProcess();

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
                _weaponSwitching.SwitchWeapon(item);
                break;
        }
        item.PickUp();
        _fxService.PlayTakeItemFX();
    }

    private static T ComponentOf<T>(Item item) where T : class =>
        item.GetComponent<T>() ?? throw new InvalidOperationException($"The {item.Class} item '{item.GameObject.Name}' has no {typeof(T).Name}; its template must carry one.");
}
