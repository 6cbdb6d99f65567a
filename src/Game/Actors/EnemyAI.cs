using R3;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Actors;

/// <summary>
/// An enemy's life. On its first frame it takes its statistics for the level's family, arms itself and registers its
/// health bar, then waits for the player to come within its aggression radius. From then on it chases and attacks, and
/// it counts among the enemies pursuing the player, which keeps the level's portals shut. It dies once, dropping one
/// or two dollar packs, and only an enemy that was counted as pursuing counts itself off; the end of the level stops
/// it where it stands.
/// </summary>
public sealed class EnemyAI : Component, IDisposable
{
    public enum State
    {
        Init = 0,
        ScanArea = 1,
        Dead = 2,
    }

    private readonly CompositeDisposable _composite = new();
    private EnemyService _enemyService = null!;
    private IStateMachine<State>? _stateMachine;
    private ILevelEnd _levelendService = null!;
    private IEnteredPortal _enteredPortal = null!;
    private StorageEnemyConfigs _storageEnemyConfigs = null!;
    private ItemDropService _itemDropService = null!;

    /// <summary>The state entered last; <see cref="State.Init"/> before the first frame.</summary>
    public State CurrentState => _stateMachine?.CurrentKey ?? State.Init;

    /// <summary>Whether the enemy has spotted the player and counts as pursuing.</summary>
    public bool HasSpottedPlayer { get; private set; }

    public void Construct(ILevelEnd levelendService, StorageEnemyConfigs storageEnemyConfigs, IEnteredPortal enteredPortal, ItemDropService itemDropService)
    {
        _levelendService = levelendService;
        _storageEnemyConfigs = storageEnemyConfigs;
        _enteredPortal = enteredPortal;
        _itemDropService = itemDropService;
    }

    protected override void Start()
    {
        _enemyService = GetComponent<EnemyService>() ?? throw new InvalidOperationException($"{GameObject.Name} has an {nameof(EnemyAI)} but no {nameof(EnemyService)}.");
        _stateMachine = StateMachine<State>.Create()
            .Bind(State.Init, InitState)
            .Bind(State.ScanArea, ScanAreaState)
            .Bind(State.Dead, DeadState)
            .StartFrom(State.Init);
    }

    public void Dispose()
    {
        _stateMachine?.Dispose();
        _composite.Dispose();
    }

    protected override void OnDestroy() => Dispose();

    private void InitState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        var enemy = _enemyService;
        var type = enemy.Element.type;
        enemy.SetEnemyBaseConfig(_storageEnemyConfigs.GetEnemyConfig(type, _enteredPortal.LevelPortalIndex));
        enemy.EnemyAppearance.UpdateWeapon(type);
        enemy.WeaponPlaceHolder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Idle);
        enemy.EnemyHealth.Setup(HealthBarVariations.Variant.Enemy, enemy.EnemyBaseConfig.Health);
        enemy.EnemyMovement.Setup();
        enemy.EnemyHealth.OnHealthEnded.Subscribe(this, static (_, ai) => ai.Die()).AddTo(_composite);
        _levelendService.OnGameOver.Subscribe(this, static (_, ai) => ai.OnGameOver()).AddTo(_composite);
        machine.EnterTo(State.ScanArea);
    }

    private void ScanAreaState(IStateMachineTransitor<State> machine, ICollection<IDisposable> composite)
    {
        composite.Add(_enemyService.AreaScanner.OnPlayerSpotted.Subscribe(this, static (player, ai) => ai.OnPlayerSpotted(player)));
        _enemyService.AreaScanner.StartScan();
    }

    private void OnPlayerSpotted(Transform player)
    {
        var enemy = _enemyService;
        enemy.AreaScanner.StopScan();
        enemy.Element.MarkProcessed();
        enemy.EnemyMovement.InvokePursue(player);
        enemy.EnemyAttackLogic.StartAttack(player);
        HasSpottedPlayer = true;
        _levelendService.AddPursueEnemy();
    }

    // Dead is final: a second lethal hit in the same frame, or one arriving late, must not drop dollars again.
    private void Die()
    {
        if (CurrentState == State.Dead) return;
        _stateMachine!.EnterTo(State.Dead);
    }

    private void DeadState(IStateMachineTransitor<State> machine, ICollection<IDisposable> composite)
    {
        var enemy = _enemyService;
        _itemDropService.DropDollars(World.Random.Range(1, 3), Transform.Position);
        // Only a pursuer counts itself off: the count is the number of enemies chasing the player now.
        if (HasSpottedPlayer) _levelendService.RemovePursueEnemy();
        enemy.AreaScanner.StopScan();
        enemy.EnemyAttackLogic.StopAttack();
        enemy.EnemyAttackLogic.Dispose();
        enemy.EnemyMovement.StopPursue();
        enemy.EnemyMovement.Dispose();
        enemy.EnemyAppearance.PlayDeath();
    }

    private void OnGameOver()
    {
        var enemy = _enemyService;
        enemy.AreaScanner.StopScan();
        enemy.EnemyMovement.StopPursue();
        enemy.EnemyMovement.Dispose();
        enemy.EnemyAttackLogic.StopAttack();
        enemy.EnemyAttackLogic.Dispose();
        _composite.Dispose();
    }
}
