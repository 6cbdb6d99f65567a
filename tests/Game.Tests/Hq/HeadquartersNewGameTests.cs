/*
 * Checks what a new game shows in the headquarters and how its hall is laid out. All but the last
 * test build an HqScene over an empty store, which has already run two frames when its constructor
 * returns, and read the live room. The layout tests measure world bounds seen from above: Flat
 * puts world Z into a Vector2's Y, Plate joins a pad's renderers into one box, and the distance
 * and overlap helpers compare those boxes. The last test assembles a second MainRoom from the real
 * room's parts.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Hq;

public sealed class HeadquartersNewGameTests
{
    [Fact]
    public void A_new_game_opens_portal_0_offers_table_0_and_the_arrow_points_from_the_player_at_the_first_portal()
    {
        using var hq = new HqScene();

        var portal0 = hq.Unlocker(0);
        Assert.True(portal0.GameObject.ActiveInHierarchy);
        Assert.True(portal0.LevelPortal.IsOpen);
        Assert.All(hq.Room.PortalUnlockers.Where(u => u.PortalID != 0), u => Assert.False(u.GameObject.ActiveSelf));

        var table0 = hq.Table(0);
        Assert.True(table0.GameObject.ActiveSelf);
        Assert.False(table0.TableView.GameObject.ActiveSelf);
        Assert.True(table0.BuyZone.PricePanel.ActiveSelf);
        Assert.False(table0.BuyZone.LockPanel.ActiveSelf);
        Assert.Equal((30, 30), (table0.BuyZone.OpenPrice, table0.BuyZone.CurrentPrice));
        Assert.Equal("30", table0.BuyZone.BuyZoneView.PriceText.Value);
        Assert.All(hq.Room.MarketTables.Skip(1), t => Assert.False(t.GameObject.ActiveSelf));

        var arrow = hq.Tutorial.ArrowPointer;
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Same(portal0.LevelPortal, hq.Tutorial.FirstPortal);
        var player = hq.Player.Transform.Position;
        // The same unit vector gives both the arrow's place, PivotOffset along it and 0.25 up, and
        // its forward, so the arrow has to turn as well as move with the player.
        var towards = Vector3.Normalize(portal0.Transform.Position - player);
        AssertNear(player + towards * arrow.PivotOffset + new Vector3(0f, 0.25f, 0f), arrow.Transform.Position);
        AssertNear(towards, arrow.Transform.Forward);

        // The arrow follows the player on its way.
        hq.StandAt(player + new Vector3(1.5f, 0f, -1f));
        // The position is read back after StandAt has run its default 0.1 seconds (6 frames), so
        // the check uses where the player is by then, not where it was put.
        var moved = hq.Player.Transform.Position;
        AssertNear(moved + Vector3.Normalize(portal0.Transform.Position - moved) * arrow.PivotOffset + new Vector3(0f, 0.25f, 0f), arrow.Transform.Position);
    }

    // Walking straight from the spawn point to any portal keeps the player's trigger off every other portal's (that
    // would walk into it) and the body off the practice dummy, and every portal stands inside the hall.
    [Fact]
    public void Each_portal_lies_on_its_own_way_from_the_spawn_point_inside_the_hall()
    {
        using var hq = new HqScene();
        var spawn = Flat(hq.HQ.SpawnPoint.Position);
        var triggers = hq.Room.PortalUnlockers.Select(u => u.LevelPortal.GetComponent<BoxCollider>()!.Bounds).ToList();
        var origin = Flat(HeadquartersRoomBuilder.Origin);
        for (var i = 0; i < triggers.Count; i++)
        {
            var local = Flat(triggers[i].Center) - origin;
            // Y here is depth along world Z. A trigger's centre keeps 1 from the sides and the
            // near end, but may come within 0.3 of the far end.
            Assert.InRange(local.X, -HeadquartersRoomBuilder.HalfWidth + 1f, HeadquartersRoomBuilder.HalfWidth - 1f);
            Assert.InRange(local.Y, HeadquartersRoomBuilder.NearZ + 1f, HeadquartersRoomBuilder.FarZ - 0.3f);
            for (var j = 0; j < triggers.Count; j++)
            {
                if (j == i) continue;
                // The line is the path of the player's centre, so coming within TriggerRadius of
                // box j means touching portal j on the way to portal i.
                var closest = ClosestApproach(triggers[j], spawn, Flat(triggers[i].Center));
                Assert.True(closest > PlayerTemplate.TriggerRadius, $"the way to portal {i} comes within {closest:0.00} of portal {j}");
            }
            var dummy = hq.Game.Scene.Root.GetComponentInChildren<PracticeDummy>()!.GetComponent<CapsuleCollider>()!.Bounds;
            Assert.True(ClosestApproach(dummy, spawn, Flat(triggers[i].Center)) > 0.3f, $"the way to portal {i} runs into the practice dummy");
        }
    }

    // The pads the player pays and takes on: none overlaps another or a table, none is within the player's reach at the
    // spawn point, and the walkway between the two rows is free of every stand, so the bot and a player walk along it.
    [Fact]
    public void Pads_stand_apart_out_of_reach_of_the_spawn_point_and_the_walkway_between_the_rows_is_clear()
    {
        using var hq = new HqScene();
        var tables = hq.Room.MarketTables;
        var stands = tables.Select(t => t.TableView.GameObject.GetComponent<BoxCollider>()!.Bounds).ToList();
        var spawn = Flat(hq.HQ.SpawnPoint.Position);
        // On sale the buy pad lies where its stand will show; once bought it moves in front of the stand, the take pad beside it.
        var onSale = tables.Select(t => Plate(t.BuyZone.GameObject)).ToList();
        // onSale has to be measured before this call, which moves the pads. ToList above measures
        // at once, where a lazy query would see the moved pads.
        foreach (var table in tables) table.BuyZone.ApplyUpgradeTransforms();
        var bought = tables.Select(t => (Buy: Plate(t.BuyZone.GameObject), Take: Plate(t.TakeZone.GameObject))).ToList();
        for (var i = 0; i < tables.Count; i++)
        {
            Assert.False(FlatOverlap(bought[i].Buy, bought[i].Take), $"table {i}'s pads overlap");
            // Only the bought places are held against the stands, because a pad on sale lies where
            // its own stand will show and would fail.
            Assert.All(stands, stand => Assert.False(FlatOverlap(bought[i].Buy, stand) || FlatOverlap(bought[i].Take, stand), $"a pad of table {i} runs under a stand"));
            for (var j = 0; j < tables.Count; j++)
            {
                if (j == i) continue;
                // A table still on sale can stand beside one already bought, so each place of
                // table i's pads is tried against each place of table j's.
                foreach (var pad in new[] { onSale[i], bought[i].Buy, bought[i].Take })
                    Assert.False(FlatOverlap(pad, onSale[j]) || FlatOverlap(pad, bought[j].Buy) || FlatOverlap(pad, bought[j].Take), $"a pad of table {i} overlaps one of table {j}");
            }
            foreach (var pad in new[] { onSale[i], bought[i].Buy, bought[i].Take })
                Assert.True(DistanceToBox(spawn, pad) > PlayerTemplate.TriggerRadius + 0.2f, $"table {i}'s pad at {pad.Center} is within reach of the spawn point");
        }

        var walkwayZ = HeadquartersRoomBuilder.Origin.Z + HeadquartersRoomBuilder.WalkwayZ;
        // Each stand has to lie wholly on one side of a strip 0.9 deep, centred on the walkway's
        // line.
        Assert.All(stands, stand => Assert.True(stand.Min.Z > walkwayZ + 0.45f || stand.Max.Z < walkwayZ - 0.45f, $"the stand at {stand.Center} stands on the walkway"));
    }

    private static Bounds Plate(GameObject pad)
    {
        // Tables after the first are inactive in a new game, so their pads' renderers are found
        // only with includeInactive; an empty list would throw at plates[0].
        var plates = pad.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.WorldBounds).ToList();
        return new Bounds(plates.Aggregate(plates[0].Min, (m, b) => Vector3.Min(m, b.Min)), plates.Aggregate(plates[0].Max, (m, b) => Vector3.Max(m, b.Max)));
    }

    /// <summary>
    /// Height is ignored and the comparisons are strict, so boxes that only share an edge do not
    /// overlap: X 0 to 2 against X 2 to 4 fails on 2 &lt; 2.
    /// </summary>
    private static bool FlatOverlap(Bounds a, Bounds b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float DistanceToBox(Vector2 point, Bounds box)
    {
        // Each axis gives the gap to the nearer side, or 0 between the sides, so a point inside is
        // at distance 0. For a box from (1, 1) to (3, 2) and the point (0, 0) both gaps are 1 and
        // the result is about 1.41.
        var dx = MathF.Max(0f, MathF.Max(box.Min.X - point.X, point.X - box.Max.X));
        var dz = MathF.Max(0f, MathF.Max(box.Min.Z - point.Y, point.Y - box.Max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // How near the walk from one point to another comes to a box, seen from above.
    private static float ClosestApproach(Bounds box, Vector2 from, Vector2 to)
    {
        var closest = float.MaxValue;
        // The line is sampled at 201 points, both ends included, so a 10-unit walk is tried every
        // 0.05. An integer divisor would keep the fraction at 0 until the last step.
        for (var step = 0; step <= 200; step++) closest = MathF.Min(closest, DistanceToBox(Vector2.Lerp(from, to, step / 200f), box));
        return closest;
    }

    [Fact]
    public void The_hall_holds_two_rows_of_tables_from_knives_to_rockets_a_portal_per_family_and_the_practice_dummy()
    {
        using var hq = new HqScene();
        var tables = hq.Room.MarketTables;
        Assert.True(tables.Count >= 8);
        Assert.Equal(Element.Type.ItemKnife01, tables[0].TableItemType);
        Assert.Equal(Element.Type.ItemRocketLauncher, tables[^1].TableItemType);
        Assert.Equal(tables.Count, tables.Select(t => t.TableItemType).Distinct().Count());
        // The blades in the back row and the guns in the front one, each filled from the middle outwards.
        Assert.All(tables.Where((_, i) => i % 2 == 0), t => Assert.Equal(HeadquartersRoomBuilder.BladeRowZ, t.Transform.LocalPosition.Z, 0.001f));
        Assert.All(tables.Where((_, i) => i % 2 == 1), t => Assert.Equal(HeadquartersRoomBuilder.GunRowZ, t.Transform.LocalPosition.Z, 0.001f));
        // Tables 0, 2, 4, 6 and 8 in that order: table 2 stands at 3.8 and table 4 mirrors it at
        // -3.8. The list also fixes this row at five tables.
        Assert.Equal([0f, 3.8f, -3.8f, 7.6f, -7.6f], tables.Where((_, i) => i % 2 == 0).Select(t => MathF.Round(t.Transform.LocalPosition.X, 2)));

        Assert.Equal([0, 1, 2, 3, 4], hq.Room.PortalUnlockers.Select(u => u.PortalID));
        Assert.Equal([0, 1, 2, 3, 4], hq.Room.PortalUnlockers.Select(u => u.LevelPortal.PortalIndex));
        Assert.NotNull(hq.Game.Scene.Root.GetComponentInChildren<Roomrise.Actors.PracticeDummy>());
        // The player stands at the spawn point, out of every pad's reach.
        Assert.Equal(hq.HQ.SpawnPoint.Position, hq.Player.Transform.Position);
    }

    [Fact]
    public void A_room_whose_tables_disagree_with_the_table_list_warns_once_sets_up_no_table_and_still_opens_portal_0()
    {
        using var game = new SceneFixture();
        var hqService = game.Scene.Container.Resolve<PlayerHQService>();
        var real = hqService.MainRoom;
        var room = new Roomrise.Engine.Scene.GameObject("Short room", real.Transform.Parent!).AddComponent<MainRoom>();
        // Three tables against the real room's full storage give the mismatch, while the unlockers
        // stay complete.
        room.Assign(real.LockedStorage, [.. real.MarketTables.Take(3)], [.. real.PortalUnlockers]);
        game.Scene.Container.Inject(room);

        using var log = Logger.BeginCapture();
        room.Init();
        // The second Init must not warn again, as the expected list below holds exactly one
        // warning.
        room.Init();
        room.RefreshPortalUnlockers();

        Assert.Equal(["Main Room: storage.LockedItems.Length != tables.Length"], log.Warnings);
        Assert.True(room.PortalUnlockers[0].LevelPortal.IsOpen);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
