/*
 * Runs the whole game scene and operates its pause panel with simulated keys, gamepad buttons,
 * pointer presses and direct clicks. The results are read back from the panel, the settings, the
 * key-value store, the sound player and the world clock. Each test builds its own Game and
 * disposes it at the end, so no setting or binding passes from one test to another. Input is only
 * written into the shared InputState; the scene reacts when the host runs frames, so a change of
 * input is followed by at least one frame before anything that depends on it is checked.
 */
using System.Numerics;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Input;
using Roomrise.Engine.Ui;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Settings;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Ui;

public sealed class PausePanelTests
{
    /// <summary>The whole scene with keys and gamepad buttons pressed for one frame and let go the next.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so Fixture already has its world when Input
        /// is looked up in it.
        /// </summary>
        public Game()
        {
            Input = InputState.Of(Fixture.World);
            Fixture.Host.RunFrames(2);
        }

        public SceneFixture Fixture { get; } = new();
        public InputState Input { get; }
        public PausePanel Panel => Fixture.Scene.PausePanel;
        public GameSettings Settings => Fixture.Scene.Settings;

        /// <summary>
        /// Holds the key for one frame and leaves it up for one. The frame after the release makes
        /// two calls with the same key count as two presses instead of one long hold. Each call
        /// therefore moves the game on by two frames.
        /// </summary>
        public void Press(Key key)
        {
            Input.SetKey(key, true);
            Fixture.Host.RunFrames(1);
            Input.SetKey(key, false);
            Fixture.Host.RunFrames(1);
        }

        /// <summary>
        /// Same two-frame pattern as for keys, so gamepad and keyboard presses can be mixed freely
        /// in one test.
        /// </summary>
        public void Press(GamepadButton button)
        {
            Input.SetGamepadButton(button, true);
            Fixture.Host.RunFrames(1);
            Input.SetGamepadButton(button, false);
            Fixture.Host.RunFrames(1);
        }

