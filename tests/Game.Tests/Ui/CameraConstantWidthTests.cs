/*
 * Checks how CameraConstantWidth refits a camera's vertical field of view, or its orthographic
 * size, to the viewport. The tests build a small world holding one camera, attach the component,
 * and either run headless frames or call Recalculate directly, then read the result back from the
 * camera. Expected values come from the 720 × 1280 design: the tangent of half the view angle
 * scales with the aspect ratio, and an orthographic size scales directly. The box test also
 * projects corners to the viewport, so it checks what is seen and not just an angle.
 */
using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Framework;

namespace Roomrise.Game.Tests.Ui;

public sealed class CameraConstantWidthTests
{
    /// <summary>A camera authored with an orthographic size or a vertical field of view of <paramref name="authored"/>.</summary>
    private static Camera NewCamera(World world, bool orthographic, float authored)
    {
        // Exactly one of the two values is set, because the fit adjusts the one that matches the
        // camera's projection.
        var camera = new GameObject(world, "camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        if (orthographic) camera.OrthographicSize = authored;
        else camera.FieldOfView = authored;
        return camera;
    }

    /// <summary>
    /// Worked for 60°: the aspect falls from 0.5625 to 0.45, so keeping the width multiplies tan
    /// 30° by 1.25, giving 0.7217 and an angle of 71.64°. A weight of 0.5 lands midway between the
    /// angles, 65.82°, and a weight of 3 acts like 1. The orthographic size goes from 10 to 12.5 by
    /// the same factor.
    /// </summary>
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
        var camera = NewCamera(world, orthographic, authored);
        camera.ViewportSize = new Vector2(1080f, 2400f);
        var fit = camera.GameObject.AddComponent<CameraConstantWidth>();
        fit.WidthOrHeight = widthOrHeight;
        // No frame has run, so the horizontal angle still has its starting value and not a
        // measured one.
        Assert.Equal(120f, fit.HorizontalFov);

        new HeadlessHost(world).RunFrames(1);

        Assert.Equal(expected, orthographic ? camera.OrthographicSize : camera.FieldOfView, 0.01f);
    }

    /// <summary>
    /// Once the window is square or wider, its height is the shorter side: 2 · atan(tan 30° ·
    /// 0.5625) is 35.98° whatever the width, and an orthographic 10 becomes 5.625.
    /// </summary>
    [Theory]
    // The shorter side shows what the portrait design shows across: 36° of a 60° authored portrait view.
    [InlineData(false, 720f, 1280f, 60f)]
    [InlineData(false, 1920f, 1080f, 35.98f)]
    [InlineData(false, 2560f, 1080f, 35.98f)]
    [InlineData(false, 1000f, 1000f, 35.98f)]
    [InlineData(false, 1024f, 768f, 35.98f)]
    [InlineData(true, 1920f, 1080f, 5.625f)]
    [InlineData(true, 720f, 1280f, 10f)]
    public void The_fit_follows_the_window_and_the_shorter_side_shows_the_portrait_width(bool orthographic, float width, float height, float expected)
    {
        using var world = new World();
        var camera = NewCamera(world, orthographic, orthographic ? 10f : 60f);
        camera.GameObject.AddComponent<CameraConstantWidth>();
        var host = new HeadlessHost(world);
        // A frame runs before the resize, so the next one has to notice the changed viewport on a
        // fit that is already working.
        host.RunFrames(1);

        camera.ViewportSize = new Vector2(width, height);
        host.RunFrames(1);

        Assert.Equal(expected, orthographic ? camera.OrthographicSize : camera.FieldOfView, 0.01f);
    }

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(1080f, 1920f)]
    public void A_box_to_keep_in_view_widens_the_view_until_every_corner_is_inside_it_with_room_at_the_edges(float width, float height)
    {
        using var world = new World();
        var camera = new GameObject(world, "camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ViewportSize = new Vector2(width, height);
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 8f, -5f), Quaternion.Euler(new Vector3(70f, 0f, 0f)));
        var fit = camera.GameObject.AddComponent<CameraConstantWidth>();
        var host = new HeadlessHost(world);
        host.RunFrames(1);
        // The fit without a box is the baseline: about 35.98° in the landscape case and 60° in the
        // portrait one.
        var plain = camera.FieldOfView;

        var box = new FramedBox(new Vector3(-9f, 0f, -4.5f), new Vector3(9f, 2f, 2.2f), camera.Transform.Position, camera.Transform.Rotation);
        // The holding itself, without the limit a readable hall puts on it (checked below).
        fit.MaxKeepInViewWidening = float.MaxValue;
        fit.KeepInView = box;
        // At weight zero the box must have no influence, even though it is set and reaches outside
        // the view.
        fit.KeepInViewWeight = 0f;
        host.RunFrames(1);
        Assert.Equal(plain, camera.FieldOfView, 0.001f);

        fit.KeepInViewWeight = 1f;
        host.RunFrames(1);
        Assert.True(camera.FieldOfView > plain);
        // The three bits of the index choose the minimum or maximum on X, Y and Z; corner 5
        // (binary 101) is maximum X, minimum Y, maximum Z.
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var seen = camera.WorldToViewportPoint(point);
            Assert.InRange(seen.X, box.EdgeShareX - 0.001f, 1f - box.EdgeShareX + 0.001f);
            Assert.InRange(seen.Y, box.EdgeShareY - 0.001f, 1f - box.EdgeShareY + 0.001f);
        }

        // Limited, the view widens no further than the limit allows, however much the box asks for.
        fit.MaxKeepInViewWidening = 1.25f;
        host.RunFrames(1);
        // The limit is a ratio of half-angle tangents, not of degrees; PI / 360 halves the angle
        // and turns it into radians. From 60° a limit of 1.25 gives about 71.64°, not 75°.
        Assert.Equal(1.25f * MathF.Tan(plain * MathF.PI / 360f), MathF.Tan(camera.FieldOfView * MathF.PI / 360f), 0.001f);
        fit.MaxKeepInViewWidening = float.MaxValue;

        // A box already in view (around where the camera looks) leaves the fit as it is.
        fit.KeepInView = box with { Min = new Vector3(-0.5f, 0f, -2.6f), Max = new Vector3(0.5f, 0.5f, -1.6f) };
        // Returning to the baseline also shows that earlier widening does not accumulate from
        // frame to frame.
        host.RunFrames(1);
        Assert.Equal(plain, camera.FieldOfView, 0.001f);
    }

    [Fact]
    public void At_the_design_aspect_nothing_changes_and_the_horizontal_view_is_measured()
    {
        using var world = new World();
        var camera = new GameObject(world, "camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var fit = camera.GameObject.AddComponent<CameraConstantWidth>();

        // Called directly, so the result is there without running a frame.
        fit.Recalculate();

        Assert.Equal(60f, camera.FieldOfView, 0.001f);
        // The horizontal angle follows from the vertical one through the 0.5625 aspect, about
        // 35.98°; at aspect 1 the two angles are equal.
        Assert.Equal(2f * MathF.Atan(MathF.Tan(MathF.PI / 6f) * 0.5625f) * 180f / MathF.PI, fit.HorizontalFov, 0.001f);
        Assert.Equal(90f, CameraConstantWidth.CalcVerticalFov(90f, 1f), 0.001f);
    }
}
