using R3;
using Roomrise.Engine.Injection;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Ui;

namespace Roomrise.Flow;

/// <summary>
/// The main game loop: load the saved progress, show the headquarters, build the level chosen there, wait for it to end,
/// show the result, and start over. Every subscription of the loop lives in its own bag, which only Resolve empties.
/// </summary>
public sealed class MainStateMachine : IInitializable, IDisposable
{
    private readonly CompositeDisposable _composite = new();
    private IStateMachine<State>? _stateMachine;
    private GameStorage _storage = null!;
    private LevelService _levelService = null!;
    private LevelendService _levelendService = null!;
    private LevelResultStatsService _levelStats = null!;
    private MainCanvas _canvas = null!;
    private CameraService _cameraService = null!;
    private PlayerHQService _playerHQService = null!;
    private VornAnalytic _vornAnalytic = null!;
    private IDisposable? _levelGameOver;
    private LevelResultRecorder _results = null!;

    public enum State
    {
        Init = 0,
        Resolve = 1,
        PlayerHQ = 2,
        LoadLevel = 3,
        Game = 4,
        Result = 5,
    }

    /// <summary>The loop's current state; Init until it has started.</summary>
    public State CurrentState => _stateMachine?.CurrentKey ?? State.Init;

    public void Construct(GameStorage storage, LevelService levelService, MainCanvas canvas, LevelendService levelendService,
        LevelResultStatsService levelStats, PlayerHQService playerHQService, CameraService cameraService, VornAnalytic vornAnalytic,
        LevelResultRecorder results)
    {
        _results = results;
        _storage = storage;
        _levelService = levelService;
        _canvas = canvas;
        _levelendService = levelendService;
        _levelStats = levelStats;
        _playerHQService = playerHQService;
        _cameraService = cameraService;
        _vornAnalytic = vornAnalytic;
    }

    public void Initialize()
    {
        _stateMachine = StateMachine<State>.Create()
            .Bind(State.Init, InitState)
            .Bind(State.Resolve, ResolveState)
            .Bind(State.PlayerHQ, PlayerHQState)
            .Bind(State.LoadLevel, LoadLevelState)
            .Bind(State.Result, ResultState)
            .StartFrom(State.Init);
    }

    public void Dispose() => _stateMachine?.Dispose();

    /// <summary>Builds the level being played again from its start (a designer changed its images); false outside a level.</summary>
    public bool RestartLevel()
    {
        if (_stateMachine is null || CurrentState != State.LoadLevel) return false;
        _stateMachine.EnterTo(State.LoadLevel);
        return true;
    }

    private void InitState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _storage.Load();
        _results.ApplyLeftOver();
        machine.EnterTo(State.Resolve);
    }

    private void ResolveState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _composite.Clear();
        machine.EnterTo(State.PlayerHQ);
    }

    private void PlayerHQState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _canvas.PopUpService.Refresh();
        _cameraService.ApplyOfficeOffsets();
        _playerHQService.Initialize();
        _playerHQService.OnHQPortalTriggered.Subscribe(portalIndex =>
        {
            _levelService.LevelPortalIndex = portalIndex;
            _playerHQService.Refresh();
            machine.EnterTo(State.LoadLevel);
        }).AddTo(_composite);
    }

    private void LoadLevelState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _vornAnalytic.StartStage();
        _cameraService.ApplyLevelingOffsets();
        // A level built again in place ends once, not once per build.
        _levelGameOver?.Dispose();
        _levelGameOver = _levelendService.OnGameOver.Subscribe(_ => machine.EnterTo(State.Result)).AddTo(_composite);
        _levelendService.Refresh();
        _canvas.GameBars.Refresh();
        _canvas.PopUpService.Refresh();
        _levelService.Refresh();
        _levelService.Build();
    }

    private void ResultState(IStateMachineTransitor<State> machine, ICollection<IDisposable> _)
    {
        _vornAnalytic.FinishStage(_levelStats.CurrentData.Result);
        // Saved before the screen shows: quitting on it does not lose the level (see LevelResultRecorder).
        var result = _levelStats.CurrentData;
        _results.Record(result);
        _canvas.PopUpService.Refresh();
        _canvas.GameBars.Refresh();
        _canvas.Result.Show(result.IsLevelComplete, result.LevelReward, () =>
        {
            _levelService.Refresh();
            _results.Apply(result);
            machine.EnterTo(State.Resolve);
        });
    }
}
