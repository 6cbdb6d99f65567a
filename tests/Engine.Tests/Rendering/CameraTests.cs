/*
 * Checks how a camera maps world points to screen pixels and back, which camera a world reports as
 * its main one, and which lens values are refused. Each test builds its own World, and NewCamera
 * places a camera in it with a 720 by 1280 viewport, so the expected pixel values follow from that
 * size. Screen x grows to the right, screen y grows downward from the top edge, and the z of a
 * screen point is the depth in front of the camera.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static readonly Vector2 Design = new(720f, 1280f);

    [Fact]
    public void A_camera_looking_forward_shows_plus_x_on_the_right_and_plus_y_at_the_top()
    {
        using var world = new World();
        var camera = NewCamera(world, Vector3.Zero, Quaternion.Identity);

        // A point straight ahead lands on half the viewport, 720 / 2 = 360 and 1280 / 2 = 640, and
        // keeps its depth of 10 as z.
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector3(360f, 640f, 10f), centre);

        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        Assert.True(right.X > 360f);
        Assert.True(up.Y < 640f);
    }

    [Fact]
    public void The_edges_of_the_view_land_on_the_edges_of_the_picture()
    {
        using var world = new World();
        var camera = NewCamera(world, new Vector3(2f, 3f, -4f), Quaternion.Identity);
        camera.FieldOfView = 60f;
        var tan = MathF.Tan(30f * Mathf.Deg2Rad);
        const float depth = 8f;

        // At depth 8 with a 60 degree vertical field of view, half the visible height is 8 *
        // tan(30°), about 4.62. Half the width is that times the aspect 720 / 1280 = 0.5625, about
        // 2.6. Adding both to the camera position gives the top right corner.
        var topRight = camera.WorldToScreenPoint(new Vector3(2f + depth * tan * camera.Aspect, 3f + depth * tan, -4f + depth));
        AssertClose(new Vector3(720f, 0f, depth), topRight);

        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // The second argument replaces the viewport size for this call, so the bottom edge is at
        // 640, not 1280. Depth is 100 - (-4) = 104 and has no effect on x or y in an orthographic
        // view.
        var bottomLeft = camera.WorldToScreenPoint(new Vector3(2f - 5f * camera.Aspect, 3f - 5f, 100f), new Vector2(360f, 640f));
        AssertClose(new Vector3(0f, 640f, 104f), bottomLeft);
    }

    [Fact]
    public void A_camera_tilted_down_shows_farther_floor_higher_up_and_yaw_keeps_right_on_the_right()
    {
        using var world = new World();
        var camera = NewCamera(world, new Vector3(0f, 12f, -7f), Quaternion.Euler(55f, 0f, 0f));

        // Seen from 12 up and 7 back, the origin lies about 59.7 degrees below the horizon and the
        // point at z = 4 about 47.5. The view axis is at 55, so the two fall on either side of the
        // picture's centre.
        var near = camera.WorldToScreenPoint(new Vector3(0f, 0f, 0f));
        var far = camera.WorldToScreenPoint(new Vector3(0f, 0f, 4f));
        var right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 0f));
        Assert.True(far.Y < near.Y);
        Assert.True(right.X > near.X);
        Assert.True(near.Z > 0f);

        // Turned to look along +x, world -z lies to the right.
        camera.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Assert.True(camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(5f, 0f, -1f)).X > 360f);
    }

    [Theory]
    [InlineData(false, 10f, 20f)]
    [InlineData(false, 700f, 1200f)]
    [InlineData(true, 360f, 640f)]
    [InlineData(true, 100f, 1000f)]
    public void A_ray_through_a_screen_point_passes_through_the_world_points_shown_there(bool orthographic, float x, float y)
    {
        using var world = new World();
        var camera = NewCamera(world, new Vector3(1f, 10f, -6f), Quaternion.Euler(60f, 20f, 0f));
        camera.Orthographic = orthographic;

        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Three distances along one ray must all project back to the same pixel, which fails if
        // either the origin or the direction of the ray is wrong.
        foreach (var distance in new[] { 1f, 5f, 30f })
        {
            var onScreen = camera.WorldToScreenPoint(ray.GetPoint(distance));
            Assert.InRange(onScreen.X, x - 0.05f, x + 0.05f);
            Assert.InRange(onScreen.Y, y - 0.05f, y + 0.05f);
        }
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one()
    {
        using var world = new World();
        Assert.Null(world.MainCamera);
        var first = NewCamera(world, Vector3.Zero, Quaternion.Identity);
        var second = NewCamera(world, Vector3.One, Quaternion.Identity);
        Assert.Same(first, world.MainCamera);

        first.Enabled = false;
        Assert.Same(second, world.MainCamera);
        // Switching a camera off and on again puts it behind those that stayed enabled, so second
        // remains the main camera until its object is deactivated.
        first.Enabled = true;
        Assert.Same(second, world.MainCamera);
        second.GameObject.SetActive(false);
        Assert.Same(first, world.MainCamera);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void A_field_of_view_outside_0_to_180_degrees_is_refused(float fov)
    {
        using var world = new World();
        var camera = NewCamera(world, Vector3.Zero, Quaternion.Identity);
        // Both ends of the range are refused too. NaN compares false with every number, so a check
        // that only looks for values at or below 0 or at or above 180 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = fov);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = camera.FarClipPlane + 1f);
    }

    private static Camera NewCamera(World world, Vector3 position, Quaternion rotation)
    {
        var go = GameObject.Create(world, "camera", null, position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.ViewportSize = Design;
        return camera;
    }

    /// <summary>
    /// For screen points the tolerance is a hundredth of a pixel, though depth counts towards the
    /// same distance.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
