/*
 * Runs enemies and a practice dummy in a built level scene and checks what they look like, carry
 * and do when hurt. Expected weapons, statistics, looks and groups are mostly read from the
 * shipped configuration, so retuning that content seldom needs a change here. Tests act through
 * Health or the scene's services, then run the host so that animation, physics and appearance
 * catch up before the checks.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Fx;
using Roomrise.Game.Tests.Content;
using Roomrise.Level;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Actors.Enemies;

public sealed class EnemyBodyTests
{
    [Fact]
    public void Every_enemy_type_takes_its_weapon_its_look_and_its_family_statistics_on_its_first_frame()
    {
        // The portal index matches the family 2 that GetEnemyConfig is asked for below, so the two
        // have to change together.
        using var scene = new EnemyLevelScene(portalIndex: 2).Build(["AAAAAAAAAAAAAAAAAAAA"], ["P..................."]);
        var looks = EnemyLooksConfig.Load(ContentRoot.Shipped);
        var statistics = StorageEnemyConfigs.Load(ContentRoot.Shipped);
        var converter = scene.Container.Resolve<ElementTypeConverter>();
        var room = scene.Map.Rooms[0].ActiveElements;
        var enemies = new List<(Element.Type Type, EnemyService Enemy)>();
        var z = 20f;
        foreach (var type in StorageEnemyConfigs.EnemyTypes)
        {
            // Far apart and far from the player, so none of them spots anything.
            var element = scene.Container.Instantiate(scene.World, converter.GetElementTemplate(type)!, room, new Vector3(30f, 0f, z += 3f), Quaternion.Identity);
            // The type is assigned after Instantiate but before a frame runs, and the enemy's
            // weapon, look and statistics must still follow it.
            element.type = type;
            enemies.Add((type, element.GetComponent<EnemyService>()!));
        }
        scene.Host.RunFrames(40);

        foreach (var (type, enemy) in enemies)
        {
            var weapon = enemy.WeaponPlaceHolder.CurrentWeapon!;
            // The enum lists the armed enemies and their weapon items in the same order, 31 apart,
            // so adding a member to or between those ranges breaks this sum. Types outside the
            // range, such as bosses, fight with fists.
            var expected = type is >= EnemyKnife01 and <= EnemyQuadRocketLauncher ? type + 31 : ItemFists;
            Assert.Equal(expected, weapon.WeaponBaseConfig.WeaponItemType);
            Assert.Equal(expected, EnemyAppearance.WeaponItemOf(type));
            // The weapon's range doubles as the distance at which the enemy scans, so both are
            // compared with the same configured number.
            Assert.Equal(weapon.WeaponBaseConfig.RangeAttack, enemy.EnemyMovement.ScanRadius);
            Assert.Equal(weapon.WeaponBaseConfig.RangeAttack, weapon.RangeAttack);
            Assert.Equal(weapon.ShotsNumber, weapon.CurrentAmmoNumber);
            Assert.Equal(weapon.WeaponBaseConfig.WeaponAnimatorLayer, enemy.EnemyAppearance.CurrentLayer);
            Assert.True(enemy.EnemyAppearance.WasLayerChanged, $"{type}: its weapon's layer has not blended in");
            Assert.Equal(statistics.GetEnemyConfig(type, 2), enemy.EnemyBaseConfig);
            Assert.Equal(enemy.EnemyBaseConfig.Health, enemy.EnemyHealth.MaxHealth);
            Assert.Equal(new Vector3(looks.LookOf(type).Scale), enemy.Transform.LocalScale);
            Assert.Equal(Constants.Layers.Enemy, enemy.GameObject.Layer);
            Assert.Same(enemy.EnemyHealth.GameObject, enemy.GetComponent<CapsuleCollider>()!.GameObject);
            Assert.Equal(EnemyAI.State.ScanArea, enemy.EnemyAI.CurrentState);
        }
        // Confirms that the spacing worked: had an enemy spotted the player, it would count as a
        // pursuer.
        Assert.Equal(0, scene.Levelend.EnemyPursueNumber);
    }

    [Fact]
    public void Each_kind_wears_its_own_shirt_and_none_wears_the_players_blue()
    {
        var looks = EnemyLooksConfig.Load(ContentRoot.Shipped).Looks;
        Assert.Equal(looks.Count, looks.Select(l => l.Shirt).Distinct().Count());
        // Shirts need not only differ from the hero's but stand at least 0.25 away from it in RGB,
        // so that a near-identical blue fails too.
        Assert.DoesNotContain(looks, l => Distance(l.Shirt, PlayerTemplate.HeroLook.Shirt) < 0.25f);
    }

    [Fact]
    public void A_dead_enemy_falls_as_a_ragdoll_settles_out_of_the_way_and_darkens_while_its_kind_keeps_its_colours()
    {
        using var scene = new EnemyLevelScene().Build(["AAAAA", "AAAAA", "AAAAA"], ["e.e..", ".....", "....P"]);
        var (dead, alive) = (scene.Enemies[0], scene.Enemies[1]);
        var ragdoll = dead.GetComponentInChildren<FighterPoser>()!.GameObject.Transform.Find("Ragdoll")!;
        var standingHeight = ragdoll.Position.Y;
        // Both enemies are of the same kind. Holding on to the living one's material lets the last
        // check catch a death that darkens a material shared by the kind.
        var shirt = Chest(alive).SharedMaterial;
        var body = ragdoll.GameObject.GetComponent<Rigidbody>()!;
        var limbs = ragdoll.GameObject.GetComponent<BoxCollider>()!;

        dead.EnemyHealth.GetDamage(dead.EnemyHealth.MaxHealth);
        // Half the settling time leaves the body in the middle of its fall, where physics must
        // still drive it and its collider must still be on.
        scene.Host.RunSeconds(Appearance.SettleAfterSeconds * 0.5f);
        Assert.False(body.IsKinematic);
        Assert.True(limbs.Enabled);

        // Once fallen, the body lies still and blocks nothing (a body across a doorway would seal it).
        scene.Host.RunSeconds(6f);
        Assert.True(body.IsKinematic);
        Assert.False(limbs.Enabled);
        var lyingAt = ragdoll.Position;
        scene.Host.RunSeconds(1f);
        Assert.Equal(lyingAt, ragdoll.Position);
        // How a body lands varies, so either a drop of more than 0.2 or a tilt of more than 30
        // degrees counts as fallen.
        Assert.True(ragdoll.Position.Y < standingHeight - 0.2f || Quaternion.AngleBetween(ragdoll.Rotation, Quaternion.Identity) > 30f, "the body did not fall");
        var deadChest = Chest(dead);
        Assert.Equal(EnemyTemplate.DeadMainColor, deadChest.SharedMaterial.Color);
        Assert.NotEqual(EnemyTemplate.DeadMainColor, shirt.Color);
    }

    [Fact]
    public void A_group_marker_puts_an_enemy_of_its_list_in_its_place()
    {
        using var scene = new EnemyLevelScene().Build(["AAAAAAAAAAA"], ["m.........P"]);
        var groups = EnemyGroupsConfig.Load(ContentRoot.Shipped).EnemiesOf(EnemyGroup01);
        var marker = scene.LevelService.CurrentLevel!.GameObject.GetComponentInChildren<EnemyGroup>(includeInactive: true)!;

        Assert.Contains(scene.Enemy.Element.type, groups);
        // Comparing sets checks both directions: no draw falls outside the group, and each member
        // turns up. The 400 draws make it unlikely that chance alone leaves a member out.
        var draws = Enumerable.Range(0, 400).Select(_ => marker.GetRandomEnemyFromGroup()).ToHashSet();
        Assert.Equal(groups.ToHashSet(), draws);
    }

    /// <summary>
    /// The lookup goes by object name, so renaming the body part called "Chest" makes First throw.
    /// </summary>
    private static MeshRenderer Chest(EnemyService enemy) => enemy.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Chest");

    /// <summary>
    /// Straight-line distance in RGB with alpha left out; differences of 0.3 in red and 0.4 in
    /// green give 0.5.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}

public sealed class PracticeDummyTests
{
    [Fact]
    public void A_hit_jolts_the_dummy_without_blood_and_a_lethal_one_heals_it_back_by_its_maximum()
    {
        using var scene = new EnemyLevelScene();
        var dummy = scene.Container.Instantiate(scene.World, new PracticeDummyTemplate(100f), null, Vector3.Zero, Quaternion.Identity);
        var health = dummy.GetComponent<Health>()!;
        var animator = dummy.GetComponent<Roomrise.Engine.Animation.Animator>()!;
        var ended = 0;
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(health.OnHealthEnded, _ => ended++);
        Assert.Equal(100f, health.Currenthealth);
        Assert.Equal(Constants.Layers.Enemy, dummy.GameObject.Layer);

        health.GetDamage(30f);
        // The trigger is read before a frame runs, because the animator uses it up when it enters
        // the hit state.
        Assert.True(animator.IsTriggerSet(PracticeDummy.TakeDamage));
        scene.Host.RunFrames(1);
        Assert.True(animator.GetCurrentState(0).IsName(PracticeDummyTemplate.HitState));
        Assert.Equal(70f, health.Currenthealth);

        health.GetDamage(73f);

        Assert.Equal(1, ended);
        // Healing adds the maximum to what is left, even below zero: 70 - 73 = -3, and -3 + 100 =
        // 97. Stopping at zero first would give 100.
        Assert.Equal(97f, health.Currenthealth);
        Assert.True(animator.IsTriggerSet(PracticeDummy.TakeDamage));
        Assert.Empty(scene.Vfx.PoolOf(VFXPlayService.EffectType.BloodExplosion));
        Assert.Empty(scene.Vfx.PoolOf(VFXPlayService.EffectType.BloodPoolGrowing));
        // The heal effect is pooled once for the lethal hit, and the first hit of 30 adds none.
        Assert.Single(scene.Vfx.PoolOf(VFXPlayService.EffectType.HealOnce));
        scene.Host.RunSeconds(1f);
        // One second is enough for the hit state to play out and return to idle without another
        // call.
        Assert.True(animator.GetCurrentState(0).IsName("Idle"));
    }
}
