using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Flow;
using Roomrise.Level;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Hq;

/// <summary>The headquarters room as built: its tables and unlockers, where the player appears and what the tutorial uses.</summary>
public sealed record HeadquartersRoom(MainRoom MainRoom, Transform SpawnPoint, Transform DummySpot, IReadOnlyList<PortalUnlocker> Portals, ArrowPointer Arrow)
{
    /// <summary>The portal the tutorial arrow points at.</summary>
    public LevelPortal PortalOf(int portalID) =>
        Portals.FirstOrDefault(p => p.PortalID == portalID)?.LevelPortal
            ?? throw new InvalidOperationException($"The headquarters has no portal {portalID}.");
}

/// <summary>
/// Lays out the headquarters as a designer would: a long hall seen from the office camera, the row of market tables
/// along its left wall in unlock order, one portal per family of levels across its near end behind the spawn point,
/// the practice dummy's spot on the right and the tutorial arrow. It stands away from where levels are built.
/// </summary>
public static class HeadquartersRoomBuilder
{
    /// <summary>Where the hall stands in the world: levels are built from the origin towards +x and +z.</summary>
    public static readonly Vector3 Origin = new(-30f, 0f, 0f);

    public const float HalfWidth = 4.5f;
    public const float BackZ = -6f;
    public const float TableX = -3.3f;
    public const float FirstTableZ = 1.5f;
    public const float TableSpacing = 2.6f;
    public const float PortalZ = -4.2f;
    public const float PortalSpacing = 2.4f;
    public const float WallHeight = 1.1f;

    private static readonly Material FloorMaterial = new(Color.FromBytes(222, 214, 196), "Headquarters floor");
    private static readonly Material CarpetMaterial = new(Color.FromBytes(176, 70, 64), "Headquarters carpet");
    private static readonly Material WallMaterial = new(Color.FromBytes(96, 104, 128), "Headquarters wall");
    private static readonly Material ArrowMaterial = new(Color.FromBytes(255, 214, 40), "Tutorial arrow") { Unlit = true };

    /// <summary>
    /// Builds the hall under <paramref name="parent"/>: a table for each of <paramref name="lockedStorage"/>'s weapons
    /// (looks from <paramref name="weapons"/>), a portal per family, pads' panels under <paramref name="worldUi"/>.
    /// </summary>
    public static HeadquartersRoom Build(Transform parent, HeadquartersContent content, IReadOnlyList<WeaponBaseConfig> weapons,
        PortalLooksConfig portalLooks, int familyCount, RectTransform worldUi, float arrowPivotOffset)
    {
        var hall = new GameObject("Headquarters", parent);
        hall.Transform.Position = Origin;
        var depth = FirstTableZ + TableSpacing * Math.Max(content.LockedStorage.LockedItems.Count, 1);
        BuildShell(hall, depth);

        var tableTemplate = new MarketTableTemplate(content.BuyZoneConfig, worldUi);
        var tables = new MarketTable[content.LockedStorage.LockedItems.Count];
        for (var i = 0; i < tables.Length; i++)
        {
            var type = content.LockedStorage.LockedItems[i].Type;
            var weapon = weapons.FirstOrDefault(w => w.WeaponItemType == type)
                ?? throw new InvalidOperationException($"Market table {i} sells {type}, which has no weapon configuration.");
            var table = new GameObject($"Table {i}", hall.Transform);
            // Along the left wall, facing the hall: the table's front (−z) turned to +x.
            table.Transform.LocalPosition = new Vector3(TableX, 0f, FirstTableZ + TableSpacing * i);
            table.Transform.LocalRotation = Quaternion.Euler(0f, -90f, 0f);
            tables[i] = tableTemplate.Build(table, weapon);
        }

        var portalTemplate = new LevelPortalTemplate(portalLooks, (int)Phraze.Variant.LockedPortal);
        var unlockers = new PortalUnlocker[familyCount];
        for (var id = 0; id < familyCount; id++)
        {
            var unlocker = new GameObject($"Portal {id}", hall.Transform);
            // Left to right in buying order, centred behind the spawn point.
            unlocker.Transform.LocalPosition = new Vector3((id - (familyCount - 1) / 2f) * PortalSpacing, 0f, PortalZ);
            var portalObject = new GameObject("Level portal", unlocker.Transform);
            var portal = portalTemplate.Build(portalObject).GetComponent<LevelPortal>()!;
            unlockers[id] = unlocker.AddComponent<PortalUnlocker>();
            unlockers[id].Assign(id, portal);
        }

        var room = hall.AddComponent<MainRoom>();
        room.Assign(content.LockedStorage, tables, unlockers);
        var spawn = new GameObject("Spawn point", hall.Transform).Transform;
        spawn.LocalPosition = Vector3.Zero;
        var dummySpot = new GameObject("Practice dummy spot", hall.Transform).Transform;
        dummySpot.LocalPosition = new Vector3(2.4f, 0f, 4f);
        dummySpot.LocalRotation = Quaternion.Euler(0f, -150f, 0f);
        return new HeadquartersRoom(room, spawn, dummySpot, unlockers, BuildArrow(hall, arrowPivotOffset));
    }

    private static void BuildShell(GameObject hall, float depth)
    {
        var front = depth + 1.5f;
        var length = front - BackZ;
        var centreZ = (front + BackZ) / 2f;
        var floor = Box(hall, "Floor", new Vector3(0f, -0.1f, centreZ), new Vector3(HalfWidth * 2f, 0.2f, length), FloorMaterial);
        floor.Layer = Constants.Layers.Squad;
        floor.AddComponent<BoxCollider>();
        Box(hall, "Carpet", new Vector3(1.6f, 0.005f, centreZ + 1f), new Vector3(1.6f, 0.01f, length - 4f), CarpetMaterial);

        Wall(hall, "Left wall", new Vector3(-HalfWidth - 0.15f, WallHeight / 2f, centreZ), new Vector3(0.3f, WallHeight, length + 0.6f));
        Wall(hall, "Right wall", new Vector3(HalfWidth + 0.15f, WallHeight / 2f, centreZ), new Vector3(0.3f, WallHeight, length + 0.6f));
        Wall(hall, "Back wall", new Vector3(0f, WallHeight / 2f, BackZ - 0.15f), new Vector3(HalfWidth * 2f, WallHeight, 0.3f));
        Wall(hall, "Front wall", new Vector3(0f, WallHeight / 2f, front + 0.15f), new Vector3(HalfWidth * 2f, WallHeight, 0.3f));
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
