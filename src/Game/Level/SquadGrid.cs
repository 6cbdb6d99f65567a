using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// The rooms of the level being built, by pixel, so that a square finds whether its neighbours are of its room without
/// asking the physics world. One per world, kept from level to level: a level's build fills it again.
/// PERF: it holds each pixel's room rather than its square, so the test reads one array and no square's objects.
/// </summary>
public sealed class SquadGrid : IWorldSystem
{
    private Room?[] _rooms = [];
    private int _width;
    private int _height;

    public static SquadGrid Of(World world) => world.GetOrAddSystem(static _ => new SquadGrid());

    /// <summary>Empties the grid for a level of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Reset(int width, int height)
    {
        (_width, _height) = (width, height);
        if (_rooms.Length < width * height) _rooms = new Room?[width * height];
        else Array.Clear(_rooms);
    }

    /// <summary>Pixel (<paramref name="x"/>, <paramref name="y"/>) has a square of <paramref name="room"/>.</summary>
    public void Add(int x, int y, Room room) => _rooms[y * _width + x] = room;

    /// <summary>Whether pixel (<paramref name="x"/>, <paramref name="y"/>) has a square of <paramref name="room"/>; false off the image or where there is no floor.</summary>
    public bool IsOf(int x, int y, Room room) => x >= 0 && y >= 0 && x < _width && y < _height && _rooms[y * _width + x] == room;
}