        /// <summary>Walks the focus down with the arrow key until it rests on <paramref name="target"/>.</summary>
        public void FocusByKeys(Selectable target)
        {
            // Down the rows, then along the target's row: the panel is two columns of keys.
            for (var i = 0; i < 20 && Panel.Navigation.Focused != target; i++)
            {
                // With nothing focused the position counts as (0, 0), so the first step is still
                // chosen by comparing with the target.
                var at = Panel.Navigation.Focused is { } focused ? focused.GetComponent<RectTransform>()!.CanvasRect.Center : default;
                var to = target.GetComponent<RectTransform>()!.CanvasRect.Center;
                // Centres more than 1 unit apart in height count as different rows, and then the
                // step is Down, even for a target higher up. With centres at (100, 200) and (300,
                // 260) it presses Down; once both are at height 260 it presses Right because 100 <
                // 300.
                Press(MathF.Abs(at.Y - to.Y) > 1f ? Key.Down : at.X < to.X ? Key.Right : Key.Left);
            }
            // The loop also ends after 20 presses, so this check tells arriving from giving up.
            Assert.Same(target, Panel.Navigation.Focused);
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void The_panel_shows_the_version_in_small_text_inside_its_card_below_quit()
    {
        // Escape opens the panel here, and one more frame runs before the rectangles are measured.
        using var game = new Game();
        game.Press(Key.Escape);
        game.Fixture.Host.RunFrames(1);

        var label = game.Panel.VersionLabel;
        Assert.Equal("v" + GameVersion.Number, label.Value);
        Assert.True(label.FontSize < game.Panel.QuitButton.GetComponentInChildren<Text>()!.FontSize);
        var version = label.RectTransform.CanvasRect;
        var card = label.RectTransform.Parent!.CanvasRect;
        // Both rectangles are upright, so holding two opposite corners is enough to hold the whole
        // label.
        Assert.True(card.Contains(version.Min) && card.Contains(version.Max), $"{version} lies outside the card {card}");
        // Canvas Y grows downwards: a top edge at or past the button's bottom edge means below it,
        // and touching is allowed.
        Assert.True(version.Top >= game.Panel.QuitButton.RectTransform.CanvasRect.Bottom, "the version overlaps the Quit button");
    }

    [Fact]
    public void The_pause_key_stops_the_clock_and_the_panel_switches_haptics_and_resumes()
    {
        using var game = new Game();
        var world = game.Fixture.World;

        game.Press(Key.Escape);
        game.Fixture.Host.RunFrames(1);
        Assert.True(game.Panel.IsOpen);
        // Taken once the panel is open. The comparison after ten frames is exact, so even a tiny
        // advance of the clock while paused fails the test.
        var frozen = world.Clock.Time;
        game.Fixture.Host.RunFrames(10);
        Assert.Equal(frozen, world.Clock.Time);

        // Read before the click, so the test checks that the value flips and does not depend on
        // which way it starts.
        var haptic = game.Fixture.Scene.Storage.Haptic.Value;
        game.Panel.HapticsButton.Click();
        Assert.Equal(!haptic, game.Fixture.Scene.Storage.Haptic.Value);
        Assert.Contains(game.Fixture.Store.Writes, w => w.Key == "HAPTIC");

        game.Panel.ResumeButton.Click();
        Assert.False(game.Panel.IsOpen);
        // The clock has to move again after Resume; a panel that closed but left time stopped
        // would fail on the next line.
        game.Fixture.Host.RunFrames(3);
        Assert.True(world.Clock.Time > frozen);
    }

    [Fact]
    public void Start_opens_the_panel_and_escape_b_or_start_close_it_each_press_acting_once()
    {
        using var game = new Game();

        game.Press(GamepadButton.Start);
        Assert.True(game.Panel.IsOpen);
        game.Press(GamepadButton.East);
        Assert.False(game.Panel.IsOpen);

        // Escape is the pause key and the panel's back key: one press opens, the next closes.
        game.Press(Key.Escape);
        Assert.True(game.Panel.IsOpen);
        // Idle frames after the opening press: the same Escape must not be taken a second time, as
        // the panel's back key, on a later frame.
        game.Fixture.Host.RunFrames(5);
        Assert.True(game.Panel.IsOpen);
        game.Press(Key.Escape);
        Assert.False(game.Panel.IsOpen);
        // P is the second default pause key, so it opens the panel and Start closes it.
        game.Press(Key.P);
        game.Press(GamepadButton.Start);
        Assert.False(game.Panel.IsOpen);
        // After all the opening and closing the time scale must be back at exactly 1.
        Assert.Equal(1f, game.Fixture.World.Clock.TimeScale);
    }

    [Fact]
    public void Rebinding_a_key_in_the_panel_changes_the_joysticks_axes_and_is_kept()
    {
        using var game = new Game();
        var joystick = game.Fixture.Scene.Canvas.Joystick;
        game.Panel.Open();
        game.Fixture.Host.RunFrames(1);
        // An action has two keys, shown as first / second. Rebinding replaces the first and keeps
        // the second, so "W / ↑" becomes "I / ↑" below.
        Assert.Equal("W / \u2191", game.Panel.BindingLabel(InputAction.MoveUp));

        game.Panel.BindingButton(InputAction.MoveUp).Click();
        // The click only starts a wait. The action stays in WaitingForKey, and its label shows the
        // prompt, until a key arrives.
        Assert.Equal(InputAction.MoveUp, game.Panel.WaitingForKey);
        Assert.Equal("Press a key", game.Panel.BindingLabel(InputAction.MoveUp));
        game.Press(Key.I);
        Assert.Null(game.Panel.WaitingForKey);
        Assert.Equal("I / \u2191", game.Panel.BindingLabel(InputAction.MoveUp));
        game.Panel.Close();

        // The joystick is tried with three keys in turn: I, the new one, gives 1; W, the replaced
        // one, gives 0; Up, the untouched second one, still gives 1. Each key is let go before the
        // next is pressed, otherwise an earlier key could account for the reading.
        game.Input.SetKey(Key.I, true);
        game.Fixture.Host.RunFrames(2);
        Assert.Equal(1f, joystick.Vertical);
        game.Input.SetKey(Key.I, false);
        game.Input.SetKey(Key.W, true);
        game.Fixture.Host.RunFrames(2);
        Assert.Equal(0f, joystick.Vertical);
        game.Input.SetKey(Key.W, false);
        game.Input.SetKey(Key.Up, true);
        game.Fixture.Host.RunFrames(2);
        Assert.Equal(1f, joystick.Vertical);
        game.Input.SetKey(Key.Up, false);

        // The store keeps both key names in one string, first key first, joined by a comma.
        Assert.Equal("I,Up", game.Fixture.Store.GetString("SETTINGS.KEY.UP"));
    }

    [Fact]
    public void With_the_keyboard_alone_a_key_taken_from_pause_is_bound_without_closing_the_panel_and_escape_cancels_a_wait()
    {
        using var game = new Game();
        game.Press(Key.Escape);
        // Opening the panel with a key puts the focus on Resume, the starting point for the walk
        // by arrows.
        Assert.Same(game.Panel.ResumeButton, game.Panel.Navigation.Focused);

        game.FocusByKeys(game.Panel.BindingButton(InputAction.MoveUp));
        // Move up and move down sit side by side, so Right and then Left must return to the same
        // button.
        game.Press(Key.Right);
        Assert.Same(game.Panel.BindingButton(InputAction.MoveDown), game.Panel.Navigation.Focused);
        game.Press(Key.Left);
        Assert.Same(game.Panel.BindingButton(InputAction.MoveUp), game.Panel.Navigation.Focused);
        game.Press(Key.Enter);
        Assert.Equal(InputAction.MoveUp, game.Panel.WaitingForKey);
        Assert.Contains("Esc", game.Panel.Hint);
        // Moving the focus would need the arrows: while waiting they are keys to bind, not steps.
        game.Press(Key.P);

        // P was a pause key when it was pressed. Because the panel was waiting, the press went to
        // the binding: the panel stays open, move up gets P, and pause drops from "Esc / P" to
        // "Esc", so one key never serves both actions here.
        Assert.True(game.Panel.IsOpen);
        Assert.Equal("P / \u2191", game.Panel.BindingLabel(InputAction.MoveUp));
        Assert.Equal("Esc", game.Panel.BindingLabel(InputAction.Pause));
        Assert.Same(game.Panel.BindingButton(InputAction.MoveUp), game.Panel.Navigation.Focused);

        // A second wait on the same button, ended by Escape. The cancel uses up that press: the
        // panel stays open, P stays bound and the hint goes back to the gamepad text.
        game.Press(Key.Enter);
        game.Press(Key.Escape);
        Assert.True(game.Panel.IsOpen);
        Assert.Null(game.Panel.WaitingForKey);
        Assert.Equal("P / \u2191", game.Panel.BindingLabel(InputAction.MoveUp));
        Assert.StartsWith("Gamepad:", game.Panel.Hint);

        // P now moves up, so it no longer pauses; Escape still does.
        game.Press(Key.P);
        Assert.True(game.Panel.IsOpen);
        game.Press(Key.Escape);
        Assert.False(game.Panel.IsOpen);

        // The reset must also return the taken key, so pause has P again as well as move up having
        // W.
        game.Panel.Open();
        game.Panel.ResetKeysButton.Click();
        Assert.Equal("W / \u2191", game.Panel.BindingLabel(InputAction.MoveUp));
        Assert.Equal("Esc / P", game.Panel.BindingLabel(InputAction.Pause));
    }

    [Theory]
    [InlineData(720f, 1280f)]
    [InlineData(1280f, 720f)]
    public void Every_button_and_slider_on_the_panel_can_be_reached_from_resume_with_the_arrow_keys(float width, float height)
    {
        using var game = new Game();
        // The size is set before the panel opens, so the same walk is made once in a portrait and
        // once in a landscape window.
        game.Fixture.Scene.Canvas.Screen.Size = new Vector2(width, height);
        game.Press(Key.Escape);
        var navigation = game.Panel.Navigation;
        var all = navigation.GameObject.GetComponentsInChildren<Selectable>().ToHashSet();
        // Guards the final check: if the search for widgets found nothing, "all minus reached"
        // would be empty and the test would pass without proving anything.
        Assert.Contains(game.Panel.FrameCapButton, all);

        // Which widget each arrow leads to from each widget reached so far; a slider takes left and right itself.
        var reached = new HashSet<Selectable> { game.Panel.ResumeButton };
        // A breadth-first search over the focus moves, starting from Resume. Widgets wait here
        // until their own arrows have been tried.
        var waiting = new Queue<Selectable>(reached);
        while (waiting.TryDequeue(out var from))
        {
            // Left and Right on a slider would change its value, and so write a setting, which the
            // last check forbids.
            Key[] arrows = from is Slider ? [Key.Up, Key.Down] : [Key.Up, Key.Down, Key.Left, Key.Right];
            foreach (var arrow in arrows)
            {
                // The previous arrow has moved the focus away, so it is put back before each try.
                navigation.Focus(from);
                game.Press(arrow);
                var to = navigation.Focused!;
                // Add returns true only the first time a widget is seen, so none is queued twice
                // and the search ends.
                if (reached.Add(to)) waiting.Enqueue(to);
            }
        }

        // Unreached widgets are listed as parent/name, so a failure says which ones the arrows
        // cannot get to.
        Assert.Empty(all.Except(reached).Select(s => s.GameObject.Transform.Parent!.GameObject.Name + "/" + s.GameObject.Name));
        // Moving the focus presses nothing.
        Assert.DoesNotContain(game.Fixture.Store.Writes, w => w.Key.StartsWith(GameSettings.KeyPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_landscape_window_the_arrows_walk_down_the_settings_then_right_to_the_keys_and_down_them_to_quit()
    {
        using var game = new Game();
        game.Fixture.Scene.Canvas.Screen.Size = new Vector2(1280f, 720f);
        game.Press(Key.Escape);
        var panel = game.Panel;
        var navigation = panel.Navigation;
        Assert.Same(panel.ResumeButton, navigation.Focused);
        // Two columns: Quit sits beside the settings, not below them.
        var settingsEdge = panel.FrameCapButton.RectTransform.CanvasRect.Right;
        Assert.True(panel.QuitButton.RectTransform.CanvasRect.Left >= settingsEdge, "Quit is not in the right-hand column");

        // The expected stops in order, each one press of Down from the one before, the first from
        // Resume. The auto-pause and size buttons are not on this path, so the next loop focuses
        // them directly.
        Selectable[] settings = [panel.MasterSlider, panel.MusicSlider, panel.EffectsSlider, panel.HapticsButton, panel.FullscreenButton, panel.FrameCapButton];
        foreach (var next in settings)
        {
            game.Press(Key.Down);
            Assert.Same(next, navigation.Focused);
        }
        foreach (var from in new Selectable[] { panel.ResumeButton, panel.AutoPauseButton, panel.SizeButton, panel.FrameCapButton })
        {
            navigation.Focus(from);
            game.Press(Key.Right);
            // Only the column is checked, not the exact widget: its left edge must lie at or
            // beyond the right edge of the frame cap button.
            Assert.True(navigation.Focused!.GetComponent<RectTransform>()!.CanvasRect.Left >= settingsEdge, $"right from {from.GameObject.Name} stays in the settings");
        }

        // The walk down the right-hand column starts from a focus set by hand and has to end on
        // Quit.
        navigation.Focus(panel.BindingButton(InputAction.SwitchWeapon));
        Selectable[] keys = [panel.BindingButton(InputAction.MoveDown), panel.BindingButton(InputAction.MoveRight), panel.ResetKeysButton, panel.QuitButton];
        foreach (var next in keys)
        {
            game.Press(Key.Down);
            Assert.Same(next, navigation.Focused);
        }
    }

    [Fact]
    public void The_volume_sliders_move_by_keys_or_mouse_and_reach_the_sound_player_at_once()
    {
        using var game = new Game();
        var sound = game.Fixture.Sound;
        // The starting volumes reach the sound player without the panel being opened. The second
        // number is the music and the third the effects.
        Assert.Equal(new SoundVolumes(0.8f, 0.6f, 0.8f), sound.Volumes);
        game.Press(Key.Escape);
        Assert.Equal(0.6f, game.Panel.MusicSlider.Value);

        game.FocusByKeys(game.Panel.MusicSlider);
        game.Press(Key.Right);
        game.Press(Key.Right);
        // Two presses take 0.6 to 0.7, which is 0.05 a press. The comparison is exact, so rounding
        // errors that add up over the steps would fail it. The setting, the sound player and the
        // store must all hold the new value.
        Assert.Equal(0.7f, game.Settings.MusicVolume.Value);
        Assert.Equal(0.7f, sound.Volumes.Music);
        Assert.Equal(0.7f, game.Fixture.Store.GetFloat("SETTINGS.MUSICVOLUME"));

        // A press at the left end of the effects slider turns the effects off.
        var track = game.Panel.EffectsSlider.RectTransform.CanvasRect;
        // One unit inside the left edge, so the point is on the track; the value must still come
        // out as exactly 0. A frame runs between press and release so that the scene sees the
        // pointer down.
        game.Input.PressPointer(new Vector2(track.Left + 1f, track.Center.Y));
        game.Fixture.Host.RunFrames(1);
        game.Input.ReleasePointer(new Vector2(track.Left + 1f, track.Center.Y));
        game.Fixture.Host.RunFrames(1);
        Assert.Equal(0f, game.Settings.EffectsVolume.Value);
        Assert.Equal(new SoundVolumes(0.8f, 0.7f, 0f), sound.Volumes);
    }

    /// <summary>
    /// Each row holds a name for the failure message, how to find the button, how to read the
    /// setting, and the value and label expected after one click in a fresh game. Functions are
    /// used because no panel or settings exist yet when the rows are built.
    /// </summary>
    public static TheoryData<string, Func<PausePanel, Button>, Func<GameSettings, object>, object, string> Switches => new()
    {
        { "auto-pause", p => p.AutoPauseButton, s => s.PauseOnFocusLoss.Value, false, "Auto-pause: off" },
        { "fullscreen", p => p.FullscreenButton, s => s.Fullscreen.Value, true, "Fullscreen: on" },
        { "size", p => p.SizeButton, s => s.UiScale.Value, 1.1f, "Size: 110%" },
        { "frame cap", p => p.FrameCapButton, s => s.FrameCap.Value, FrameCap.Fps120, "Frame rate: capped at 120" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_changes_its_setting_and_its_label(string name, Func<PausePanel, Button> button, Func<GameSettings, object> read, object expected, string label)
    {
        using var game = new Game();
        game.Panel.Open();
        game.Fixture.Host.RunFrames(1);

        button(game.Panel).Click();
        game.Fixture.Host.RunFrames(1);

        Assert.Equal(expected, read(game.Settings));
        Assert.Equal(label, button(game.Panel).GetComponentInChildren<Text>()!.Value);
        // Exactly one write under the settings prefix: opening the panel adds none, and the click
        // saves its own setting and no other.
        Assert.True(game.Fixture.Store.Writes.Count(w => w.Key.StartsWith(GameSettings.KeyPrefix, StringComparison.Ordinal)) == 1, name);
    }

    [Fact]
    public void The_panel_lists_every_key_and_the_gamepad_controls_and_opening_it_writes_nothing()
    {
        using var game = new Game();
        game.Press(Key.Escape);

        Assert.Equal("S / \u2193", game.Panel.BindingLabel(InputAction.MoveDown));
        Assert.Equal("A / \u2190", game.Panel.BindingLabel(InputAction.MoveLeft));
        Assert.Equal("D / \u2192", game.Panel.BindingLabel(InputAction.MoveRight));
        Assert.Equal("Esc / P", game.Panel.BindingLabel(InputAction.Pause));
        Assert.Contains("left stick moves", game.Panel.Hint);
        Assert.Contains("Start pauses", game.Panel.Hint);
        Assert.Contains("A presses", game.Panel.Hint);
        // Only keys under the settings prefix count here; the rest of the scene may write its own.
        Assert.DoesNotContain(game.Fixture.Store.Writes, w => w.Key.StartsWith(GameSettings.KeyPrefix, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_screen_is_closed_with_the_keys_or_the_gamepad_and_a_pause_panel_over_it_has_the_keys(bool won)
    {
        using var game = new Game();
        var scene = game.Fixture.Scene;
        var loop = scene.MainStateMachine;
        // A level has to be entered and run for a while before it can be finished, won or lost.
        scene.Container.Resolve<Roomrise.Hq.PlayerHQService>().EnterPortal(0);
        game.Fixture.Host.RunSeconds(2f);
        scene.Container.Resolve<Roomrise.Flow.LevelendService>().FinishGame(won);
        game.Fixture.Host.RunFrames(2);
        Assert.True(scene.Canvas.Result.IsShown);

        // Enter while paused presses Resume, not the result's button.
        game.Press(Key.Escape);
        Assert.True(game.Panel.IsOpen);
        game.Press(Key.Enter);
        Assert.False(game.Panel.IsOpen);
        Assert.True(scene.Canvas.Result.IsShown);

        // Once its button has shown: the next button cannot be pressed before its label can be read.
        game.Fixture.Host.RunSeconds(2f);
        // The two rows cover the two devices as well as the two outcomes: a win is closed with
        // Space, a loss with the gamepad's South button. Either way the game must return to the
        // headquarters state.
        if (won) game.Press(Key.Space);
        else game.Press(GamepadButton.South);
        Assert.False(scene.Canvas.Result.IsShown);
        Assert.Equal(Roomrise.Flow.MainStateMachine.State.PlayerHQ, loop.CurrentState);
    }
}
