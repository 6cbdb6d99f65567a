/*
 * Measures the bytes allocated by repeated effects, blows, heals and weapon poses, and requires
 * none. Each test builds its scene and plays or equips what it needs, then hands one round of work
 * to AllocatedBy, which warms it up before measuring. A round also has to stop the effects it
 * uses, because a playing instance is not reused: the pool would grow and the growth would be
 * counted.
 */
using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Testing;
using Roomrise.Weapons;
using static Roomrise.Fx.VFXPlayService.EffectType;

namespace Roomrise.Game.Tests.Fx;

/// <summary>Hits, effects and poses happen every frame in a fight: once warm they must not allocate.</summary>
public sealed class WarmPathAllocationTests
{
    /// <summary>
    /// The two unmeasured runs keep first-call costs, such as JIT compiling and filling pools, out
    /// of the result. The bytes returned are the total for all the measured runs, not for one.
    /// </summary>
    private static long AllocatedBy(Action action, int times = 200)
    {
        action();
        action();
        return WarmAllocations.Of(() =>
        {
            for (var i = 0; i < times; i++) action();
        });
    }

    private static void StopAll(IReadOnlyList<Roomrise.Fx.PooledEffect> pool)
    {
        // Indexing avoids the enumerator that a foreach over the interface would normally
        // allocate, which would be counted against the code under test.
        for (var i = 0; i < pool.Count; i++) pool[i].Stop();
    }

    [Fact]
    public void Reusing_a_stopped_effect_allocates_nothing()
    {
        using var scene = new EffectsScene();
        scene.Vfx.PlayEffect(PistolBulletExplosion, Vector3.Zero, Quaternion.Identity, 0f);
        var pool = scene.Vfx.PoolOf(PistolBulletExplosion);

        var bytes = AllocatedBy(() =>
        {
            pool[0].Stop();
            scene.Vfx.PlayEffect(PistolBulletExplosion, Vector3.One, Quaternion.Identity, 0.5f);
        });

        Assert.Equal(0, bytes);
        Assert.Single(pool);
    }

    [Fact]
    public void Reusing_a_stopped_shipped_particle_effect_allocates_nothing()
    {
        using var world = new Roomrise.Engine.Scene.World(seed: 5);
        var host = new Roomrise.Engine.Hosting.HeadlessHost(world);
        var templates = Roomrise.Content.EffectsFile.Load(ShippedContent.Root).CreateTemplates();
        var vfx = new Roomrise.Engine.Scene.GameObject(world, "vfx").AddComponent(new Roomrise.Fx.VFXPlayService { EffectTemplates = templates });
        vfx.PlayEffect(HealOnce, Vector3.Zero, Quaternion.Identity, 1.25f);
        host.RunFrames(2);
        var pool = vfx.PoolOf(HealOnce);

        var bytes = AllocatedBy(() =>
        {
            StopAll(pool);
            vfx.PlayEffect(HealOnce, Vector3.One, Quaternion.Identity, 1.25f);
        });

        Assert.Equal(0, bytes);
        Assert.Single(pool);
    }

    [Fact]
    public void Blows_heals_and_hand_poses_allocate_nothing_once_warm()
    {
        using var scene = new WeaponScene();
        scene.Holder.InitDefaultWeapon();
        var fists = scene.Holder.CurrentWeapon!;
        fists.InitPlayerParams();
        var target = scene.CreateTarget(1_000_000f);
        var fractions = 0;
        // Subscribing allocates, so it is done before the measurement starts.
        target.OnHealthPctChanged.Subscribe(_ => fractions++);
        var vfx = scene.Effects.Vfx;

        var bytes = AllocatedBy(() =>
        {
            fists.Attack(target);
            target.GetHealth(1);
            scene.Holder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Attack);
            scene.Holder.SetPlaceholderTransform(WeaponBaseConfig.AnimationType.Idle);
            StopAll(vfx.PoolOf(BloodExplosion));
            StopAll(vfx.PoolOf(HealOnce));
        });

        Assert.Equal(0, bytes);
        // Each round changes the health twice, by the blow and by the heal, so 200 measured rounds
        // give 400 notices. Without this check, blows that did nothing would also pass with zero
        // bytes.
        Assert.True(fractions >= 400);
    }
}
