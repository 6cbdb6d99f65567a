using Roomrise.Engine.Mathematics;

namespace Roomrise.Level;

/// <summary>
/// What the map generator builds from a pair of images, worked out without a scene: rooms by floor colour, squares by
/// pixel, the walls each square raises, elements by the colour table, the walls doorways open and the rooms they lead
/// to. The content check and the level painter judge levels with it; tests hold the real build against it.
/// </summary>
public sealed class LevelLayout
{
    private readonly int[] _roomKeys;

    private LevelLayout(int width, int height, int[] roomKeys, List<RoomPlan> rooms, List<ElementPlan> elements, List<ElementPlan> unplaced, List<DoorwayPlan> doorways)
    {
        Width = width;
        Height = height;
        _roomKeys = roomKeys;
        Rooms = rooms;
        Elements = elements;
        ElementsOverNoFloor = unplaced;
        Doorways = doorways;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rooms in creation order; a room's key is its index here.</summary>
    public IReadOnlyList<RoomPlan> Rooms { get; }

    /// <summary>Every element placed on a square (doorways included), in the generator's scan order.</summary>
    public IReadOnlyList<ElementPlan> Elements { get; }

    /// <summary>Element pixels of a known colour that have no floor square under them: they place nothing.</summary>
    public IReadOnlyList<ElementPlan> ElementsOverNoFloor { get; }

    public IReadOnlyList<DoorwayPlan> Doorways { get; }

    /// <summary>Rooms visible once the build is over: those holding a player start.</summary>
    public IEnumerable<RoomPlan> VisibleRooms => Rooms.Where(r => Elements.Any(e => e.RoomKey == r.Key && e.Type == Element.Type.Player));

    /// <summary>The room key of the square at a pixel, or −1 where there is no floor.</summary>
    public int RoomKeyAt(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height ? _roomKeys[y * Width + x] : -1;

    public static LevelLayout Plan(LevelImage floor, LevelImage elements, MapSettingConfig colorTable)
    {
        var width = floor.Width;
        var height = floor.Height;
        var keys = new int[width * height];
        Array.Fill(keys, -1);
        var colors = new List<Color>();
        var rooms = new List<RoomPlan>();

        // Columns outer, rows inner: the order in which the generator meets colours and creates rooms and squares.
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var pixel = floor.GetPixel(x, y);
                if (pixel.A == 0f) continue;
                var key = colors.IndexOf(pixel);
                if (key < 0)
                {
                    key = colors.Count;
                    colors.Add(pixel);
                    rooms.Add(new RoomPlan(key, $"Room {key}", pixel));
                }
                keys[y * width + x] = key;
                rooms[key].SquaresList.Add((x, y));
            }
        }

        var layout = new LevelLayout(width, height, keys, rooms, [], [], []);
        foreach (var room in rooms)
        {
            foreach (var (x, y) in room.Squares)
            {
                for (var side = 0; side < 4; side++)
                {
                    if (layout.RoomKeyAt(x + Dx(side), y + Dy(side)) != room.Key) room.RaisedWallsList.Add(new WallPlan(x, y, side));
                }
            }
        }
        layout.PlaceElements(elements, colorTable);
        return layout;
    }

    /// <summary>The first raised wall of a square, lowest direction index first, or −1.</summary>
    public int FirstRaisedWall(int x, int y)
    {
        var key = RoomKeyAt(x, y);
        if (key < 0) return -1;
        for (var side = 0; side < 4; side++)
        {
            if (RoomKeyAt(x + Dx(side), y + Dy(side)) != key) return side;
        }
        return -1;
    }

    /// <summary>Pixel steps of the direction indices (+z is +y in the image).</summary>
    public static int Dx(int side) => side switch { 1 => 1, 3 => -1, _ => 0 };

    public static int Dy(int side) => side switch { 0 => 1, 2 => -1, _ => 0 };

    public static string SideName(int side) => side switch { 0 => "+z", 1 => "+x", 2 => "-z", 3 => "-x", _ => "?" };

