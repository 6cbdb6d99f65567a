using System.Numerics;
using R3;
using Roomrise.Engine.Input;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// Lets a panel be used without a mouse. Added to the panel's root, it keeps one of the buttons and sliders beneath it
/// in focus and draws a frame around it: the arrow keys, the gamepad's D-pad or its left stick move the focus to the
/// nearest widget in that direction (wrapping round at the edges), Enter, Space or the gamepad's lower face button
/// press the focused button, left and right move a focused horizontal slider, and Escape or the right face button
/// emit <see cref="OnBack"/>. A held direction repeats. A press of the mouse hides the frame; the next key shows it
/// again where it was, without moving it. It reads input only while its object is active, so a closed panel ignores
/// the keys, and of the panels open at once only the one opened last does (the pause panel over the result screen).
/// </summary>
public sealed class ButtonNavigation : Component
{
    private const float StickThreshold = 0.6f;
    private const float FrameThickness = 5f;
    private const float FrameGap = 6f;

    private readonly List<Selectable> _candidates = [];
    private readonly Subject<Unit> _onBack = new();
    private readonly Image[] _bars = new Image[4];
    private RectTransform? _frame;
    private Selectable? _focused;
    private Vector2 _heldDirection;
    private double _nextRepeat;
    private bool _focusShown = true;
    private Color _frameColor = new(0.16f, 0.45f, 0.95f);

    /// <summary>Escape or the gamepad's back button was pressed while the panel is in use.</summary>
    public Observable<Unit> OnBack => _onBack;

    /// <summary>The widget that the press keys act on; null when the panel has nothing to focus.</summary>
    public Selectable? Focused => _focused;

    /// <summary>Where the focus goes when the panel opens with nothing focused; else the first widget beneath it.</summary>
    public Selectable? FirstFocus { get; set; }

    /// <summary>Whether the focus frame shows: there is a focus and the mouse has not been used since the last key.</summary>
    public bool FocusShown => _focusShown && _focused is not null;

    /// <summary>While true no key or button is read (a panel waiting for the player to press a key to bind).</summary>
    public bool Suspended { get; set; }

    /// <summary>How far one press moves a focused slider, as a share of its range.</summary>
    public float SliderStep { get; set; } = 0.05f;

    /// <summary>Seconds of real time a direction is held before it repeats, and between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.45f;

    public float RepeatInterval { get; set; } = 0.12f;

    public Color FrameColor
    {
        get => _frameColor;
        set
        {
            _frameColor = value;
            foreach (var bar in _bars)
            {
                if (bar is not null) bar.Color = value;
            }
        }
    }

    /// <summary>Moves the focus to <paramref name="target"/> (a widget beneath this panel), or clears it.</summary>
    public void Focus(Selectable? target)
    {
        _focused = target;
        PlaceFrame();
    }

    protected override void Awake()
    {
        var root = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _frame = root.CreateChild("Focus Frame", active: false);
        _frame.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Top, bottom, left, right: thin bars around the widget, so the frame never covers its label.
        (Vector2 Min, Vector2 Max)[] edges = [(new(0f, 0f), new(1f, 0f)), (new(0f, 1f), new(1f, 1f)), (new(0f, 0f), new(0f, 1f)), (new(1f, 0f), new(1f, 1f))];
        for (var i = 0; i < edges.Length; i++)
        {
            var bar = _frame.CreateChild("Edge");
            bar.SetAnchors(edges[i].Min, edges[i].Max);
            bar.SizeDelta = new Vector2(FrameThickness, FrameThickness);
            _bars[i] = bar.GameObject.AddComponent<Image>();
            _bars[i].Color = _frameColor;
        }
    }

    /// <summary>Whether this panel has the keys: it is open and no panel with navigation opened after it is.</summary>
    public bool HasKeys => IsActiveAndEnabled && OpenPanels.Of(World).IsTopmost(this);

