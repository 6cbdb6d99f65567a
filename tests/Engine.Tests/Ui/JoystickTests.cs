/*
 * Checks how the on-screen joystick turns pointer drags, movement keys and a gamepad stick into
 * one direction, with up positive and length at most 1. Build gives most tests a scene that has
 * already run one frame, with a joystick under its root. Tests then queue input, run a frame and
 * read the axes. A drag needs a press processed in one frame before the move that follows it,
 * because the press point becomes the centre.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class JoystickTests
{
    private static readonly Vector2 Start = new(360, 1000);

    /// <summary>
    /// The caller owns the returned scene and must dispose it. The radius of 100 lets offsets be
    /// read directly as hundredths: 50 units give 0.5.
    /// </summary>
    private static (UiScene Scene, Joystick Stick) Build()
    {
        var scene = new UiScene();
        var stick = Joystick.Create(scene.Root, zoneTop: 0.4f);
        stick.Radius = 100;
        scene.Frame();
        return (scene, stick);
    }

    /// <summary>
    /// The offset is divided by the radius, y is flipped, and the length is then limited to 1. An
    /// offset of (300, -300) becomes (3, 3) and is scaled back to about (0.707, 0.707), which keeps
    /// its direction; clamping each axis by itself would give (1, 1).
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -50, 0f, 0.5f)]
    [InlineData(0, 80, 0f, -0.8f)]
    [InlineData(-100, 0, -1f, 0f)]
    [InlineData(300, 0, 1f, 0f)]
    [InlineData(300, -300, 0.70710677f, 0.70710677f)]
    public void Dragging_gives_the_offset_over_the_radius_clamped_with_up_positive(float dx, float dy, float h, float v)
    {
        var (scene, stick) = Build();
        using var _ = scene;

        scene.Input.PressPointer(Start);
        scene.Frame();
        Assert.True(stick.IsDragging);
        // A press alone gives no direction, since the centre is wherever the finger landed.
        Assert.Equal(Vector2.Zero, stick.Direction);
        scene.Input.MovePointer(Start + new Vector2(dx, dy));
        scene.Frame();

        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        Assert.True(stick.Direction.Length() <= 1f + 1e-6f);
    }

    [Fact]
    public void The_base_appears_where_the_press_began_and_the_knob_stays_within_the_radius()
    {
        var (scene, stick) = Build();
        using var _ = scene;
        Assert.False(stick.Base.GameObject.ActiveSelf);

        scene.Input.PressPointer(Start);
        scene.Frame();
        // Pulling 400 units up is four times the radius, so the knob stops 100 above the base
        // centre, while the base stays at the press point.
        scene.Input.MovePointer(Start + new Vector2(0, -400));
        scene.Frame();

        Assert.True(stick.Base.GameObject.ActiveInHierarchy);
        Assert.Equal(Start, stick.Base.RectTransform.CanvasRect.Center);
        Assert.Equal(Start + new Vector2(0, -100), stick.Knob.RectTransform.CanvasRect.Center);
        Assert.Equal(200f, stick.Base.RectTransform.CanvasRect.Width, 3);
        Assert.Equal(1f, stick.Vertical);
    }

    [Fact]
    public void Releasing_gives_exactly_zero_and_hides_the_stick()
    {
        var (scene, stick) = Build();
        using var _ = scene;
        scene.Input.PressPointer(Start);
        scene.Frame();
        scene.Input.MovePointer(Start + new Vector2(37, -21));
        scene.Frame();
        Assert.NotEqual(0f, stick.Horizontal);

        // The release happens away from the centre, so zero can come only from a reset and not
        // from the final offset.
        scene.Input.ReleasePointer(Start + new Vector2(37, -21));
        scene.Frame();

        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
        Assert.False(stick.IsDragging);
        Assert.False(stick.Knob.GameObject.ActiveSelf);
    }

    [Fact]
    public void Axes_are_ready_before_components_update_in_the_frame_of_the_drag()
    {
        var (scene, stick) = Build();
        using var _ = scene;
        // The reader records the direction during its own Update. If input were routed after
        // components update, it would see the value of the previous frame, which is zero.
        var reader = new GameObject(scene.World, "player").AddComponent<AxisReader>();
        reader.Stick = stick;
        scene.Input.PressPointer(Start);
        scene.Frame();

        scene.Input.MovePointer(Start + new Vector2(100, 0));
        scene.Frame();

        Assert.Equal(1f, reader.SeenInUpdate.X);
    }

    /// <summary>
    /// Key directions are summed per axis and then limited to length 1: W and D give a diagonal of
    /// 0.707 each, A and D cancel out, and Left with A counts once.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Left, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.Left, Key.A }, -1f, 0f)]
    public void Movement_keys_give_the_same_axes_with_diagonals_of_length_one(Key[] keys, float h, float v)
    {
        var (scene, stick) = Build();
        using var _ = scene;
        foreach (var key in keys) scene.Input.SetKey(key, isDown: true);

        scene.Frame();

        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);

        foreach (var key in keys) scene.Input.SetKey(key, isDown: false);
        scene.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Tilt up to 0.2 reads as zero and the rest is stretched to the full range, so 0.6 gives (0.6
    /// - 0.2) / 0.8 = 0.5. A tilt of (0.8, 0.8) is longer than 1 and is cut to length 1. Unlike
    /// pointer offsets, y is not flipped.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.8f, 0.8f, 0.70710677f, 0.70710677f)]
    public void The_gamepad_stick_has_a_dead_zone_and_reaches_full_tilt(float x, float y, float h, float v)
    {
        var (scene, stick) = Build();
        using var _ = scene;
        scene.Input.GamepadLeftStick = new Vector2(x, y);

        scene.Frame();

        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }

    [Fact]
    public void A_drag_wins_over_keys_and_the_stick_and_keys_win_over_the_stick()
    {
        var (scene, stick) = Build();
        using var _ = scene;
        scene.Input.GamepadLeftStick = new Vector2(0, 1);
        scene.Input.SetKey(Key.D, isDown: true);
        scene.Frame();
        // Exactly (1, 0) shows that sources are not blended: the stick's upward tilt is ignored
        // while a key is held.
        Assert.Equal(new Vector2(1, 0), stick.Direction);

        scene.Input.PressPointer(Start);
        scene.Frame();
        // D is still down, so a result of -1 shows the drag replaces the keys instead of adding to
        // them.
        scene.Input.MovePointer(Start + new Vector2(-100, 0));
        scene.Frame();

        Assert.Equal(new Vector2(-1, 0), stick.Direction);
    }

    /// <summary>
    /// Runs with the button created before and after the joystick, because the button must win the
    /// press whichever of the two is drawn on top.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_on_a_button_over_the_zone_is_not_a_joystick_press(bool buttonDrawnFirst)
    {
        using var scene = new UiScene();
        Button? button = buttonDrawnFirst ? scene.ButtonAt("weapon", new Rect(300, 1100, 120, 120)) : null;
        var stick = Joystick.Create(scene.Root);
        button ??= scene.ButtonAt("weapon", new Rect(300, 1100, 120, 120));
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        scene.Frame();

        scene.Input.PressPointer(new Vector2(360, 1160));
        scene.Frame();
        Assert.False(stick.IsDragging);
        // The pointer leaves the button for a point in the zone, which must not start a drag,
        // since the press belongs to the button. Coming back before the release still counts as a
        // click.
        scene.Input.MovePointer(new Vector2(360, 1000));
        scene.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        scene.Input.ReleasePointer(new Vector2(360, 1160));
        scene.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_above_the_zone_does_not_start_a_drag()
    {
        var (scene, stick) = Build();
        using var _ = scene;

        scene.Input.PressPointer(new Vector2(360, 300));
        scene.Frame();
        // The pointer ends up inside the zone, but only the place where the press began decides.
        scene.Input.MovePointer(new Vector2(360, 800));
        scene.Frame();

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void One_finger_steers_while_another_taps_a_button()
    {
        var (scene, stick) = Build();
        using var _ = scene;
        var button = scene.ButtonAt("pause", new Rect(600, 20, 100, 100));
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        scene.Frame();

        scene.Input.PressPointer(Start, id: 1);
        scene.Frame();
        scene.Input.MovePointer(Start + new Vector2(50, 0), id: 1);
        // No separate frame follows the move: the frames that Tap runs process it too. The tap
        // uses another pointer id, so it must neither end nor steer the drag of pointer 1.
        scene.Tap(new Vector2(650, 70), pointer: 2);

        Assert.Equal(1, clicks);
        Assert.True(stick.IsDragging);
        Assert.Equal(0.5f, stick.Horizontal, 5);
    }

    [Fact]
    public void Disabling_the_joystick_mid_drag_releases_it()
    {
        var (scene, stick) = Build();
        using var _ = scene;
        scene.Input.PressPointer(Start);
        scene.Frame();
        scene.Input.MovePointer(Start + new Vector2(60, 0));
        scene.Frame();

        // No release is ever sent, so deactivation itself has to end the drag and clear the
        // direction.
        stick.GameObject.SetActive(false);
        scene.Frame();

        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsDragging);
    }

    /// <summary>
    /// Keeps the direction seen in its latest Update. Stick must be assigned before the next frame,
    /// because Update reads it without a null check.
    /// </summary>
    private sealed class AxisReader : Component
    {
        public Joystick Stick { get; set; } = null!;
        public Vector2 SeenInUpdate { get; private set; }
        protected override void Update() => SeenInUpdate = Stick.Direction;
    }
}
