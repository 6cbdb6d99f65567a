/*
 * Checks how the effect player pools its instances by kind: when it reuses one, when it makes
 * another and when it plays nothing. The first class works in an EffectsScene, whose effects last
 * a fixed half second, so its tests play effects, run the headless host to let them end, and read
 * PoolOf, PlayCount and InstanceCount. The second class loads the effects from the content files
 * and follows their particles through a play and a reuse. Game time passes only while the host
 * runs, so PlayEffect calls with no run between them overlap.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Fx;
using static Roomrise.Fx.VFXPlayService.EffectType;

namespace Roomrise.Game.Tests.Fx;

public sealed class VFXPlayServiceTests
{
    [Fact]
    public void Two_hits_in_one_frame_use_two_instances_and_later_hits_reuse_them_in_creation_order()
    {
        using var scene = new EffectsScene();
        var vfx = scene.Vfx;

        vfx.PlayEffect(BloodExplosion, new Vector3(1, 0, 0), Quaternion.Identity, 0f);
        vfx.PlayEffect(BloodExplosion, new Vector3(2, 0, 0), Quaternion.Identity, 0f);
        var pool = vfx.PoolOf(BloodExplosion);
        Assert.Equal(2, pool.Count);
        Assert.All(pool, e => Assert.True(e.IsPlaying));
        var (first, second) = (pool[0], pool[1]);

        // The extra 0.05 s carries the clock past the 0.5 s duration, so the check does not hang
        // on the exact frame in which an effect ends.
        scene.Host.RunSeconds(EffectsScene.EffectSeconds + 0.05f);
        Assert.All(pool, e => Assert.False(e.IsPlaying));

        // Both are free: the first made is the first reused, then the second; a third overlapping hit grows the pool.
        vfx.PlayEffect(BloodExplosion, new Vector3(3, 0, 0), Quaternion.Identity, 0f);
        // PlayCount includes the first play, so (2, 1) means the first instance was started again
        // and the second was left alone.
        Assert.Equal((2, 1), (first.PlayCount, second.PlayCount));
        vfx.PlayEffect(BloodExplosion, new Vector3(4, 0, 0), Quaternion.Identity, 0f);
        Assert.Equal((2, 2), (first.PlayCount, second.PlayCount));
        vfx.PlayEffect(BloodExplosion, new Vector3(5, 0, 0), Quaternion.Identity, 0f);
        // This list was fetched before the third instance existed and must still show it, so
        // PoolOf has to hand out a live view and not a snapshot.
        Assert.Equal(3, pool.Count);
        Assert.Equal(3, scene.InstanceCount);
        Assert.Equal(3, scene.Templates[(int)BloodExplosion].Built);
    }

    [Fact]
    public void A_free_instance_behind_a_playing_one_is_found()
    {
        using var scene = new EffectsScene();
        var vfx = scene.Vfx;
        vfx.PlayEffect(HealOnce, Vector3.Zero, Quaternion.Identity, 0f);
        vfx.PlayEffect(HealOnce, Vector3.Zero, Quaternion.Identity, 0f);
        var pool = vfx.PoolOf(HealOnce);
        scene.Host.RunSeconds(EffectsScene.EffectSeconds + 0.05f);

        // Restarting the first instance by hand puts a playing one in front of a free one. A
        // search that looked only at the front would build a third.
        pool[0].Play();
        vfx.PlayEffect(HealOnce, new Vector3(0, 0, 9), Quaternion.Identity, 0f);

        Assert.Equal(2, pool.Count);
        Assert.Equal(2, pool[1].PlayCount);
        Assert.Equal(new Vector3(0, 0, 9), pool[1].Transform.Position);
    }

    [Fact]
    public void A_reused_instance_moves_to_the_raised_place_but_keeps_the_rotation_it_was_made_with()
    {
        using var scene = new EffectsScene();
        var flat = Quaternion.Euler(-90f, 0f, 0f);
        // The height is added to Y, so (1, 0, 1) raised by 1.5 becomes (1, 1.5, 1).
        scene.Vfx.PlayEffect(StarBurst2d, new Vector3(1, 0, 1), flat, 1.5f);
        var effect = scene.Vfx.PoolOf(StarBurst2d)[0];
        Assert.Equal(new Vector3(1, 1.5f, 1), effect.Transform.Position);
        Assert.Same(scene.Pool, effect.Transform.Parent);
        scene.Host.RunSeconds(EffectsScene.EffectSeconds + 0.05f);

        scene.Vfx.PlayEffect(StarBurst2d, new Vector3(-2, 0, 4), Quaternion.Euler(0f, 45f, 0f), 0.25f);

        Assert.Single(scene.Vfx.PoolOf(StarBurst2d));
        Assert.Equal(new Vector3(-2, 0.25f, 4), effect.Transform.Position);
        // The 45 degree turn passed with the second call must have no effect. The angle is
        // compared with a tolerance because rotations carry float rounding.
        Assert.True(Quaternion.AngleBetween(flat, effect.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(PistolBulletExplosion, true)]
    [InlineData(ExplosionWhite, true)]
    [InlineData(BloodExplosion, false)]
    [InlineData(BloodPoolGrowing, false)]
    [InlineData(HealOnce, true)]
    [InlineData(StarBurst2d, true)]
    public void With_blood_switched_off_only_the_blood_kinds_play_nothing(VFXPlayService.EffectType kind, bool plays)
    {
        // The scene has its default six templates, so a count of 0 comes from the blood switch and
        // not from a missing template.
        using var scene = new EffectsScene(playBlood: false);
        scene.Vfx.PlayEffect(kind, Vector3.Zero, Quaternion.Identity, 0f);
        Assert.Equal(plays ? 1 : 0, scene.Vfx.PoolOf(kind).Count);
        Assert.Equal(plays ? 1 : 0, scene.InstanceCount);
    }

    [Fact]
    public void A_kind_without_a_template_plays_nothing_and_leaves_no_pool_behind()
    {
        // Templates are looked up by the number of the kind, so four of them cover 0 to 3. The two
        // named kinds must lie above that range, and the -1 below tests the other side of it.
        using var scene = new EffectsScene(templateCount: 4);
        scene.Vfx.PlayEffect(HealOnce, Vector3.Zero, Quaternion.Identity, 0f);
        scene.Vfx.PlayEffect(StarBurst2d, Vector3.Zero, Quaternion.Identity, 0f);
        scene.Vfx.PlayEffect((VFXPlayService.EffectType)(-1), Vector3.Zero, Quaternion.Identity, 0f);

        Assert.Empty(scene.Vfx.PoolOf(HealOnce));
        Assert.Empty(scene.Vfx.PoolOf(StarBurst2d));
        Assert.Equal(0, scene.InstanceCount);
    }

    [Fact]
    public void Pools_never_shrink_while_effects_come_and_go()
    {
        using var scene = new EffectsScene();
        // Twelve bursts of three make 36 plays, far more than the pool may hold, so the count
        // below stays small only if finished effects are reused.
        for (var frame = 0; frame < 120; frame++)
        {
            // Three hits every 10 frames, each lasting 30 frames: at most nine overlap.
            if (frame % 10 == 0)
            {
                for (var i = 0; i < 3; i++) scene.Vfx.PlayEffect(PistolBulletExplosion, Vector3.Zero, Quaternion.Identity, 0f);
            }
            scene.Host.RunFrames(1);
        }
        // Three bursts overlap within 30 frames, which needs at least 9. The upper bound leaves
        // room for one more burst, in case an effect is still playing on the frame where its
        // successor starts.
        Assert.InRange(scene.Vfx.PoolOf(PistolBulletExplosion).Count, 9, 12);
        Assert.Equal(scene.Vfx.PoolOf(PistolBulletExplosion).Count, scene.InstanceCount);
    }
}

public sealed class ShippedEffectTests
{
    [Fact]
    public void A_shipped_effect_bursts_particles_for_its_duration_and_is_then_reused()
    {
        using var world = new Roomrise.Engine.Scene.World(seed: 3);
        var host = new Roomrise.Engine.Hosting.HeadlessHost(world);
        var templates = Roomrise.Content.EffectsFile.Load(Roomrise.Game.Tests.Weapons.ShippedContent.Root).CreateTemplates();
        var vfx = new Roomrise.Engine.Scene.GameObject(world, "vfx").AddComponent(new VFXPlayService { EffectTemplates = templates });

        vfx.PlayEffect(BloodExplosion, new Vector3(1, 0, 1), Quaternion.Identity, 0.5f);
        var effect = Assert.Single(vfx.PoolOf(BloodExplosion));
        var particles = effect.GetComponent<Roomrise.Engine.Rendering.ParticleEffect>()!;
        host.RunFrames(3);
        Assert.True(particles.ParticleCount > 0);
        Assert.True(effect.IsPlaying);

        // RunUntil returns false when the frame limit is reached first, so an effect that never
        // ends fails here and does not hang the test.
        Assert.True(host.RunUntil(() => !effect.IsPlaying, maxFrames: 120), "the blood never stopped");
        // The effect started before any frame had run, so the clock shows how long it has played
        // and proves that it did not stop early.
        Assert.True(world.Clock.Time >= templates[(int)BloodExplosion].Look.Duration);

        vfx.PlayEffect(BloodExplosion, new Vector3(4, 0, 4), Quaternion.Identity, 0f);
        host.RunFrames(2);
        Assert.Single(vfx.PoolOf(BloodExplosion));
        // This is the component found during the first play, so a count above 0 shows that the
        // reused instance emits again.
        Assert.True(particles.ParticleCount > 0);
        Assert.Equal(2, effect.PlayCount);
    }
}
