/*
 * Checks that the squares of a torn-down level go into a pool kept per world and come back in the
 * next build as good as new. The tests share one path: build a level, tear it down through
 * TearDownLevel, build another in the same scene. They then look for traces of the first level,
 * such as opened walls, old materials, running fades or leftover elements.
 */
using Roomrise.Content;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class SquadPoolTests
{
    // A doorway between two rooms, a group of squares with walls on every side, and a chest standing on a square.
    private static readonly string[] FirstFloor = ["BB", "AA", "AA"];
    /// <summary>
    /// This layout has six squares, enough to supply each of the second levels below, the largest
    /// of which also needs six.
    /// </summary>
    private static readonly string[] FirstElements = ["..", "D.", "PC"];

    [Theory]
    [InlineData(new[] { "AAA", "AAA" }, new[] { "...", "P.C" })]
    [InlineData(new[] { "B", "A" }, new[] { ".", "D" })]
    [InlineData(new[] { "AB", "AB", "AB" }, new[] { "..", "..", "P." })]
    public void A_level_built_from_reused_squares_is_the_level_a_new_scene_builds(string[] floor, string[] elements)
    {
        // The expected report comes from a scene whose pool has never been filled. Comparing the
        // whole JSON text catches a leftover in whatever part of the level the report covers.
        using var fresh = LevelTestScene.Create();
        var expected = LevelReport.FromScene("fixture", 0, fresh.Build(floor, elements)).ToJson();

        using var scene = LevelTestScene.Create();
        scene.Build(FirstFloor, FirstElements);
        TearDownLevel(scene);
        var generator = scene.Build(floor, elements);

        Assert.Equal(expected, LevelReport.FromScene("fixture", 0, generator).ToJson());
    }

    [Fact]
    public void A_torn_down_level_hands_its_squares_back_and_the_next_build_takes_them()
    {
        using var scene = LevelTestScene.Create();
        var first = scene.Build(FirstFloor, FirstElements);
        var squares = first.Rooms.SelectMany(r => r.RoomSquads).ToHashSet();
        // The doorway stands in a square's wall.
        var sill = first.GameObject.GetComponentsInChildren<RoomSill>(includeInactive: true).Single();
        TearDownLevel(scene);

        var pool = SquadPool.Of(scene.World);
        Assert.Equal(squares.Count, pool.Count);
        // The pooled squares are kept alive but inactive, so they stay out of the scene until a
        // build takes them.
        Assert.All(squares, s => Assert.True(s.GameObject.IsAlive));
        Assert.All(squares, s => Assert.False(s.GameObject.ActiveInHierarchy));
        // What stood on the squares went with the level.
        Assert.False(sill.IsAlive);
        Assert.All(squares, s => Assert.Empty(s.GameObject.GetComponentsInChildren<Element>(includeInactive: true)));

        var second = scene.Build(["AAA"], ["P.."]);
        var reused = second.Rooms.SelectMany(r => r.RoomSquads).ToList();
        Assert.All(reused, s => Assert.Contains(s, squares));
        // The second level needs three squares, so 6 - 3 = 3 remain in the pool.
        Assert.Equal(squares.Count - 3, pool.Count);
    }

    [Fact]
    public void A_reused_square_raises_only_its_new_walls_whole_and_takes_the_new_familys_look()
    {
        using var scene = LevelTestScene.Create();
        var first = scene.Build(["B", "A"], [".", "D"]);
        var opened = first.SquadAt(0, 0).SquadWalls[0]!;
        // The doorway has disabled this wall's collider; the reused square must get it back, or
        // the next level would have an invisible gap.
        Assert.False(opened.GetComponent<Collider>()!.Enabled);
        TearDownLevel(scene);

        // Portal 1's family: another look. The lone square now has a wall on every side.
        scene.LevelService.LevelPortalIndex = 1;
        // The index is changed before the build, so that the reused square has to drop the first
        // family's materials.
        var second = scene.Build(["A"], ["P"]);
        var squad = second.SquadAt(0, 0);
        Assert.Equal([0, 1, 2, 3], squad.RaisedSides());
        foreach (var wall in squad.SquadWalls)
        {
            Assert.True(wall!.GetComponent<Collider>()!.Enabled);
            Assert.True(wall.GetComponent<MeshRenderer>()!.Enabled);
            Assert.Equal(Color.Black, wall.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
        }
        Assert.Equal(Color.Green, squad.SquadView.FloorMeshRenderer.SharedMaterial.Color);
        Assert.NotSame(LevelTestScene.Views.GetViewData(1).FloorMaterial, squad.SquadView.FloorMeshRenderer.SharedMaterial);
    }

    [Fact]
    public void A_reused_square_stops_the_shading_of_its_last_level()
    {
        using var scene = LevelTestScene.Create();
        var first = scene.Build(["A"], ["P"]);
        var material = first.SquadAt(0, 0).SquadView.FloorMeshRenderer.SharedMaterial;
        // The fade is started and left unfinished, so it is still pending when the level goes.
        first.SquadAt(0, 0).ShadeSquadMaterial();
        TearDownLevel(scene);

        var squad = scene.Build(["A"], ["P"]).SquadAt(0, 0);
        // The square keeps its material object across levels. A fade that survived the teardown
        // would therefore darken the new floor, which running the full shade duration would
        // reveal.
        Assert.Same(material, squad.SquadView.FloorMeshRenderer.SharedMaterial);
        scene.Host.RunSeconds(SquadView.ShadeDuration);
        Assert.Equal(LevelTestScene.FloorColor, material.Color);
    }

    private static void TearDownLevel(HeadlessLevelScene scene)
    {
        // Refresh is followed by one frame, and the callers check the pool and the destroyed
        // objects only after it.
        scene.LevelService.Refresh();
        scene.Host.RunFrames(1);
    }
}
