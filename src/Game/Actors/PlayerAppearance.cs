using System.Numerics;
using R3;
using Roomrise.Engine.Tweening;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// The player's animated body. Every weapon raised by the switching panel is put in hand, given the stats of its
/// upgrade level, re-arms the attack and resizes the range circle. It also refills magazines on an ammunition pick-up
/// and shrinks the player into the portal at the end of a won level.
/// </summary>
public sealed class PlayerAppearance : Appearance, IDisposable
{
    public const float TeleportDuration = 0.25f;

    private PlayerService _playerService = null!;
    private IWeaponSwitching? _weaponSwitching;
    private WeaponAimingViewService _weaponAimingViewService = null!;
    private WeaponStorageService _weaponStorageService = null!;
    private readonly CompositeDisposable _composite = new();

    public void Construct(IWeaponSwitching? weaponSwitching, WeaponAimingViewService weaponAimingViewService, WeaponStorageService weaponStorageService)
    {
        _playerService = GetComponent<PlayerService>() ?? throw new InvalidOperationException($"{GameObject} has no {nameof(PlayerService)}.");
        _playerService.WeaponPlaceHolder.SetParentTransform(Transform);
        _weaponSwitching = weaponSwitching;
        _weaponAimingViewService = weaponAimingViewService;
        _weaponStorageService = weaponStorageService;
    }

    /// <summary>True when a weapon switching panel raises the player's weapons; otherwise the player fights with its fists.</summary>
    public bool HasWeaponSwitching => _weaponSwitching is not null;

    /// <summary>
    /// From now on every weapon the panel raises is put in hand. The player asks for this once its fists are in hand:
    /// the panel is shared, so a body made but not yet set up (the next player, before its first frame) must not take
    /// the raises of the player being set up now.
    /// </summary>
    public void HandleWeaponRaises() =>
        _weaponSwitching?.OnWeaponRaised.Subscribe(this, static (raised, appearance) => appearance.UpdateWeapon(raised.Item, raised.IsFromShopTake)).AddTo(_composite);

    public void ActivateAim() => _weaponAimingViewService.FollowToPlayer(Transform);

    /// <summary>Without a switching panel the fists are raised here, as the panel would raise the saved melee weapon.</summary>
    public void RaiseDefaultWeapon() => UpdateWeapon(_weaponStorageService.GetItemTemplate(Element.Type.ItemFists), true);

    public void UpdateWeapon(IWeaponItem item, bool isFromShopTake)
    {
        if (_composite.IsDisposed) return;
        var attack = _playerService.PlayerAttackLogic;
        var holder = _playerService.WeaponPlaceHolder;
        attack.StopAttack();
        holder.InitWeapon(item, isFromShopTake);
        var weapon = holder.CurrentWeapon ?? throw new InvalidOperationException($"Raising {item.GetItemType()} left no weapon in hand.");
        SetAnimatorLayerWeight(weapon.WeaponBaseConfig.WeaponAnimatorLayer);
        weapon.InitPlayerParams();
        attack.Init();
        attack.StartAttack();
        if (item.Slot == WeaponSlot.Melee) _weaponSwitching?.InitMeleeWeapon(item);
        else _weaponSwitching?.InitRangeWeapon(item, weapon);
        _weaponAimingViewService.WeaponRangeViewer.SetupRange(weapon.RangeAttack);
    }

    public void FullRechargeWeapon()
    {
        var holder = _playerService.WeaponPlaceHolder;
        if (!holder.HasRangeWeapon()) return;
        holder.RechargeWeapons();
        _weaponSwitching?.SwitchToRangeWeapon();
    }

    /// <summary>Slides the player onto the portal while it shrinks to nothing.</summary>
    public void Teleportation(Vector3 position)
    {
        Transform.MoveTo(position, TeleportDuration).SetLink(GameObject);
        Transform.ScaleTo(Vector3.Zero, TeleportDuration).SetLink(GameObject);
    }

    public void Dispose()
    {
        _weaponAimingViewService.Dispose();
        _composite.Dispose();
    }

    protected override void OnDestroy() => _composite.Dispose();
}
