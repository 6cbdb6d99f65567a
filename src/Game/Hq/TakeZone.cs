using R3;
using Roomrise.Engine.Scene;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;

namespace Roomrise.Hq;

/// <summary>
/// The pad in front of an owned weapon's table: standing on it for a while puts that weapon in the player's hand. The
/// pad is hidden while the player already carries the weapon.
/// </summary>
public sealed class TakeZone : Component, IDisposable
{
    private float _processTime = 2f;
    private readonly Subject<Unit> _onTakedItem = new();
    private readonly CompositeDisposable _processComposite = new();
    private Item _takeItem = null!;
    private Element.Type _itemType;
    private ProcessedObject? _processedObject;
    private WeaponSwitchingUIService _weaponSwitchingService = null!;
    private OpenItemsRepository _openItemsRepository = null!;

    /// <summary>Seconds on the pad before the weapon is taken.</summary>
    public float ProcessTime
    {
        get => _processTime;
        set => _processTime = value;
    }

    /// <summary>Emits after the weapon has been put in hand.</summary>
    public Observable<Unit> OnTakedItem => _onTakedItem;

    public Element.Type ItemType => _itemType;

    public void Construct(WeaponSwitchingUIService weaponSwitchingService, OpenItemsRepository openItemsRepository)
    {
        _weaponSwitchingService = weaponSwitchingService;
        _openItemsRepository = openItemsRepository;
    }

    protected override void Start()
    {
        _processedObject = GetComponent<ProcessedObject>()
            ?? throw new InvalidOperationException($"{GameObject}: a take zone needs a {nameof(ProcessedObject)} on its own object.");
        _processedObject.ProcessTime = _processTime;
        _processedObject.OnProcessCompleted.Subscribe(this, static (_, zone) => zone.TakeItem()).AddTo(_processComposite);
    }

    public void InitZoneItem(Item item, Element.Type itemType)
    {
        _takeItem = item;
        _itemType = itemType;
    }

    /// <summary>The pad shows exactly while the player carries neither this weapon nor is it the carried ranged one.</summary>
    public void SetActiveZone()
    {
        var items = _openItemsRepository.OpenItems;
        GameObject.SetActive(_itemType != items.MeleeWeaponType && _itemType != items.RangeWeaponType);
    }

    /// <summary>Puts the weapon in hand (and stores it as carried), then tells the room.</summary>
    public void TakeItem()
    {
        _weaponSwitchingService.SwitchWeapon(_takeItem);
        _onTakedItem.OnNext(Unit.Default);
    }

    public void Dispose() => _processComposite.Dispose();

    protected override void OnDestroy()
    {
        Dispose();
        _onTakedItem.Dispose();
    }
}
