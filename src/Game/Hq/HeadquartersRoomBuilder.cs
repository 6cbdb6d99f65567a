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
/// Lays out the headquarters as a designer would, compact enough for the office camera to hold it whole from the spawn
/// point once every table and portal is on offer: the portals along the far wall facing the hall, the free one
/// straight ahead of the spawn point; the blades' tables in a row below them and the guns' tables in a row nearer the
/// camera, each row and the portals filling from the middle outwards in unlock order (one east, then one west), so a
/// new game's first table and portal stand beside the spawn point. The spawn point lies on the walkway in front of
/// the portals, far enough from their row that the straight way to one passes clear of the others, with the practice
/// dummy beside it, clear of those ways; a walkway runs between the two rows of tables. The rows' tables
/// stand further apart at the back, where the view is widest, so their names and price tags never touch. No pad lies
/// within reach of the spawn point, so a player never appears on one. The hall stands away from where levels are built.
/// </summary>
public static class HeadquartersRoomBuilder
{
    /// <summary>Where the hall stands in the world: levels are built from the origin towards +x and +z.</summary>
    // Far enough west that no part of the hall (it reaches about eleven units either side of here) shows from inside a level.
    public static readonly Vector3 Origin = new(-60f, 0f, 0f);

    /// <summary>Half the hall's width: room for the outer tables and the take pad beside the east one.</summary>
    public const float HalfWidth = 10.4f;
    // Far enough in front of the guns' pads that the floor fills the bottom of the screen.
    public const float NearZ = -9.1f;
    public const float FarZ = 2.1f;
    public const float PortalZ = 1.6f;
    public const float PortalSpacing = 3.6f;
    /// <summary>How much further each pair of portals past the first stands out: the straight way to an outer portal then passes its inner neighbour clear.</summary>
    public const float OuterPortalSpread = 1f;
    /// <summary>The blades' row, below the portals; the pads lie on the tables' −z side.</summary>
    public const float BladeRowZ = -2.5f;
    public const float BladeSpacing = 3.8f;
    /// <summary>The guns' row, nearer the camera, across the walkway from the blades' pads.</summary>
    public const float GunRowZ = -6.3f;
    public const float GunSpacing = 3.4f;
    public const float WallHeight = 1.1f;
    /// <summary>The walkway between the two rows of tables.</summary>
    public const float WalkwayZ = -4.95f;
    public static readonly Vector3 SpawnPosition = Vector3.Zero;
    public static readonly Vector3 DummyPosition = new(2.2f, 0f, -0.5f);
    /// <summary>Where a portal's name lies on the floor, from the portal: in front of it, on the player's side.</summary>
    public static readonly Vector3 PortalNameOffset = new(0f, 0f, -0.9f);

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
        // The floor, walls and thresholds never move: they are merged once under the hall and drawn with its placement.
        hall.AddComponent<StaticBatchRoot>();
        BuildShell(hall);

        var tableTemplate = new MarketTableTemplate(content.BuyZoneConfig, worldUi, itemTemplates);
        var tables = new MarketTable[content.LockedStorage.LockedItems.Count];
        for (var i = 0; i < tables.Length; i++)
        {
            var table = new GameObject($"Table {i}", hall.Transform);
            // Facing the camera: pads lie on the table's front (−z) side.
            table.Transform.LocalPosition = TablePosition(i);
            tables[i] = tableTemplate.Build(table, content.LockedStorage.LockedItems[i].Type);
        }

