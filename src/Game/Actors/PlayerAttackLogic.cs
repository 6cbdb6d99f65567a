using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Fx;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// The player's automatic attack: every frame it looks for enemies within the weapon's range, picks the nearest it can
/// see, shows the aim marker on it (blocked when a wall hides it), turns the player toward a visible target and starts
/// attacks at the weapon's fire rate. A ranged weapon that runs dry falls back to the melee weapon.
/// </summary>
public sealed class PlayerAttackLogic : AttackLogic
{
    private static readonly LayerMask Enemies = LayerMask.Of(Constants.Layers.Enemy);

    private PlayerService _playerService = null!;
    private Health? _targetEnemyHealth;
    private Collider? _nearestEnemy;
    // PERF: the scan writes into one buffer, grown only when a frame finds more enemies in range than ever before.
    private Collider[] _enemyColliders = new Collider[16];
    private int _enemyCount;
    private WeaponAimingViewService _weaponAimingViewService = null!;
    private IWeaponSwitching? _weaponSwitchingUIService;
    private FXService _fxService = null!;

    /// <summary>The current target's collider: the last one picked, kept until another is picked.</summary>
    public Collider? NearestEnemy => _nearestEnemy;

    public Health? TargetEnemyHealth => _targetEnemyHealth;

    public void Construct(WeaponAimingViewService weaponAimingViewService, IWeaponSwitching? weaponSwitching, FXService fxService)
    {
        _weaponAimingViewService = weaponAimingViewService;
        _weaponSwitchingUIService = weaponSwitching;
        _fxService = fxService;
        _playerService = GetComponent<PlayerService>() ?? throw new InvalidOperationException($"{GameObject} has no {nameof(PlayerService)}.");
    }

    public void Init() => Initialize(_playerService.PlayerAppearance.Animator, _playerService.WeaponPlaceHolder);

    public void StartAttack() =>
        Observable.EveryUpdate(World.FrameProvider).Subscribe(this, static (_, logic) => logic.ScanStep()).AddTo(_composite);

    public void StopAttack() => StopAttack(_playerService.PlayerAppearance.Animator, _playerService.WeaponPlaceHolder);

    /// <summary>The attack clip's hit moment: the blow, its feedback, the ammunition shown, and the fall-back when dry.</summary>
    public void DealDamageToTarget()
    {
        var weapon = _playerService.WeaponPlaceHolder.CurrentWeapon;
        if (weapon is null) return;
        Attack(weapon, _targetEnemyHealth);
        _fxService.PlayAttackFX();
        _weaponSwitchingUIService?.UpdateAmmoNumber(weapon.CurrentAmmoNumber);
        if (weapon.CurrentAmmoNumber <= 0) _weaponSwitchingUIService?.SwitchToMeleeWeapon();
    }

    private void ScanStep()
    {
        var animator = _playerService.PlayerAppearance.Animator;
        var physics = World.Physics();
        var position = Transform.Position;
        _enemyCount = physics.OverlapSphere(position, _scanRadius, _enemyColliders, Enemies);
        if (_enemyCount == _enemyColliders.Length)
        {
            _enemyColliders = new Collider[_enemyCount * 2];
            _enemyCount = physics.OverlapSphere(position, _scanRadius, _enemyColliders, Enemies);
        }

        if (_enemyCount == 0)
        {
            IsAttacked = false;
            animator.SetBool(IsAttack, false);
            _weaponAimingViewService.AimView.Hide();
            _nextFireTime = 0f;
            return;
        }

        FindNearestVisibleEnemy(position);
        var target = _nearestEnemy!.Transform;
        var visible = IsVisible(Constants.Layers.Enemy, target.Position);
        _weaponAimingViewService.SetAim(target);
        _weaponAimingViewService.DisplayAimAvailability(visible);
        IsAttacked = visible;
        animator.SetBool(IsAttack, visible);
        if (visible)
        {
            var toTarget = target.Position - position;
            if (toTarget.LengthSquared() > 1e-8f) Transform.Rotation = Quaternion.LookRotation(toTarget);
            InvokeAttack(animator, _playerService.WeaponPlaceHolder, _playerService.PlayerAppearance);
            return;
        }
        _nextFireTime = 0f;
    }

    // Starts from the query's first collider, seen or not, and moves only to a strictly nearer collider that is seen.
    private void FindNearestVisibleEnemy(Vector3 position)
    {
        _nearestEnemy = _enemyColliders[0];
        _targetEnemyHealth = _nearestEnemy.GameObject.GetComponent<Health>();
        var nearest = Vector3.Distance(_nearestEnemy.Transform.Position, position);
        for (var i = 0; i < _enemyCount; i++)
        {
            var candidate = _enemyColliders[i];
            var distance = Vector3.Distance(candidate.Transform.Position, position);
            if (distance >= nearest || !IsVisible(Constants.Layers.Enemy, candidate.Transform.Position)) continue;
            _nearestEnemy = candidate;
            _targetEnemyHealth = candidate.GameObject.GetComponent<Health>();
            nearest = distance;
        }
    }
}
