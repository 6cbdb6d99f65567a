using System.Numerics;

namespace Roomrise.Autoplay;

/// <summary>One floor square of the map as the bot remembers it: the unit cell whose corner of least x and z is (X, Z).</summary>
public readonly record struct Cell(int X, int Z)
{
    /// <summary>Neighbour offsets by side, in the level's direction order: +z, +x, −z, −x.</summary>
    private static readonly (int X, int Z)[] Steps = [(0, 1), (1, 0), (0, -1), (-1, 0)];

    public Vector3 Centre => new(X + 0.5f, 0f, Z + 0.5f);

    public static Cell Of(Vector3 position) => new((int)MathF.Floor(position.X), (int)MathF.Floor(position.Z));

    public Cell Neighbour(int side) => new(X + Steps[side].X, Z + Steps[side].Z);

    public static int Opposite(int side) => (side + 2) & 3;

    /// <summary>The side of this cell that <paramref name="other"/> lies on, or −1 when it is not a side neighbour.</summary>
    public int SideOf(Cell other)
    {
        for (var side = 0; side < 4; side++)
        {
            if (Neighbour(side) == other) return side;
        }
        return -1;
    }
}
