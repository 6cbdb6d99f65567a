/*
 * Checks how a slider maps its value to a filled area, limits and reports that value, and reacts
 * to the pointer. Build puts a 400 by 40 track on a new scene's canvas, and the caller disposes
 * that scene, which ends its world. Tests that read layout or pointer results run a frame first,
 * while value reports are checked without one.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class SliderTests
{
    private static (UiScene Scene, Slider Slider, RectTransform Fill) Build(SliderDirection direction)
    {
        var scene = new UiScene();
        var track = scene.Widget("room progress", Vector2.Zero, new(100, 100), new(400, 40));
        var slider = track.GameObject.AddComponent<Slider>();
        var fill = track.CreateChild("fill");
        fill.StretchFull();
        fill.GameObject.AddComponent<Image>();
        slider.Direction = direction;
        slider.FillRect = fill;
        slider.MaxValue = 100;
        return (scene, slider, fill);
    }

    /// <summary>
    /// A value of 25 out of 100 fills a quarter of the track: 100 of its 400 width, or 10 of its 40
    /// height. Canvas y grows downwards, so BottomToTop starts at 100 + 40 - 10 = 130.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 100, 100, 100, 40)]
    [InlineData(SliderDirection.RightToLeft, 400, 100, 100, 40)]
    [InlineData(SliderDirection.BottomToTop, 100, 130, 400, 10)]
    [InlineData(SliderDirection.TopToBottom, 100, 100, 400, 10)]
    public void The_fill_covers_the_values_share_from_the_start_side(SliderDirection direction, float x, float y, float w, float h)
    {
        var (scene, slider, fill) = Build(direction);
        using var _ = scene;

        slider.Value = 25;
        scene.Frame();

        LayoutTests.AssertRect(new Rect(x, y, w, h), fill.CanvasRect);
        Assert.Equal(0.25f, slider.NormalizedValue);
    }

    [Fact]
    public void The_value_stays_in_range_and_only_changes_are_reported()
    {
        var (scene, slider, _) = Build(SliderDirection.LeftToRight);
        using var __ = scene;
        var seen = new List<float>();
        slider.OnValueChanged.Subscribe(seen.Add);

        // No frame runs here, so the reports come from the assignments themselves. The repeated
        // 33.3 is silent, 250 is held to 100 and -5 to 0, which leaves three reports.
        slider.Value = 33.3f;
        slider.Value = 33.3f;
        slider.Value = 250;
        slider.Value = -5;

        Assert.Equal([33.3f, 100f, 0f], seen);
    }

    [Fact]
    public void A_display_slider_lets_presses_through_and_an_interactable_one_follows_the_drag()
    {
        var (scene, slider, _) = Build(SliderDirection.LeftToRight);
        using var __ = scene;
        var under = scene.ButtonAt("under", new Rect(100, 100, 400, 40));
        var clicks = 0;
        under.OnClick.Subscribe(_ => clicks++);
        // Move the slider to the end of the canvas, over the button.
        slider.GameObject.Transform.SetParent(null);
        slider.GameObject.Transform.SetParent(scene.Root.Transform, worldPositionStays: false);
        scene.Frame();

        scene.Tap(new Vector2(300, 120));
        Assert.Equal(1, clicks);
        Assert.Equal(0f, slider.Value);

        slider.Interactable = true;
        scene.Frame();
        scene.Input.PressPointer(new Vector2(200, 120));
        scene.Frame();
        scene.Input.MovePointer(new Vector2(400, 120));
        scene.Frame();

        // The pointer at x = 400 is 300 into the 400 wide track that starts at 100, hence 75 of
        // 100. The button's count stays at 1 because the slider now takes the press.
        Assert.Equal(75f, slider.Value, 3);
        Assert.Equal(1, clicks);
    }
}
