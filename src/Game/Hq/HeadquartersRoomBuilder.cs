using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Ui;

namespace Roomrise.Hq;

/// <summary>The headquarters room as built: its tables and unlockers, where the player appears and what the tutorial uses.</summary>
public sealed record HeadquartersRoom(MainRoom MainRoom, Transform SpawnPoint, Transform DummySpot, IReadOnlyList<PortalUnlocker> Portals, ArrowPointer Arrow)
{
    /// <summary>The level portal behind the unlocker of <paramref name="portalID"/>.</summary>
    public LevelPortal PortalOf(int portalID) =>
        Portals.FirstOrDefault(p => p.PortalID == portalID)?.LevelPortal
            ?? throw new InvalidOperationException($"The headquarters has no portal {portalID}.");
}

/// <summary>
/// Lays out the headquarters as a designer would: a wide hall seen from the office camera, the row of market tables
/// along its far wall in unlock order from beside the spawn point to the east, one portal per family of levels along
/// the near wall in unlock order, the free one straight below the spawn point and each later one two and a half tables
/// further east, so that their names and price tags stand apart even when the camera holds the whole hall and the way
/// from the spawn point to one passes clear of the others; the practice dummy's spot to the west and the tutorial
/// arrow. The portrait camera shows about six units across, three ahead of the player and six behind, so the first
/// table, the spawn point, the free portal and the dummy share one screen. No pad lies within reach of the spawn point,
/// so a player never appears on one. The hall stands away from where levels are built.
/// </summary>
public static class HeadquartersRoomBuilder
{
    /// <summary>Where the hall stands in the world: levels are built from the origin towards +x and +z.</summary>
    // Far enough west that no part of the hall (its tables reach 26 units east of here) shows from inside a level.
    public static readonly Vector3 Origin = new(-60f, 0f, 0f);

    public const float WestX = -4.3f;
    // Far enough behind the portals that the floor fills the bottom of the screen.
    public const float NearZ = -7.6f;
    public const float FarZ = 2.1f;
    public const float TableZ = 1.2f;
    public const float FirstTableX = 2.2f;
    public const float TableSpacing = 2.6f;
    public const float PortalZ = -5f;
    public const float PortalSpacing = 2.5f * TableSpacing;
    public const float WallHeight = 1.1f;
    /// <summary>The walkway along the pads, from the spawn point east.</summary>
    public const float WalkwayZ = -1.3f;
    public static readonly Vector3 SpawnPosition = Vector3.Zero;
    public static readonly Vector3 DummyPosition = new(-1.8f, 0f, -2f);
    /// <summary>Where a portal's name lies on the floor, from the portal: in front of it, on the player's side.</summary>
    public static readonly Vector3 PortalNameOffset = new(0f, 0f, 0.9f);

    private static readonly Material FloorMaterial = new(Color.FromBytes(222, 214, 196), "Headquarters floor");
    private static readonly Material CarpetMaterial = new(Color.FromBytes(176, 70, 64), "Headquarters carpet");
    private static readonly Material WallMaterial = new(Color.FromBytes(96, 104, 128), "Headquarters wall");
    private static readonly Material ThresholdMaterial = new(Color.FromBytes(70, 76, 100), "Portal threshold");
    private static readonly Material ArrowMaterial = new(Color.FromBytes(255, 214, 40), "Tutorial arrow") { Unlit = true };

    /// <summary>
    /// Builds the hall under <paramref name="parent"/>: a table for each weapon of the content's tables, showing the
    /// weapon's own item from <paramref name="itemTemplates"/>, a portal per family named on the floor, the pads' panels under
    /// <paramref name="worldUi"/> and the practice dummy from <paramref name="dummyTemplate"/>.
    /// </summary>
    public static HeadquartersRoom Build(Transform parent, HeadquartersContent content, Func<Element.Type, ITemplate<Item>> itemTemplates,
        PortalLooksConfig portalLooks, IReadOnlyList<string> familyNames, RectTransform worldUi, ITemplate<PracticeDummy> dummyTemplate)
    {
        var hall = new GameObject("Headquarters", parent);
        hall.Transform.Position = Origin;
        var eastX = Math.Max(FirstTableX + TableSpacing * (Math.Max(content.LockedStorage.LockedItems.Count, 1) - 1), PortalPosition(familyNames.Count - 1).X) + 1.8f;
        BuildShell(hall, eastX);

        var tableTemplate = new MarketTableTemplate(content.BuyZoneConfig, worldUi, itemTemplates);
        var tables = new MarketTable[content.LockedStorage.LockedItems.Count];
        for (var i = 0; i < tables.Length; i++)
        {
            var table = new GameObject($"Table {i}", hall.Transform);
            // Along the far wall, facing the camera: pads lie on the table's front (−z) side.
            table.Transform.LocalPosition = new Vector3(FirstTableX + TableSpacing * i, 0f, TableZ);
            tables[i] = tableTemplate.Build(table, content.LockedStorage.LockedItems[i].Type);
        }

        var portalTemplate = new LevelPortalTemplate(portalLooks, (int)Phraze.Variant.LockedPortal);
        var unlockers = new PortalUnlocker[familyNames.Count];
        for (var id = 0; id < unlockers.Length; id++)
        {
            var unlocker = new GameObject($"Portal {id}", hall.Transform);
            unlocker.Transform.LocalPosition = PortalPosition(id);
            var portalObject = new GameObject("Level portal", unlocker.Transform);
            var portal = portalTemplate.Build(portalObject).GetComponent<LevelPortal>()!;
            Box(unlocker, "Threshold", new Vector3(0f, 0.01f, 0.1f), new Vector3(2f, 0.02f, 1.1f), ThresholdMaterial);
            unlocker.AddComponent<FloatingWidgets>().Assign(NameLabel(worldUi, unlocker.Transform, familyNames[id]));
            unlockers[id] = unlocker.AddComponent<PortalUnlocker>();
            unlockers[id].Assign(id, portal);
        }

        var room = hall.AddComponent<MainRoom>();
        room.Assign(content.LockedStorage, tables, unlockers);
        var spawn = new GameObject("Spawn point", hall.Transform).Transform;
        spawn.LocalPosition = SpawnPosition;
        var dummySpot = new GameObject("Practice dummy spot", hall.Transform).Transform;
        dummySpot.LocalPosition = DummyPosition;
        // Turned to face the spawn point.
        dummySpot.LocalRotation = Quaternion.Euler(0f, 42f, 0f);
        var dummy = new GameObject("Practice dummy", dummySpot);
        dummyTemplate.Build(dummy);
        return new HeadquartersRoom(room, spawn, dummySpot, unlockers, BuildArrow(hall, content.RoomConfig.ArrowPivotOffset));
    }

