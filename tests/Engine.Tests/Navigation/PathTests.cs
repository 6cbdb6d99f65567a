/*
 * Bakes small rooms into a navigation mesh and checks the paths planned over it: their corners,
 * their length, and whether a path exists at all. A test lays floor squares and walls in a
 * NavScene, calls BuildNavMesh, and then asks CalculatePath to fill a NavMeshPath; colliders
 * changed after the bake have no effect until the next one. Hand-built rooms pin down single rules
 * with exact numbers, while random rooms are compared with a plain Dijkstra search over the same
 * baked grid. CrossesAWall casts rays against the wall colliders themselves, so it judges a path
 * independently of the grid.
 */
using System.Numerics;
using Roomrise.Engine.Navigation;

namespace Roomrise.Engine.Tests.Navigation;

public sealed class PathTests
{
    [Fact]
    public void A_path_goes_around_a_wall_through_the_gap_at_its_end_and_is_straightened()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 10, 10);
        // The wall leaves z 8..10 open, so the direct line at z = 2.5 is blocked and the way round
        // leads past z = 8.
        scene.WallAlongZ(5f, 0f, 8f);
        scene.Surface.BuildNavMesh();
        var from = new Vector3(2.5f, 0f, 2.5f);
        var to = new Vector3(7.5f, 0f, 2.5f);
        var path = new NavMeshPath();

        Assert.True(scene.Surface.CalculatePath(from, to, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        AssertNear(from, path.Corners[0]);
        AssertNear(to, path.Corners[^1]);
        Assert.False(scene.CrossesAWall(path.Corners));
        Assert.Contains(path.Corners, c => c.Z > 8f);
        // Two turns at the wall's end, not a staircase of cells: near the shortest way round (about 13).
        Assert.InRange(path.Corners.Count, 3, 5);
        // Turning at the cell centres (4.5, 8.5) and (5.5, 8.5) gives 6.32 + 1 + 6.32 ≈ 13.65,
        // while a staircase of straight and diagonal steps comes out longer.
        Assert.InRange(path.Length, 13f, 14.5f);
    }

    [Fact]
    public void A_path_between_two_rooms_passes_through_their_doorway()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 5, 5);
        scene.Floor(5, 0, 10, 5);
        // Each room raises its own wall on the shared side, as squares do; the doorway at z 2..3 opens both.
        var left = new List<Roomrise.Engine.Physics.BoxCollider>();
        var right = new List<Roomrise.Engine.Physics.BoxCollider>();
        for (var z = 0; z < 5; z++)
        {
            // The pieces are 0.1 thick, so the two rows fill x 4.9..5.0 and 5.0..5.1 back to back.
            // Pieces are added in order of z, which makes index 2 the piece over z 2..3.
            left.Add(scene.WallAlongZ(4.95f, z, z + 1));
            right.Add(scene.WallAlongZ(5.05f, z, z + 1));
        }
        // Both pieces must go, since either one left standing would still close the doorway.
        left[2].Enabled = false;
        right[2].Enabled = false;
        scene.Surface.BuildNavMesh();
        var path = new NavMeshPath();

        // The direct line meets x = 5 halfway, at z = 4.5 - 4 × 0.5 = 2.5, the middle of the
        // doorway.
        Assert.True(scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 4.5f), new Vector3(8.5f, 0f, 0.5f), path));
        Assert.False(scene.CrossesAWall(path.Corners));
        var crossing = CrossingAt(path.Corners, 5f);
        Assert.InRange(crossing, 2f, 3f);
    }

    [Fact]
    public void There_is_no_path_to_an_unreachable_cell_nor_to_or_from_a_place_off_the_mesh()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 4, 4);
        scene.Floor(6, 0, 10, 4);
        scene.Enclose(0, 0, 4, 4);
        // With this strip the floor runs unbroken from x = 0 to 10, so it is the wall on x = 4,
        // not a gap in the floor, that parts start and goal.
        scene.Floor(4, 0, 6, 4);     // a corridor outside the closed room
        scene.Surface.BuildNavMesh();
        var path = new NavMeshPath();

        Assert.False(scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(8.5f, 0f, 1.5f), path));
        // A failed search must also leave the path object marked invalid and without corners, so a
        // caller that ignores the return value does not follow a stale route.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
        Assert.False(scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(30f, 0f, 1.5f), path));
        Assert.False(scene.Surface.CalculatePath(new Vector3(-3f, 0f, 1.5f), new Vector3(1.5f, 0f, 1.5f), path));
        // NaN and infinite coordinates must give a plain false, just like places beyond the floor,
        // rather than an exception or a bad cell index.
        Assert.False(scene.Surface.CalculatePath(new Vector3(float.NaN, 0f, 1.5f), new Vector3(1.5f, 0f, 1.5f), path));
        Assert.False(scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(1.5f, 0f, float.PositiveInfinity), path));
        // Outside the closed room everything joins up.
        Assert.True(scene.Surface.CalculatePath(new Vector3(4.5f, 0f, 0.5f), new Vector3(9.5f, 0f, 3.5f), path));
    }

    [Fact]
    public void A_diagonal_never_cuts_the_corner_at_the_end_of_a_wall()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 10, 10);
        // One wall piece between cells (4,5) and (5,5), ending just short of their shared corner with (4,4) and (5,4).
        scene.WallAlongZ(5f, 5.2f, 6f);
        scene.Surface.BuildNavMesh();
        var path = new NavMeshPath();

        // The direct line runs through (5, 5), 0.2 short of the wall, so a ray would not notice
        // anything wrong. The rule has to come from the cells: a diagonal is refused when a wall
        // blocks one of the side steps around it.
        Assert.True(scene.Surface.CalculatePath(new Vector3(4.5f, 0f, 5.5f), new Vector3(5.5f, 0f, 4.5f), path));
        // Straight through the corner would graze the wall's end: the path steps round by cell (4,4).
        Assert.Equal(3, path.Corners.Count);
        AssertNear(new Vector3(4.5f, 0f, 4.5f), path.Corners[1]);
    }

    [Fact]
    public void The_bake_takes_only_active_solid_floors_of_its_layers_and_only_active_walls()
    {
        using var scene = new NavScene();
        // Squares are listed row by row, so the first three are the cells (0,0), (1,0) and (2,0).
        var squares = scene.Floor(0, 0, 3, 3);
        squares[0].GameObject.SetActive(false);     // a hidden room's square
        squares[1].IsTrigger = true;                // not a floor one can stand on
        squares[2].GameObject.Layer = 0;            // another layer
        var otherFloor = scene.Floor(5, 5, 6, 6)[0];
        otherFloor.Enabled = false;
        var wall = scene.WallAlongX(2f, 0f, 3f);
        wall.GameObject.SetActive(false);
        scene.Surface.BuildNavMesh();

        // Nine squares plus the far one, less the three in the first row and the disabled far one,
        // leaves 6.
        Assert.Equal(6, scene.Surface.WalkableCellCount);
        Assert.False(scene.Surface.IsOnNavMesh(new Vector3(0.5f, 0f, 0.5f)));
        Assert.True(scene.Surface.IsOnNavMesh(new Vector3(1.5f, 0f, 2.5f)));
        var path = new NavMeshPath();
        Assert.True(scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(1.5f, 0f, 2.5f), path));
        // Two corners are just start and goal: the line passes straight over z = 2, where the
        // hidden wall would stand.
        Assert.Equal(2, path.Corners.Count);

        // The scene at the moment of baking counts: walls raised later need a new bake.
        wall.GameObject.SetActive(true);
        Assert.Equal(2, CornersBetween(scene, new Vector3(0.5f, 0f, 1.5f), new Vector3(0.5f, 0f, 2.5f)));
        scene.Surface.BuildNavMesh();
        // The wall spans the full width x 0..3, so once baked it cuts the last row off and no
        // corners come back.
        Assert.Equal(0, CornersBetween(scene, new Vector3(0.5f, 0f, 1.5f), new Vector3(0.5f, 0f, 2.5f)));
    }

    [Fact]
    public void Planning_does_not_allocate_beyond_the_corners_once_warm()
    {
        using var scene = new NavScene();
        scene.Floor(0, 0, 20, 20);
        scene.WallAlongZ(10f, 0f, 17f);
        scene.Surface.BuildNavMesh();
        var path = new NavMeshPath();
        // The first search runs before the measurement, so that working storage and the corner
        // list of this path can grow to size.
        scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f), new Vector3(18.5f, 0f, 1.5f), path);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The same path object is reused and the start moves from z 1.5 to 10.5, so the searches
        // differ without needing new storage.
        for (var i = 0; i < 10; i++) scene.Surface.CalculatePath(new Vector3(1.5f, 0f, 1.5f + i), new Vector3(18.5f, 0f, 1.5f), path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Ignores the result of the search on purpose: a failed one leaves the new path empty and so
    /// counts as 0 corners.
    /// </summary>
    private static int CornersBetween(NavScene scene, Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        scene.Surface.CalculatePath(from, to, path);
        return path.Corners.Count;
    }

    /// <summary>The z at which the path crosses the line x = <paramref name="x"/>.</summary>
    private static float CrossingAt(IReadOnlyList<Vector3> corners, float x)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // A positive product means both ends lie on the same side of the line, so the leg
            // cannot cross it; an end exactly on the line gives zero and counts as crossing.
            if ((a.X - x) * (b.X - x) > 0f) continue;
            var t = (x - a.X) / (b.X - a.X);
            return a.Z + (b.Z - a.Z) * t;
        }
        throw new Xunit.Sdk.XunitException("the path never crosses x = " + x);
    }
}

