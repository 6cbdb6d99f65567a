using System.Numerics;
using Roomrise.Actors;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Actors.Enemies;

public sealed class EnemyChaseTests
{
    // A ring of floor around a hole one cell deep: the enemy on the far side of it is within spotting distance of the
    // player but has to walk round the hole's walls to reach it.
    private static readonly string[] Ring =
    [
        "AAAAA",
        "A...A",
        "AAAAA",
    ];

    [Fact]
    public void An_enemy_that_spots_the_player_chases_it_round_the_wall_and_attacks()
    {
        using var scene = new EnemyLevelScene().Build(Ring, ["..e..", ".....", "..P.O"]);
        var enemy = scene.Enemy;
        var playerHealth = scene.Player.PlayerHealth;
        var start = enemy.Transform.Position;
        Assert.True(enemy.EnemyAI.HasSpottedPlayer);
        Assert.Equal(1, scene.Levelend.EnemyPursueNumber);

        var widest = 0f;
        var crossedTheHole = false;
        var reached = scene.Host.RunUntil(() =>
        {
            var at = enemy.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(at.X - start.X));
            crossedTheHole |= at.Z is > -0.2f and < 1.2f && at.X is > 0.7f and < 2.3f;
            return playerHealth.Currenthealth < playerHealth.MaxHealth;
        }, 600);

        Assert.True(reached, $"the enemy never hurt the player; it stands at {enemy.Transform.Position}");
        Assert.True(widest > 1.2f, "the enemy went straight at the player instead of round the hole");
        Assert.False(crossedTheHole);
        Assert.True(Vector3.Distance(enemy.Transform.Position, scene.Player.Transform.Position) <= enemy.EnemyMovement.ScanRadius + 0.01f);
        Assert.True(enemy.EnemyAttackLogic.IsAttacked);
        Assert.False(enemy.EnemyMovement.NavMeshAgent!.Enabled);
        Assert.True(enemy.EnemyRigidbody.IsKinematic);
    }

    [Fact]
    public void A_gunner_with_the_player_in_range_but_behind_a_wall_walks_on_until_it_sees_the_player()
    {
        using var scene = new EnemyLevelScene().Build(Ring, ["..p..", ".....", "..P.O"]);
        var enemy = scene.Enemy;
        var start = enemy.Transform.Position;
        Assert.True(Vector3.Distance(start, scene.Player.Transform.Position) < enemy.EnemyMovement.ScanRadius);

        scene.Host.RunFrames(20);

        Assert.True(Vector3.Distance(enemy.Transform.Position, start) > 0.3f, "the gunner stood still behind the wall");
        Assert.False(enemy.EnemyAttackLogic.IsAttacked);
        Assert.True(scene.Host.RunUntil(() => enemy.EnemyAttackLogic.IsAttacked, 300), "the gunner never came round to shoot");
        // It stops as soon as it can see the player: at a corner of the ring, not next to the player.
        Assert.True(Vector3.Distance(enemy.Transform.Position, scene.Player.Transform.Position) > 1.2f);
    }
}