    // The family's name on the floor in front of its portal, on the player's side.
    private static GameObject NameLabel(RectTransform worldUi, Transform portal, string familyName)
    {
        var label = UiFactory.OutlinedLabel(worldUi, $"Portal name {familyName}", familyName.ToUpperInvariant(), 26f, Vector2.Zero, new Vector2(220f, 36f));
        var anchor = label.GameObject.AddComponent<WorldAnchor>();
        anchor.Target = portal;
        anchor.WorldOffset = PortalNameOffset;
        return label.GameObject;
    }

    /// <summary>The free portal straight below the spawn point, then the others in unlock order to the east of it.</summary>
    public static Vector3 PortalPosition(int id) => new(SpawnPosition.X + id * PortalSpacing, 0f, PortalZ);

    private static void BuildShell(GameObject hall, float eastX)
    {
        var width = eastX - WestX;
        var depth = FarZ - NearZ;
        var centre = new Vector3((eastX + WestX) / 2f, 0f, (FarZ + NearZ) / 2f);
        var floor = Box(hall, "Floor", centre with { Y = -0.1f }, new Vector3(width, 0.2f, depth), FloorMaterial);
        floor.Layer = Constants.Layers.Squad;
        floor.AddComponent<BoxCollider>();
        // The walkway between the pads and the portals.
        Box(hall, "Carpet", new Vector3(centre.X, 0.005f, WalkwayZ), new Vector3(width - 1f, 0.01f, 1.2f), CarpetMaterial);

        Wall(hall, "West wall", new Vector3(WestX - 0.15f, WallHeight / 2f, centre.Z), new Vector3(0.3f, WallHeight, depth + 0.6f));
        Wall(hall, "East wall", new Vector3(eastX + 0.15f, WallHeight / 2f, centre.Z), new Vector3(0.3f, WallHeight, depth + 0.6f));
        Wall(hall, "Near wall", new Vector3(centre.X, WallHeight / 2f, NearZ - 0.15f), new Vector3(width, WallHeight, 0.3f));
        Wall(hall, "Far wall", new Vector3(centre.X, WallHeight / 2f, FarZ + 0.15f), new Vector3(width, WallHeight, 0.3f));
    }

    private static void Wall(GameObject hall, string name, Vector3 position, Vector3 size)
    {
        var wall = Box(hall, name, position, size, WallMaterial);
        wall.Layer = Constants.Layers.Wall;
        wall.AddComponent<BoxCollider>();
    }

    // An arrow lying flat and pointing along its +z; hidden until the tutorial shows it.
    private static ArrowPointer BuildArrow(GameObject hall, float pivotOffset)
    {
        var arrow = new GameObject("Tutorial arrow", hall.Transform);
        Box(arrow, "Shaft", new Vector3(0f, 0f, -0.15f), new Vector3(0.14f, 0.05f, 0.45f), ArrowMaterial);
        var head = Box(arrow, "Head", new Vector3(0f, 0f, 0.22f), new Vector3(0.36f, 0.3f, 0.05f), ArrowMaterial);
        head.GetComponent<MeshRenderer>()!.Shape = PrimitiveShape.Cone;
        head.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        var pointer = arrow.AddComponent<ArrowPointer>();
        pointer.PivotOffset = pivotOffset;
        arrow.SetActive(false);
        return pointer;
    }

    private static GameObject Box(GameObject parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var piece = new GameObject(name, parent.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        piece.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = material });
        return piece;
    }
}
