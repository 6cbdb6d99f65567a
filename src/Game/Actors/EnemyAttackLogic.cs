using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// The enemy's side of a fight: from the moment it spots the player, every frame it checks whether the player is within
/// its weapon's range and in sight; if so it faces the player and starts attacks at the weapon's fire rate. An empty
/// magazine starts a reload that refills it after the weapon's reload time, whatever happens to the enemy meanwhile.
/// </summary>
public sealed class EnemyAttackLogic : AttackLogic
{
    private Transform? _playerTransform;
    private Health? _playerHealth;
    private EnemyService _enemyService = null!;
    private float _rechargeEndTime;

    public bool IsRecharging => _isRecharged;

    protected override void Awake() =>
        _enemyService = GetComponent<EnemyService>() ?? throw new InvalidOperationException($"{GameObject.Name} has an {nameof(EnemyAttackLogic)} but no {nameof(EnemyService)}.");

    public void Init() => Initialize(_enemyService.EnemyAppearance.Animator, _enemyService.WeaponPlaceHolder);

    public void StartAttack(Transform playerTransform)
    {
        _playerTransform = playerTransform;
        _playerHealth = playerTransform.GameObject.GetComponent<Health>();
        Observable.EveryUpdate(World.FrameProvider).Subscribe(this, static (_, logic) => logic.AttackStep()).AddTo(_composite);
    }

    public void StopAttack() => StopAttack(_enemyService.EnemyAppearance.Animator, _enemyService.WeaponPlaceHolder);

    /// <summary>The attack clip's hit moment: the blow lands, or the weapon fires and spends a shot.</summary>
    public void DealDamageToTarget() => Attack(_enemyService.WeaponPlaceHolder.CurrentWeapon!, _playerHealth);

    protected override void InvokeAttack(Engine.Animation.Animator _animator, WeaponPlaceholder _weaponPlaceholder, Appearance appearance)
    {
        base.InvokeAttack(_animator, _weaponPlaceholder, appearance);
        var weapon = _weaponPlaceholder.CurrentWeapon!;
        if (weapon.CurrentAmmoNumber <= 0 && !_isRecharged) RechargeWeapon(weapon);
    }

    private void AttackStep()
    {
        var enemy = _enemyService;
        var player = _playerTransform!.Position;
        var own = Transform.Position;
        IsAttacked = Vector3.Distance(own, player) <= _scanRadius && IsVisible(Constants.Layers.Player, player);
        enemy.EnemyAppearance.Animator.SetBool(IsAttack, IsAttacked);
        if (!IsAttacked) return;
        var toPlayer = player - own;
        if (toPlayer.LengthSquared() > 1e-8f) Transform.Rotation = Quaternion.LookRotation(toPlayer, Vector3.UnitY);
        InvokeAttack(enemy.EnemyAppearance.Animator, enemy.WeaponPlaceHolder, enemy.EnemyAppearance);
    }

    // PERF: the reload is a deadline checked in Update rather than a frame routine, so it allocates nothing; like the
    // routine it runs on after the attack stops, the enemy dies or the level ends, and refills the magazine.
    private void RechargeWeapon(Weapon weapon)
    {
        _isRecharged = true;
        _rechargeEndTime = World.Clock.Time + weapon.RechargeTime;
    }

    protected override void Update()
    {
        if (!_isRecharged || World.Clock.Time < _rechargeEndTime) return;
        var weapon = _enemyService.WeaponPlaceHolder.CurrentWeapon!;
        weapon.CurrentAmmoNumber = weapon.ShotsNumber;
        _isRecharged = false;
    }
}
