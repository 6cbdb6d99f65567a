/*
 * Checks how anchors, pivots, offsets and scales become rectangles on a 720 by 1280 canvas whose
 * origin is the top-left corner with y pointing down. It also covers draw order, group alpha and
 * the safe area. Tests set up widgets, run a frame and then read CanvasRect or the drawn values,
 * since layout happens in the frame. AssertRect, which the fill tests use as well, compares
 * rectangles with a small tolerance.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// Place puts the pivot at the anchor: a 100 by 50 box at the bottom-right corner moved by
    /// (-10, -20) starts at 720 - 10 - 100 = 610 and 1280 - 20 - 50 = 1210. SizeDelta is added to
    /// the span between the anchors, so the bottom bar with delta (0, 100) is 720 wide and 100
    /// high.
    /// </summary>
    public static TheoryData<string, Action<RectTransform>, Rect> Placements => new()
    {
        { "centred point", r => r.Place(new(0.5f, 0.5f), Vector2.Zero, new(100, 50)), new Rect(310, 615, 100, 50) },
        { "top-left corner", r => r.Place(Vector2.Zero, new(10, 20), new(100, 50)), new Rect(10, 20, 100, 50) },
        { "bottom-right corner, pulled inwards", r => r.Place(Vector2.One, new(-10, -20), new(100, 50)), new Rect(610, 1210, 100, 50) },
        {
            "pivot at the top-left of a centred anchor",
            r => { r.SetAnchors(new(0.5f, 0.5f), new(0.5f, 0.5f)); r.Pivot = Vector2.Zero; r.SizeDelta = new(100, 100); },
            new Rect(360, 640, 100, 100)
        },
        { "full stretch with margins", r => r.StretchFull(left: 10, top: 20, right: 30, bottom: 40), new Rect(10, 20, 680, 1220) },
        {
            "bar along the bottom edge",
            r => { r.SetAnchors(new(0, 1), new(1, 1)); r.Pivot = new(0.5f, 1); r.SizeDelta = new(0, 100); },
            new Rect(0, 1180, 720, 100)
        },
        { "lower part of the screen", r => r.Stretch(new(0, 0.4f), Vector2.One), new Rect(0, 512, 720, 768) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_give_the_rectangle_on_the_canvas(string _, Action<RectTransform> setUp, Rect expected)
    {
        using var scene = new UiScene();
        var rect = scene.Root.CreateChild("widget");
        setUp(rect);

        scene.Frame();

        AssertRect(expected, rect.CanvasRect);
    }

    [Fact]
    public void A_parent_scale_scales_children_about_the_parents_pivot()
    {
        using var scene = new UiScene();
        var parent = scene.Widget("panel", new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        parent.LocalScale = new(2, 2);
        var child = scene.Widget("icon", Vector2.Zero, new(10, 10), new(50, 50), parent);
        child.Pivot = Vector2.Zero;
        var grandchild = scene.Widget("dot", new(1, 1), Vector2.Zero, new(20, 20), child);
        grandchild.Pivot = new(0.5f, 0.5f);
        grandchild.LocalScale = new(0.5f, 0.5f);

        scene.Frame();

        // The panel's 200 units double to 400 around the canvas centre (360, 640), so it starts at
        // (160, 440). The icon's offset is scaled as well as its size: 160 + 10 * 2 = 180, with a
        // width of 50 * 2 = 100.
        AssertRect(new Rect(160, 440, 400, 400), parent.CanvasRect);
        AssertRect(new Rect(180, 460, 100, 100), child.CanvasRect);
        // The dot's pivot sits on the icon's bottom-right corner; its own scale halves it, the panel's doubles it.
        AssertRect(new Rect(270, 550, 20, 20), grandchild.CanvasRect);
        Assert.Equal(new Vector2(1, 1), grandchild.CanvasScale);
    }

    [Fact]
    public void Offsets_move_the_edges_of_a_stretched_widget_independently()
    {
        using var scene = new UiScene();
        var rect = scene.Root.CreateChild("panel");
        rect.StretchFull();
        // An off-centre pivot shows that the offsets describe edges regardless of the pivot.
        // Setting OffsetMax must leave the edge set by OffsetMin alone; the width is then 720 - 15
        // - 35 = 670.
        rect.Pivot = new(0.25f, 0.75f);
        rect.OffsetMin = new(15, 25);
        rect.OffsetMax = new(-35, -45);

        scene.Frame();

        AssertRect(new Rect(15, 25, 670, 1210), rect.CanvasRect);
        Assert.Equal(new Vector2(15, 25), rect.OffsetMin);
        Assert.Equal(new Vector2(-35, -45), rect.OffsetMax);
    }

    [Fact]
    public void Layout_follows_changes_made_during_the_frame_and_scale_tweens_on_the_transform()
    {
        using var scene = new UiScene();
        var rect = scene.Widget("pop-up", Vector2.Zero, Vector2.Zero, new(100, 100));
        rect.Pivot = new(0.5f, 0.5f);
        var mover = rect.GameObject.AddComponent<Mover>();
        scene.Frame();
        AssertRect(new Rect(-50, -50, 100, 100), rect.CanvasRect);

        // The mover applies this position in its Update during the next frame, so the rectangle is
        // right only if layout runs after components update. At half scale the box is 50 wide
        // around (300, 400) and starts at (275, 375).
        mover.Next = new Vector2(300, 400);
        // The scale is set on the object's general transform, not on the RectTransform, and layout
        // must pick it up from there too.
        rect.GameObject.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        scene.Frame();

        AssertRect(new Rect(275, 375, 50, 50), rect.CanvasRect);
    }

    [Fact]
    public void Set_canvas_position_puts_the_pivot_on_the_point_under_any_parent()
    {
        using var scene = new UiScene();
        var parent = scene.Widget("bars", new(1, 0), new(-100, 300), new(300, 200));
        parent.LocalScale = new(1.5f, 0.5f);
        var bar = scene.Widget("bar", new(0.2f, 0.9f), Vector2.Zero, new(80, 10), parent);
        // Pivot (0, 1) is the bottom-left corner, which is why the test reads Left and Bottom.
        bar.Pivot = new(0, 1);

        // Called before any frame has run, so it cannot depend on an earlier layout. The parent's
        // uneven scale and the bar's own anchor must be undone to find the anchored position.
        bar.SetCanvasPosition(new Vector2(123, 456));
        scene.Frame();

        Assert.Equal(123f, bar.CanvasRect.Left, 3);
        Assert.Equal(456f, bar.CanvasRect.Bottom, 3);
    }

    [Fact]
    public void Only_active_enabled_graphics_are_drawn_parents_first_siblings_in_order()
    {
        using var scene = new UiScene();
        var back = scene.Widget("back", Vector2.Zero, Vector2.Zero, new(10, 10)).GameObject.AddComponent<Image>();
        var label = scene.Widget("label", Vector2.Zero, Vector2.Zero, new(10, 10), back.RectTransform).GameObject.AddComponent<Text>();
        var front = scene.Widget("front", Vector2.Zero, Vector2.Zero, new(10, 10)).GameObject.AddComponent<Image>();
        var hidden = scene.Widget("hidden", Vector2.Zero, Vector2.Zero, new(10, 10)).GameObject.AddComponent<Image>();
        hidden.GameObject.SetActive(false);
        var disabled = scene.Widget("disabled", Vector2.Zero, Vector2.Zero, new(10, 10)).GameObject.AddComponent<Image>();
        disabled.Enabled = false;

        scene.Frame();

        // The order is depth first: the label comes straight after its parent and before the later
        // sibling, so it is drawn over back but under front.
        Assert.Equal<Graphic>([back, label, front], scene.Canvas.Graphics);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree()
    {
        using var scene = new UiScene();
        var panel = scene.Widget("panel", Vector2.Zero, Vector2.Zero, new(10, 10));
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = scene.Widget("inner", Vector2.Zero, Vector2.Zero, new(10, 10), panel);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        var outside = scene.Widget("outside", Vector2.Zero, Vector2.Zero, new(10, 10)).GameObject.AddComponent<Image>();

        scene.Frame();

        // The image's own alpha and both groups multiply: 0.8 * 0.5 * 0.5 = 0.2. The colour
        // channels stay as they are, and a widget outside the panel is unaffected.
        Assert.Equal(0.2f, image.DrawColor.A, 5);
        Assert.Equal(1f, image.DrawColor.R);
        Assert.Equal(1f, outside.DrawColor.A);
    }

    [Fact]
    public void The_safe_area_is_the_whole_canvas_unless_the_host_narrows_it()
    {
        using var scene = new UiScene();
        // Read before any frame, so the default must be available as soon as the canvas exists.
        Assert.Equal(new Rect(0, 0, 720, 1280), scene.Canvas.SafeArea);

        scene.Canvas.SafeArea = new Rect(0, 60, 720, 1180);

        Assert.Equal(new Rect(0, 60, 720, 1180), scene.Canvas.SafeArea);
    }

    /// <summary>
    /// Moves its widget from within Update, to test changes made in the middle of a frame. While
    /// Next is null it leaves the position alone; once set, the position is written again on each
    /// Update.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector2? Next { get; set; }

        protected override void Update()
        {
            if (Next is { } p) GetComponent<RectTransform>()!.AnchoredPosition = p;
        }
    }

    /// <summary>
    /// Allows a difference below 0.001 per component, because scaling and anchor arithmetic in
    /// floats is rarely exact. A NaN component fails the check, since its comparison is false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"Expected {expected}, got {actual}.");
    }
}
