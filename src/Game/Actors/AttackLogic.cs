using R3;
using Roomrise.Engine.Animation;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// The attack cadence that the player and the enemies share. An attack start only fires the animator's trigger; the
/// attack clip's hit moment calls the owner's <c>DealDamageToTarget</c>, which ends in <see cref="Attack"/>. Starts
/// are at least the weapon's fire rate apart, and the clip runs at 1 / fire rate so that one swing fills one cycle.
/// </summary>
public abstract class AttackLogic : VisibilityChecker, IDisposable
{
    public const string Attacking = "Attacking";
    public const string AttackSpeed = "AttackSpeed";
    public const string IsAttack = "IsAttack";

    /// <summary>Holds the owner's per-frame attack step.</summary>
    protected readonly CompositeDisposable _composite = new();

    /// <summary>A reload is running (enemies only).</summary>
    protected bool _isRecharged;

    /// <summary>Game time before which no attack may start.</summary>
    protected float _nextFireTime;

    /// <summary>The owner has a visible target in range and is attacking it.</summary>
    public bool IsAttacked { get; protected set; }

    public float NextFireTime => _nextFireTime;

    /// <summary>After every weapon change: range, attack speed, and a full magazine for a weapon that never fired.</summary>
    protected void Initialize(Animator _animator, WeaponPlaceholder _weaponPlaceholder)
    {
        var weapon = CurrentWeapon(_weaponPlaceholder);
        _scanRadius = weapon.RangeAttack;
        _animator.SetFloat(AttackSpeed, 1f / weapon.FireRate);
        if (!weapon.WasReducedAmmo) weapon.CurrentAmmoNumber = weapon.ShotsNumber;
    }

    /// <summary>Starts an attack when shots are left, the weapon's layer has blended in and the cycle has elapsed.</summary>
    protected virtual void InvokeAttack(Animator _animator, WeaponPlaceholder _weaponPlaceholder, Appearance appearance)
    {
        var weapon = CurrentWeapon(_weaponPlaceholder);
        if (weapon.CurrentAmmoNumber <= 0 || !appearance.WasLayerChanged) return;
        var now = World.Clock.Time;
        if (now < _nextFireTime) return;
        _weaponPlaceholder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Attack);
        _animator.SetTrigger(Attacking);
        _nextFireTime = now + weapon.FireRate;
    }

    /// <summary>The hit itself: a melee weapon damages the target, a ranged weapon fires and ignores it.</summary>
    protected void Attack(Weapon currentWeapon, Health? targetHealth) => currentWeapon.Attack(targetHealth!);

    protected void StopAttack(Animator animator, WeaponPlaceholder weaponPlaceholder)
    {
        _composite.Clear();
        IsAttacked = false;
        animator.SetBool(IsAttack, false);
        weaponPlaceholder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Idle);
    }

    /// <summary>Final: anything added to the attack bag afterwards is disposed at once.</summary>
    public void Dispose() => _composite.Dispose();

    protected override void OnDestroy() => _composite.Dispose();

    private static Weapon CurrentWeapon(WeaponPlaceholder placeholder) =>
        placeholder.CurrentWeapon ?? throw new InvalidOperationException($"{placeholder} has no weapon in hand to attack with.");
}
