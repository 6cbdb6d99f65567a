using R3;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Framework;
using Roomrise.Settings;

namespace Roomrise.Ui;

/// <summary>
/// The pause panel: the game clock stops while it shows. It resumes, sets the volumes, the haptics switch, pausing on
/// focus loss, fullscreen, the interface size and the frame rate, lists and rebinds the keys, and quits. The pause key or the
/// gamepad's Start button opens and closes it, Escape or the gamepad's back button closes it, and the desktop program
/// opens it when the window loses focus. Everything on it can be reached with the keys or a gamepad.
/// </summary>
public sealed partial class PausePanel : Component
{
    private readonly CompositeDisposable _subscriptions = new();
    private GameStorage _storage = null!;
    private GameSettings _settings = null!;
    private GameObject _panel = null!;
    private float _timeScaleBeforePause = 1f;
    private long _lastToggleFrame = -1;
    private readonly Subject<Unit> _quitRequested = new();

    public bool IsOpen { get; private set; }

    /// <summary>Emits when the player asks to quit from the panel.</summary>
    public Observable<Unit> QuitRequested => _quitRequested;

    /// <summary>The keys and gamepad move between the panel's buttons and sliders through this.</summary>
    public ButtonNavigation Navigation { get; private set; } = null!;

    public void Construct(GameStorage storage, GameSettings settings)
    {
        _storage = storage;
        _settings = settings;
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _timeScaleBeforePause = World.Clock.TimeScale;
        World.Clock.TimeScale = 0f;
        _panel.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        CancelRebind();
        IsOpen = false;
        World.Clock.TimeScale = _timeScaleBeforePause;
        _panel.SetActive(false);
    }

    protected override void Awake() => Bind();

    protected override void Update()
    {
        var input = InputState.Of(World);
        // A key pressed to bind is not also a command: P may become a direction without closing the panel.
        if (ReadRebindKey(input)) return;
        if (input.WasPressed(InputAction.Pause) || input.WasGamepadButtonPressed(GamepadButton.Start)) Toggle();
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    // Escape is both a pause key and the panel's back key: whichever sees it first in a frame acts, the other not.
    private void Toggle()
    {
        if (_lastToggleFrame == World.Clock.FrameCount) return;
        _lastToggleFrame = World.Clock.FrameCount;
        if (IsOpen) Close();
        else Open();
    }

    private void Back()
    {
        if (IsOpen) Toggle();
    }
}
