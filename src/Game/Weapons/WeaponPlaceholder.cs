using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// The hand of the player or of an enemy: it keeps at most one melee and one ranged weapon, shows one of them, creates,
/// shows again or replaces them as items are raised, poses the hand per animation and refills magazines. A replaced
/// weapon can fall out as an item.
/// </summary>
public sealed class WeaponPlaceholder : Component
{
    private Weapon? _currentWeapon;
    private Transform? _parentTransform;
    private Container _container = null!;
    private IDroppedItemsPool _levelService = null!;
    private WeaponStorageService _weaponStorageService = null!;
    private Weapon? _selectedMeleeWeapon;
    private Weapon? _selectedRangeWeapon;

    /// <summary>Copied to every weapon put in hand; the headquarters turns it on for the player.</summary>
    public bool IsEndlessBullets { get; set; }

    public Weapon? CurrentWeapon => _currentWeapon;

    public void Construct(Container container, WeaponStorageService weaponStorageService, IDroppedItemsPool levelService)
    {
        _container = container;
        _weaponStorageService = weaponStorageService;
        _levelService = levelService;
    }

    /// <summary>The body's root, from which a replaced weapon falls; the player's appearance sets it.</summary>
    public void SetParentTransform(Transform transform) => _parentTransform = transform;

    /// <summary>Puts the fists in hand.</summary>
    public void InitDefaultWeapon()
    {
        var weapon = CreateWeapon(_weaponStorageService.GetWeaponTemplate(Element.Type.ItemFists));
        _currentWeapon = _selectedMeleeWeapon = weapon;
    }

    /// <summary>
    /// Puts the weapon of <paramref name="item"/> (a template or an instance) in hand. The other slot's weapon is hidden
    /// with its shots intact; a weapon of another type in the same slot is replaced, falling out as an item unless
    /// <paramref name="isFromShopTake"/>.
    /// </summary>
    public void InitWeapon(IWeaponItem item, bool isFromShopTake)
    {
        var itemType = item.GetItemType();
        var weaponTemplate = _weaponStorageService.GetWeaponTemplate(itemType);
        if (IsPresent(_selectedRangeWeapon)) _selectedRangeWeapon!.GameObject.SetActive(false);
        if (IsPresent(_selectedMeleeWeapon)) _selectedMeleeWeapon!.GameObject.SetActive(false);

        switch (item.Slot)
        {
            case WeaponSlot.Melee:
                _selectedMeleeWeapon = ProcessWeapon(_selectedMeleeWeapon, item, itemType, weaponTemplate, isFromShopTake);
                break;
            case WeaponSlot.Range:
                _selectedRangeWeapon = ProcessWeapon(_selectedRangeWeapon, item, itemType, weaponTemplate, isFromShopTake);
                break;
        }

        if (_currentWeapon is not null) _currentWeapon.IsEndlesBullets = IsEndlessBullets;
    }

    public bool HasRangeWeapon() => IsPresent(_selectedRangeWeapon);

    /// <summary>Refills both magazines; both slots must hold a weapon.</summary>
    public void RechargeWeapons()
    {
        _selectedMeleeWeapon!.SetFullAmmo();
        _selectedRangeWeapon!.SetFullAmmo();
    }

    /// <summary>Poses the hand for <paramref name="type"/>; a weapon without that pose holds it at the body's origin.</summary>
    public void SetPlaceholderTransform(WeaponBaseConfig.AnimationType type)
    {
        var weapon = _currentWeapon ?? throw new InvalidOperationException("No weapon is in hand to pose.");
        var poses = weapon.WeaponBaseConfig.WeaponAnimationTransforms;
        // PERF: called every frame by movement and attacks; a plain loop over three poses, and a pose already held is not written again.
        for (var i = 0; i < poses.Count; i++)
        {
            if (poses[i].AnimationType != type) continue;
            LocalPose.Set(Transform, poses[i].LocalPosition, Quaternion.Euler(poses[i].LocalRotation));
            return;
        }
        LocalPose.Set(Transform, Vector3.Zero, Quaternion.Identity);
    }

    private Weapon ProcessWeapon(Weapon? slotWeapon, IWeaponItem item, Element.Type itemType, IWeaponTemplate weaponTemplate, bool isFromShopTake)
    {
        if (IsPresent(slotWeapon))
        {
            if (slotWeapon!.WeaponBaseConfig.WeaponItemType == itemType)
            {
                ActivateExistWeapon(slotWeapon);
                return slotWeapon;
            }
            DropWeaponItem(item, isFromShopTake);
            slotWeapon.GameObject.Destroy();
        }
        var weapon = CreateWeapon(weaponTemplate);
        _currentWeapon = weapon;
        return weapon;
    }

    private void ActivateExistWeapon(Weapon weapon)
    {
        _currentWeapon = weapon;
        weapon.GameObject.SetActive(true);
    }

    private void DropWeaponItem(IWeaponItem item, bool isFromShopTake)
    {
        var inHand = _currentWeapon!;
        var type = inHand.WeaponBaseConfig.WeaponItemType;
        var itemTemplate = _weaponStorageService.GetItemTemplate(type);
        if (!isFromShopTake && type != Element.Type.ItemFists)
        {
            var body = _parentTransform ?? Transform;
            var dropped = World.Instantiate(itemTemplate, _levelService.ItemsPoolTransform, body.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            var x = World.Random.Range(-0.5f, 0.5f);
            var y = World.Random.Range(0.6f, 1f);
            dropped.DropItem(body.Forward + new Vector3(x, y, 0f), 2f);
            _levelService.AddNewItem(dropped);
        }
        if (itemTemplate.Slot == item.Slot) inHand.GameObject.Destroy();
    }

    private Weapon CreateWeapon(IWeaponTemplate template) => _container.Instantiate(template, Transform);

    private static bool IsPresent(Weapon? weapon) => weapon is not null && weapon.GameObject.IsAlive;
}
