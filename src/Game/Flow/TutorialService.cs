using R3;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Level;

namespace Roomrise.Flow;

/// <summary>
/// A new player's only guidance: until the player has once walked into a headquarters portal, an arrow floats beside
/// the player in the headquarters and points at the first portal. Entering any open portal ends the tutorial for good.
/// </summary>
public sealed class TutorialService : Component, IDisposable
{
    /// <summary>Height of the arrow above the player's feet.</summary>
    public const float ArrowHeight = 0.25f;

    private LevelPortal _firstPortal = null!;
    private ArrowPointer _arrowPointer = null!;
    private IStateMachine<State>? _stateMachine;
    private GameStorage _storage = null!;
    private PlayerHQService _playerHQService = null!;
    private Transform _playerTransform = null!;
    private IDisposable? _playerCreated;

    public enum State
    {
        Init = 0,
        GoToPortal = 1,
    }

    /// <summary>The tutorial is running now.</summary>
    public bool IsRunning => _stateMachine is not null;

    public ArrowPointer ArrowPointer => _arrowPointer;
    public LevelPortal FirstPortal => _firstPortal;

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(LevelPortal firstPortal, ArrowPointer arrowPointer)
    {
        _firstPortal = firstPortal;
        _arrowPointer = arrowPointer;
    }

    public void Construct(GameStorage storage, PlayerHQService playerHQService)
    {
        _storage = storage;
        _playerHQService = playerHQService;
        _playerCreated = playerHQService.OnPlayerCreated.Subscribe(this, static (player, tutorial) => tutorial.Initialize(player));
    }

    /// <summary>Starts the arrow for the headquarters player just created, unless the tutorial is done.</summary>
    public void Initialize(Transform playerTransform)
    {
        if (_storage.WasTutorial.Value) return;
        // A machine left from an earlier set-up would point from a player that is gone.
        Dispose();
        _playerTransform = playerTransform;
        _stateMachine = StateMachine<State>.Create()
            .Bind(State.Init, InitState)
            .Bind(State.GoToPortal, GoToPortalState)
            .StartFrom(State.Init);
    }

    public void Dispose()
    {
        var machine = _stateMachine;
        _stateMachine = null;
        machine?.Dispose();
    }

    private void InitState(IStateMachineTransitor<State> machine, ICollection<IDisposable> composite)
    {
        _arrowPointer.SetActive(true);
        machine.EnterTo(State.GoToPortal);
    }

    private void GoToPortalState(IStateMachineTransitor<State> machine, ICollection<IDisposable> composite)
    {
        Observable.EveryUpdate(World.FrameProvider)
            .Subscribe(this, static (_, tutorial) => tutorial.PointAtFirstPortal())
            .AddTo(composite);
        // Whatever portal it is, entering one completes the tutorial.
        _playerHQService.OnHQPortalTriggered.Subscribe(this, static (_, tutorial) => tutorial.Complete()).AddTo(composite);
    }

    private void PointAtFirstPortal()
    {
        // The player goes with its visit; the arrow waits for the next one.
        if (!_playerTransform.GameObject.IsAlive) return;
        _arrowPointer.SetPosition(_playerTransform.Position, _firstPortal.Transform.Position, ArrowHeight);
    }

    private void Complete()
    {
        _storage.WasTutorial.Value = true;
        _arrowPointer.SetActive(false);
        Dispose();
    }

    protected override void OnDestroy()
    {
        _playerCreated?.Dispose();
        Dispose();
    }
}
