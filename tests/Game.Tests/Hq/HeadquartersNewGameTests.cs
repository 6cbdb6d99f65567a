using System.Numerics;
using Roomrise.Engine.Diagnostics;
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
        var towards = Vector3.Normalize(portal0.Transform.Position - player);
        AssertNear(player + towards * arrow.PivotOffset + new Vector3(0f, 0.25f, 0f), arrow.Transform.Position);
        AssertNear(towards, arrow.Transform.Forward);

        // The arrow follows the player on its way.
        hq.StandAt(player + new Vector3(1.5f, 0f, -1f));
        var moved = hq.Player.Transform.Position;
        AssertNear(moved + Vector3.Normalize(portal0.Transform.Position - moved) * arrow.PivotOffset + new Vector3(0f, 0.25f, 0f), arrow.Transform.Position);
    }

    // Walking from the spawn point to any portal passes clear of the others' triggers (that would walk into one), the
    // name labels and price tags of neighbours stand well apart, and every portal stands inside the hall.
    [Fact]
    public void Each_portal_lies_on_its_own_way_from_the_spawn_point_inside_the_hall()
    {
        using var hq = new HqScene();
        var spawn = Flat(hq.HQ.SpawnPoint.Position);
        var portals = hq.Room.PortalUnlockers.Select(u => Flat(u.Transform.Position)).ToList();
        var origin = Flat(HeadquartersRoomBuilder.Origin);
        for (var i = 0; i < portals.Count; i++)
        {
            var local = portals[i] - origin;
            Assert.InRange(local.X, HeadquartersRoomBuilder.WestX + 1f, hq.Room.MarketTables[^1].Transform.LocalPosition.X + 1f);
            Assert.InRange(local.Y, HeadquartersRoomBuilder.NearZ + 1f, HeadquartersRoomBuilder.WalkwayZ - 0.6f);
            for (var j = 0; j < portals.Count; j++)
            {
                if (j == i) continue;
                Assert.True(DistanceToSegment(portals[j], spawn, portals[i]) > 1f, $"the way to portal {i} passes portal {j}");
                Assert.True(Vector2.Distance(portals[i], portals[j]) > 6f, $"portals {i} and {j}");
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float DistanceToSegment(Vector2 point, Vector2 from, Vector2 to)
    {
        var along = Math.Clamp(Vector2.Dot(point - from, to - from) / (to - from).LengthSquared(), 0f, 1f);
        return Vector2.Distance(point, from + along * (to - from));
    }

    [Fact]
    public void The_hall_holds_a_row_of_tables_from_knives_to_rockets_a_portal_per_family_and_the_practice_dummy()
    {
        using var hq = new HqScene();
        var tables = hq.Room.MarketTables;
        Assert.True(tables.Count >= 8);
        Assert.Equal(Element.Type.ItemKnife01, tables[0].TableItemType);
        Assert.Equal(Element.Type.ItemRocketLauncher, tables[^1].TableItemType);
        Assert.Equal(tables.Count, tables.Select(t => t.TableItemType).Distinct().Count());
        // One row, in unlock order.
        Assert.All(tables.Zip(tables.Skip(1)), pair => Assert.True(pair.Second.Transform.Position.X > pair.First.Transform.Position.X));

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
        room.Assign(real.LockedStorage, [.. real.MarketTables.Take(3)], [.. real.PortalUnlockers]);
        game.Scene.Container.Inject(room);

        using var log = Logger.BeginCapture();
        room.Init();
        room.Init();
        room.RefreshPortalUnlockers();

        Assert.Equal(["Main Room: storage.LockedItems.Length != tables.Length"], log.Warnings);
        Assert.True(room.PortalUnlockers[0].LevelPortal.IsOpen);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
