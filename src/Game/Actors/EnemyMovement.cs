using System.Numerics;
using R3;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// The chase: once the player is spotted, every frame the enemy walks the navigation mesh toward the player until the
/// player is within its weapon's range and in sight, where it stands still and leaves the rest to its attack. The
/// reach test is the attack's own, so the enemy stops exactly where it starts to attack.
/// </summary>
public sealed class EnemyMovement : VisibilityChecker, IDisposable
{
    public const string Running = FighterAnimator.Running;

    /// <summary>How far short of the destination the agent stops; the reach test usually stops it first.</summary>
    public const float StoppingDistance = 0.25f;

    /// <summary>How close two walking enemies come, centre to edge.</summary>
    public const float AgentRadius = 0.35f;

    private readonly CompositeDisposable _composite = new();
    private Transform? _targetTransform;
    private Rigidbody _enemyRigidbody = null!;
    private NavMeshAgent? _navMeshAgent;
    private EnemyService _enemyService = null!;

    public NavMeshAgent? NavMeshAgent => _navMeshAgent;

    /// <summary>The player being chased; null before the player is spotted.</summary>
    public Transform? TargetTransform => _targetTransform;

    protected override void Awake()
    {
        _enemyService = GetComponent<EnemyService>() ?? throw new InvalidOperationException($"{GameObject.Name} has an {nameof(EnemyMovement)} but no {nameof(EnemyService)}.");
        _enemyRigidbody = _enemyService.EnemyRigidbody;
    }

    /// <summary>Gives the enemy its agent with the family's speeds, and its reach from the weapon in hand.</summary>
    public void Setup()
    {
        var config = _enemyService.EnemyBaseConfig;
        // The agent never jumps gaps and keeps a plain separation from its neighbours; its acceleration is its own.
        _navMeshAgent = GameObject.AddComponent(new NavMeshAgent
        {
            Speed = config.MoveSpeed,
            AngularSpeed = config.AngularSpeed,
            StoppingDistance = StoppingDistance,
            Radius = AgentRadius,
        });
        _navMeshAgent.Enabled = false;
        _scanRadius = CurrentWeapon().RangeAttack;
    }

    public void InvokePursue(Transform targetTransform)
    {
        _targetTransform = targetTransform;
        StartPursue();
        Observable.EveryUpdate(World.FrameProvider).Subscribe(this, static (_, movement) => movement.PursuitStep()).AddTo(_composite);
    }

    /// <summary>Stands the enemy still: no agent, no speed, a body that is not pushed around.</summary>
    public void StopPursue()
    {
        if (_navMeshAgent is not null) _navMeshAgent.Enabled = false;
        _enemyRigidbody.Velocity = Vector3.Zero;
        _enemyRigidbody.IsKinematic = true;
        _enemyService.EnemyAppearance.Animator.SetBool(Running, false);
    }

    /// <summary>The player is within the weapon's range and no wall stands between.</summary>
    public bool IsReachedTarget()
    {
        var target = _targetTransform!.Position;
        return Vector3.Distance(Transform.Position, target) <= _scanRadius && IsVisible(Constants.Layers.Player, target);
    }

    public void Dispose() => _composite.Dispose();

    protected override void OnDestroy() => _composite.Dispose();

    private void PursuitStep()
    {
        if (!IsReachedTarget())
        {
            StartPursue();
            _navMeshAgent!.SetDestination(_targetTransform!.Position);
            return;
        }
        StopPursue();
        if (!_enemyService.EnemyAttackLogic.IsAttacked) _enemyService.WeaponPlaceHolder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Idle);
    }

    private void StartPursue()
    {
        _navMeshAgent!.Enabled = true;
        _enemyRigidbody.IsKinematic = false;
        _enemyService.EnemyAppearance.Animator.SetBool(Running, true);
        if (!_enemyService.EnemyAttackLogic.IsAttacked) _enemyService.WeaponPlaceHolder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Run);
    }

    private Weapon CurrentWeapon() =>
        _enemyService.WeaponPlaceHolder.CurrentWeapon ?? throw new InvalidOperationException($"{GameObject.Name} has no weapon in hand to take its reach from.");
}
