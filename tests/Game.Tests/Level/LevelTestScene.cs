/*
 * Assembles the scene that the level tests share and adds short helpers for reading the result.
 * Create joins templates, portal looks and colour views into a headless scene; Build then turns
 * text rows into a LevelTemplate and returns the generator holding the rooms. The remaining
 * extensions look up rooms, squares, walls, elements and templates in what was built. Call Create
 * first, then Build, and dispose the scene at the end of the test.
 */
using Roomrise.Content;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

/// <summary>A headless level scene with the fixtures' colour table, the real catalogue and one look per family.</summary>
public static class LevelTestScene
{
    public static readonly Color FloorColor = Color.FromBytes(100, 100, 100);
    public static readonly Color WallColor = Color.FromBytes(60, 40, 30);
    public static readonly Color ShadedColor = Color.FromBytes(200, 200, 180);

    public static readonly PortalLooksConfig PortalLooks = new()
    {
        Open = [new() { StartColor = Color.Blue }, new() { StartColor = Color.Green }, new() { StartColor = Color.Red }],
        Closed = new() { StartColor = Color.Gray },
    };

    public static readonly SquadViewStorageService Views = new()
    {
        Views =
        [
            new() { PortalIndex = 0, FloorColor = FloorColor, WallColor = WallColor, FloorShadedColor = ShadedColor },
            new() { PortalIndex = 1, FloorColor = Color.Green, WallColor = Color.Black, FloorShadedColor = Color.White },
        ],
    };

    /// <param name="extraTemplates">Records searched before the catalogue's own.</param>
    public static HeadlessLevelScene Create(int portalIndex = 0, params ElementTypeConverter.ElementData[] extraTemplates) =>
        HeadlessLevelScene.Create([.. extraTemplates, .. LevelElementTemplates.CreateElementsData(PortalLooks)], Views, portalIndex, seed: 7);

    public static LevelTemplate Template(string[] floor, string[] elements) =>
        new("fixture", LevelFixtures.Floor(floor), LevelFixtures.ElementImage(elements), LevelFixtures.ColorTable);

    public static MapGenerator Build(this HeadlessLevelScene scene, string[] floor, string[] elements) => scene.BuildLevel(Template(floor, elements));

    public static Room Room(this MapGenerator generator, int key) => generator.Rooms[key];

    public static Squad SquadAt(this MapGenerator generator, int x, int y) =>
        generator.Rooms.SelectMany(r => r.RoomSquads).Single(s => s.Transform.Position == new System.Numerics.Vector3(x, 0f, y));

    /// <summary>Sides (0 +z, 1 +x, 2 −z, 3 −x) whose wall this square raised.</summary>
    public static int[] RaisedSides(this Squad squad) => [.. Enumerable.Range(0, 4).Where(side => squad.SquadWalls[side]?.ActiveSelf == true)];

    /// <summary>
    /// Inactive objects are included because rooms other than the player's are hidden after a build
    /// and would otherwise seem empty.
    /// </summary>
    public static List<Element> ElementsIn(this Room room) => [.. room.GameObject.GetComponentsInChildren<Element>(includeInactive: true)];

    /// <summary>
    /// The lookup gives null for a type in no record, so ask only for types that the scene's
    /// templates cover.
    /// </summary>
    public static ITemplate<Element> Template(this HeadlessLevelScene scene, Element.Type type) => scene.ElementTypeConverter.GetElementTemplate(type)!;
}
