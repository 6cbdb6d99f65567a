using System.Numerics;
using Roomrise.Engine.Physics;

namespace Roomrise.Engine.Tests.Physics;

public sealed class FallenBodyTests
{
    [Fact]
    public void A_body_that_falls_out_of_the_world_drifting_sideways_leaves_the_grid_as_it_was_and_stays_findable()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var ball = scene.Sphere(new Vector3(0f, 5f, 0f), 0.2f);
        var body = PhysicsScene.AddBody(ball);
        scene.Host.RunFrames(1);
        var grid = scene.World.GetPhysicsWorld().Grid;

        // Off the edge of the floor, drifting sideways while it falls for a minute.
        ball.Transform.Position = new Vector3(12f, 1f, 0f);
        body.Velocity = new Vector3(4f, 0f, -3f);
        scene.Host.RunFrames(3000);

        Assert.True(ball.Transform.Position.Y < SpatialGrid.FallenBelow);
        Assert.True(ball.Transform.Position.X > 200f);
        // The grid followed it only for the few seconds it took to fall out of the world (2 units a cell).
        Assert.InRange(grid.MaxCellX, 16, 40);
        Assert.InRange(grid.MinCellZ, -40, -17);
        Assert.Contains(ball, scene.Physics.OverlapSphere(ball.Transform.Position, 1f, Mathematics.LayerMask.Everything));
    }
}