    private void PlaceElements(LevelImage image, MapSettingConfig colorTable)
    {
        var elements = (List<ElementPlan>)Elements;
        var unplaced = (List<ElementPlan>)ElementsOverNoFloor;
        var doorways = (List<DoorwayPlan>)Doorways;
        for (var x = 0; x < image.Width; x++)
        {
            for (var y = 0; y < image.Height; y++)
            {
                var pixel = image.GetPixel(x, y);
                if (pixel.A == 0f) continue;
                foreach (var entry in colorTable.ColorMapElements)
                {
                    if (!entry.Matches(pixel)) continue;
                    var key = RoomKeyAt(x, y);
                    var element = new ElementPlan(x, y, entry.ObjectType, key < 0 ? null : key);
                    if (key < 0)
                    {
                        unplaced.Add(element);
                        continue;
                    }
                    if (entry.ObjectType == Element.Type.Sill) doorways.Add(PlaceDoorway(x, y));
                    else
                    {
                        elements.Add(element);
                        Rooms[key].ElementsList.Add(element);
                    }
                }
            }
        }
    }

    private DoorwayPlan PlaceDoorway(int x, int y)
    {
        var key = RoomKeyAt(x, y);
        var wall = FirstRaisedWall(x, y);
        if (wall < 0) return new DoorwayPlan(x, y, null, null, null, null);

        Open(key, new WallPlan(x, y, wall));
        var (nx, ny) = (x + Dx(wall), y + Dy(wall));
        var facingKey = RoomKeyAt(nx, ny);
        if (facingKey >= 0) Open(facingKey, new WallPlan(nx, ny, (wall + 2) % 4));

        for (var side = 0; side < 4; side++)
        {
            var neighbour = RoomKeyAt(x + Dx(side), y + Dy(side));
            if (neighbour >= 0 && neighbour != key) return new DoorwayPlan(x, y, key, wall, neighbour, side);
        }
        return new DoorwayPlan(x, y, key, wall, null, null);
    }

    private void Open(int roomKey, WallPlan wall)
    {
        var opened = Rooms[roomKey].OpenedWallsList;
        if (!opened.Contains(wall)) opened.Add(wall);
    }

    /// <summary>A room: its key, name and colour, squares in creation order, and its walls.</summary>
    public sealed class RoomPlan(int key, string name, Color color)
    {
        internal readonly List<(int X, int Y)> SquaresList = [];
        internal readonly List<WallPlan> RaisedWallsList = [];
        internal readonly List<WallPlan> OpenedWallsList = [];
        internal readonly List<ElementPlan> ElementsList = [];

        public int Key { get; } = key;
        public string Name { get; } = name;
        public Color Color { get; } = color;
        public IReadOnlyList<(int X, int Y)> Squares => SquaresList;
        public IReadOnlyList<WallPlan> RaisedWalls => RaisedWallsList;

        /// <summary>Raised walls of this room that a doorway opened (its own or a neighbour's).</summary>
        public IReadOnlyList<WallPlan> OpenedWalls => OpenedWallsList;

        /// <summary>Elements on this room's squares, doorways excepted.</summary>
        public IReadOnlyList<ElementPlan> Elements => ElementsList;
    }
}

/// <summary>The wall of the square at pixel (X, Y) on a side (direction index).</summary>
public readonly record struct WallPlan(int X, int Y, int Side);

/// <summary>An element asked for at a pixel; <see cref="RoomKey"/> is null when no floor lies under it.</summary>
public sealed record ElementPlan(int X, int Y, Element.Type Type, int? RoomKey);

/// <summary>
/// A doorway: the room whose wall holds it and the side of that wall (null: no raised wall, it belongs nowhere), and the
/// room it leads to with the side that room was found on (null: none).
/// </summary>
public sealed record DoorwayPlan(int X, int Y, int? RoomKey, int? WallSide, int? NextRoomKey, int? NextRoomSide);
