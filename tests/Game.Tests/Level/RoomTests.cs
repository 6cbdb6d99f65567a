/*
 * Builds small levels from text in a headless scene and checks their walls, doorways, room reveals
 * and floor colours. Build takes two arrays of rows: one gives the room letter of each square, the
 * other places things such as the player (P), a doorway (D) or health (H). The last row is y = 0,
 * and room A is Room(0), B is Room(1). Walls are indexed by side: 0 is +z, 1 is +x, 2 is -z and 3
 * is -x. Timed effects move on when a test runs the scene's host.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class RoomTests
{
    /// <summary>
    /// The comparison is ordered, so the expected sides are listed in ascending order. In the last
    /// row, square (1, 0) of "AAB" has its own room on the left, so side 3 is missing, and room B
    /// on the right, so side 1 is raised.
    /// </summary>
    [Theory]
    // One square raises all four walls.
    [InlineData(new[] { "A" }, 0, 0, new[] { 0, 1, 2, 3 })]
    // A 2 × 2 room: two walls per square, on its outer sides only.
    [InlineData(new[] { "AA", "AA" }, 0, 0, new[] { 2, 3 })]
    [InlineData(new[] { "AA", "AA" }, 1, 0, new[] { 1, 2 })]
    [InlineData(new[] { "AA", "AA" }, 0, 1, new[] { 0, 3 })]
    [InlineData(new[] { "AA", "AA" }, 1, 1, new[] { 0, 1 })]
    // Facing another room counts as an outer side.
    [InlineData(new[] { "AB" }, 0, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { "AAB" }, 1, 0, new[] { 0, 1, 2 })]
    public void Walls_rise_where_the_room_ends(string[] floor, int x, int y, int[] raised)
    {
        using var scene = LevelTestScene.Create();
        var player = floor.Select(row => new string('.', row.Length)).ToArray();
        // The player goes on the leftmost square of the bottom row. For a one-square row the slice
        // is empty and "." simply becomes "P".
        player[^1] = "P" + player[^1][1..];
        var generator = scene.Build(floor, player);

        Assert.Equal(raised, generator.SquadAt(x, y).RaisedSides());
    }

    [Fact]
    public void A_2_by_2_room_raises_eight_walls()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["AA", "AA"], ["..", "P."]);
        // Four corner squares with two outer walls each give 8; a wall raised between two squares
        // of the room would push the sum higher.
        Assert.Equal(8, generator.Room(0).RoomSquads.Sum(s => s.RaisedSides().Length));
    }

    [Fact]
    public void A_doorway_opens_both_facing_walls_and_leads_to_the_room_behind()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["B", "A"], [".", "D"]);
        // With one square per room, side 0 of the lower square and side 2 of the upper one stand
        // on the same border, so the passage is free only when both are opened.
        var lower = generator.SquadAt(0, 0);
        var upper = generator.SquadAt(0, 1);

        var sill = Assert.Single(generator.Room(0).RoomSills);
        Assert.Same(generator.Room(1), sill.NextRoom);
        Assert.Same(lower, sill.ParentSquad);
        Assert.Same(lower.SquadWalls[0]!.Transform, sill.Transform.Parent);
        foreach (var wall in new[] { lower.SquadWalls[0]!, upper.SquadWalls[2]! })
        {
            // The sill is a child of the lower wall, so switching that wall's object off would
            // take the doorway with it. The wall stays active and loses its collider and renderer
            // instead.
            Assert.True(wall.ActiveSelf);
            Assert.False(wall.GetComponent<Collider>()!.Enabled);
            Assert.False(wall.GetComponent<MeshRenderer>()!.Enabled);
        }
        // The other walls stay shut.
        Assert.True(lower.SquadWalls[1]!.GetComponent<Collider>()!.Enabled);
        Assert.True(upper.SquadWalls[0]!.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void A_doorway_in_a_wall_along_z_is_turned_a_quarter()
    {
        using var scene = LevelTestScene.Create();
        // Left square: +z is B (above); the doorway's first raised wall is +z. Right square: the first raised wall is +x.
        var generator = scene.Build(["AA", "AA"], ["..", ".D"]);
        // Square (1, 0) is the bottom right corner, so it raises sides 1 and 2. The doorway goes
        // into the first of them, side 1, and is turned 90 degrees to lie along z. No square lies
        // beyond it, so it has no next room.
        var sill = generator.GameObject.GetComponentsInChildren<RoomSill>(includeInactive: true).Single();
        Assert.Same(generator.SquadAt(1, 0).SquadWalls[1]!.Transform, sill.Transform.Parent);
        Assert.Equal(90f, sill.Transform.LocalEulerAngles.Y, 3);
        Assert.Null(sill.NextRoom);
    }

    [Fact]
    public void A_doorway_on_a_square_with_no_raised_wall_stays_unattached_and_leads_nowhere()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["AAA", "AAA", "AAA"], ["...", ".D.", "P.."]);

        // The centre of a 3 × 3 room has its own room on all four sides, so no wall can hold the
        // doorway and it stays a child of the square. It is in no room's list, hence the search
        // through the whole level.
        var sill = generator.GameObject.GetComponentsInChildren<RoomSill>(includeInactive: true).Single();
        Assert.Null(sill.GetParentRoom());
        Assert.Null(sill.NextRoom);
        Assert.Empty(generator.Room(0).RoomSills);
        Assert.Same(generator.SquadAt(1, 1).Transform, sill.Transform.Parent);
    }

    [Fact]
    public void Touching_a_doorway_raises_the_hidden_room_over_half_a_second_once()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["B", "A"], [".", "D"]);
        var switcher = new RoomSwitcherService();
        var touches = new Subject<RoomSill>();
        // The service hears of touches through a stream, so the test can push a sill by hand
        // without moving a player. A Subject calls its subscribers synchronously, so the state can
        // be checked right after OnNext, before a frame runs.
        switcher.Init(touches);
        var hidden = generator.Room(1);
        var sill = generator.Room(0).RoomSills.Single();
        Assert.False(hidden.GameObject.ActiveSelf);

        touches.OnNext(sill);

        Assert.True(hidden.GameObject.ActiveSelf);
        Assert.True(hidden.HasPlayer);
        // The static parts start flat, with a y scale of 0, and grow; the active elements have
        // their full size at once.
        Assert.Equal(new Vector3(1, 0, 1), hidden.StaticElements.LocalScale);
        Assert.Equal(Vector3.One, hidden.ActiveElements.LocalScale);
        Assert.Equal(1, scene.RoomProgress.RoomsRevealed);
        scene.Host.RunSeconds(0.25f);
        // The reading at half time has a range, which leaves room for an eased curve. After 0.25 +
        // 0.27 = 0.52 s the half second is over and the scale must be exactly 1.
        Assert.InRange(hidden.StaticElements.LocalScale.Y, 0.5f, 0.95f);
        scene.Host.RunSeconds(0.27f);
        Assert.Equal(1f, hidden.StaticElements.LocalScale.Y);

        touches.OnNext(sill);
        Assert.Equal(1, scene.RoomProgress.RoomsRevealed);
        switcher.Dispose();
    }

    [Fact]
    public void A_doorway_that_leads_nowhere_does_nothing_when_touched()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["AA"], ["DP"]);
        var switcher = new RoomSwitcherService();
        var touches = new Subject<RoomSill>();
        switcher.Init(touches);

        // Square (0, 0) raises sides 0, 2 and 3, so the doorway sits in side 0 with nothing behind
        // it. It is still listed in its room and can be touched, but there is no room to reveal.
        touches.OnNext(generator.Room(0).RoomSills.Single());

        Assert.Equal(0, scene.RoomProgress.RoomsRevealed);
    }

    [Fact]
    public void A_later_init_replaces_the_doorway_subscription()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["B", "A"], [".", "D"]);
        var switcher = new RoomSwitcherService();
        var first = new Subject<RoomSill>();
        var second = new Subject<RoomSill>();
        switcher.Init(first);
        switcher.Init(second);

        // The same sill is sent through both streams: the replaced one must leave room B
        // untouched, the current one must reveal it.
        first.OnNext(generator.Room(0).RoomSills.Single());
        Assert.False(generator.Room(1).HasPlayer);
        second.OnNext(generator.Room(0).RoomSills.Single());
        Assert.True(generator.Room(1).HasPlayer);
    }

    [Fact]
    public void Each_square_owns_copies_of_its_familys_materials()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["AA"], ["P."]);
        var a = generator.SquadAt(0, 0).SquadView;
        var b = generator.SquadAt(1, 0).SquadView;

        Assert.Equal(LevelTestScene.FloorColor, a.FloorMeshRenderer.SharedMaterial.Color);
        Assert.Equal(LevelTestScene.WallColor, a.WallMeshRenderers[0]!.SharedMaterial.Color);
        // Inside the room, no wall is ever built.
        Assert.Null(a.WallMeshRenderers[1]);
        // Separate copies for each square, and for each wall within a square, let one surface
        // change colour without changing its neighbours or the family's own material.
        Assert.NotSame(a.FloorMeshRenderer.SharedMaterial, b.FloorMeshRenderer.SharedMaterial);
        Assert.NotSame(a.WallMeshRenderers[0]!.SharedMaterial, a.WallMeshRenderers[3]!.SharedMaterial);
        Assert.NotSame(LevelTestScene.Views.GetViewData(0).FloorMaterial, a.FloorMeshRenderer.SharedMaterial);
    }

    [Fact]
    public void The_portal_index_picks_the_familys_look_and_an_unknown_family_keeps_the_default()
    {
        using (var scene = LevelTestScene.Create(portalIndex: 1))
        {
            var generator = scene.Build(["A"], ["P"]);
            Assert.Equal(Engine.Mathematics.Color.Green, generator.SquadAt(0, 0).SquadView.FloorMeshRenderer.SharedMaterial.Color);
        }
        using (var scene = LevelTestScene.Create(portalIndex: 5))
        {
            // The build still succeeds for an index without a look; the view data is then the
            // default value, with no material in it.
            var generator = scene.Build(["A"], ["P"]);
            var view = generator.SquadAt(0, 0).SquadView;
            Assert.Null(view.ViewData.FloorMaterial);
            Assert.Equal(default, view.ViewData.FloorShadedColor);
        }
    }

    [Fact]
    public void A_room_with_nothing_left_to_deal_with_shades_only_its_own_floors_in_one_second()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["BB", "AA"], ["..", "PH"]);
        var room = generator.Room(0);
        var health = Assert.Single(room.ActiveRoomElements);

        // The health is still in the room, so this check must not start the shading. Waiting 1.1
        // s, longer than the one-second fade, would show it if it did.
        room.CheckActiveElements();
        scene.Host.RunSeconds(1.1f);
        Assert.Equal(LevelTestScene.FloorColor, generator.SquadAt(0, 0).SquadView.FloorMeshRenderer.SharedMaterial.Color);

        health.MarkProcessed();
        Assert.Empty(room.ActiveRoomElements);
        room.CheckActiveElements();
        scene.Host.RunSeconds(0.5f);
        var halfway = generator.SquadAt(0, 0).SquadView.FloorMeshRenderer.SharedMaterial.Color;
        Assert.NotEqual(LevelTestScene.FloorColor, halfway);
        Assert.NotEqual(LevelTestScene.ShadedColor, halfway);
        // 0.5 + 0.55 = 1.05 s, just past the end of the fade, so the colour must have arrived
        // exactly.
        scene.Host.RunSeconds(0.55f);

        Assert.All(room.RoomSquads, s => Assert.Equal(LevelTestScene.ShadedColor, s.SquadView.FloorMeshRenderer.SharedMaterial.Color));
        Assert.All(generator.Room(1).RoomSquads, s => Assert.Equal(LevelTestScene.FloorColor, s.SquadView.FloorMeshRenderer.SharedMaterial.Color));
    }

    [Fact]
    public void A_processed_elements_listeners_hear_of_it_once_its_room_has_let_it_go()
    {
        using var scene = LevelTestScene.Create();
        var room = scene.Build(["AA"], ["PH"]).Room(0);
        var health = Assert.Single(room.ActiveRoomElements);
        var leftInRoom = new List<int>();
        using var listening = health.OnProcessed.Subscribe(_ => leftInRoom.Add(room.ActiveRoomElements.Count));

        health.MarkProcessed();
        health.MarkProcessed();

        // Each call notifies, so two calls record two counts. The first 0 shows that the room
        // dropped the element before the listener ran; in the other order it would be 1.
        Assert.Equal([0, 0], leftInRoom);
        Assert.Empty(room.ActiveRoomElements);
    }
}
