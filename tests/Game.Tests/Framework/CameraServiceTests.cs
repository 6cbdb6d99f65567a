/*
 * Checks how CameraService follows its target and moves from the headquarters framing to the level
 * framing. Each test resolves the service from a full scene, gives it a plain object as the player
 * and advances frames by hand. The camera's position is compared with the target's position plus
 * the current offset.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Framework;

public sealed class CameraServiceTests
{
    [Fact]
    public void Entering_a_level_eases_to_the_level_framing_over_a_second_while_following_the_player()
    {
        using var game = new SceneFixture();
        var camera = game.Scene.Container.Resolve<CameraService>();
        // Lets the headquarters framing settle, so that the move starts from exactly (0, 8, -5).
        game.Host.RunFrames(90);
        Assert.Equal(new Vector3(0, 8, -5), camera.CurrentOffset);

        var player = new GameObject(game.World, "player");
        player.Transform.Position = new Vector3(3, 0, 4);
        camera.SetTargetTransform(player.Transform);
        camera.ApplyLevelingOffsets();
        game.Host.RunFrames(30);

        var halfway = camera.CurrentOffset;
        // The height travels from 8 to 12. The wide range accepts any easing curve but rejects a
        // move that has hardly begun or is already over.
        Assert.InRange(halfway.Y, 8.5f, 11.9f);
        // Halfway the headquarters' move across the view, clear of the heads-up display, is eased out by as much.
        var shift = camera.GetComponentInChildren<CameraConstantWidth>()!.ViewShift;
        // The shift lies in the plane of the view, with no depth, so it is turned by the camera's
        // current angles before being added in world space.
        Assert.Equal(player.Transform.Position + halfway + Vector3.Transform(new Vector3(shift, 0f), Quaternion.Euler(camera.CurrentEuler)), camera.Transform.Position);

        game.Host.RunFrames(31);
        Assert.Equal(new Vector3(0, 12, -7), camera.CurrentOffset);
        Assert.Equal(new Vector3(60, 0, 0), camera.CurrentEuler);
        // The player's (3, 0, 4) plus the offset (0, 12, -7), with nothing left of the sideways
        // shift.
        Assert.Equal(new Vector3(3, 12, -3), camera.Transform.Position);
    }

    [Fact]
    public void Without_a_player_the_camera_stays_where_it_is()
    {
        using var game = new SceneFixture();
        var camera = game.Scene.Container.Resolve<CameraService>();
        var player = new GameObject(game.World, "player");
        camera.SetTargetTransform(player.Transform);
        player.Destroy();
        game.Host.RunFrames(1);
        var placed = camera.Transform.Position;

        // The destroyed object's transform can still be moved, so a camera that went on reading it
        // would jump by 50 units.
        player.Transform.Position = new Vector3(50, 0, 0);
        game.Host.RunFrames(5);

        Assert.Equal(placed, camera.Transform.Position);
    }
}
