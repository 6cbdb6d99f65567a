/*
 * Runs navigation agents in a small scene built from floor squares and walls, and checks where
 * they go and how often they plan. Each test lays out the level, bakes it with BuildNavMesh, adds
 * agents and sets destinations, then advances the host by frames or seconds. The bake has to come
 * before SetDestination, since an agent can only plan on a mesh that exists. PlanCount tells a new
 * search from a path that was kept, and the final tests add a second agent and a physics body.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;

namespace Roomrise.Engine.Tests.Navigation;

public sealed class AgentTests
{
    [Fact]
    public void An_agent_walks_at_its_speed_turns_at_its_angular_speed_and_stops_at_its_stopping_distance()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 12, 4);
        scene.Surface.BuildNavMesh();
        var agent = scene.Agent(new Vector3(1.5f, 0f, 1.5f), speed: 2f);
        agent.AngularSpeed = 90f;
        agent.StoppingDistance = 0.5f;

        Assert.True(agent.SetDestination(new Vector3(9.5f, 0f, 1.5f)));
        Assert.Equal(8f, agent.RemainingDistance, 3);
        scene.Host.RunFrames(30);
        // Half a second: one unit walked, a quarter turn's half from +z toward +x.
        Assert.Equal(2.5f, agent.Transform.Position.X, 2);
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 0);
        Assert.Equal(2f, agent.Velocity.Length(), 2);

        // The stopping point is 6.5 units further on, which takes 3.25 seconds at speed 2, so five
        // seconds leave time to arrive and come to rest. The agent halts at 9.5 less the stopping
        // distance of 0.5.
        scene.Host.RunSeconds(5f);
        Assert.Equal(9f, agent.Transform.Position.X, 3);
        Assert.Equal(0.5f, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
        // Arriving does not drop the path, so HasPath cannot be used to ask whether an agent is
        // still walking.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void An_agents_first_winding_path_allocates_nothing_once_the_mesh_has_been_searched()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 20, 8);
        // A serpentine: each wall leaves a gap at the other end, so the way across turns at every one.
        for (var i = 1; i <= 4; i++)
        {
            // Odd walls leave the gap at Z 6 to 8 and even ones at Z 0 to 2, so the path swings
            // from one side to the other at X 4, 8, 12 and 16.
            if (i % 2 == 1) scene.WallAlongZ(4f * i, 0f, 6f);
            else scene.WallAlongZ(4f * i, 2f, 8f);
        }
        scene.Surface.BuildNavMesh();
        var from = new Vector3(1.5f, 0f, 1.5f);
        var to = new Vector3(18.5f, 0f, 1.5f);
        var warm = new NavMeshPath();
        // This first search is made outside the measured part, so whatever the surface allocates
        // on its first use is not charged to the agent. The agent itself has not planned yet when
        // measuring starts.
        Assert.True(scene.Surface.CalculatePath(from, to, warm));
        Assert.InRange(warm.Corners.Count, 9, 32);
        var agent = scene.Agent(from);

        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it. Nothing else that allocates may be put between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(agent.SetDestination(to));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Every corner but the start lies ahead.
        Assert.Equal(warm.Corners.Count - 1, agent.RemainingCorners.Count);
    }

    [Fact]
    public void An_agent_follows_its_path_through_a_doorway_without_touching_the_walls()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 5, 5);
        scene.Floor(5, 0, 10, 5);
        scene.WallAlongZ(5f, 0f, 2f);
        scene.WallAlongZ(5f, 3f, 5f);
        scene.Surface.BuildNavMesh();
        var agent = scene.Agent(new Vector3(1.5f, 0f, 4.5f));

        agent.SetDestination(new Vector3(8.5f, 0f, 0.5f));
        var previous = agent.Transform.Position;
        Assert.True(scene.Host.RunUntil(() =>
        {
            var now = agent.Transform.Position;
            // The product is zero or negative when the two positions lie on different sides of the
            // wall line at X 5, or on it. The second condition skips frames in which the agent did
            // not move.
            if ((previous.X - 5f) * (now.X - 5f) <= 0f && previous != now)
            {
                // Interpolates the Z at which the step met the wall line. Going from X 4.9, Z 2.4
                // to X 5.1, Z 2.6 gives 2.4 + 0.2 * 0.1 / 0.2 = 2.5. The doorway spans Z 2 to 3,
                // so the range keeps 0.2 clear of either wall.
                var z = previous.Z + (now.Z - previous.Z) * (5f - previous.X) / (now.X - previous.X);
                Assert.InRange(z, 2.2f, 2.8f);
            }
            previous = now;
            return agent.RemainingDistance < 1e-3f;
        }, 600));
        PathTests.AssertNear(new Vector3(8.5f, 0f, 0.5f), agent.Transform.Position, 1e-3f);
    }

    [Fact]
    public void An_agent_plans_again_only_when_the_destination_changes_cell_or_the_mesh_changes()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 10, 10);
        scene.Surface.BuildNavMesh();
        var agent = scene.Agent(new Vector3(0.5f, 0f, 0.5f), speed: 1f);

        // The game sets the destination every frame while chasing.
        for (var i = 0; i < 20; i++)
        {
            // X runs from 7.2 to 7.58 and so stays in the cell between 7 and 8, which is why
            // twenty calls cost a single plan.
            Assert.True(agent.SetDestination(new Vector3(7.2f + i * 0.02f, 0f, 7.5f)));
            scene.Host.RunFrames(1);
        }
        Assert.Equal(1, agent.PlanCount);
        // The last corner has followed the destination to 7.2 + 19 * 0.02 = 7.58 although no new
        // plan was made.
        PathTests.AssertNear(new Vector3(7.58f, 0f, 7.5f), agent.RemainingCorners[^1], 1e-3f);

        // X 8.5 lies in the next cell, and the count is read without running a frame, so the
        // planning happens inside SetDestination.
        agent.SetDestination(new Vector3(8.5f, 0f, 7.5f));
        Assert.Equal(2, agent.PlanCount);

        // A wall raised across the way and a new bake: the agent goes round it.
        scene.WallAlongX(4f, 0f, 9f);
        scene.Surface.BuildNavMesh();
        scene.Host.RunFrames(1);
        Assert.Equal(3, agent.PlanCount);
        Assert.False(scene.CrossesAWall([agent.Transform.Position, .. agent.RemainingCorners]));
        // The wall covers X 0 to 9 on a floor that ends at 10, so the only way past it has a
        // corner beyond 9.
        Assert.Contains(agent.RemainingCorners, c => c.X > 9f);
    }

    [Fact]
    public void An_agent_pushed_off_its_line_plans_again_from_where_it_stands()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 10, 10);
        // The wall leaves only Z 0 to 2 open. A straight line from the shoved position to the
        // destination would meet X 5 at Z 6.5, in the middle of the wall.
        scene.WallAlongZ(5f, 2f, 10f);
        scene.Surface.BuildNavMesh();
        var agent = scene.Agent(new Vector3(2.5f, 0f, 2.5f), speed: 1f);
        agent.SetDestination(new Vector3(2.5f, 0f, 8.5f));
        scene.Host.RunFrames(1);
        Assert.Equal(1, agent.PlanCount);

        // Shoved through to the other side of the wall (say by a blast): the old line would cross the wall.
        agent.Transform.Position = new Vector3(7.5f, 0f, 4.5f);
        scene.Host.RunFrames(1);
        Assert.Equal(2, agent.PlanCount);
        Assert.False(scene.CrossesAWall([agent.Transform.Position, .. agent.RemainingCorners]));
    }

    [Fact]
    public void An_agent_off_the_mesh_without_a_path_disabled_or_stopped_does_not_move()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 6, 6);
        // An island four units away from the main floor: it is part of the mesh, but no path leads
        // to it.
        scene.Floor(10, 0, 12, 2);
        scene.Surface.BuildNavMesh();

        var lost = scene.Agent(new Vector3(30f, 0f, 30f));
        Assert.False(lost.IsOnNavMesh);
        Assert.False(lost.SetDestination(new Vector3(2.5f, 0f, 2.5f)));

        var cutOff = scene.Agent(new Vector3(2.5f, 0f, 2.5f));
        Assert.False(cutOff.SetDestination(new Vector3(10.5f, 0f, 0.5f)));
        Assert.Equal(NavMeshPathStatus.PathInvalid, cutOff.PathStatus);
        // A destination that is not a number is refused before any search, which is why the plan
        // count checked below is still 1, from the unreachable island.
        Assert.False(cutOff.SetDestination(new Vector3(float.NaN, 0f, 0.5f)));

        var disabled = scene.Agent(new Vector3(1.5f, 0f, 1.5f));
        disabled.SetDestination(new Vector3(4.5f, 0f, 4.5f));
        // The agent already has a destination here, so standing still below shows that disabling
        // halts a walk under way as well as refusing new orders.
        disabled.Enabled = false;
        Assert.False(disabled.SetDestination(new Vector3(4.5f, 0f, 4.5f)));

        var stopped = scene.Agent(new Vector3(0.5f, 0f, 5.5f));
        stopped.SetDestination(new Vector3(5.5f, 0f, 5.5f));
        stopped.IsStopped = true;

        scene.Host.RunFrames(60);
        Assert.Equal(new Vector3(30f, 0f, 30f), lost.Transform.Position);
        Assert.Equal(new Vector3(2.5f, 0f, 2.5f), cutOff.Transform.Position);
        Assert.Equal(1, cutOff.PlanCount);
        Assert.Equal(new Vector3(1.5f, 0f, 1.5f), disabled.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0f, 5.5f), stopped.Transform.Position);
        // Stopping only holds the agent back and keeps its path, unlike having no path at all.
        Assert.True(stopped.HasPath);

        // Enabled again, told where to go: it walks.
        disabled.Enabled = true;
        Assert.True(disabled.SetDestination(new Vector3(4.5f, 0f, 4.5f)));
        scene.Host.RunFrames(10);
        Assert.True(disabled.Transform.Position.X > 1.6f);
    }

    [Fact]
    public void Warp_places_an_agent_on_the_mesh_and_refuses_a_place_off_it()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 6, 6);
        scene.Surface.BuildNavMesh();
        var agent = scene.Agent(new Vector3(0.5f, 0f, 0.5f));
        agent.SetDestination(new Vector3(5.5f, 0f, 5.5f));

        // A refused warp must leave the agent where it was, as the next line checks.
        Assert.False(agent.Warp(new Vector3(20f, 0f, 0f)));
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), agent.Transform.Position);
        // The point lies 3 units above the floor and is still accepted; the agent is set down on
        // the mesh at height 0.
        Assert.True(agent.Warp(new Vector3(5.5f, 3f, 0.5f)));
        PathTests.AssertNear(new Vector3(5.5f, 0f, 0.5f), agent.Transform.Position);
        // The destination survives the warp, and the distance is measured from the new place: Z
        // 0.5 to 5.5 makes 5.
        Assert.Equal(5f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Agents_walking_into_each_other_are_kept_apart()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 10, 10);
        scene.Surface.BuildNavMesh();
        var a = scene.Agent(new Vector3(1.5f, 0f, 1.5f));
        // Starts only 0.1 from the other agent, so the two have to be pushed apart and not merely
        // kept from meeting.
        var b = scene.Agent(new Vector3(1.6f, 0f, 1.5f));
        var target = new Vector3(8.5f, 0f, 8.5f);

        var closest = float.MaxValue;
        for (var frame = 0; frame < 240; frame++)
        {
            a.SetDestination(target);
            b.SetDestination(target);
            scene.Host.RunFrames(1);
            // The first 31 frames are left out because the agents start closer together than the
            // limit and need time to separate.
            if (frame > 30) closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(closest > 0.5f, $"came within {closest}");
        // Both want the same point and cannot both stand on it, so it is enough that one of them
        // gets near.
        Assert.True(Vector3.Distance(target, a.Transform.Position) < 0.7f || Vector3.Distance(target, b.Transform.Position) < 0.7f);
    }

    [Fact]
    public void An_enemy_with_a_body_chases_through_a_doorway_while_physics_keeps_it_on_the_floor()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 5, 5);
        scene.Floor(5, 0, 10, 5);
        var walls = new[] { scene.WallAlongZ(5f, 0f, 2f), scene.WallAlongZ(5f, 3f, 5f) };
        scene.Enclose(0, 0, 10, 5);
        scene.Surface.BuildNavMesh();
        var enemy = scene.Agent(new Vector3(1.5f, 0f, 4.5f));
        enemy.GameObject.Layer = 11;
        var capsule = enemy.GameObject.AddComponent<CapsuleCollider>();
        // Half the height of 1.8 puts the bottom of the capsule at the object's own position, so a
        // Y near 0 means that the enemy stands on the floor.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        enemy.GameObject.AddComponent<Rigidbody>().Friction = 0f;
        var player = new Vector3(8.5f, 0f, 0.5f);

        // The assertions inside run on every frame, so a brief dip through the floor or into a
        // wall fails the test even if the enemy arrives in the end.
        var reached = scene.Host.RunUntil(() =>
        {
            enemy.SetDestination(player);
            var position = enemy.Transform.Position;
            Assert.InRange(position.Y, -0.02f, 0.02f);
            // The sphere is 0.05 smaller than the capsule's radius, so brushing along a wall
            // passes while sinking deeper into it does not.
            Assert.Empty(scene.Physics.OverlapSphere(position + new Vector3(0f, 0.5f, 0f), 0.25f, LayerMask.Of(NavScene.WallLayer)));
            return Vector3.Distance(position, player) < 0.05f;
        }, 600);
        Assert.True(reached, $"stuck at {enemy.Transform.Position}");
        // Guards against a hollow pass: walls missing from the physics world could neither hold
        // the enemy back nor be found by the overlap query.
        Assert.All(walls, w => Assert.True(w.IsInPhysicsWorld));
    }
}
