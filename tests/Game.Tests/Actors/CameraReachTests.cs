using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Game.Tests.Actors.Enemies;

namespace Roomrise.Game.Tests.Actors;

public sealed class CameraReachTests
{
    // The level camera's framing over the origin: twelve up, seven back, looking down at sixty degrees.
    private static readonly Vector3 CameraOffset = new(0f, 12f, -7f);

    [Theory]
    [InlineData(0f, 0f, true)] // under the middle of the picture
    [InlineData(0f, 13f, true)] // near the top edge
    [InlineData(0f, -9f, true)] // just behind the camera's feet, within the margin
    [InlineData(0f, -16f, false)] // well behind the camera
    [InlineData(0f, 40f, false)] // far beyond the top edge
    [InlineData(17f, 0f, true)] // past the side edge, within the margin
    [InlineData(24f, 0f, false)] // beyond the margin at the side
    [InlineData(36f, 0f, false)] // far off to the side
    [InlineData(-36f, 0f, false)]
    public void A_point_counts_as_seen_on_the_picture_and_within_the_margin_round_it(float x, float z, bool seen)
    {
        using var world = new World();
        var camera = new GameObject(world, "Camera").AddComponent(new Camera { FieldOfView = 60f, ViewportSize = new Vector2(1280f, 720f) });
        camera.Transform.SetPositionAndRotation(CameraOffset, Quaternion.Euler(60f, 0f, 0f));
        Assert.Equal(seen, CameraReach.Of(world).Sees(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void Without_a_camera_everything_is_seen_and_a_moved_camera_is_read_again_the_next_frame()
    {
        using var world = new World();
        var reach = CameraReach.Of(world);
        Assert.True(reach.Sees(new Vector3(500f, 0f, 500f)));

        var camera = new GameObject(world, "Camera").AddComponent(new Camera { FieldOfView = 60f, ViewportSize = new Vector2(1280f, 720f) });
        camera.Transform.SetPositionAndRotation(CameraOffset, Quaternion.Euler(60f, 0f, 0f));
        world.Tick(1f / 60f);
        Assert.False(reach.Sees(new Vector3(500f, 0f, 500f)));

        camera.Transform.Position = new Vector3(500f, 0f, 500f) + CameraOffset;
        Assert.False(reach.Sees(new Vector3(500f, 0f, 500f)));
        world.Tick(1f / 60f);
        Assert.True(reach.Sees(new Vector3(500f, 0f, 500f)));
    }

    [Fact]
    public void A_body_out_of_the_cameras_reach_keeps_its_limbs_until_it_comes_into_view()
    {
        using var scene = new EnemyLevelScene().Build([new string('A', 60)], ["P" + new string('.', 19) + "p" + new string('.', 36) + "p.."]);
        var camera = new GameObject(scene.World, "Camera").AddComponent(new Camera { FieldOfView = 60f, ViewportSize = new Vector2(1280f, 720f) });
        var (near, far) = scene.Enemies.OrderBy(e => e.Transform.Position.X).ToArray() switch { var e => (e[0], e[1]) };
        camera.Transform.SetPositionAndRotation(near.Transform.Position + CameraOffset, Quaternion.Euler(60f, 0f, 0f));
        scene.Host.RunFrames(5);
        var (nearBefore, farBefore) = (Torso(near).LocalPosition, Torso(far).LocalPosition);

        scene.Host.RunSeconds(0.5f);
        // Standing still, a seen body breathes; the unseen one has not moved a limb.
        Assert.NotEqual(nearBefore, Torso(near).LocalPosition);
        Assert.Equal(farBefore, Torso(far).LocalPosition);

        camera.Transform.Position = far.Transform.Position + CameraOffset;
        scene.Host.RunFrames(2);
        Assert.NotEqual(farBefore, Torso(far).LocalPosition);
    }

    private static Transform Torso(EnemyService enemy) =>
        enemy.GetComponentInChildren<FighterPoser>()!.Transform.Find("Ragdoll")!.Find("Rig")!.Find("Torso")!;
}
