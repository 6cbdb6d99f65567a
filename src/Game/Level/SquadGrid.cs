using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// The squares of the level being built, by pixel, so that a square finds its neighbours without asking the physics
/// world. One per world, kept from level to level: a level's build fills it again.
/// </summary>
public sealed class SquadGrid : IWorldSystem
{
    private Squad?[] _squads = [];
    private int _width;
    private int _height;

    public static SquadGrid Of(World world) => world.GetOrAddSystem(static _ => new SquadGrid());

    /// <summary>Empties the grid for a level of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Reset(int width, int height)
    {
        (_width, _height) = (width, height);
        if (_squads.Length < width * height) _squads = new Squad?[width * height];
        else Array.Clear(_squads);
    }

    public void Add(int x, int y, Squad squad) => _squads[y * _width + x] = squad;

    /// <summary>The square at pixel (<paramref name="x"/>, <paramref name="y"/>); null off the image or where there is no floor.</summary>
    public Squad? At(int x, int y) => x >= 0 && y >= 0 && x < _width && y < _height ? _squads[y * _width + x] : null;
}
