/*
 * Runs particle effects, lines and trails in a world without a window and checks what they hold
 * after a known stretch of game time. A HeadlessHost advances the world by frames or seconds, so a
 * test sets up its component first, steps the host, and then reads counts and positions. Most
 * expected numbers come from the defaults in NewEffect: a burst of 8 particles, a cycle of 0.2 s
 * and a particle life of 0.5 s. Tests that need other figures overwrite those properties before
 * calling Play.
 */
using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Rendering;

public sealed class EffectTests
{
    [Fact]
    public void A_one_shot_burst_plays_until_its_last_particle_dies()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var effect = NewEffect(world, looping: false);
        Assert.False(effect.IsPlaying);

        effect.Play();
        Assert.True(effect.IsPlaying);
        host.RunFrames(1);
        Assert.Equal(8, effect.ParticleCount);

        // Duration 0.2 s, particles live 0.5 s: the effect finishes a little after 0.5 s.
        host.RunSeconds(0.45f);
        Assert.True(effect.IsPlaying);
        // Emission ended with the 0.2 s cycle, but IsPlaying stays true as long as particles from
        // that cycle are alive.
        Assert.False(effect.IsEmitting);
        host.RunSeconds(0.1f);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_bursts_again_each_cycle_and_stop_lets_particles_fade()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var effect = NewEffect(world, looping: true);
        // A life far longer than the test means no particle dies, so the count is simply the
        // number of bursts times 8.
        effect.Lifetime = 10f;
        effect.Play();

        host.RunSeconds(0.5f);
        // With a cycle of 0.2 s, bursts fall at 0, 0.2 and 0.4 s, which makes three within half a
        // second.
        Assert.Equal(8 * 3, effect.ParticleCount);

        effect.Stop();
        // Stop ends IsPlaying at once even though particles remain, unlike a one-shot effect that
        // runs out by itself. HasParticles is the way to ask whether something is still visible.
        Assert.False(effect.IsPlaying);
        // Another half second would have added more bursts had the effect kept looping; an
        // unchanged 24 shows that emission really ended.
        host.RunSeconds(0.5f);
        Assert.Equal(24, effect.ParticleCount);
        Assert.True(effect.HasParticles);

        effect.Stop(clear: true);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Playing_again_while_emitting_changes_nothing_but_a_finished_effect_restarts()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var effect = NewEffect(world, looping: false);
        effect.Play();
        host.RunFrames(1);
        // This call comes inside the 0.2 s cycle, so it must not fire a second burst.
        effect.Play();
        host.RunFrames(1);
        Assert.Equal(8, effect.ParticleCount);

