/*
 * Drives the player through a state machine whose Init state does the wiring and then enters
 * Control. Construct only stores the services, and Start builds the machine on the first frame.
 * The subscriptions made in Init share one composite, and two of them end play: health running out
 * enters Dead, while a game over stops the parts without changing state. Both routes stop movement
 * and attack first and then dispose the parts, after which this player can't be started again.
 */
using R3;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>
/// The player's life: on its first frame it wires itself to the level's services, raises its weapons and sets up its
/// health, then takes control (scan and movement) until it dies or the game ends. Death finishes the level as lost;
/// the end of the game (won or lost) only stops the player, which stays in control state, inert.
/// </summary>
public sealed class PlayerBehaviour : Component, IDisposable
{
    public enum State
    {
        Init = 0,
        Control = 1,
        Movement = 2,
        Attack = 3,
        Dead = 4,
        Victory = 5,
    }

    private readonly CompositeDisposable _gameOverComposite = new();
    /// <summary>
    /// Filled by InitState, not by Construct, so DisposePlayerComponents can be called only after
    /// Init has run.
    /// </summary>
    private PlayerService _playerService = null!;
    private IStateMachine<State>? _stateMachine;
    private RoomSwitcherService? _roomSwithcherService;
    private IPlayerPickUps? _pickUpItemService;
    private ILevelEnd _levelendService = null!;
    private IWeaponSwitching? _weaponSwitchingService;
    private FightService _fightService = null!;
    private FXService _fxService = null!;

    /// <summary>The state entered last; Init before the first frame.</summary>
    public State CurrentState => _stateMachine?.CurrentKey ?? State.Init;

    /// <summary>
    /// Tells a stopped player from an active one where CurrentState can't, since a game over leaves
    /// the state at Control.
    /// </summary>
    public bool IsDisposed => _gameOverComposite.IsDisposed;

    /// <summary>
    /// Must run before Start: InitState uses the level end, fight and effects services without a
    /// null check. The nullable services may be missing, and their wiring is then skipped.
    /// </summary>
    public void Construct(ILevelEnd levelendService, IPlayerPickUps? pickUpItemService, RoomSwitcherService? roomSwitcherService, IWeaponSwitching? weaponSwitching,
        IPlayerTransformTarget? cashFlow, CameraService? cameraService, FightService fightService, FXService fxService)
    {
        _levelendService = levelendService;
        _pickUpItemService = pickUpItemService;
        _roomSwithcherService = roomSwitcherService;
        _weaponSwitchingService = weaponSwitching;
        _fightService = fightService;
        _fxService = fxService;
        if (cashFlow is not null) cashFlow.PlayerTransform = Transform;
        cameraService?.SetTargetTransform(Transform);
    }

    protected override void Start()
    {
        _stateMachine = StateMachine<State>.Create()
            .Bind(State.Init, InitState)
            .Bind(State.Control, ControlState)
            .Bind(State.Dead, DeadState)
            .Bind(State.Victory, VictoryState)
            .StartFrom(State.Init);
    }

    /// <summary>Ends every subscription, the markers, the movement, the scan and the magnet for good.</summary>
    public void DisposePlayerComponents()
    {
        // Disposing is final, unlike stopping: a disposed composite disposes whatever is added
        // later, so a new StartPlayerMovement would have no effect, and UpdateWeapon returns
        // early.
        _gameOverComposite.Dispose();
        _playerService.PlayerAppearance.Dispose();
        _playerService.PlayerMovement.Dispose();
        _playerService.PlayerAttackLogic.Dispose();
        _playerService.Magnetism.Deactivate();
    }

    /// <summary>
    /// Releases the state machine alone, and does nothing before Start has created it.
    /// </summary>
    public void Dispose() => _stateMachine?.Dispose();

    protected override void OnDestroy()
    {
        _gameOverComposite.Dispose();
        Dispose();
    }

    private void InitState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _playerService = GetComponent<PlayerService>() ?? throw new InvalidOperationException($"{GameObject} has no {nameof(PlayerService)}.");
        var trigger = _playerService.PlayerTrigger;
        var health = _playerService.PlayerHealth;
        var appearance = _playerService.PlayerAppearance;
        _roomSwithcherService?.Init(trigger.SillTrigger.OnTriggered);
        if (_pickUpItemService is { } pickUps)
        {
            pickUps.Init(trigger);
            pickUps.OnHealthRaised.Subscribe(health, static (amount, h) => h.GetHealth(amount)).AddTo(_gameOverComposite);
            pickUps.OnAmmoRaised.Subscribe(appearance, static (_, a) => a.FullRechargeWeapon()).AddTo(_gameOverComposite);
        }
        _playerService.WeaponPlaceHolder.InitDefaultWeapon();
        // Listening must begin before the panel's Init below, which raises the saved weapons;
        // otherwise those raises could find no listener and the fists would stay in hand.
        appearance.HandleWeaponRaises();
        appearance.ActivateAim();
        if (_weaponSwitchingService is not null) _weaponSwitchingService.Init();
        else appearance.RaiseDefaultWeapon();
        // The health subscriptions follow Setup, so they are not yet listening while it sets the
        // starting health.
        health.Setup(HealthBarVariations.Variant.Player, _playerService.PlayerBaseConfig.Health);
        _fightService.SetPlayerHealth(health);
        health.OnHealthEnded.Subscribe((behaviour: this, machine), static (_, s) =>
        {
            s.behaviour._fxService.PlayGetDamageFX();
            s.machine.EnterTo(State.Dead);
        }).AddTo(_gameOverComposite);
        health.OnHealthPctChanged.Subscribe(_fxService, static (_, fx) => fx.PlayGetDamageFX()).AddTo(_gameOverComposite);
        _levelendService.OnGameOver.Subscribe(this, static (_, behaviour) => behaviour.StopOnGameOver()).AddTo(_gameOverComposite);
        _playerService.Magnetism.Activate();
        // Control comes last because its scan and movement steps use the weapon, aim and health
        // prepared above.
        machine.EnterTo(State.Control);
    }

    private void ControlState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _playerService.PlayerAttackLogic.StartAttack();
        _playerService.PlayerMovement.StartPlayerMovement();
    }

    /// <summary>
    /// Stopping comes before disposing because disposing the movement only ends its frame
    /// subscription, while StopPlayerMovement also zeroes the velocity and turns the running
    /// animation off.
    /// </summary>
    private void DeadState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _playerService.PlayerHealth.EndDeathNotices();
        _playerService.PlayerAppearance.PlayDeath();
        _playerService.PlayerMovement.StopPlayerMovement();
        _playerService.PlayerAttackLogic.StopAttack();
        DisposePlayerComponents();
        // Called after the subscriptions are gone, so the game over it announces doesn't reach
        // StopOnGameOver and stop the same parts a second time.
        _levelendService.FinishGame(false);
    }

    /// <summary>
    /// Stops the parts as DeadState does, but plays no death and leaves finishing the level to
    /// others.
    /// </summary>
    private void VictoryState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _playerService.PlayerMovement.StopPlayerMovement();
        _playerService.PlayerAttackLogic.StopAttack();
        DisposePlayerComponents();
    }

    /// <summary>
    /// Runs inside the OnGameOver emission and disposes the very subscription that called it.
    /// </summary>
    private void StopOnGameOver()
    {
        _playerService.PlayerAttackLogic.StopAttack();
        _playerService.PlayerMovement.StopPlayerMovement();
        DisposePlayerComponents();
    }
}
