using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Actors.Enemies;

/// <summary>
/// Deaths and spottings in every order: each enemy dies once, the pursuit count is always the number of enemies chasing
/// the player now, and the portal, open exactly while nobody chases, ends the level as won once.
/// </summary>
public sealed class EnemyDeathOrderTests
{
    public enum Order
    {
        UnseenKilledThenAnotherSpots,
        ChaserKilledByABlastReachingItTwice,
        TwoLethalBlowsInOneFrame,
        ChaserKilledByAnotherEnemysBullet,
    }

    // A knife enemy at the left, a gunner at the right, the player between, out of reach of both; the portal below.
    private static readonly string[] Hall = ["AAAAAAAAAAAAA", "AAAAAAAAAAAAA", "AAAAAAAAAAAAA"];
    private static readonly string[] Elements = [".............", "k.....P.....p", "......O......"];

    [Theory]
    [InlineData(Order.UnseenKilledThenAnotherSpots, 1)]
    [InlineData(Order.ChaserKilledByABlastReachingItTwice, 0)]
    [InlineData(Order.TwoLethalBlowsInOneFrame, 0)]
    [InlineData(Order.ChaserKilledByAnotherEnemysBullet, 1)]
    public void Each_enemy_dies_once_and_the_count_is_the_enemies_chasing_now(Order order, int chasingAfter)
    {
        using var scene = new EnemyLevelScene().Build(Hall, Elements);
        var knife = scene.Enemies.Single(e => e.Element.type == Element.Type.EnemyKnife01);
        var gunner = scene.Enemies.Single(e => e.Element.type == Element.Type.EnemyPistol01);
        var fight = scene.Container.Resolve<FightService>();
        Assert.Equal(0, scene.Levelend.EnemyPursueNumber);
        var counts = new List<int>();
        using var _ = scene.Levelend.OnPursueEnemyNumberChanged.Subscribe(_ => counts.Add(scene.Levelend.EnemyPursueNumber));

        switch (order)
        {
            case Order.UnseenKilledThenAnotherSpots:
                Kill(knife.EnemyHealth);
                Spot(scene, gunner);
                break;
            case Order.ChaserKilledByABlastReachingItTwice:
                Spot(scene, knife);
                // A blast hurts every collider it reaches: a body lying across two is hit twice in one go.
                knife.EnemyHealth.GetDamage(1000f);
                knife.EnemyHealth.GetDamage(1000f);
                break;
            case Order.TwoLethalBlowsInOneFrame:
                Spot(scene, knife);
                fight.AttackTargetHealth(knife.EnemyHealth, 1000f);
                fight.AttackTargetHealth(knife.EnemyHealth, 1000f);
                break;
            case Order.ChaserKilledByAnotherEnemysBullet:
                Spot(scene, knife);
                Spot(scene, gunner);
                ShootAt(scene, gunner, knife);
                break;
        }
        scene.Host.RunFrames(2);

        Assert.Equal(EnemyAI.State.Dead, knife.EnemyAI.CurrentState);
        Assert.Equal(chasingAfter, scene.Levelend.EnemyPursueNumber);
        Assert.Equal(chasingAfter, scene.Enemies.Count(e => e.EnemyAI.HasSpottedPlayer && e.EnemyAI.CurrentState != EnemyAI.State.Dead));
        Assert.All(counts, c => Assert.True(c >= 0, $"the count went to {c}"));
        Assert.Equal(chasingAfter == 0, scene.Portal.IsOpen);
        // One death, one drop of one or two packs.
        Assert.InRange(scene.DroppedItems.Count(i => i.GetItemType() == Element.Type.ItemDollarPack01), 1, 2);
    }

    [Fact]
    public void Walking_into_the_open_portal_wins_the_level_once_however_often_it_is_entered()
    {
        using var scene = new EnemyLevelScene().Build(Hall, Elements);
        var knife = scene.Enemies.Single(e => e.Element.type == Element.Type.EnemyKnife01);
        var results = new List<bool>();
        using var _ = scene.Levelend.OnGameOver.Subscribe(results.Add);
        var portal = scene.Portal.Transform.Position;

        // Chased, the portal only explains itself.
        Spot(scene, knife);
        EnterPortal(scene, portal);
        Assert.Empty(results);
        Assert.False(scene.Portal.IsOpen);

        Kill(knife.EnemyHealth);
        scene.Host.RunFrames(1);
        Assert.True(scene.Portal.IsOpen);
        EnterPortal(scene, portal);
        EnterPortal(scene, portal);
        // A late blow on the player after the win loses nothing.
        Kill(scene.Player.PlayerHealth);
        scene.Host.RunFrames(5);

        Assert.Equal([true], results);
        Assert.Equal((1, 0), (scene.Levelend.LevelsWon, scene.Levelend.LevelsLost));
    }

    private static void Kill(Health health) => health.GetDamage(health.MaxHealth + 1f);

    // The player steps next to the enemy, waits to be spotted, then steps back to the middle, out of reach.
    private static void Spot(EnemyLevelScene scene, EnemyService enemy)
    {
        scene.PlacePlayer(enemy.Transform.Position.X + (enemy.Transform.Position.X < 6f ? 1f : -1f), enemy.Transform.Position.Z);
        Assert.True(scene.Host.RunUntil(() => enemy.EnemyAI.HasSpottedPlayer, 30), $"{enemy.Element.type} did not spot the player");
        scene.PlacePlayer(6.5f, enemy.Transform.Position.Z - 1.5f);
    }

    private static void ShootAt(EnemyLevelScene scene, EnemyService shooter, EnemyService target)
    {
        var weapon = Assert.IsAssignableFrom<RangeWeapon>(shooter.WeaponPlaceHolder.CurrentWeapon);
        var factory = Assert.IsAssignableFrom<BaseBulletFactory>(weapon.BulletFactory);
        // Some shots miss the running enemy and strike a wall; a few times the shots it takes are plenty.
        var wound = target.EnemyHealth.MaxHealth / factory.BulletDamage;
        for (var shot = 0; shot < 3 * wound && target.EnemyAI.CurrentState != EnemyAI.State.Dead; shot++)
        {
            factory.GenerateBullet();
            var bullet = factory.BulletsPool.First(b => b.IsPlayed);
            bullet.SetAim(target.Transform.Position + new Vector3(-1f, 1f, 0f), Quaternion.Euler(0f, 90f, 0f), shooter.EnemyHealth);
            scene.Host.RunFrames(10);
        }
        Assert.Equal(EnemyAI.State.Dead, target.EnemyAI.CurrentState);
    }

    private static void EnterPortal(EnemyLevelScene scene, Vector3 portal)
    {
        scene.PlacePlayer(portal.X, portal.Z + 1.5f);
        scene.Host.RunFrames(3);
        scene.PlacePlayer(portal.X, portal.Z);
        scene.Host.RunFrames(3);
    }
}
