/*
 * Compares the baked navigation mesh with a slower reference that asks physics about each probe,
 * over a set of awkward wall layouts. RaycastNavWalls.FirstDifference returns null when both cut
 * the same steps, so that is the main assertion. Further tests bake again after the level has
 * changed or shrunk, and compare the result with a scene baked only once, to show that nothing is
 * left over from the earlier bake in storage that is used again.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Navigation;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Navigation;

/// <summary>
/// The bake tests each probe only against the walls listed by its cells. Walls of every shape, turned, thin, huge,
/// hanging over several cells or lying on a cell's edge must cut exactly the steps a physics query per probe cuts.
/// </summary>
public sealed class BakeTests
{
    /// <summary>
    /// Only the names go to the test runner, and the test looks up the builder by name, so a layout
    /// added to the dictionary becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> Layouts() => [.. Builders.Keys];

    private static readonly Dictionary<string, Action<NavScene>> Builders = new()
    {
        ["walls on cell edges, both sides"] = s =>
        {
            s.WallAlongZ(3f, 0f, 5f);
            s.WallAlongX(4f, 0f, 9f);
        },
        ["walls through cell centres"] = s =>
        {
            s.WallAlongZ(2.5f, 1f, 6f);
            s.WallAlongX(6.5f, 3f, 8f);
        },
        ["thin posts off the centres, on either end of a step"] = s =>
        {
            // Cell centres lie at halves, so this post stands between the centres 4.5 and 5.5 but
            // inside the far cell. The next one, at Z 6.8, stands in the near cell of its step,
            // and the third lies on the diagonal between two centres.
            Solid(s, new Vector3(5.2f, 0.5f, 3.5f), Quaternion.Identity).Size = new Vector3(0.02f, 1f, 0.02f);
            Solid(s, new Vector3(2.5f, 0.5f, 6.8f), Quaternion.Identity).Size = new Vector3(0.02f, 1f, 0.02f);
            Solid(s, new Vector3(7.25f, 0.5f, 7.25f), Quaternion.Identity).Size = new Vector3(0.02f, 1f, 0.02f);
        },
        ["a wall just short of a row of centres"] = s => s.WallAlongZ(4.5f, 0f, 2.45f),
        ["turned walls"] = s =>
        {
            // Turned by 45 degrees, a wall 5 long and 0.1 thick fills a bounding square of about
            // 3.6 by 3.6, so many cells inside its bounds are not touched by the wall itself.
            Solid(s, new Vector3(4f, 0.5f, 4f), Quaternion.Euler(0f, 45f, 0f)).Size = new Vector3(5f, 1f, 0.1f);
            Solid(s, new Vector3(7f, 0.5f, 2f), Quaternion.Euler(0f, 30f, 10f)).Size = new Vector3(0.2f, 1f, 3f);
        },
        ["posts, balls and lying capsules"] = s =>
        {
            Solid<SphereCollider>(s, new Vector3(2f, 0.5f, 7f)).Radius = 0.3f;
            var capsule = Solid<CapsuleCollider>(s, new Vector3(6f, 0.5f, 6f));
            capsule.Radius = 0.1f;
            capsule.Height = 3f;
            capsule.Direction = CapsuleDirection.X;
            Solid(s, new Vector3(8f, 0.5f, 8f), Quaternion.Identity).Size = new Vector3(0.02f, 1f, 0.02f);
        },
        ["a wall above the probes and one wider than the floor"] = s =>
        {
            // Spans heights 1.75 to 2.25, so it hangs over the floor without standing on it and
            // must not cut the steps below.
            Solid(s, new Vector3(3.5f, 2f, 3.5f), Quaternion.Identity).Size = new Vector3(1f, 0.5f, 6f);
            // Reaches from X -195 to 205 across a floor of 10, so most of its length lies outside
            // the grid on both sides.
            Solid(s, new Vector3(5f, 0.5f, 9f), Quaternion.Identity).Size = new Vector3(400f, 1f, 0.3f);
        },
        ["a trigger and a wall switched off cut nothing"] = s =>
        {
            var trigger = s.WallAlongZ(5f, 0f, 10f);
            trigger.IsTrigger = true;
            s.WallAlongX(5f, 0f, 10f).Enabled = false;
            // The only wall of this layout that may cut steps; it keeps the comparison from being
            // one between two uncut grids.
            s.WallAlongZ(7f, 2f, 4f);
        },
        ["a raised step and a slope"] = s =>
        {
            var step = new GameObject(s.World, "step") { Layer = NavScene.FloorLayer };
            // Centred at 0.1 with a height of 0.2, so its top lies 0.2 above the floor, and the
            // wall added at the end runs across its middle.
            step.Transform.Position = new Vector3(2f, 0.1f, 8f);
            step.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
            var slope = new GameObject(s.World, "slope") { Layer = NavScene.FloorLayer };
            slope.Transform.SetPositionAndRotation(new Vector3(7f, 0.2f, 2f), Quaternion.Euler(12f, 0f, 0f));
            slope.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 3f);
            s.WallAlongZ(2f, 6f, 10f);
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_bake_cuts_exactly_the_steps_a_physics_query_per_probe_cuts(string layout)
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 10, 10);
        Builders[layout](scene);

        Assert.Null(RaycastNavWalls.FirstDifference(scene.Surface));
        // Two empty meshes would agree as well, so this makes sure that there was something to
        // compare.
        Assert.True(scene.Surface.WalkableCellCount > 0);
    }

    [Fact]
    public void A_second_bake_after_walls_moved_and_went_sees_only_the_walls_there_now()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 10, 10);
        // The two walls run the full length of the floor and split it into four closed parts, with
        // start and goal in opposite ones. Both have to go before a path exists.
        var moving = scene.WallAlongZ(3f, 0f, 10f);
        var going = scene.WallAlongX(6f, 0f, 10f);
        scene.Surface.BuildNavMesh();
        var path = new NavMeshPath();
        Assert.False(scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(8.5f, 0f, 8.5f), path));

        // Puts the wall past the floor's edge at X 10 while it stays active, whereas the other
        // wall is switched off, so both ways of losing a wall are covered.
        moving.Transform.Position = new Vector3(20f, 0.5f, 5f);
        going.GameObject.SetActive(false);

        Assert.Null(RaycastNavWalls.FirstDifference(scene.Surface));
        Assert.True(scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(8.5f, 0f, 8.5f), path));
    }

    [Fact]
    public void A_smaller_level_baked_over_a_larger_one_plans_the_paths_a_first_bake_plans()
    {
        using var reused = new NavScene();
        var large = reused.Floor(0, 0, 24, 24);
        reused.WallAlongX(12f, 2f, 24f);
        reused.Surface.BuildNavMesh();
        // Takes the large floor away so that the next bake of this scene covers only the small
        // level. The old wall stays, but at Z 12 it lies beyond the new floor, which ends at Z 9.
        foreach (var square in large) square.GameObject.SetActive(false);
        using var fresh = new NavScene();
        foreach (var scene in new[] { reused, fresh })
        {
            scene.Floor(3, 1, 11, 9);
            scene.WallAlongZ(6f, 1f, 7f);
        }
        fresh.Surface.BuildNavMesh();

        Assert.Null(RaycastNavWalls.FirstDifference(reused.Surface));
        Assert.Equal(fresh.Surface.WalkableCellCount, reused.Surface.WalkableCellCount);
        // The wall at X 6 is open only from Z 7 to 9, so the path has to bend round its end and
        // has corners worth comparing.
        var (from, to) = (new Vector3(4.5f, 0f, 2.5f), new Vector3(9.5f, 0f, 1.5f));
        var expected = new NavMeshPath();
        var actual = new NavMeshPath();
        Assert.True(fresh.Surface.CalculatePath(from, to, expected));
        Assert.True(reused.Surface.CalculatePath(from, to, actual));
        Assert.Equal(expected.Corners, actual.Corners);
        // This point was walkable in the large level, so a path to it would mean that cells of the
        // first bake had survived.
        Assert.False(reused.Surface.CalculatePath(from, new Vector3(15.5f, 0f, 15.5f), actual));
    }

    [Fact]
    public void Landmarks_worked_out_in_the_arrays_of_a_larger_grid_are_those_worked_out_afresh()
    {
        using var large = new NavScene();
        large.Floor(0, 0, 24, 24);
        large.WallAlongX(12f, 2f, 24f);
        large.Surface.BuildNavMesh();
        using var small = new NavScene();
        small.Floor(3, 1, 11, 9);
        small.WallAlongZ(6f, 1f, 7f);
        small.Surface.BuildNavMesh();
        var grid = small.Surface.Grid!;

        var fresh = new GridLandmarks(grid);
        // The second argument hands over the landmarks of the larger grid so that their arrays are
        // filled again instead of new ones being made.
        var reused = new GridLandmarks(grid, new GridLandmarks(large.Surface.Grid!));

        // Reused arrays may be longer than the small grid needs, and what lies past CellCount has
        // no meaning, so only the first CellCount entries are compared, here and for the
        // distances.
        Assert.Equal(fresh.Component.Take(grid.CellCount), reused.Component.Take(grid.CellCount));
        Assert.Equal(4, reused.LandmarkDistances.Length);
        Assert.Equal(fresh.LandmarkDistances.Select(d => d.Take(grid.CellCount)), reused.LandmarkDistances.Select(d => d.Take(grid.CellCount)));
    }

    /// <summary>
    /// Leaves the size to the caller, who sets it on the returned box.
    /// </summary>
    private static BoxCollider Solid(NavScene scene, Vector3 position, Quaternion rotation)
    {
        var box = Solid<BoxCollider>(scene, position);
        box.Transform.Rotation = rotation;
        return box;
    }

    /// <summary>
    /// Places the collider on the wall layer, unlike the step and the slope, which are put on the
    /// floor layer so that they count as ground.
    /// </summary>
    private static T Solid<T>(NavScene scene, Vector3 position) where T : Collider, new()
    {
        var go = new GameObject(scene.World, typeof(T).Name) { Layer = NavScene.WallLayer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }
}