        // After 0.3 s more the cycle is over but the first 8 particles, which live 0.5 s, are
        // still there. Restarting adds 8 without clearing them, giving 16.
        host.RunSeconds(0.3f);
        effect.Play();
        host.RunFrames(1);
        Assert.Equal(16, effect.ParticleCount);
    }

    [Fact]
    public void Rate_emission_spreads_particles_over_the_cycle_within_the_cap()
    {
        using var world = new World();
        var host = new HeadlessHost(world, 0.01f);
        var effect = NewEffect(world, looping: false);
        // Without a burst, the count comes from the rate alone.
        effect.BurstCount = 0;
        effect.RatePerSecond = 50f;
        effect.Duration = 1f;
        effect.Lifetime = 5f;
        effect.Play();

        host.RunSeconds(0.5f);
        // 50 per second over 0.5 s is 25, with one either way for where the frame boundaries fall.
        Assert.InRange(effect.ParticleCount, 24, 26);
        host.RunSeconds(1f);
        // The effect does not loop, so emission ends after its 1 s cycle at about 50, although 1.5
        // s have passed. The 5 s life keeps them all counted.
        Assert.InRange(effect.ParticleCount, 49, 51);

        // The same second would emit about 50, so stopping at exactly 10 shows the cap at work.
        // The clear is needed to begin again from zero.
        effect.MaxParticles = 10;
        effect.Stop(clear: true);
        effect.Play();
        host.RunSeconds(1f);
        Assert.Equal(10, effect.ParticleCount);
    }

    [Fact]
    public void Deactivating_stops_and_clears_and_an_inactive_effect_does_not_start()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var effect = NewEffect(world, looping: true);
        effect.Play();
        host.RunFrames(2);

        effect.GameObject.SetActive(false);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.ParticleCount);
        // Play on an inactive object is ignored rather than remembered: activation starts the
        // effect below because PlayOnEnable has been set by then.
        effect.Play();
        Assert.False(effect.IsPlaying);

        effect.PlayOnEnable = true;
        effect.GameObject.SetActive(true);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void A_cone_sprays_within_its_spread_and_a_circle_turned_flat_sprays_along_the_ground()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var cone = NewEffect(world, looping: false);
        cone.BurstCount = 200;
        // The cap is raised along with the burst, since a lower cap would cut the sample of
        // directions short.
        cone.MaxParticles = 200;
        cone.SpreadAngle = 20f;
        // A cone sprays along its local +z, and a yaw of 90 degrees turns that to world +x, the
        // axis the angles are measured from.
        cone.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var flat = NewEffect(world, looping: false);
        flat.BurstCount = 200;
        flat.MaxParticles = 200;
        flat.Shape = ParticleShape.Circle;
        // A circle sprays in its local xy plane. Tilting it by -90 degrees about x lays that plane
        // on the ground, so velocities have no y part beyond rounding.
        flat.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        cone.Play();
        flat.Play();
        host.RunFrames(1);

        foreach (var p in cone.Particles) Assert.InRange(Vector3.Angle(Vector3.Right, p.Velocity), 0f, 20.01f);
        foreach (var p in flat.Particles) Assert.InRange(p.Velocity.Y, -1e-3f, 1e-3f);
    }

    [Fact]
    public void Gravity_pulls_particles_down_in_game_time()
    {
        using var world = new World();
        var host = new HeadlessHost(world);
        var effect = NewEffect(world, looping: false);
        effect.Speed = 0f;
        effect.Gravity = 10f;
        effect.Lifetime = 5f;
        effect.Play();
        host.RunFrames(1);
        host.RunSeconds(1f);
        // Falling from rest for 1 s at 10 gives 0.5 * 10 * 1² = 5 units. The range leaves room for
        // the extra frame run first and for the error of stepping in frames.
        foreach (var p in effect.Particles) Assert.InRange(p.Position.Y, -6f, -4.5f);

        world.Clock.TimeScale = 0f;
        // With the time scale at 0 the host goes on running frames, but game time stands still, so
        // the position must match exactly.
        var before = effect.Particles[0].Position;
        host.RunSeconds(1f);
        Assert.Equal(before, effect.Particles[0].Position);
    }

    [Fact]
    public void A_line_keeps_its_points_in_local_space_when_asked()
    {
        using var world = new World();
        var go = GameObject.Create(world, "rifle", null, new Vector3(1f, 0f, 2f), Quaternion.Euler(0f, 90f, 0f));
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPosition(1, new Vector3(0f, 0f, 4f));

        AssertClose(new Vector3(1f, 0f, 2f), line.GetWorldPosition(0));
        // The yaw of 90 degrees turns local +z into world +x, so the local point (0, 0, 4) lands
        // at (1 + 4, 0, 2).
        AssertClose(new Vector3(5f, 0f, 2f), line.GetWorldPosition(1));

        // Growing the count fills new points with zero, and shrinking it makes the old indices
        // invalid. The error names the game object so that the faulty line can be found in a
        // scene.
        line.PositionCount = 4;
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        line.PositionCount = 1;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
        Assert.Contains("'rifle'", error.Message);
        Assert.True(world.Rendering.Lines.Contains(line));
    }

    [Fact]
    public void A_trail_lays_points_as_it_moves_and_forgets_them_after_its_time()
    {
        using var world = new World();
        // Frames of 0.05 s make the trail time of 0.2 s exactly four frames long.
        var host = new HeadlessHost(world, 0.05f);
        var go = new GameObject(world, "bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.2f;
        trail.MinVertexDistance = 0.1f;

        for (var i = 0; i < 3; i++)
        {
            go.Transform.Position += new Vector3(0f, 0f, 0.5f);
            host.RunFrames(1);
        }
        Assert.Equal(3, trail.PointCount);
        // Index 0 is the oldest point. It lies at 0.5, after the first move, because the place
        // where the object stood before any frame ran was not laid down.
        Assert.Equal(new Vector3(0f, 0f, 0.5f), trail.GetPoint(0).Position);

        // A move of 0.01 is below the minimum vertex distance of 0.1, so no point is added.
        go.Transform.Position += new Vector3(0f, 0f, 0.01f);
        host.RunFrames(1);
        Assert.Equal(3, trail.PointCount);

        // Standing still, the old points expire and only the spot it stands on is kept.
        host.RunFrames(4);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(go.Transform.Position, trail.GetPoint(0).Position);

        go.Transform.Position += Vector3.One;
        host.RunFrames(1);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        go.Transform.Position += Vector3.One;
        host.RunFrames(1);
        go.SetActive(false);
        Assert.Equal(0, trail.PointCount);
    }

    private static ParticleEffect NewEffect(World world, bool looping)
    {
        // PlayOnEnable is turned off on the instance before it is attached, because adding it to
        // an active object could otherwise start it before the properties below are set.
        var effect = new GameObject(world, "effect").AddComponent(new ParticleEffect { PlayOnEnable = false });
        effect.Looping = looping;
        effect.Duration = 0.2f;
        effect.BurstCount = 8;
        effect.Lifetime = 0.5f;
        effect.StartColor = Color.Red;
        return effect;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
