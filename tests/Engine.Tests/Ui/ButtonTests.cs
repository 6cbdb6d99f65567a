/*
 * Drives a button with simulated pointer input and checks when OnClick fires, which canvas or
 * graphic takes a press, and how the target graphic is tinted. The tests queue input on the scene
 * and then run a frame, because button state, clicks and tints are read only after that frame has
 * processed the input. An initial frame comes before the first press so the button has a laid-out
 * rectangle to hit. The click tests count events from a subscription to OnClick. Cover supplies a
 * full-canvas graphic lying over the button, which either takes presses or lets them through.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class ButtonTests
{
    /// <summary>
    /// Covers x 100 to 300 and y 100 to 180 in canvas units, so Inside and the point 30 units to
    /// its right (180, 140) are both hits, while (500, 500) is a miss.
    /// </summary>
    private static readonly Rect Area = new(100, 100, 200, 80);
    private static readonly Vector2 Inside = new(150, 140);

    [Fact]
    public void A_press_released_over_the_button_clicks_once()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("next", Area);
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        scene.Frame();

        // Press, move and release each get their own frame, which proves the click comes from the
        // release and not from the press, and that moving within the button does not cancel it.
        scene.Input.PressPointer(Inside);
        scene.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        scene.Input.MovePointer(Inside + new Vector2(30, 0));
        scene.Frame();
        scene.Input.ReleasePointer(Inside + new Vector2(30, 0));
        scene.Frame();

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("next", Area);
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        scene.Frame();

        // Both edges are reported with the pointer already up, as when a quick tap starts and ends
        // between two frames. Looking only at isDown would miss it.
        scene.Input.UpdatePointer(0, Inside, isDown: false, pressed: true, released: true);
        scene.Frame();

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Held, then let go and pressed again within one frame: the first press clicks, the second is held.
        scene.Input.PressPointer(Inside);
        scene.Frame();
        scene.Input.UpdatePointer(0, Inside, isDown: true, pressed: true, released: true);
        scene.Frame();
        Assert.Equal(2, clicks);
        Assert.True(button.IsPressed);
    }

    /// <summary>
    /// Each row pairs a display name with the steps to run after the first frame. In the two "while
    /// held" rows the press is valid at first: one turns the button off before the frame that
    /// handles the release, the other lets a frame pass while the button is inactive, so the press
    /// must be forgotten even though the button is back when the release arrives.
    /// </summary>
    public static TheoryData<string, Action<UiScene, Button>> NoClick => new()
    {
        { "released outside", (s, b) => { s.Input.PressPointer(Inside); s.Frame(); s.Input.ReleasePointer(new(500, 500)); s.Frame(); } },
        { "pressed outside, released over it", (s, b) => { s.Input.PressPointer(new(500, 500)); s.Frame(); s.Input.ReleasePointer(Inside); s.Frame(); } },
        { "not interactable", (s, b) => { b.Interactable = false; s.Frame(); s.Tap(Inside); } },
        { "switched off while held", (s, b) => { s.Input.PressPointer(Inside); s.Frame(); b.Interactable = false; s.Input.ReleasePointer(Inside); s.Frame(); } },
        {
            "inside a group that is not interactable",
            (s, b) => { b.GameObject.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().Interactable = false; s.Frame(); s.Tap(Inside); }
        },
        { "hidden while held", (s, b) => { s.Input.PressPointer(Inside); s.Frame(); b.GameObject.SetActive(false); s.Frame(); b.GameObject.SetActive(true); s.Input.ReleasePointer(Inside); s.Frame(); } },
        { "covered by a later pointer target", (s, b) => { _ = Cover(s, swallow: true); s.Frame(); s.Tap(Inside); } },
    };

    [Theory]
    [MemberData(nameof(NoClick))]
    public void No_click_comes_when(string _, Action<UiScene, Button> act)
    {
        using var scene = new UiScene();
        // The button gets a parent of its own so that the group row can add a CanvasGroup there,
        // through Transform.Parent, without touching the root.
        var panel = scene.Root.CreateChild("panel");
        panel.StretchFull();
        var button = scene.ButtonAt("buy", Area, panel);
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        scene.Frame();

        act(scene, button);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Presses_go_through_graphics_that_are_not_pointer_targets_and_a_label_passes_its_press_to_its_button()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("buy", Area);
        var label = scene.Widget("label", Vector2.Zero, Vector2.Zero, Area.Size, button.RectTransform).GameObject.AddComponent<Text>();
        // The label fills the button and is its child, so it is hit before the button. As a
        // pointer target without a click handler of its own, it has to hand the press up to its
        // parent.
        label.RaycastTarget = true;
        label.RectTransform.Pivot = Vector2.Zero;
        _ = Cover(scene, swallow: false);
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        scene.Frame();

        scene.Tap(Inside);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_presses_through_its_pointer_targets()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("buy", Area);
        // The cover's image is still a pointer target here; only the group's BlocksRaycasts takes
        // it out of hit testing.
        Cover(scene, swallow: true).GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        scene.Frame();

        scene.Tap(Inside);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_sorted_above_takes_presses_first_and_is_drawn_last()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("buy", Area);
        var overlay = Canvas.Create(scene.World, "pause overlay");
        overlay.SortOrder = 1;
        var shade = overlay.RectTransform.CreateChild("shade");
        shade.StretchFull();
        shade.GameObject.AddComponent<Image>().RaycastTarget = true;
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        // With 2 against the overlay's 1, the scene's canvas is last in Canvases, thus on top, and
        // its button gets the tap although the overlay was created later.
        scene.Canvas.SortOrder = 2;
        scene.Frame();
        Assert.Equal([overlay, scene.Canvas], CanvasSystem.Of(scene.World).Canvases);
        scene.Tap(Inside);
        Assert.Equal(1, clicks);

        // Dropping to 0 puts the overlay on top. The order must be refreshed by the next frame,
        // and the shade then swallows the tap, so the count stays at 1.
        scene.Canvas.SortOrder = 0;
        scene.Frame();
        scene.Tap(Inside);

        Assert.Equal([scene.Canvas, overlay], CanvasSystem.Of(scene.World).Canvases);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_target_graphic_shows_hover_press_and_the_switched_off_state()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("weapon", Area);
        var image = (Image)button.TargetGraphic!;
        // A colour other than white shows that the tint multiplies the graphic's colour instead of
        // replacing it.
        image.Color = new Color(1, 0.5f, 0, 1);
        scene.Frame();
        Assert.Equal(image.Color, image.DrawColor);

        scene.Input.MovePointer(Inside);
        scene.Frame();
        Assert.True(button.IsHovered);
        Assert.Equal(image.Color * button.HoverTint, image.DrawColor);

        scene.Input.PressPointer(Inside);
        scene.Frame();
        Assert.Equal(image.Color * button.PressedTint, image.DrawColor);

        scene.Input.ReleasePointer(Inside);
        // The pointer still rests on the button, so this also checks that the disabled tint takes
        // precedence over the hover tint.
        button.Interactable = false;
        scene.Frame();
        Assert.Equal(image.Color * button.DisabledTint, image.DrawColor);
    }

    /// <summary>
    /// Adds an image the size of the 720 by 1280 canvas. It lies above widgets created earlier
    /// under the same parent, so call it after creating the button. The swallow flag decides
    /// whether the image is a pointer target.
    /// </summary>
    private static RectTransform Cover(UiScene scene, bool swallow)
    {
        var cover = scene.Widget("cover", Vector2.Zero, Vector2.Zero, new(720, 1280));
        cover.Pivot = Vector2.Zero;
        var image = cover.GameObject.AddComponent<Image>();
        image.Color = Color.Black.WithAlpha(0.5f);
        image.RaycastTarget = swallow;
        return cover;
    }
}
