/*
 * Runs a LevelExit in a bare world and checks its door angles and frame scale at chosen moments.
 * Create builds the exit with two child doors, and the headless host advances time, so nothing
 * moves between RunSeconds or RunFrames calls. Initialize starts the opening and Execute the
 * closing, in that order.
 */
using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class LevelExitTests
{
    private static (World World, HeadlessHost Host, LevelExit Exit, Transform Left, Transform Right) Create()
    {
        var world = new World();
        var root = new GameObject(world, "Exit");
        var left = new GameObject("Left door", root.Transform).Transform;
        var right = new GameObject("Right door", root.Transform).Transform;
        // With a duration of one second, the run times in the tests read directly as fractions of
        // the opening swing.
        return (world, new HeadlessHost(world), root.AddComponent(new LevelExit(left, right, openDoorDuration: 1f)), left, right);
    }

    [Fact]
    public void The_doors_swing_forty_degrees_apart_over_the_open_duration()
    {
        var (world, host, exit, left, right) = Create();
        using var _ = world;

        exit.Initialize();
        host.RunSeconds(0.5f);
        // The wide range only asks that the door is under way and short of 40 degrees, so the
        // easing curve can change freely.
        Assert.InRange(left.LocalEulerAngles.Y, 5f, 39f);
        host.RunSeconds(0.55f);

        Assert.Equal(40f, left.LocalEulerAngles.Y, 2);
        Assert.Equal(-40f, NormalisedYaw(right), 2);
    }

    [Fact]
    public void Closing_shuts_both_doors_in_half_the_time_then_the_frame_springs_and_settles()
    {
        var (world, host, exit, left, right) = Create();
        using var _ = world;
        exit.Initialize();
        host.RunSeconds(1.05f);

        exit.Execute();
        // Closing takes 0.5 s, so 0.52 s lands just past it. The scale is then off one at 0.62 s
        // and back to exactly one by 1.07 s.
        host.RunSeconds(0.52f);
        Assert.Equal(0f, NormalisedYaw(left), 2);
        Assert.Equal(0f, NormalisedYaw(right), 2);
        host.RunSeconds(0.1f);
        Assert.NotEqual(Vector3.One, exit.Transform.LocalScale);
        host.RunSeconds(0.45f);

        Assert.Equal(Vector3.One, exit.Transform.LocalScale);
    }

    [Fact]
    public void The_doors_stop_with_the_exit()
    {
        var (world, host, exit, left, _) = Create();
        using var w = world;
        exit.Initialize();
        host.RunSeconds(0.2f);
        exit.GameObject.Destroy();
        // The destruction takes effect at the end of the next frame.
        host.RunFrames(1);
        var yaw = left.LocalEulerAngles.Y;
        host.RunSeconds(0.5f);
        Assert.Equal(yaw, left.LocalEulerAngles.Y);
    }

    private static float NormalisedYaw(Transform t)
    {
        // Maps a yaw above 180 to its negative equal: 320 becomes -40, and a shut door read as
        // 359.999 becomes -0.001, which still compares as 0.
        var yaw = t.LocalEulerAngles.Y;
        return yaw > 180f ? yaw - 360f : yaw;
    }
}
