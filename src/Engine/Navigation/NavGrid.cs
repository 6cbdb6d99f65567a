using System.Numerics;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// A baked walkable grid of unit cells: cell (x, z) covers world x..x+1 and z..z+1, its centre is at (x + 0.5, z + 0.5)
/// and its height is the top of the floor under that centre. Each cell keeps one bit per neighbour (8 directions)
/// saying whether an agent may step there; a diagonal step is allowed only when both straight steps around it are, so
/// no path cuts the corner of a wall.
/// PERF: a grid made in place of an earlier one takes over that one's arrays when they are long enough, so baking
/// level after level allocates nothing once the largest has been baked; the arrays may then be longer than
/// <see cref="CellCount"/>.
/// </summary>
internal sealed class NavGrid
{
    // Directions, clockwise from +z: N, NE, E, SE, S, SW, W, NW.
    public static readonly int[] StepX = [0, 1, 1, 1, 0, -1, -1, -1];
    public static readonly int[] StepZ = [1, 1, 0, -1, -1, -1, 0, 1];

    // A grid no longer used may hand this one its arrays.
    public NavGrid(int minX, int minZ, int width, int depth, NavGrid? replaced = null)
    {
        MinX = minX;
        MinZ = minZ;
        Width = width;
        Depth = depth;
        var cells = width * depth;
        Walkable = Cleared(replaced?.Walkable, cells);
        Height = Cleared(replaced?.Height, cells);
        Moves = Cleared(replaced?.Moves, cells);
    }

    /// <summary><paramref name="old"/> with its first <paramref name="length"/> items cleared when it is that long; else a new array.</summary>
    internal static T[] Cleared<T>(T[]? old, int length)
    {
        if (old is null || old.Length < length) return new T[length];
        Array.Clear(old, 0, length);
        return old;
    }

    public int MinX { get; }
    public int MinZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => Width * Depth;
    public bool[] Walkable { get; }
    public float[] Height { get; }
    /// <summary>Bit d set: the step from this cell in direction d is allowed.</summary>
    public byte[] Moves { get; }

    // Direction by (dx + 1) * 3 + (dz + 1); -1 for no step.
    private static readonly int[] DirectionByStep = [5, 6, 7, 4, -1, 0, 3, 2, 1];

    public static int Direction(int dx, int dz) => DirectionByStep[(dx + 1) * 3 + dz + 1];

    public bool Contains(int x, int z) => x >= MinX && z >= MinZ && x < MinX + Width && z < MinZ + Depth;

    public int IndexOf(int x, int z) => (x - MinX) + (z - MinZ) * Width;

    public int CellX(int index) => MinX + index % Width;
    public int CellZ(int index) => MinZ + index / Width;

    /// <summary>The walkable cell under <paramref name="position"/>, or -1 (off the mesh, or not a finite position).</summary>
    public int WalkableCellAt(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || MathF.Abs(position.X) > 1e7f || MathF.Abs(position.Z) > 1e7f) return -1;
        var x = (int)MathF.Floor(position.X);
        var z = (int)MathF.Floor(position.Z);
        if (!Contains(x, z)) return -1;
        var index = IndexOf(x, z);
        return Walkable[index] ? index : -1;
    }

    public Vector3 CenterOf(int index) => new(CellX(index) + 0.5f, Height[index], CellZ(index) + 0.5f);

    public bool CanMove(int index, int direction) => (Moves[index] & (1 << direction)) != 0;

    public int Neighbour(int index, int direction) => index + StepX[direction] + StepZ[direction] * Width;

    /// <summary>
    /// Whether a walker can go straight from <paramref name="from"/> to <paramref name="to"/> on the floor plane:
    /// every cell boundary the line crosses must be an allowed step (through a corner: an allowed diagonal).
    /// </summary>
    public bool HasLine(Vector3 from, Vector3 to)
    {
        var cell = WalkableCellAt(from);
        var goal = WalkableCellAt(to);
        if (cell < 0 || goal < 0) return false;
        var x = CellX(cell);
        var z = CellZ(cell);
        var goalX = CellX(goal);
        var goalZ = CellZ(goal);
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var nextX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 : x) - from.X) / dx;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : ((stepZ > 0 ? z + 1 : z) - from.Z) / dz;
        var deltaX = stepX == 0 ? float.PositiveInfinity : MathF.Abs(1f / dx);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : MathF.Abs(1f / dz);
        var guard = Math.Abs(goalX - x) + Math.Abs(goalZ - z) + 2;
        while ((x != goalX || z != goalZ) && guard-- > 0)
        {
            int moveX = 0, moveZ = 0;
            if (MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                moveX = stepX;
                moveZ = stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                moveX = stepX;
                nextX += deltaX;
            }
            else
            {
                moveZ = stepZ;
                nextZ += deltaZ;
            }
            if (!CanMove(cell, Direction(moveX, moveZ))) return false;
            x += moveX;
            z += moveZ;
            cell = IndexOf(x, z);
        }
        return x == goalX && z == goalZ;
    }

    /// <summary>
    /// <see cref="HasLine"/> for a walker of <paramref name="radius"/>: the centre line and the two lines at its sides
    /// must all pass, so a straightened path keeps that far from wall ends.
    /// </summary>
    public bool HasClearLine(Vector3 from, Vector3 to, float radius)
    {
        if (!HasLine(from, to)) return false;
        var across = new Vector3(to.Z - from.Z, 0f, from.X - to.X);
        var length = across.Length();
        if (radius <= 0f || length < 1e-6f) return true;
        var side = across * (radius / length);
        return HasLine(from + side, to + side) && HasLine(from - side, to - side);
    }
}