    protected override void OnEnable()
    {
        _heldDirection = Vector2.Zero;
        OpenPanels.Of(World).Add(this);
    }

    protected override void OnDisable()
    {
        OpenPanels.Of(World).Remove(this);
        _heldDirection = Vector2.Zero;
        if (_frame is { IsAlive: true }) _frame.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Suspended || !OpenPanels.Of(World).IsTopmost(this))
        {
            _heldDirection = Vector2.Zero;
            return;
        }
        var input = InputState.Of(World);
        foreach (var pointer in input.Pointers)
        {
            if (pointer.WasPressed) _focusShown = false;
        }
        // The widgets beneath wake after this component, so the focus is settled here rather than in OnEnable.
        if (!CanFocus(_focused)) _focused = CanFocus(FirstFocus) ? FirstFocus : FirstCandidate();

        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButton.East))
        {
            _onBack.OnNext(Unit.Default);
            // The back handler may have closed the panel.
            if (!IsActiveAndEnabled) return;
        }

        ReadDirection(input);

        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasGamepadButtonPressed(GamepadButton.South))
        {
            if (!_focusShown) _focusShown = true;
            else if (_focused is Button button) button.Click();
        }
    }

    protected override void LateUpdate() => PlaceFrame();

    protected override void OnDestroy() => _onBack.Dispose();

    private void ReadDirection(InputState input)
    {
        // Canvas directions: y grows down the screen.
        Vector2 direction;
        bool pressed;
        if (Held(input, Key.Up, GamepadButton.DPadUp, out pressed)) direction = new Vector2(0f, -1f);
        else if (Held(input, Key.Down, GamepadButton.DPadDown, out pressed)) direction = new Vector2(0f, 1f);
        else if (Held(input, Key.Left, GamepadButton.DPadLeft, out pressed)) direction = new Vector2(-1f, 0f);
        else if (Held(input, Key.Right, GamepadButton.DPadRight, out pressed)) direction = new Vector2(1f, 0f);
        else direction = StickDirection(input.GamepadLeftStick);

        if (direction == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return;
        }
        var now = World.Clock.UnscaledTimeAsDouble;
        // A new press always steps, also when the same key was tapped in the frame before.
        var isNew = direction != _heldDirection || pressed;
        var step = isNew || now >= _nextRepeat;
        if (isNew) _nextRepeat = now + RepeatDelay;
        else if (step) _nextRepeat = now + RepeatInterval;
        _heldDirection = direction;
        if (step) Step(direction);
    }

    // Down now, or pressed and let go since the last frame: a quick tap still takes one step.
    private static bool Held(InputState input, Key key, GamepadButton button, out bool pressed)
    {
        pressed = input.WasKeyPressed(key) || input.WasGamepadButtonPressed(button);
        return pressed || input.IsKeyDown(key) || input.IsGamepadButtonDown(button);
    }

    private static Vector2 StickDirection(Vector2 stick)
    {
        if (!(stick.Length() >= StickThreshold)) return Vector2.Zero;
        // The stick's y is up; the canvas's is down.
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, -MathF.Sign(stick.Y));
    }

    private void Step(Vector2 direction)
    {
        if (!_focusShown)
        {
            _focusShown = true;
            return;
        }
        if (_focused is Slider { Direction: SliderDirection.LeftToRight or SliderDirection.RightToLeft } slider && direction.X != 0f)
        {
            var sign = slider.Direction == SliderDirection.LeftToRight ? direction.X : -direction.X;
            slider.NormalizedValue = Mathf.Clamp01(slider.NormalizedValue + sign * SliderStep);
            return;
        }
        if (Neighbour(direction) is { } next) _focused = next;
    }

    /// <summary>
    /// The closest widget wholly ahead in <paramref name="direction"/> (past the focused widget's edge), sideways gap
    /// counting double, where the gap is none while the two overlap across the direction: a wide button straight below
    /// a narrow one is the next step down, however far its centre lies to the side. With none wholly ahead, the closest
    /// whose centre lies ahead; with none of those, the one farthest behind and most in line (the focus wraps round).
    /// </summary>
    private Selectable? Neighbour(Vector2 direction)
    {
        if (_focused is null) return FirstCandidate();
        var fromRect = RectOf(_focused);
        var from = fromRect.Center;
        Selectable? clear = null, ahead = null, behind = null;
        var clearScore = float.MaxValue;
        var aheadScore = float.MaxValue;
        var behindScore = float.MaxValue;
        foreach (var candidate in Candidates())
        {
            if (candidate == _focused) continue;
            var rect = RectOf(candidate);
            var offset = rect.Center - from;
            var along = Vector2.Dot(offset, direction);
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (along > 1f && IsWhollyAhead(fromRect, rect, direction))
            {
                var score = along + 2f * SidewaysGap(fromRect, rect, direction);
                if (score < clearScore) (clear, clearScore) = (candidate, score);
            }
            else if (along > 1f)
            {
                var score = along + 2f * across;
                if (score < aheadScore) (ahead, aheadScore) = (candidate, score);
            }
            else if (along < -1f)
            {
                var score = 3f * along + across;
                if (score < behindScore) (behind, behindScore) = (candidate, score);
            }
        }
        return clear ?? ahead ?? behind;
    }

    private static bool IsWhollyAhead(Rect from, Rect to, Vector2 direction) => direction switch
    {
        { X: > 0f } => to.Left >= from.Right - 1f,
        { X: < 0f } => to.Right <= from.Left + 1f,
        { Y: > 0f } => to.Top >= from.Bottom - 1f,
        _ => to.Bottom <= from.Top + 1f,
    };

    private static float SidewaysGap(Rect a, Rect b, Vector2 direction)
    {
        var (aStart, aEnd, bStart, bEnd) = direction.X == 0f ? (a.Left, a.Right, b.Left, b.Right) : (a.Top, a.Bottom, b.Top, b.Bottom);
        return MathF.Max(0f, MathF.Max(aStart - bEnd, bStart - aEnd));
    }

    private List<Selectable> Candidates()
    {
        _candidates.Clear();
        GameObject.GetComponentsInChildren(_candidates);
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (CanFocus(_candidates[i])) _candidates[kept++] = _candidates[i];
        }
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        return _candidates;
    }

    private Selectable? FirstCandidate()
    {
        var candidates = Candidates();
        return candidates.Count > 0 ? candidates[0] : null;
    }

    private bool CanFocus(Selectable? candidate) =>
        candidate is { IsActiveAndEnabled: true, IsInteractable: true } && candidate.GetComponent<RectTransform>() is not null
        && candidate.Transform.IsChildOf(Transform);

    private static Rect RectOf(Selectable selectable) => selectable.GetComponent<RectTransform>()!.CanvasRect;

    private void PlaceFrame()
    {
        if (_frame is not { IsAlive: true }) return;
        var show = IsActiveAndEnabled && FocusShown && CanFocus(_focused);
        if (show)
        {
            var rect = RectOf(_focused!);
            _frame.SizeDelta = rect.Size + new Vector2(2f * (FrameGap + FrameThickness));
            _frame.SetCanvasPosition(rect.Center);
        }
        if (_frame.GameObject.ActiveSelf != show) _frame.GameObject.SetActive(show);
    }

    /// <summary>The panels with navigation that are open, in the order they opened.</summary>
    private sealed class OpenPanels : IWorldSystem
    {
        private readonly List<ButtonNavigation> _open = [];

        public static OpenPanels Of(World world) => world.GetOrAddSystem(static _ => new OpenPanels());

        public void Add(ButtonNavigation panel)
        {
            _open.Remove(panel);
            _open.Add(panel);
        }

        public void Remove(ButtonNavigation panel) => _open.Remove(panel);

        public bool IsTopmost(ButtonNavigation panel) => _open.Count > 0 && _open[^1] == panel;
    }
}
