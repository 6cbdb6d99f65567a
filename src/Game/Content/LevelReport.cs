using System.Text.Json;
using System.Text.Json.Serialization;
using Roomrise.Engine.Physics;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// What a built level holds, for level designers: each room with its squares, raised and opened walls and elements by
/// type name; each doorway with its room and the room it leads to; the rooms visible after the build; and the exits
/// (level portals). Squares are named by their pixel [x, y], y counted from the bottom row.
/// </summary>
public sealed record LevelReport(
    string Level,
    int PortalIndex,
    IReadOnlyList<LevelReport.RoomEntry> Rooms,
    IReadOnlyList<LevelReport.DoorwayEntry> Doorways,
    IReadOnlyList<string> VisibleRooms,
    IReadOnlyList<LevelReport.ExitEntry> Exits)
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        WriteIndented = true,
    };

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Reads the report off a level the map generator has built.</summary>
    public static LevelReport FromScene(string level, int portalIndex, MapGenerator generator)
    {
        var rooms = generator.Rooms.Select(ReadRoom).ToList();
        var doorways = generator.GameObject.GetComponentsInChildren<RoomSill>(includeInactive: true)
            .Select(s => new DoorwayEntry(Pixel(s.ParentSquad?.Transform.Position ?? s.GetComponentInParent<Squad>()!.Transform.Position), s.GetParentRoom()?.GameObject.Name, s.NextRoom?.GameObject.Name))
            .OrderBy(d => d.Square[0]).ThenBy(d => d.Square[1])
            .ToList();
        var visible = generator.Rooms.Where(r => r.GameObject.ActiveSelf).Select(r => r.GameObject.Name).ToList();
        var exits = generator.GameObject.GetComponentsInChildren<LevelPortal>(includeInactive: true)
            .Select(p => new ExitEntry(p.GetComponentInParent<Room>()?.GameObject.Name, CellPixel(p.Transform.Position), p.PortalIndex, p.IsOpen))
            .ToList();
        return new LevelReport(level, portalIndex, rooms, doorways, visible, exits);
    }

    /// <summary>The same report as worked out from the images alone (portals count as closed: nothing has opened them).</summary>
    public static LevelReport FromLayout(string level, int portalIndex, LevelLayout layout)
    {
        var rooms = layout.Rooms.Select(r => new RoomEntry(
            r.Name,
            [.. r.Squares.Select(s => new[] { s.X, s.Y })],
            [.. r.RaisedWalls.Select(Wall)],
            [.. r.OpenedWalls.OrderBy(w => w.X).ThenBy(w => w.Y).ThenBy(w => w.Side).Select(Wall)],
            [.. r.Elements.Select(e => new ElementEntry(e.Type.ToString(), [e.X, e.Y])).OrderBy(e => e.Square[0]).ThenBy(e => e.Square[1]).ThenBy(e => e.Type, StringComparer.Ordinal)])).ToList();
        string? Name(int? key) => key is { } k ? layout.Rooms[k].Name : null;
        var doorways = layout.Doorways.Select(d => new DoorwayEntry([d.X, d.Y], Name(d.RoomKey), Name(d.NextRoomKey))).OrderBy(d => d.Square[0]).ThenBy(d => d.Square[1]).ToList();
        var exits = layout.Elements.Where(e => e.Type == Element.Type.LevelPortal).Select(e => new ExitEntry(Name(e.RoomKey), [e.X, e.Y], portalIndex, false)).ToList();
        return new LevelReport(level, portalIndex, rooms, doorways, [.. layout.VisibleRooms.Select(r => r.Name)], exits);
    }

    private static WallEntry Wall(WallPlan w) => new([w.X, w.Y], LevelLayout.SideName(w.Side));

    private static RoomEntry ReadRoom(Room room)
    {
        var squares = new List<int[]>();
        var raised = new List<WallEntry>();
        var opened = new List<WallEntry>();
        foreach (var squad in room.RoomSquads)
        {
            var square = Pixel(squad.Transform.Position);
            squares.Add(square);
            for (var side = 0; side < 4; side++)
            {
                var wall = squad.SquadWalls[side];
                if (wall is null || !wall.ActiveSelf) continue;
                raised.Add(new WallEntry(square, LevelLayout.SideName(side)));
                if (wall.GetComponent<Collider>() is { Enabled: false }) opened.Add(new WallEntry(square, LevelLayout.SideName(side)));
            }
        }
        var elements = room.GameObject.GetComponentsInChildren<Element>(includeInactive: true)
            .Where(e => e.type != Element.Type.Sill)
            .Select(e => new ElementEntry(e.type.ToString(), CellPixel(e.Transform.Position)))
            .OrderBy(e => e.Square[0]).ThenBy(e => e.Square[1]).ThenBy(e => e.Type, StringComparer.Ordinal)
            .ToList();
        return new RoomEntry(room.GameObject.Name, squares, raised, [.. opened.OrderBy(w => w.Square[0]).ThenBy(w => w.Square[1]).ThenBy(w => w.Side, StringComparer.Ordinal)], elements);
    }

    // A square's origin is at world (x, 0, y); an element stands on its cell's centre, half a unit lower in x and z.
    private static int[] Pixel(System.Numerics.Vector3 origin) => [(int)MathF.Round(origin.X), (int)MathF.Round(origin.Z)];

    private static int[] CellPixel(System.Numerics.Vector3 centre) => [(int)MathF.Round(centre.X + 0.5f), (int)MathF.Round(centre.Z + 0.5f)];

    public sealed record RoomEntry(string Name, IReadOnlyList<int[]> Squares, IReadOnlyList<WallEntry> RaisedWalls, IReadOnlyList<WallEntry> OpenedWalls, IReadOnlyList<ElementEntry> Elements);

    public sealed record WallEntry(int[] Square, string Side);

    public sealed record ElementEntry(string Type, int[] Square);

    public sealed record DoorwayEntry(int[] Square, string? Room, string? NextRoom);

    public sealed record ExitEntry(string? Room, int[] Square, int PortalIndex, bool IsOpen);
}
