/*
 * Checks how keys, gamepad and stick move a focus between the buttons and sliders of a panel and
 * press what has it. Input is set on the scene's input state and takes effect in the next
 * `Frame()`, so tests set a key, run a frame, and then look at the focus or the clicks. `Panel`
 * supplies the usual layout of five buttons and a log of clicks; tests that need other shapes
 * build their own scene. Several panels can exist at once, and the one opened last takes the keys.
 * Positions are in canvas units with y growing downwards.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Input;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class ButtonNavigationTests
{
    /// <summary>
    /// A panel of two rows of two buttons over one wide button:
    ///   [a] [b]
    ///   [c] [d]
    ///   [  wide  ]
    /// </summary>
    private sealed class Panel : IDisposable
    {
        /// <summary>
        /// `Scene` and `Clicked` have initializers, which run before this body, so both are ready
        /// for use here. Buttons are made in reading order, and the tests count on "a" being the
        /// first.
        /// </summary>
        public Panel()
        {
            Root = Scene.Widget("panel", Vector2.Zero, Vector2.Zero, new Vector2(720, 1280));
            A = Scene.ButtonAt("a", new Rect(100, 100, 200, 80), Root);
            B = Scene.ButtonAt("b", new Rect(400, 100, 200, 80), Root);
            C = Scene.ButtonAt("c", new Rect(100, 220, 200, 80), Root);
            D = Scene.ButtonAt("d", new Rect(400, 220, 200, 80), Root);
            Wide = Scene.ButtonAt("wide", new Rect(100, 340, 500, 80), Root);
            foreach (var button in new[] { A, B, C, D, Wide }) button.OnClick.Subscribe(_ => Clicked.Add(button.GameObject.Name));
            Navigation = Root.GameObject.AddComponent<ButtonNavigation>();
            // The first frame lets the navigation settle on its first focus, so a test starts with
            // "a" focused.
            Scene.Frame();
        }

        public UiScene Scene { get; } = new();
        public RectTransform Root { get; }
        public Button A { get; }
        public Button B { get; }
        public Button C { get; }
        public Button D { get; }
        public Button Wide { get; }
        public ButtonNavigation Navigation { get; }
        public List<string> Clicked { get; } = [];

        public string Focused => Navigation.Focused?.GameObject.Name ?? "none";

        /// <summary>
        /// Takes two frames, one that sees the key go down and one that sees it up again. Without
        /// the second, pressing the same key again would look like one long hold and not like a new
        /// step.
        /// </summary>
        public void Press(Key key)
        {
            Scene.Input.SetKey(key, true);
            Scene.Frame();
            Scene.Input.SetKey(key, false);
            Scene.Frame();
        }

        public void Press(GamepadButton button)
        {
            Scene.Input.SetGamepadButton(button, true);
            Scene.Frame();
            Scene.Input.SetGamepadButton(button, false);
            Scene.Frame();
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Walks start at "a", and an empty walk shows that starting point. Up from "wide" has "c" and
    /// "d" equally near and takes "c", the first of them.
    /// </summary>
    public static TheoryData<Key[], string> KeyWalks => new()
    {
        { [], "a" },
        { [Key.Right], "b" },
        { [Key.Down], "c" },
        { [Key.Right, Key.Down], "d" },
        { [Key.Down, Key.Down], "wide" },
        { [Key.Right, Key.Down, Key.Down], "wide" },
        { [Key.Down, Key.Down, Key.Up], "c" },
        // At an edge the focus wraps round to the far side.
        { [Key.Right, Key.Right], "a" },
        { [Key.Up], "wide" },
        { [Key.Down, Key.Down, Key.Down], "a" },
        { [Key.Left], "b" },
    };

    [Theory]
    [MemberData(nameof(KeyWalks))]
    public void The_arrow_keys_move_the_focus_to_the_nearest_button_in_their_direction(Key[] keys, string expected)
    {
        using var panel = new Panel();
        foreach (var key in keys) panel.Press(key);
        Assert.Equal(expected, panel.Focused);
        // Moving the focus must not click anything on the way.
        Assert.Empty(panel.Clicked);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_it_too_and_enter_space_or_the_south_button_press_the_focused_button()
    {
        using var panel = new Panel();

        panel.Press(GamepadButton.DPadDown);
        Assert.Equal("c", panel.Focused);
        // The stick leans mostly to the right, and the slight upright part must not turn the step
        // into a vertical one. It goes back to zero afterwards so that it does not count as held.
        panel.Scene.Input.GamepadLeftStick = new Vector2(0.9f, 0.1f);
        panel.Scene.Frame();
        panel.Scene.Input.GamepadLeftStick = Vector2.Zero;
        panel.Scene.Frame();
        Assert.Equal("d", panel.Focused);
        // A light touch of the stick is not a step.
        panel.Scene.Input.GamepadLeftStick = new Vector2(0f, 0.4f);
        panel.Scene.Frame(3);
        Assert.Equal("d", panel.Focused);

        panel.Press(Key.Enter);
        panel.Press(GamepadButton.South);
        panel.Press(Key.Left);
        panel.Press(Key.Space);

        // Enter and South both press "d", then Left moves the focus to "c" for Space.
        Assert.Equal(["d", "d", "c"], panel.Clicked);
    }

    // Pressed and let go between two frames: the next frame sees the press, with the key already up.
    public static TheoryData<string, Action<InputState>, Action<InputState>> Taps => new()
    {
        { "keys", i => i.SetKey(Key.Down, false, pressed: true), i => i.SetKey(Key.Enter, false, pressed: true) },
        { "the gamepad", i => i.SetGamepadButton(GamepadButton.DPadDown, false, pressed: true), i => i.SetGamepadButton(GamepadButton.South, false, pressed: true) },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_step_or_a_press_tapped_between_two_frames_still_counts(string _, Action<InputState> tapDown, Action<InputState> tapPress)
    {
        using var panel = new Panel();

        // Each tap moves one button down, also in the frame right after the last one.
        for (var i = 0; i < 2; i++)
        {
            // The key is never down at a frame, so navigation that looked at held keys alone would
            // miss the tap. No release frame is needed in between, and two taps go from "a" by way
            // of "c" to "wide".
            tapDown(panel.Scene.Input);
            panel.Scene.Frame();
        }
        tapPress(panel.Scene.Input);
        panel.Scene.Frame();

        Assert.Equal("wide", panel.Focused);
        Assert.Equal(["wide"], panel.Clicked);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_or_are_hidden_are_passed_over()
    {
        using var panel = new Panel();
        // One button is visible but cannot be pressed, the other is hidden, so both ways of
        // dropping out are covered and the whole middle row is skipped.
        panel.C.Interactable = false;
        panel.D.GameObject.SetActive(false);
        panel.Scene.Frame();

        panel.Press(Key.Down);
        Assert.Equal("wide", panel.Focused);

        // The focused button going away moves the focus to the first one left.
        panel.Wide.GameObject.SetActive(false);
        panel.Scene.Frame();
        // The way back starts from the first button that can take the focus, not from the one
        // nearest to the lost one.
        Assert.Equal("a", panel.Focused);
        panel.Press(Key.Enter);
        Assert.Equal(["a"], panel.Clicked);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_while_up_and_down_leave_it()
    {
        using var scene = new UiScene();
        var root = scene.Widget("panel", Vector2.Zero, Vector2.Zero, new Vector2(720, 1280));
        var top = scene.ButtonAt("top", new Rect(100, 100, 400, 80), root);
        var sliderRect = scene.Widget("volume", Vector2.Zero, new Vector2(100, 220), new Vector2(400, 40), root);
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        // A slider takes part in the navigation like a button, and its sideways steps are
        // `SliderStep` long.
        slider.Interactable = true;
        slider.Value = 0.5f;
        var navigation = root.GameObject.AddComponent<ButtonNavigation>();
        navigation.SliderStep = 0.1f;
        scene.Frame();
        void Press(Key key)
        {
            scene.Input.SetKey(key, true);
            scene.Frame();
            scene.Input.SetKey(key, false);
            scene.Frame();
        }

        Press(Key.Down);
        Assert.Same(slider, navigation.Focused);
        Press(Key.Right);
        Press(Key.Right);
        // Two steps of 0.1 up from 0.5, then one back to 0.6.
        Assert.Equal(0.7f, slider.Value, 4);
        Press(Key.Left);
        Assert.Equal(0.6f, slider.Value, 4);
        // Eight steps from 0.6 would reach 1.4, so the value must stop at 1.
        for (var i = 0; i < 8; i++) Press(Key.Right);
        Assert.Equal(1f, slider.Value);

        Press(Key.Up);
        Assert.Same(top, navigation.Focused);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_in_real_time_even_with_the_clock_stopped()
    {
        using var panel = new Panel();
        panel.Navigation.RepeatDelay = 0.5f;
        panel.Navigation.RepeatInterval = 0.25f;
        // Stopping the game clock shows that the repeat runs on real time, as a pause menu needs.
        panel.Scene.World.Clock.TimeScale = 0f;

        panel.Scene.Input.SetKey(Key.Down, true);
        panel.Scene.Frame();
        Assert.Equal("c", panel.Focused);
        // The counts leave room around the repeat times of 0.5 s and 0.75 s. At 1/60 s a frame the
        // checks fall near 0.42, 0.58 and 0.83 s: before the first repeat, after it, and after the
        // second. Frames of 0.02 s or longer would reach the first repeat too early for this
        // check.
        panel.Scene.Frame(25);
        Assert.Equal("c", panel.Focused);
        panel.Scene.Frame(10);
        Assert.Equal("wide", panel.Focused);
        panel.Scene.Frame(15);
        Assert.Equal("a", panel.Focused);
        panel.Scene.Input.SetKey(Key.Down, false);
        // Long enough for more repeats, had letting go of the key not ended them.
        panel.Scene.Frame(60);
        Assert.Equal("a", panel.Focused);
    }

    [Fact]
    public void Escape_and_the_east_button_go_back_and_nothing_is_read_while_suspended_or_closed()
    {
        using var panel = new Panel();
        var backs = 0;
        panel.Navigation.OnBack.Subscribe(_ => backs++);

        panel.Press(Key.Escape);
        panel.Press(GamepadButton.East);
        Assert.Equal(2, backs);

        panel.Navigation.Suspended = true;
        panel.Press(Key.Escape);
        panel.Press(Key.Down);
        panel.Press(Key.Enter);
        // Comparing the pair shows in one go that Escape raised no event and that Down did not
        // move the focus.
        Assert.Equal((2, "a"), (backs, panel.Focused));
        Assert.Empty(panel.Clicked);

        // Suspension is lifted first, so that the closed panel is the one reason left for ignoring
        // the keys.
        panel.Navigation.Suspended = false;
        panel.Root.GameObject.SetActive(false);
        panel.Press(Key.Escape);
        panel.Press(Key.Enter);
        Assert.Equal(2, backs);
        Assert.Empty(panel.Clicked);
    }

    [Fact]
    public void A_frame_surrounds_the_focus_until_the_mouse_is_used_and_the_next_key_only_brings_it_back()
    {
        using var panel = new Panel();
        panel.Press(Key.Right);
        // The frame is a child of the panel and is looked up by name, so renaming it breaks this
        // test.
        var frame = panel.Root.Transform.Find("Focus Frame")!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(panel.Navigation.FocusShown);
        Assert.True(frame.GameObject.ActiveInHierarchy);
        var around = frame.CanvasRect;
        var button = panel.B.RectTransform.CanvasRect;
        Assert.True(around.Left < button.Left && around.Right > button.Right && around.Top < button.Top && around.Bottom > button.Bottom, $"{around} should surround {button}");
        // Surrounding alone would also hold for a frame as large as the panel, so the margin is
        // limited to 40 for both sides together.
        Assert.True(around.Width < button.Width + 40);

        // The point lies outside the buttons, so the tap shows that the mouse is in use without
        // clicking anything.
        panel.Scene.Tap(new Vector2(10, 10));
        Assert.False(panel.Navigation.FocusShown);
        // `FocusShown` changes with the tap, while the frame object is checked one frame later.
        panel.Scene.Frame();
        Assert.False(frame.GameObject.ActiveInHierarchy);

        panel.Press(Key.Enter);
        // The first key after the mouse brings the focus back into view and is used up by that, so
        // Enter clicks nothing here and the Down below stays on "b".
        Assert.Empty(panel.Clicked);
        Assert.True(panel.Navigation.FocusShown);
        panel.Scene.Tap(new Vector2(10, 10));
        panel.Press(Key.Down);
        Assert.Equal("b", panel.Focused);
        panel.Press(Key.Down);
        Assert.Equal("d", panel.Focused);
    }

    [Fact]
    public void The_first_focus_is_the_one_named_else_the_first_button_and_it_is_kept_when_the_panel_opens_again()
    {
        using var panel = new Panel();
        panel.Root.GameObject.SetActive(false);
        panel.Navigation.FirstFocus = panel.Wide;
        // The constructor's first frame has already focused "a". Clearing that is what lets
        // `FirstFocus` decide when the panel opens.
        panel.Navigation.Focus(null);
        panel.Root.GameObject.SetActive(true);
        panel.Scene.Frame();
        Assert.Equal("wide", panel.Focused);

        // Moves the focus off the named button, so that a kept focus ("c") can be told from one
        // set anew ("wide").
        panel.Press(Key.Up);
        panel.Root.GameObject.SetActive(false);
        panel.Scene.Frame();
        panel.Root.GameObject.SetActive(true);
        panel.Scene.Frame();
        Assert.Equal("c", panel.Focused);
    }

    [Fact]
    public void Of_two_open_panels_the_one_opened_last_has_the_keys_until_it_closes()
    {
        using var panel = new Panel();
        var overRoot = panel.Scene.Widget("over", Vector2.Zero, Vector2.Zero, new Vector2(720, 1280));
        var ok = panel.Scene.ButtonAt("ok", new Rect(100, 700, 200, 80), overRoot);
        var oks = 0;
        ok.OnClick.Subscribe(_ => oks++);
        // Closing the panel before it gets its navigation makes the later `SetActive(true)` its
        // opening, after the panel below.
        overRoot.GameObject.SetActive(false);
        var over = overRoot.GameObject.AddComponent<ButtonNavigation>();
        panel.Scene.Frame();

        overRoot.GameObject.SetActive(true);
        panel.Scene.Frame();
        panel.Press(Key.Down);
        panel.Press(Key.Enter);
        Assert.Equal(1, oks);
        Assert.Empty(panel.Clicked);
        // Down went to the upper panel, whose single button has nowhere to pass the focus, and the
        // lower panel's focus did not move.
        Assert.Equal("a", panel.Focused);
        Assert.True(over.HasKeys);
        Assert.False(panel.Navigation.HasKeys);

        overRoot.GameObject.SetActive(false);
        panel.Scene.Frame();
        panel.Press(Key.Enter);
        Assert.Equal(["a"], panel.Clicked);
        Assert.True(panel.Navigation.HasKeys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_that_closes_the_top_panel_is_not_also_taken_by_the_panel_under_it_whichever_is_made_first(bool topFirst)
    {
        using var scene = new UiScene();
        // Assigned in `MakeOver`, which runs in both cases before the first use below. The click
        // handler captures the variable and reads it when the button is pressed.
        RectTransform overRoot = null!;
        var bought = 0;
        void MakeOver()
        {
            overRoot = scene.Widget("over", Vector2.Zero, Vector2.Zero, new Vector2(720, 1280));
            var close = scene.ButtonAt("close", new Rect(100, 700, 200, 80), overRoot);
            close.OnClick.Subscribe(_ => overRoot.GameObject.SetActive(false));
            overRoot.GameObject.SetActive(false);
            overRoot.GameObject.AddComponent<ButtonNavigation>();
        }
        void MakeUnder()
        {
            var underRoot = scene.Widget("under", Vector2.Zero, Vector2.Zero, new Vector2(720, 1280));
            var buy = scene.ButtonAt("buy", new Rect(100, 100, 200, 80), underRoot);
            buy.OnClick.Subscribe(_ => bought++);
            underRoot.GameObject.AddComponent<ButtonNavigation>();
        }
        if (topFirst) MakeOver();
        MakeUnder();
        if (!topFirst) MakeOver();
        scene.Frame();
        // Opened after the lower panel is already up, so it has the keys whichever was made first.
        overRoot.GameObject.SetActive(true);
        scene.Frame();

        scene.Input.SetKey(Key.Enter, true);
        // The press closes the upper panel within this frame. If the lower panel updated after it,
        // it would find itself on top with Enter still newly pressed, and "buy" must not take
        // that.
        scene.Frame();
        scene.Input.SetKey(Key.Enter, false);
        scene.Frame();
        Assert.False(overRoot.GameObject.ActiveSelf);
        Assert.Equal(0, bought);

        // A fresh press, after the key was let go, does belong to the lower panel.
        scene.Input.SetKey(Key.Enter, true);
        scene.Frame();
        Assert.Equal(1, bought);
    }

    [Fact]
    public void A_wide_button_straight_below_is_the_next_step_down_from_either_half_and_up_again_the_first_of_the_pair()
    {
        //   [a] [b]
        //   [ wide ]
        //   [c] [d]
        using var scene = new UiScene();
        var root = scene.Widget("panel", Vector2.Zero, Vector2.Zero, new Vector2(720, 1280));
        var a = scene.ButtonAt("a", new Rect(100, 100, 200, 60), root);
        var b = scene.ButtonAt("b", new Rect(400, 100, 200, 60), root);
        // Distance between centres would go wrong here: from "a" (200, 130) it is about 170 to
        // "wide" (350, 210) but 160 to "c" (200, 290), and the step down would jump over the wide
        // button.
        var wide = scene.ButtonAt("wide", new Rect(100, 180, 500, 60), root);
        var c = scene.ButtonAt("c", new Rect(100, 260, 200, 60), root);
        scene.ButtonAt("d", new Rect(400, 260, 200, 60), root);
        var navigation = root.GameObject.AddComponent<ButtonNavigation>();
        scene.Frame();
        void Press(Key key)
        {
            scene.Input.SetKey(key, true);
            scene.Frame();
            scene.Input.SetKey(key, false);
            scene.Frame();
        }

        foreach (var from in new[] { a, b })
        {
            navigation.Focus(from);
            Press(Key.Down);
            Assert.Same(wide, navigation.Focused);
        }
        // "wide" has the focus after the loop. "c" and "d" are equally far from its centre, and
        // the tie goes to the first.
        Press(Key.Down);
        Assert.Same(c, navigation.Focused);
        Press(Key.Up);
        Press(Key.Up);
        // The loop last came down from "b", yet the way up leads to "a": the choice depends on the
        // layout and not on where the focus came from.
        Assert.Same(a, navigation.Focused);
    }
}
