/*
 * Fires pooled bullets in a small simulated scene and checks their flight, damage, collisions and
 * reuse. Each test builds its own BulletScene, places a factory as a muzzle, calls GenerateBullet
 * and then steps frames or waits until IsPlayed drops. Results are read back from BulletsPool,
 * which stays in creation order, from the health of bodies in the way and from the pool of
 * explosion effects. Pool tests free a bullet by calling Hide directly, so they need no flight
 * time. Fan tests compare headings through Yaw and AngleComparer, because plain float equality
 * breaks down around 360 degrees.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Fx;
using Roomrise.Level;
using Roomrise.Testing;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Weapons;

public sealed class BulletTests
{
    /// <summary>
    /// Expected range, speed and burst come from this look, so the assertions follow a change to
    /// its numbers. That holds only while scene.Pistol fires the same look.
    /// </summary>
    private static readonly BulletLook Pistol = BulletFactories.PistolBullet;

    [Fact]
    public void A_bullet_flies_level_along_the_muzzle_yaw_and_hides_with_its_burst_past_its_range()
    {
        using var scene = new BulletScene();
        var factory = scene.Pistol(Vector3.Zero, yaw: 90f);
        // A muzzle tipped up and rolled still shoots level.
        factory.Transform.Rotation = Quaternion.Euler(-25f, 90f, 10f);
        factory.GenerateBullet();
        var bullet = Assert.Single(factory.BulletsPool);

        scene.Host.RunFrames(10);
        Assert.True(bullet.IsPlayed);
        Assert.Equal(BulletScene.HandHeight, bullet.Transform.Position.Y, 3);
        Assert.True(bullet.Transform.Position.X > 1f);
        Assert.Equal(0f, bullet.Transform.Position.Z, 3);

        Assert.True(scene.Host.RunUntil(() => !bullet.IsPlayed, 120));
        var flown = bullet.Transform.Position.X;
        // The bullet moves in steps and may end a little past its range; the upper bound allows a
        // thirtieth of a second of extra flight, which at a speed of 30 would be 1 unit.
        Assert.InRange(flown, Pistol.FlightRange, Pistol.FlightRange + Pistol.FlightSpeed / 30f);
        Assert.False(bullet.GameObject.ActiveSelf);
        var burst = Assert.Single(scene.Effects.Vfx.PoolOf(Pistol.Explosion));
        Assert.Equal(flown, burst.Transform.Position.X, 3);
    }

    [Fact]
    public void The_pool_reuses_the_first_free_bullet_in_creation_order_and_grows_only_when_all_fly()
    {
        using var scene = new BulletScene();
        var factory = scene.Pistol(Vector3.Zero);
        factory.GenerateBullet();
        factory.GenerateBullet();
        factory.GenerateBullet();
        Assert.Equal(3, factory.BulletsPool.Count);
        Assert.All(factory.BulletsPool, b => Assert.Same(scene.LevelService.BulletsPoolTransform, b.Transform.Parent));

        // Hiding 2 before 1 separates pool order from release order: a queue of freed bullets
        // would hand out 2 next, while the pool must pick 1, the lowest free index.
        factory.BulletsPool[2].Hide();
        factory.BulletsPool[1].Hide();
        factory.GenerateBullet();
        Assert.Equal(3, factory.BulletsPool.Count);
        Assert.True(factory.BulletsPool[1].IsPlayed);
        Assert.False(factory.BulletsPool[2].IsPlayed);

        factory.GenerateBullet();
        factory.GenerateBullet();
        Assert.Equal(4, factory.BulletsPool.Count);
    }

    [Fact]
    public void A_reserved_pool_makes_its_bullets_hidden_and_launches_them_without_making_more()
    {
        using var scene = new BulletScene();
        var factory = scene.Pistol(Vector3.Zero);
        // Damage has to be set before Reserve, because a bullet takes its damage when it is made
        // and launching does not update it.
        factory.SetupBulletParams(25f);
        factory.Reserve(3);
        Assert.Equal(3, factory.BulletsPool.Count);
        Assert.All(factory.BulletsPool, b => Assert.False(b.IsPlayed || b.GameObject.ActiveSelf));
        Assert.All(factory.BulletsPool, b => Assert.Same(scene.LevelService.BulletsPoolTransform, b.Transform.Parent));
        Assert.Empty(scene.Effects.Vfx.PoolOf(Pistol.Explosion));

        factory.GenerateBullet();
        factory.GenerateBullet();
        factory.GenerateBullet();
        // With three bullets in flight Reserve(2) adds none, so its number is a total for the pool
        // that counts flying bullets, not an amount of free ones to add.
        factory.Reserve(2);
        Assert.Equal(3, factory.BulletsPool.Count);
        Assert.All(factory.BulletsPool, b => Assert.True(b.IsPlayed && b.BulletDamage == 25f));
        factory.GenerateBullet();
        Assert.Equal(4, factory.BulletsPool.Count);
    }

    [Fact]
    public void A_reused_bullet_keeps_the_damage_it_was_made_with()
    {
        using var scene = new BulletScene();
        var factory = scene.Pistol(Vector3.Zero);
        factory.GenerateBullet();
        factory.SetupBulletParams(25f);
        factory.BulletsPool[0].Hide();
        // The hidden bullet goes out again with its old 10, then the next call finds no free one
        // and makes a second with 25.
        factory.GenerateBullet();
        factory.GenerateBullet();

        Assert.Equal([10f, 25f], factory.BulletsPool.Select(b => b.BulletDamage));
    }

    [Fact]
    public void A_bullet_hurts_the_first_body_it_touches_once_and_never_the_one_behind()
    {
        using var scene = new BulletScene();
        var front = scene.Body(new Vector3(0f, 0f, 3f));
        var behind = scene.Body(new Vector3(0f, 0f, 4.5f));
        var factory = scene.Pistol(Vector3.Zero);
        factory.GenerateBullet();
        var bullet = factory.BulletsPool[0];

        Assert.True(scene.Host.RunUntil(() => !bullet.IsPlayed, 60));
        scene.Host.RunFrames(30);

        // One hit of 10 leaves 90 of 100; a bullet that struck in two successive frames would
        // leave 80.
        Assert.Equal(90f, front.Currenthealth);
        Assert.Equal(100f, behind.Currenthealth);
        Assert.InRange(bullet.Transform.Position.Z, 2.4f, 3f);
        Assert.NotEmpty(scene.Effects.Vfx.PoolOf(Pistol.Explosion));
    }

    [Theory]
    [InlineData(Constants.Layers.Player)]
    [InlineData(Constants.Layers.Enemy)]
    public void Bullets_hurt_players_and_enemies_alike_whoever_fired_them(int layer)
    {
        using var scene = new BulletScene();
        var target = scene.Body(new Vector3(2f, 0f, 0f), layer);
        // The shooter stands behind the muzzle on the same layer as its target.
        var shooter = scene.Body(new Vector3(-0.8f, 0f, 0f), layer);
        // Yaw 90 fires along +x, away from the shooter at -0.8 and into the target at 2. Both
        // share a layer, so the layer alone cannot be what spares the shooter.
        scene.Pistol(Vector3.Zero, yaw: 90f).GenerateBullet();

        scene.Host.RunFrames(40);

        Assert.Equal(90f, target.Currenthealth);
        Assert.Equal(100f, shooter.Currenthealth);
    }

    [Fact]
    public void A_wall_stops_a_bullet_fired_from_above_its_top_and_shields_the_body_behind_it()
    {
        using var scene = new BulletScene();
        scene.Wall(z: 2f);
        var sheltered = scene.Body(new Vector3(0f, 0f, 3f));
        var factory = scene.Pistol(Vector3.Zero);
        factory.GenerateBullet();
        var bullet = factory.BulletsPool[0];

        Assert.True(scene.Host.RunUntil(() => !bullet.IsPlayed, 60));
        scene.Host.RunFrames(20);

        Assert.InRange(bullet.Transform.Position.Z, 1.6f, 2f);
        Assert.Equal(100f, sheltered.Currenthealth);
    }

    [Theory]
    [InlineData(Constants.Layers.Item)]
    [InlineData(Constants.Layers.Squad)]
    [InlineData(0)]
    public void Colliders_on_other_layers_do_not_stop_a_bullet(int layer)
    {
        using var scene = new BulletScene();
        scene.Wall(z: 2f, layer);
        var factory = scene.Pistol(Vector3.Zero);
        factory.GenerateBullet();
        var bullet = factory.BulletsPool[0];

        scene.Host.RunFrames(30);

        // Both checks are needed: still flying could just mean that the bullet has not reached the
        // wall at 2 yet, and Z beyond 3 shows it went through.
        Assert.True(bullet.IsPlayed);
        Assert.True(bullet.Transform.Position.Z > 3f);
    }

    [Fact]
    public void The_fastest_shot_does_not_skip_a_wall()
    {
        using var scene = new BulletScene();
        // Choosing by FlightSpeed keeps the hardest case under test when speeds change, but a new
        // look joins only if it is added to this list. A faster bullet moves further per frame, so
        // it could more easily land beyond a thin wall without overlapping it.
        var fastest = new[] { BulletFactories.Star, BulletFactories.PistolBullet, BulletFactories.PaintBall, BulletFactories.Tracer,
            BulletFactories.Bolt, BulletFactories.Harpoon, BulletFactories.Pellet, BulletFactories.Rocket }.MaxBy(l => l.FlightSpeed)!;
        scene.Wall(z: 5f);
        var sheltered = scene.Body(new Vector3(0f, 0f, 6f));
        var factory = scene.Muzzle(new BaseBulletFactory { BulletTemplate = new BulletTemplate(fastest) }, Vector3.Zero);
        factory.GenerateBullet();
        var bullet = factory.BulletsPool[0];

        Assert.True(scene.Host.RunUntil(() => !bullet.IsPlayed, 120));
        scene.Host.RunFrames(30);
        Assert.InRange(bullet.Transform.Position.Z, 4.5f, 5.3f);
        Assert.Equal(100f, sheltered.Currenthealth);
    }

    /// <summary>
    /// A row holds the pellet count, the step between neighbours, the muzzle yaw and the headings
    /// in pool order. The fan starts at yaw minus half the count, rounded down, times the step: 5
    /// pellets at 10 around 90 start at 90 - 2 * 10 = 70, and 4 around 0 start at -20, read back as
    /// 340.
    /// </summary>
    public static TheoryData<int, float, float, float[]> Fans => new()
    {
        { 5, 10f, 90f, [70f, 80f, 90f, 100f, 110f] },
        // An even count leans one pellet to the negative side.
        { 4, 10f, 0f, [340f, 350f, 0f, 10f] },
        { 3, 15f, 180f, [165f, 180f, 195f] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void The_shotgun_fires_a_level_fan_around_the_muzzle_yaw(int pellets, float pitch, float yaw, float[] expected)
    {
        using var scene = new BulletScene();
        var shotgun = scene.Muzzle(new ShotgunBulletFactory { BulletTemplate = new BulletTemplate(BulletFactories.Pellet), BulletNumber = pellets, ShootAnglePitch = pitch }, Vector3.Zero, yaw);

        shotgun.GenerateBullet();

        Assert.Equal(pellets, shotgun.BulletsPool.Count);
        Assert.Equal(expected, shotgun.BulletsPool.Select(p => Yaw(p)), new AngleComparer());
        Assert.All(shotgun.BulletsPool, p => Assert.Equal(0f, p.Transform.Forward.Y, 4));
    }

    [Fact]
    public void A_shot_fired_while_pellets_fly_launches_only_the_others_on_the_first_angles_and_never_grows()
    {
        using var scene = new BulletScene();
        var shotgun = scene.Muzzle(new ShotgunBulletFactory { BulletTemplate = new BulletTemplate(BulletFactories.Pellet) }, Vector3.Zero, yaw: 90f);
        shotgun.GenerateBullet();
        var pellets = shotgun.BulletsPool.ToArray();
        // Pellets 1 and 3 stay in flight at 80 and 100, which leaves gaps in the pool that the
        // next shot must step over.
        pellets[0].Hide();
        pellets[2].Hide();
        pellets[4].Hide();

        shotgun.GenerateBullet();

        Assert.Equal(pellets, shotgun.BulletsPool);
        // Angles are dealt by launch count, not by pool index: the three free pellets get 70, 80
        // and 90, where indexing would give 70, 90 and 110.
        Assert.Equal([70f, 80f, 90f], new[] { pellets[0], pellets[2], pellets[4] }.Select(Yaw), new AngleComparer());
        Assert.Equal([80f, 100f], new[] { pellets[1], pellets[3] }.Select(Yaw), new AngleComparer());

        // Five pellets fly by now, so this shot launches nothing; unlike the pistol's factory, the
        // shotgun's does not grow past its pellet number.
        shotgun.GenerateBullet();
        Assert.Equal(5, shotgun.BulletsPool.Count);
        Assert.Equal(5, scene.LevelService.BulletsPoolTransform.ChildCount);
    }

    [Fact]
    public void A_weapon_that_outlives_its_level_makes_fresh_bullets_instead_of_launching_destroyed_ones()
    {
        using var scene = new BulletScene();
        var factory = scene.Pistol(Vector3.Zero);
        factory.GenerateBullet();
        // A hidden bullet looks free, so the factory would pick exactly this one if it did not
        // check that the object still lives.
        factory.BulletsPool[0].Hide();
        // What the level's clean-up does to the bullets it keeps.
        foreach (var bullet in factory.BulletsPool) bullet.GameObject.Destroy();
        scene.Host.RunFrames(1);

        factory.GenerateBullet();

        var fresh = Assert.Single(factory.BulletsPool);
        Assert.True(fresh.IsAlive);
        Assert.True(fresh.IsPlayed);
    }

    [Fact]
    public void Relaunching_pooled_bullets_allocates_nothing_once_warm()
    {
        using var scene = new BulletScene();
        var factory = scene.Pistol(Vector3.Zero);
        void FireForASecond()
        {
            for (var i = 0; i < 12; i++)
            {
                factory.GenerateBullet();
                scene.Host.RunFrames(5);
            }
        }
        // Warm up at the same cadence, so the bullet and effect pools are as large as that cadence needs.
        FireForASecond();
        FireForASecond();
        var pooled = factory.BulletsPool.Count;

        var allocated = WarmAllocations.Of(FireForASecond);

        Assert.Equal(0, allocated);
        Assert.Equal(pooled, factory.BulletsPool.Count);
    }

    private static float Yaw(Bullet bullet) => bullet.Transform.EulerAngles.Y;

    private sealed class AngleComparer : IEqualityComparer<float>
    {
        /// <summary>
        /// DeltaAngle takes the shorter way round, so 359.999 and 0 count as equal although the
        /// floats are far apart.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(Mathf.DeltaAngle(a, b)) < 0.01f;
        /// <summary>
        /// Values within the tolerance are equal and must share a hash; a constant keeps that rule
        /// for any pair.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
