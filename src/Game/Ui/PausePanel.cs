using System.Numerics;
using R3;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Framework;

namespace Roomrise.Ui;

/// <summary>
/// The pause panel: the game clock stops while it shows. Resume, the haptics switch and quit; the pause key opens and
/// closes it, and the desktop program opens it when the window loses focus.
/// </summary>
public sealed class PausePanel : Component
{
    private readonly CompositeDisposable _subscriptions = new();
    private GameStorage _storage = null!;
    private GameObject _panel = null!;
    private Text _hapticsLabel = null!;
    private float _timeScaleBeforePause = 1f;

    public bool IsOpen { get; private set; }

    /// <summary>Emits when the player asks to quit from the panel.</summary>
    public Subject<Unit> QuitRequested { get; } = new();

    public Button ResumeButton { get; private set; } = null!;
    public Button HapticsButton { get; private set; } = null!;
    public Button QuitButton { get; private set; } = null!;

    public void Construct(GameStorage storage) => _storage = storage;

    /// <summary>Builds the panel's widgets under the canvas; it starts closed.</summary>
    public void Build(RectTransform canvas)
    {
        var backdrop = UiFactory.Backdrop(canvas, "Pause", UiFactory.Shade);
        _panel = backdrop.GameObject;
        var card = UiFactory.Card(backdrop.RectTransform, "Card", Vector2.Zero, new Vector2(520, 560), UiFactory.Paper);
        UiFactory.Label(card.RectTransform, "Title", "Paused", 64, UiFactory.Ink, new Vector2(0, -190), new Vector2(480, 90));
        ResumeButton = UiFactory.TextButton(card.RectTransform, "Resume", "Resume", new Vector2(0, -60), new Vector2(380, 96), UiFactory.Accent).Button;
        (HapticsButton, _hapticsLabel) = UiFactory.TextButton(card.RectTransform, "Haptics", "", new Vector2(0, 60), new Vector2(380, 96), UiFactory.Paper with { R = 0.88f, G = 0.87f, B = 0.84f });
        QuitButton = UiFactory.TextButton(card.RectTransform, "Quit", "Quit", new Vector2(0, 180), new Vector2(380, 96), new(0.93f, 0.45f, 0.4f)).Button;

        ResumeButton.OnClick.Subscribe(_ => Close()).AddTo(_subscriptions);
        HapticsButton.OnClick.Subscribe(_ => _storage.Haptic.Value = !_storage.Haptic.Value).AddTo(_subscriptions);
        QuitButton.OnClick.Subscribe(_ => QuitRequested.OnNext(Unit.Default)).AddTo(_subscriptions);
        _panel.SetActive(false);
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
        IsOpen = false;
        World.Clock.TimeScale = _timeScaleBeforePause;
        _panel.SetActive(false);
    }

    protected override void Update()
    {
        if (InputState.Of(World).WasPressed(InputAction.Pause))
        {
            if (IsOpen) Close();
            else Open();
        }
        if (IsOpen) _hapticsLabel.Value = _storage.Haptic.Value ? "Haptics: on" : "Haptics: off";
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