/// <summary>
/// Uses the same seed for the walls and the trial points, so a failing case can be run again with
/// the same layout.
/// </summary>
public sealed class PathSearchAgainstDijkstraTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_exist_exactly_when_cells_connect_are_never_longer_than_the_shortest_cell_walk_and_cross_no_wall(int seed)
    {
        using var scene = new NavScene();
        var random = new Random(seed);
        scene.Floor(0, 0, 20, 20);
        // Scattered wall pieces, some closing off pockets of the floor.
        for (var i = 0; i < 60; i++)
        {
            var x = random.Next(1, 20);
            var z = random.Next(0, 20);
            if (random.Next(2) == 0) scene.WallAlongZ(x, z, z + random.Next(1, 4));
            else scene.WallAlongX(x, z, z + random.Next(1, 4));
        }
        scene.Surface.BuildNavMesh();
        var grid = scene.Surface.Grid!;
        var path = new NavMeshPath();

        for (var trial = 0; trial < 60; trial++)
        {
            var from = new Vector3(random.Next(20) + 0.5f, 0f, random.Next(20) + 0.5f);
            var to = new Vector3(random.Next(20) + 0.5f, 0f, random.Next(20) + 0.5f);
            var shortest = ShortestWalk(grid, grid.WalkableCellAt(from), grid.WalkableCellAt(to));
            var found = scene.Surface.CalculatePath(from, to, path);

            Assert.Equal(shortest is not null, found);
            if (!found) continue;
            Assert.False(scene.CrossesAWall(path.Corners), $"{from} to {to}: {string.Join(" ", path.Corners)}");
            // Straightening may cut across cells but must not lengthen the route, so the cell walk
            // is the upper limit and the direct distance the lower one; 1e-3 absorbs rounding.
            Assert.True(path.Length <= shortest!.Value + 1e-3f, $"{from} to {to}: {path.Length} against {shortest}");
            Assert.True(path.Length >= Vector3.Distance(from, to) - 1e-3f);
        }
    }

    /// <summary>Dijkstra over the baked steps, with true diagonal lengths; null when the cells do not connect.</summary>
    private static float? ShortestWalk(NavGrid grid, int start, int goal)
    {
        var distance = new Dictionary<int, float> { [start] = 0f };
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var cell, out var at))
        {
            // Costs are positive and the cheapest entry comes out first, so the first time the
            // goal is taken its distance is final.
            if (cell == goal) return at;
            // The queue cannot lower the cost of an entry, so a cell may sit in it more than once;
            // an entry dearer than the recorded distance is out of date.
            if (at > distance[cell]) continue;
            for (var d = 0; d < 8; d++)
            {
                if (!grid.CanMove(cell, d)) continue;
                var next = grid.Neighbour(cell, d);
                // Odd directions are the diagonals and cost √2; even ones cost 1.
                var cost = at + ((d & 1) == 0 ? 1f : MathF.Sqrt(2f));
                if (distance.TryGetValue(next, out var known) && known <= cost) continue;
                distance[next] = cost;
                queue.Enqueue(next, cost);
            }
        }
        return null;
    }
}
