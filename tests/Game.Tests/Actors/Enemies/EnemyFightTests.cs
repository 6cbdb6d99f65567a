/*
 * Plays short fights in a headless level and checks how an enemy fires, reloads, dies, reacts to a
 * wound and stops when the level ends. Each test builds its own EnemyLevelScene from text rows,
 * drives it with damage, player moves and simulated frames, then reads the enemy's components, the
 * pursuit count and, where it matters, the portal. Build returns once the fighters have set up, so
 * a test starts with an enemy past its Init state. Distance decides the opening: a near player is
 * already being chased, a far one is unseen until something changes.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Items;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Actors.Enemies;

public sealed class EnemyFightTests
{
    // One open room: the gunner at the top sees the player at the bottom, three cells away.
    private static readonly string[] Hall = ["AAAAA", "AAAAA", "AAAAA", "AAAAA"];

    [Fact]
    public void A_gunner_fires_its_magazine_at_the_fire_rate_then_reloads_and_its_bullets_hurt_the_player()
    {
        using var scene = new EnemyLevelScene().Build(Hall, ["..p..", ".....", ".....", "..P.O"]);
        var enemy = scene.Enemy;
        var weapon = enemy.WeaponPlaceHolder.CurrentWeapon!;
        var config = scene.Catalogue.GetWeaponTemplate(Roomrise.Level.Element.Type.ItemPistol01).Config;
        Assert.Equal(config.ShotsNumber, weapon.CurrentAmmoNumber);

        var shots = new List<float>();
        var lastAmmo = weapon.CurrentAmmoNumber;
        float? emptyAt = null, fullAgainAt = null;
        // The callback samples the weapon as the frames run: a drop in ammo since the previous
        // sample is a shot, so a refill is not counted as one. The first empty and first
        // full-again times are latched, and lastAmmo is updated after the comparison that needs
        // its old value. If 900 frames pass first, fullAgainAt stays null and the check below
        // fails.
        scene.Host.RunUntil(() =>
        {
            var now = scene.World.Clock.Time;
            if (weapon.CurrentAmmoNumber < lastAmmo) shots.Add(now);
            if (weapon.CurrentAmmoNumber == 0 && emptyAt is null) emptyAt = now;
            if (emptyAt is not null && weapon.CurrentAmmoNumber == config.ShotsNumber && fullAgainAt is null) fullAgainAt = now;
            lastAmmo = weapon.CurrentAmmoNumber;
            return fullAgainAt is not null;
        }, 900);

        Assert.Equal(config.ShotsNumber, shots.Count);
        // Times are read at frame steps, so a gap may differ slightly from the configured one: a
        // fire rate of 0.5 would accept 0.48 to 0.55.
        for (var i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], config.FireRate - 0.02f, config.FireRate + 0.05f);
        Assert.NotNull(fullAgainAt);
        Assert.InRange(fullAgainAt!.Value - emptyAt!.Value, config.RechargeTime - 0.02f, config.RechargeTime + 0.05f);
        Assert.True(scene.Player.PlayerHealth.Currenthealth < scene.Player.PlayerHealth.MaxHealth, "no bullet reached the player");
        Assert.True(enemy.EnemyAttackLogic.IsAttacked);
    }

    [Fact]
    public void Killing_a_pursuer_drops_its_dollars_lowers_the_count_and_opens_the_portal_and_it_dies_only_once()
    {
        using var scene = new EnemyLevelScene().Build(Hall, ["..p..", ".....", ".....", "..P.O"]);
        var enemy = scene.Enemy;
        Assert.Equal(1, scene.Levelend.EnemyPursueNumber);
        Assert.False(scene.Portal.IsOpen);

        // Damage of exactly the full health must already be lethal, with nothing to spare.
        enemy.EnemyHealth.GetDamage(enemy.EnemyHealth.MaxHealth);
        scene.Host.RunFrames(2);

        Assert.Equal(EnemyAI.State.Dead, enemy.EnemyAI.CurrentState);
        Assert.Equal(0, scene.Levelend.EnemyPursueNumber);
        Assert.True(scene.Portal.IsOpen);
        var dollars = scene.DroppedItems.Where(i => i.GetItemType() == Roomrise.Level.Element.Type.ItemDollarPack01).ToArray();
        Assert.InRange(dollars.Length, 1, 2);
        Assert.Equal(0, enemy.GameObject.Layer);
        Assert.False(enemy.EnemyAppearance.Animator.Enabled);
        Assert.False(enemy.EnemyMovement.NavMeshAgent!.Enabled);
        Assert.True(enemy.EnemyRigidbody.IsKinematic);

        // Off the fighting layers the body is found by no scan, bullet or bomb, so it cannot die again.
        var fighters = Roomrise.Engine.Mathematics.LayerMask.Of(Roomrise.Level.Constants.Layers.Player, Roomrise.Level.Constants.Layers.Enemy);
        var found = Roomrise.Engine.Physics.PhysicsWorldExtensions.Physics(scene.World).OverlapSphere(enemy.Transform.Position + Vector3.UnitY, 0.2f, fighters);
        Assert.Empty(found);
    }

    [Fact]
    public void An_enemy_killed_before_it_spots_the_player_drops_dollars_and_leaves_the_count_alone()
    {
        // Nine cells separate the two, so the enemy is still unaware after Build and was not
        // counted. Its death must not take one off, or the count would go to -1.
        using var scene = new EnemyLevelScene().Build(["AAAAAAAAAA"], ["e........P"]);
        var enemy = scene.Enemy;
        Assert.False(enemy.EnemyAI.HasSpottedPlayer);
        Assert.Equal(0, scene.Levelend.EnemyPursueNumber);

        // No frame runs after this blow, so the death, the drop and the end of scanning must all
        // happen inside the GetDamage call.
        enemy.EnemyHealth.GetDamage(enemy.EnemyHealth.MaxHealth);

        Assert.Equal(EnemyAI.State.Dead, enemy.EnemyAI.CurrentState);
        Assert.Equal(0, scene.Levelend.EnemyPursueNumber);
        Assert.InRange(scene.DroppedItems.Length, 1, 2);
        Assert.False(enemy.AreaScanner.IsScanning);
    }

    [Fact]
    public void A_hit_from_afar_widens_the_watch_so_the_enemy_comes_for_the_player()
    {
        using var scene = new EnemyLevelScene().Build(["AAAAAAAAAAAAA"], ["e...........P"]);
        var enemy = scene.Enemy;
        // Ten quiet frames show that distance keeps the enemy unaware; without them the spotting
        // below could not be put down to the hit.
        scene.Host.RunFrames(10);
        Assert.False(enemy.EnemyAI.HasSpottedPlayer);
        Assert.Equal(enemy.EnemyBaseConfig.ArgRadius, enemy.AreaScanner.AgrRadius);

        enemy.EnemyHealth.GetDamage(1f);
        scene.Host.RunFrames(1);

        Assert.Equal(AreaScanner.HurtRadius, enemy.AreaScanner.AgrRadius);
        Assert.True(enemy.EnemyAI.HasSpottedPlayer);
        Assert.Equal(1, scene.Levelend.EnemyPursueNumber);
        // The player stands at the larger X, so coming for it shows as a rise in X.
        var start = enemy.Transform.Position.X;
        scene.Host.RunFrames(30);
        Assert.True(enemy.Transform.Position.X > start + 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_of_the_level_chasing_enemies_stop_where_they_are_and_never_start_again(bool won)
    {
        using var scene = new EnemyLevelScene().Build(["AAAAAAAAA"], ["k......PO"]);
        var enemy = scene.Enemy;
        // Step close to be spotted, then move six units away so that the knife enemy is still
        // running when the level ends.
        scene.PlacePlayer(1.5f, -0.5f);
        Assert.True(scene.Host.RunUntil(() => enemy.EnemyAI.HasSpottedPlayer, 10));
        scene.PlacePlayer(7.5f, -0.5f);
        scene.Host.RunFrames(20);
        Assert.True(enemy.EnemyMovement.NavMeshAgent!.Enabled);

        scene.Levelend.FinishGame(won);
        // Taken before another frame runs, so any slide during the next 60 frames breaks the exact
        // comparison.
        var stoppedAt = enemy.Transform.Position;
        scene.Host.RunFrames(60);

        Assert.False(enemy.EnemyMovement.NavMeshAgent.Enabled);
        Assert.True(enemy.EnemyRigidbody.IsKinematic);
        Assert.Equal(Vector3.Zero, enemy.EnemyRigidbody.Velocity);
        Assert.Equal(stoppedAt, enemy.Transform.Position);
        Assert.False(enemy.EnemyAttackLogic.IsAttacked);
        // Dead after the end, it no longer counts itself off.
        var count = scene.Levelend.EnemyPursueNumber;
        // The same full-health blow gives the Dead state in the tests above; once the level has
        // ended it must not.
        enemy.EnemyHealth.GetDamage(enemy.EnemyHealth.MaxHealth);
        Assert.Equal(count, scene.Levelend.EnemyPursueNumber);
        Assert.NotEqual(EnemyAI.State.Dead, enemy.EnemyAI.CurrentState);
    }
}
