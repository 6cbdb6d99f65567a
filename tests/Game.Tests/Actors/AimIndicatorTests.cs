/*
 * Checks the two aiming views that WeaponAimingViewService builds: the range circle with its
 * flash, and the marker that sits on the current target. The constructor makes the host before the
 * service, and tests then call the service or a view directly. Running the host moves time on for
 * the flash and for following a target.
 */
using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Actors;

public sealed class AimIndicatorTests : IDisposable
{
    private readonly World _world = new(11);
    private readonly HeadlessHost _host;
    private readonly WeaponAimingViewService _aiming;

    public AimIndicatorTests()
    {
        _host = new HeadlessHost(_world);
        _aiming = new GameObject(_world, "aiming").AddComponent<WeaponAimingViewService>().BuildViews();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fifteen points a unit is held between 18 and 70: 0.75 × 15 = 11.25 is raised to 18, 2 × 15 =
    /// 30 stands, and 5 × 15 = 75 is cut to 70.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 18)]
    [InlineData(2f, 30)]
    [InlineData(5f, 70)]
    [InlineData(10f, 70)]
    public void The_range_circle_has_fifteen_points_a_unit_within_its_bounds_on_its_radius(float radius, int points)
    {
        var viewer = _aiming.WeaponRangeViewer;
        viewer.SetupRange(radius);
        Assert.Equal(points, viewer.LineRenderer.PositionCount);
        Assert.Equal(new Vector3(radius, 0f, 0f), viewer.LineRenderer.GetPosition(0));
        foreach (var point in viewer.LineRenderer.Positions) Assert.Equal(radius, point.Length(), 4);
        Assert.True(viewer.LineRenderer.Loop);
    }

    [Fact]
    public void A_change_of_range_flashes_a_disc_out_to_the_circle_and_fades_it_in_a_quarter_second()
    {
        var viewer = _aiming.WeaponRangeViewer;
        viewer.Show();
        viewer.SetupRange(0.75f);
        _host.RunSeconds(0.125f);
        // Halfway through, the disc must still be short of 1.5, twice the radius of 0.75.
        Assert.InRange(viewer.RangeFlash.LocalScale.X, 0.3f, 1.49f);
        Assert.InRange(viewer.RangeFlashMaterial.Color.A, 0.01f, 0.99f);
        _host.RunSeconds(0.15f);
        // After 0.275 seconds the flash is over. The disc is hidden by its zero scale, while the
        // alpha is back at 1.
        Assert.Equal(Vector3.Zero, viewer.RangeFlash.LocalScale);
        Assert.Equal(1f, viewer.RangeFlashMaterial.Color.A);
    }

    [Fact]
    public void The_marker_punches_on_a_new_target_and_on_becoming_attackable_but_not_on_repeats()
    {
        var aim = _aiming.AimView;
        var a = new GameObject(_world, "a").Transform;
        var b = GameObject.Create(_world, "b", null, new Vector3(3f, 0f, 1f), Quaternion.Identity).Transform;

        _aiming.SetAim(a);
        _aiming.SetAim(a);
        Assert.Equal(1, aim.PunchCount);
        // The count stays at 1 even for the first of these calls, so a marker that was never
        // blocked already counts as attackable.
        _aiming.DisplayAimAvailability(true);
        _aiming.DisplayAimAvailability(true);
        Assert.Equal(1, aim.PunchCount);
        _aiming.DisplayAimAvailability(false);
        Assert.Same(aim.BlockedAimMaterial, aim.CurrentMaterial);
        Assert.Equal(1, aim.PunchCount);
        _aiming.DisplayAimAvailability(true);
        Assert.Equal(2, aim.PunchCount);

        aim.Hide();
        // Aiming at the same target again brings a hidden marker back but is no new target, so it
        // does not punch.
        _aiming.SetAim(a);
        Assert.True(aim.GameObject.ActiveSelf);
        Assert.Equal(2, aim.PunchCount);

        _aiming.SetAim(b);
        Assert.Equal(3, aim.PunchCount);
        // The target moves after SetAim, so a match shows that the marker is placed again as
        // frames run.
        b.Position = new Vector3(4f, 0f, 2f);
        _host.RunFrames(1);
        Assert.Equal(4f, aim.Transform.Position.X, 4);
        Assert.Equal(2f, aim.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_destroyed_target_stops_the_follow_and_hides_the_marker()
    {
        var target = new GameObject(_world, "doomed");
        _aiming.SetAim(target.Transform);
        target.Destroy();
        _host.RunFrames(2);
        Assert.False(_aiming.AimView.GameObject.ActiveSelf);
        Assert.Null(_aiming.AimView.CurrentTarget);
    }
}