        var portalTemplate = new LevelPortalTemplate(portalLooks, (int)Phraze.Variant.LockedPortal);
        var unlockers = new PortalUnlocker[familyNames.Count];
        for (var id = 0; id < unlockers.Length; id++)
        {
            var unlocker = new GameObject($"Portal {id}", hall.Transform);
            unlocker.Transform.LocalPosition = PortalPosition(id);
            // Its way in faces the hall.
            unlocker.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);
            var portalObject = new GameObject("Level portal", unlocker.Transform);
            var portal = portalTemplate.Build(portalObject).GetComponent<LevelPortal>()!;
            Box(unlocker, "Threshold", new Vector3(0f, 0.01f, 0.1f), new Vector3(2f, 0.02f, 1.1f), ThresholdMaterial, still: true);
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
        dummySpot.LocalRotation = Quaternion.Euler(0f, MathF.Atan2(SpawnPosition.X - DummyPosition.X, SpawnPosition.Z - DummyPosition.Z) * Mathf.Rad2Deg, 0f);
        var dummy = new GameObject("Practice dummy", dummySpot);
        dummyTemplate.Build(dummy);
        return new HeadquartersRoom(room, spawn, dummySpot, unlockers, BuildArrow(hall, content.RoomConfig.ArrowPivotOffset));
    }

    // The family's name on the floor in front of its portal, on the player's side.
    private static GameObject NameLabel(RectTransform worldUi, Transform portal, string familyName)
    {
        var label = UiFactory.OutlinedLabel(worldUi, $"Portal name {familyName}", familyName.ToUpperInvariant(), 22f, Vector2.Zero, new Vector2(220f, 36f));
        var anchor = label.GameObject.AddComponent<WorldAnchor>();
        anchor.Target = portal;
        anchor.WorldOffset = PortalNameOffset;
        return label.GameObject;
    }

    /// <summary>The free portal straight ahead of the spawn point, then the others in unlock order, one east, one west.</summary>
    public static Vector3 PortalPosition(int id)
    {
        var column = MiddleOutwards(id);
        var outwards = Math.Abs(column) * PortalSpacing + Math.Max(Math.Abs(column) - 1, 0) * OuterPortalSpread;
        return new Vector3(SpawnPosition.X + Math.Sign(column) * outwards, 0f, PortalZ);
    }

    /// <summary>Table <paramref name="index"/> in unlock order: blades and guns take turns, each in its own row from the middle outwards.</summary>
    public static Vector3 TablePosition(int index)
    {
        var column = MiddleOutwards(index / 2);
        return index % 2 == 0 ? new Vector3(column * BladeSpacing, 0f, BladeRowZ) : new Vector3(column * GunSpacing, 0f, GunRowZ);
    }

    // 0, 1, −1, 2, −2, …: the places of a row filled from its middle, first east then west.
    private static int MiddleOutwards(int order) => order % 2 == 1 ? (order + 1) / 2 : -order / 2;

    private static void BuildShell(GameObject hall)
    {
        var (westX, eastX) = (-HalfWidth, HalfWidth);
        var width = eastX - westX;
        var depth = FarZ - NearZ;
        var centre = new Vector3((eastX + westX) / 2f, 0f, (FarZ + NearZ) / 2f);
        var floor = Box(hall, "Floor", centre with { Y = -0.1f }, new Vector3(width, 0.2f, depth), FloorMaterial, still: true);
        floor.Layer = Constants.Layers.Squad;
        floor.AddComponent<BoxCollider>();
        // The walkway between the rows of tables.
        Box(hall, "Carpet", new Vector3(centre.X, 0.005f, WalkwayZ), new Vector3(width - 1f, 0.01f, 1f), CarpetMaterial, still: true);

        Wall(hall, "West wall", new Vector3(westX - 0.15f, WallHeight / 2f, centre.Z), new Vector3(0.3f, WallHeight, depth + 0.6f));
        Wall(hall, "East wall", new Vector3(eastX + 0.15f, WallHeight / 2f, centre.Z), new Vector3(0.3f, WallHeight, depth + 0.6f));
        Wall(hall, "Near wall", new Vector3(centre.X, WallHeight / 2f, NearZ - 0.15f), new Vector3(width, WallHeight, 0.3f));
        Wall(hall, "Far wall", new Vector3(centre.X, WallHeight / 2f, FarZ + 0.15f), new Vector3(width, WallHeight, 0.3f));
    }

    private static void Wall(GameObject hall, string name, Vector3 position, Vector3 size)
    {
        var wall = Box(hall, name, position, size, WallMaterial, still: true);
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

    /// <param name="still">Whether the piece never moves, so it is drawn from the hall's merged batch.</param>
    private static GameObject Box(GameObject parent, string name, Vector3 position, Vector3 scale, Material material, bool still = false)
    {
        var piece = new GameObject(name, parent.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        piece.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = material, IsStatic = still });
        return piece;
    }
}
