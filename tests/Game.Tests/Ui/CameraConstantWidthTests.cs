using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Framework;

namespace Roomrise.Game.Tests.Ui;

public sealed class CameraConstantWidthTests
{
    [Theory]
    // A 1080 × 2400 portrait screen: the design's 720 × 1280 width is kept, or its authored height, or a blend.
    [InlineData(false, 60f, 0f, 71.64f)]
    [InlineData(false, 60f, 1f, 60f)]
    [InlineData(false, 60f, 0.5f, 65.82f)]
    [InlineData(false, 60f, 3f, 60f)]
    [InlineData(true, 10f, 0f, 12.5f)]
    [InlineData(true, 10f, 1f, 10f)]
    public void The_first_frame_fits_the_view_to_the_screen(bool orthographic, float authored, float widthOrHeight, float expected)
    {
        using var world = new World();
        var camera = new GameObject(world, "camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        if (orthographic) camera.OrthographicSize = authored;
        else camera.FieldOfView = authored;
        camera.ViewportSize = new Vector2(1080f, 2400f);
        var fit = camera.GameObject.AddComponent<CameraConstantWidth>();
        fit.WidthOrHeight = widthOrHeight;
        Assert.Equal(120f, fit.HorizontalFov);

        new HeadlessHost(world).RunFrames(1);

        Assert.Equal(expected, orthographic ? camera.OrthographicSize : camera.FieldOfView, 0.01f);
        // Fitted once: a later change of the screen is not followed.
        camera.ViewportSize = new Vector2(720f, 1280f);
        new HeadlessHost(world).RunFrames(2);
        Assert.Equal(expected, orthographic ? camera.OrthographicSize : camera.FieldOfView, 0.01f);
    }

    [Fact]
    public void At_the_design_aspect_nothing_changes_and_the_horizontal_view_is_measured()
    {
        using var world = new World();
        var camera = new GameObject(world, "camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var fit = camera.GameObject.AddComponent<CameraConstantWidth>();

        fit.Recalculate();

        Assert.Equal(60f, camera.FieldOfView, 0.001f);
        Assert.Equal(2f * MathF.Atan(MathF.Tan(MathF.PI / 6f) * 0.5625f) * 180f / MathF.PI, fit.HorizontalFov, 0.001f);
        Assert.Equal(90f, CameraConstantWidth.CalcVerticalFov(90f, 1f), 0.001f);
    }
}
