using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Engine.Ui;
using Roomrise.Progress;
using Roomrise.Weapons;

namespace Roomrise.Ui;

/// <summary>
/// The one road by which a weapon is raised (picked up, taken at a table, tapped, or fallen back to when ammunition
/// runs out): it tells the player's appearance, stores the carried weapon and keeps the two weapon buttons in step.
/// The panel of buttons slides into view the first time a ranged weapon is set up in a run.
/// </summary>
public sealed class WeaponSwitchingUIService : Component, IWeaponSwitching
{
    // Canvas y runs down: the hidden panel waits below its place.
    private const float HiddenPanelY = 400f;
    private const float RevealSeconds = 1.25f;

    private readonly CompositeDisposable _composite = new();
    private WeaponButtonUI _meleeWeapon = null!;
    private WeaponButtonUI _rangeWeapon = null!;
    private RectTransform _weaponPanel = null!;
    private OpenItemsRepository _openItemRepository = null!;
    private WeaponStorageService _weaponStorageService = null!;
    private WeaponButtonUI? _currentWeaponButton;
    private readonly Subject<Unit> _onRangeWeaponInited = new();
    private readonly Subject<(IWeaponItem Item, bool IsRaised)> _onWeaponRaised = new();

    /// <summary>Emitted when a ranged weapon has been set up on the player.</summary>
    public Observable<Unit> OnRangeWeaponInited => _onRangeWeaponInited;

    /// <summary>Emitted for every raised weapon, before it is stored; the flag is always true.</summary>
    public Observable<(IWeaponItem Item, bool IsRaised)> OnWeaponRaised => _onWeaponRaised;

    // The player's appearance takes every raise into the hand; the flag is the same "true" the subject carries.
    Observable<(IWeaponItem Item, bool IsFromShopTake)> IWeaponSwitching.OnWeaponRaised => _onWeaponRaised;

    public WeaponButtonUI MeleeWeapon => _meleeWeapon;
    public WeaponButtonUI RangeWeapon => _rangeWeapon;
    public RectTransform WeaponPanel => _weaponPanel;
    public WeaponButtonUI? CurrentWeaponButton => _currentWeaponButton;

    public void Construct(OpenItemsRepository openItemsRepository, WeaponStorageService weaponStorageService)
    {
        _openItemRepository = openItemsRepository;
        _weaponStorageService = weaponStorageService;
    }

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(WeaponButtonUI meleeWeapon, WeaponButtonUI rangeWeapon, RectTransform weaponPanel)
    {
        _meleeWeapon = meleeWeapon;
        _rangeWeapon = rangeWeapon;
        _weaponPanel = weaponPanel;
    }

    /// <summary>Raises the carried weapons for a new player: the melee one, then the ranged one if the player has one.</summary>
    public void Init()
    {
        _composite.Clear();
        _onRangeWeaponInited.Subscribe(_ => ShowSwitchPanel()).AddTo(_composite);
        var items = _openItemRepository.OpenItems;
        SwitchWeapon(_weaponStorageService.GetItemTemplate(items.MeleeWeaponType));
        if (items.HasRangeWeapon) SwitchWeapon(_weaponStorageService.GetItemTemplate(items.RangeWeaponType));
    }

    public void SwitchWeapon(IWeaponItem item)
    {
        var type = item.GetItemType();
        _onWeaponRaised.OnNext((item, true));
        switch (item.Slot)
        {
            case WeaponSlot.Range:
                _currentWeaponButton = _rangeWeapon;
                _openItemRepository.SaveCurrentRangeWeapon(type);
                break;
            case WeaponSlot.Melee:
                _currentWeaponButton = _meleeWeapon;
                _openItemRepository.SaveCurrentMeleeWeapon(type);
                break;
        }
    }

    public void InitMeleeWeapon(IWeaponItem item)
    {
        _meleeWeapon.Init(_weaponStorageService.GetItemLevelStatsConfig(item.GetItemType()));
        _meleeWeapon.SetButtonInteractable(false);
        _rangeWeapon.SetButtonInteractable(true);
    }

    public void InitRangeWeapon(IWeaponItem item, Weapon weapon)
    {
        _rangeWeapon.SetAmmoNumber(weapon.CurrentAmmoNumber);
        _rangeWeapon.EnableAmmoPanel();
        _rangeWeapon.Init(_weaponStorageService.GetItemLevelStatsConfig(item.GetItemType()));
        _onRangeWeaponInited.OnNext(Unit.Default);
        _meleeWeapon.SetButtonInteractable(true);
        _rangeWeapon.SetButtonInteractable(false);
    }

    /// <summary>The ammunition label of the weapon raised last.</summary>
    public void UpdateAmmoNumber(int number) => _currentWeaponButton?.SetAmmoNumber(number);

    /// <summary>The ranged weapon is empty: back to the melee weapon, and the ranged button locks.</summary>
    public void SwitchToMeleeWeapon()
    {
        SwitchWeapon(_weaponStorageService.GetItemTemplate(_openItemRepository.OpenItems.MeleeWeaponType));
        _rangeWeapon.LockButton();
    }

    public void SwitchToRangeWeapon() => SwitchWeapon(_weaponStorageService.GetItemTemplate(_openItemRepository.OpenItems.RangeWeaponType));

    private void ShowSwitchPanel()
    {
        // Completed, the subject never emits again: the panel is revealed once per run of the game.
        _onRangeWeaponInited.OnCompleted();
        _composite.Dispose();
        _meleeWeapon.SetActiveButton(true);
        _rangeWeapon.SetActiveButton(true);
        var panel = _weaponPanel;
        panel.AnchoredPosition = new Vector2(0f, HiddenPanelY);
        World.Tweens.To(() => panel.AnchoredPosition.Y, y => panel.AnchoredPosition = panel.AnchoredPosition with { Y = y }, 0f, RevealSeconds, panel)
            .SetEase(Ease.OutCubic)
            .SetLink(GameObject);
    }

    protected override void OnDestroy()
    {
        _composite.Dispose();
        _onRangeWeaponInited.Dispose();
        _onWeaponRaised.Dispose();
    }
}
