/*
 * Checks how MapGenerator turns a floor image and an element image into rooms, squares and placed
 * elements. Tests build a level from text rows or hand-made images and compare positions, room
 * order, visibility and errors. Images are checked before anything is built, so a bad pair leaves
 * the level empty. Image coordinates map straight to world x and z for squares, while elements
 * stand half a unit back on both axes. GroupTemplate and Group supply an enemy group with known
 * members.
 */
using System.Numerics;
using Roomrise.Content;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class MapGeneratorTests
{
    [Fact]
    public void Rooms_are_keyed_and_named_by_their_colours_first_appearance()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["AAB"], ["P.."]);

        Assert.Equal(["Room 0", "Room 1"], generator.Rooms.Select(r => r.GameObject.Name));
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(1, 0, 0)], generator.Room(0).RoomSquads.Select(s => s.Transform.Position));
        Assert.Equal([new Vector3(2, 0, 0)], generator.Room(1).RoomSquads.Select(s => s.Transform.Position));
        Assert.Equal(MapGenerator.Phase.InitRooms, generator.CurrentPhase);
        // The room count must also reach the progress service, not just the generator's own list.
        Assert.Equal(2, scene.RoomProgress.RoomsNumber);
    }

    [Fact]
    public void Columns_are_scanned_before_rows_so_the_left_column_names_room_0()
    {
        using var scene = LevelTestScene.Create();
        // Scanning rows first would meet A (bottom row) before B (left column).
        var generator = scene.Build(["B.", ".A"], ["..", ".P"]);

        Assert.Equal([new Vector3(0, 0, 1)], generator.Rooms[0].RoomSquads.Select(s => s.Transform.Position));
        Assert.Equal([new Vector3(1, 0, 0)], generator.Rooms[1].RoomSquads.Select(s => s.Transform.Position));
        Assert.Equal(["Room 0", "Room 1"], generator.Rooms.Select(r => r.GameObject.Name));
    }

    [Fact]
    public void Row_0_of_the_image_is_the_bottom_row_and_lies_at_z_0()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["B", "A"], [".", "P"]);

        Assert.Equal(new Vector3(0, 0, 0), generator.Room(0).RoomSquads.Single().Transform.Position);
        Assert.Equal(new Vector3(0, 0, 1), generator.Room(1).RoomSquads.Single().Transform.Position);
        // The player stands on the centre of the bottom square's cell.
        Assert.Equal(new Vector3(-0.5f, 0, -0.5f), scene.Levelend.Player!.Transform.Position);
    }

    [Fact]
    public void Only_fully_transparent_pixels_are_skipped()
    {
        using var scene = LevelTestScene.Create();
        var seeThrough = new Color(0.2f, 0.4f, 0.6f, 0f);
        // Alpha 128 of 255 is partly see-through but not zero, so this pixel still makes a room of
        // its own.
        var halfSeen = LevelFixtures.RoomB.WithAlpha(128 / 255f);
        var floor = new LevelImage("floor.png", 3, 1, [LevelFixtures.RoomA, seeThrough, halfSeen]);
        var elements = new LevelImage("elements.png", 3, 1, [LevelFixtures.Elements['P'].Color, seeThrough, Color.Clear]);

        var generator = scene.BuildLevel(new LevelTemplate("alpha", floor, elements, LevelFixtures.ColorTable));

        Assert.Equal(2, generator.Rooms.Count);
        Assert.Equal(new Vector3(2, 0, 0), generator.Room(1).RoomSquads.Single().Transform.Position);
        // The one element is the player. The see-through colour matches no table entry, yet it
        // neither places anything nor fails the check.
        Assert.Single(generator.Room(0).ElementsIn());
    }

    [Fact]
    public void One_colour_in_two_areas_is_one_room_of_two_parts()
    {
        using var scene = LevelTestScene.Create();
        var generator = scene.Build(["A.A"], ["P.."]);

        var room = Assert.Single(generator.Rooms);
        Assert.Equal(2, room.RoomSquads.Count);
        // Squares 0 and 2 share a room but do not touch, so square 2 has no neighbour and raises a
        // wall on every side.
        Assert.Equal([0, 1, 2, 3], generator.SquadAt(2, 0).RaisedSides());
    }

    [Fact]
    public void Two_entries_of_one_colour_place_two_elements_on_the_square()
    {
        var colour = LevelFixtures.Elements['H'].Color;
        var table = new MapSettingConfig
        {
            ColorMapElements = [.. LevelFixtures.ColorTable.ColorMapElements, new() { Color = colour, ObjectType = Element.Type.Bomb01 }],
        };
        using var scene = LevelTestScene.Create();
        var generator = scene.BuildLevel(new LevelTemplate("twice", LevelFixtures.Floor("AA"), LevelFixtures.ElementImage("PH"), table));

        // The H pixel is (1, 0), and the half-unit shift puts its elements at (0.5, 0, -0.5).
        var onSquare = generator.Room(0).ActiveRoomElements.Where(e => e.Transform.Position == new Vector3(0.5f, 0, -0.5f)).Select(e => e.type);
        Assert.Equal([Element.Type.Health01, Element.Type.Bomb01], onSquare);
    }

    [Fact]
    public void An_element_over_no_floor_places_nothing()
    {
        using var scene = LevelTestScene.Create();
        // The chest at (1, 0) lies over a transparent floor pixel. It is dropped silently: the
        // image check does not reject it.
        var generator = scene.Build(["A."], ["PC"]);

        Assert.DoesNotContain(generator.GameObject.GetComponentsInChildren<Element>(includeInactive: true), e => e.type == Element.Type.Chest01);
    }

    [Fact]
    public void A_group_marker_stays_inert_and_an_enemy_of_its_group_stands_on_the_square()
    {
        var group = new ElementTypeConverter.ElementData([Element.Type.EnemyGroup01], new GroupTemplate([Element.Type.EnemyKnife01, Element.Type.EnemyPistol01]));
        // Passed as an extra record, the test group is found before the catalogue's own entry for
        // EnemyGroup01.
        using var scene = LevelTestScene.Create(0, group);
        var generator = scene.Build(["AA"], ["Pm"]);

        var room = generator.Room(0);
        var enemy = Assert.Single(room.ActiveRoomElements);
        // The pick is random, so either member is accepted; only the enemy itself is listed as
        // active, never its marker.
        Assert.Contains(enemy.type, new[] { Element.Type.EnemyKnife01, Element.Type.EnemyPistol01 });
        Assert.Equal(new Vector3(0.5f, 0, -0.5f), enemy.Transform.Position);
        var marker = Assert.Single(room.ElementsIn(), e => e.type == Element.Type.EnemyGroup01);
        // The marker is neither distributed nor counted: it stays on its square.
        Assert.Equal(generator.SquadAt(1, 0).Transform, marker.Transform.Parent);
    }

    [Fact]
    public void After_the_build_only_the_start_room_is_visible()
    {
        using var scene = LevelTestScene.Create();
        // Keys run from the bottom up, so A is room 0, B with the player is room 1 and C is room
        // 2. The start room therefore need not be room 0.
        var generator = scene.Build(["C", "B", "A"], [".", "P", "."]);

        Assert.Equal([false, true, false], generator.Rooms.Select(r => r.GameObject.ActiveSelf));
        Assert.True(generator.Rooms.Single(r => r.GameObject.ActiveSelf).HasPlayer);
    }

    [Fact]
    public void Bad_images_build_nothing_and_name_the_file_the_pixel_and_the_reason()
    {
        using var scene = LevelTestScene.Create();
        var stray = Color.FromBytes(9, 9, 9);
        var elements = new LevelImage("elements.png", 2, 1, [LevelFixtures.Elements['P'].Color, stray]);
        var template = new LevelTemplate("bad", LevelFixtures.Floor("AB"), elements, LevelFixtures.ColorTable);

        var e = Assert.Throws<LevelContentException>(() => scene.BuildLevel(template));

        var problem = Assert.Single(e.Problems);
        Assert.Equal("elements.png pixel (1, 0): colour #090909FF matches no entry of the colour table", problem.ToString());
        // The level object exists even though the build failed, so it can be inspected to show
        // that no room or child was left behind.
        var level = scene.LevelService.CurrentLevel!;
        Assert.Empty(level.MapGenerator.Rooms);
        Assert.Equal(0, level.Transform.ChildCount);
    }

    [Fact]
    public void A_type_without_template_stops_the_build_before_anything_is_built()
    {
        // Removes every record that serves Bomb01, together with any other types those records
        // list. The level uses only the player and the bomb, so the bomb is the only type
        // reported.
        using var scene = HeadlessLevelScene.Create([.. LevelElementTemplates.CreateElementsData(LevelTestScene.PortalLooks).Where(d => !d.Types.Contains(Element.Type.Bomb01))], LevelTestScene.Views);

        var e = Assert.Throws<LevelContentException>(() => scene.Build(["AA"], ["PB"]));

        Assert.Equal("elements.png pixel (1, 0): element type Bomb01 has no template", Assert.Single(e.Problems).ToString());
        Assert.Empty(scene.LevelService.CurrentLevel!.MapGenerator.Rooms);
    }

    [Fact]
    public void Every_element_type_has_a_template_whose_own_type_the_distributor_expects()
    {
        var converter = new GameObject(new World(), "c").AddComponent<ElementTypeConverter>();
        converter.Assign(LevelElementTemplates.CreateElementsData(LevelTestScene.PortalLooks));
        foreach (var type in Enum.GetValues<Element.Type>())
        {
            var template = converter.GetElementTemplate(type);
            Assert.NotNull(template);
            // Several types may share one template: Chest02 to Chest05 are built as Chest01, and
            // ItemPlaceholder02 as ItemPlaceholder01. The requested type is put on the element
            // later, during distribution, so a bare instance still shows the template's own type.
            var expectedOwnType = type switch
            {
                Element.Type.Chest02 or Element.Type.Chest03 or Element.Type.Chest04 or Element.Type.Chest05 => Element.Type.Chest01,
                Element.Type.ItemPlaceholder02 => Element.Type.ItemPlaceholder01,
                _ => type,
            };
            var built = converter.World.Instantiate(template, Vector3.Zero);
            Assert.Equal(expectedOwnType, built.type);
        }
        // Pins the size of the enum, so adding or removing a type fails here until this number is
        // updated as well.
        Assert.Equal(81, Enum.GetValues<Element.Type>().Length);
    }

    /// <summary>A group marker whose group always lists the given enemies.</summary>
    private sealed class GroupTemplate(Element.Type[] enemies) : ITemplate<Element>
    {
        public Element Build(GameObject root)
        {
            // The group component sits on the same object as the marker element, which lets the
            // enemy choice be found from the marker.
            root.AddComponent(new Group(enemies));
            return root.AddComponent(new Element { type = Element.Type.EnemyGroup01 });
        }
    }

    private sealed class Group(Element.Type[] enemies) : Component, IEnemyGroup
    {
        /// <summary>
        /// Draws from the world's own random source, so the pick follows the scene's seed. The
        /// enemy array must not be empty, or there is nothing to index.
        /// </summary>
        public Element.Type GetRandomEnemyFromGroup() => enemies[World.Random.Range(0, enemies.Length)];
    }
}
