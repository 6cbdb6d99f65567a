using System.Numerics;

namespace Roomrise.Autoplay;

/// <summary>
/// The map the bot keeps in its head: every floor square it has seen, with the walls it saw on each side. A step
/// between two squares is open when neither square shows a wall on the shared side; a step into a square it has not
/// seen is open when the known square shows no wall there (a doorway into a hidden room).
/// </summary>
public sealed class FloorMap
{
    private readonly Dictionary<Cell, byte> _walls = [];

    public int Count => _walls.Count;

    // PERF: the collection itself, so a walk over it needs no boxed enumerator.
    public Dictionary<Cell, byte>.KeyCollection Cells => _walls.Keys;

    /// <summary>Remembers a floor square and the sides (bit 1 &lt;&lt; side) where a wall stands.</summary>
    public void AddFloor(Cell cell, int wallSides) => _walls[cell] = (byte)(wallSides & 0xF);

    public bool IsFloor(Cell cell) => _walls.ContainsKey(cell);

    public bool HasWall(Cell cell, int side) => _walls.TryGetValue(cell, out var walls) && (walls & (1 << side)) != 0;

    /// <summary>Forgets everything: a new level.</summary>
    public void Clear() => _walls.Clear();

    /// <summary>Whether a body on <paramref name="from"/> can walk into the neighbour on <paramref name="side"/>.</summary>
    public bool CanStep(Cell from, int side)
    {
        if (!_walls.TryGetValue(from, out var walls) || (walls & (1 << side)) != 0) return false;
        var to = from.Neighbour(side);
        return !_walls.TryGetValue(to, out var other) || (other & (1 << Cell.Opposite(side))) == 0;
    }

    /// <summary>Both squares are known and the step between them is open.</summary>
    public bool CanWalk(Cell from, int side) => CanStep(from, side) && _walls.ContainsKey(from.Neighbour(side));

    /// <summary>Known squares beside <paramref name="cell"/> that lie open towards a square never seen: the doorways onward.</summary>
    public bool LeadsIntoUnknown(Cell cell, int side) => CanStep(cell, side) && !_walls.ContainsKey(cell.Neighbour(side));

    /// <summary>
    /// Whether a body <paramref name="radius"/> wide can walk straight from <paramref name="from"/> to
    /// <paramref name="to"/>: the middle line and both edge lines cross only open sides of known squares. The square of
    /// <paramref name="to"/> itself may be unseen (the step through a doorway).
    /// </summary>
    public bool IsClearLine(Vector3 from, Vector3 to, float radius)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = d.Length();
        if (length < 1e-4f) return true;
        var side = new Vector2(-d.Y, d.X) / length * radius;
        var goal = Cell.Of(to);
        return IsClearSegment(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), goal)
            && IsClearSegment(new Vector2(from.X, from.Z) + side, new Vector2(to.X, to.Z) + side, goal)
            && IsClearSegment(new Vector2(from.X, from.Z) - side, new Vector2(to.X, to.Z) - side, goal);
    }

    private bool IsClearSegment(Vector2 a, Vector2 b, Cell goal)
    {
        const float Step = 0.1f;
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / Step));
        var previous = CellAt(a);
        if (!IsFloor(previous)) return false;
        for (var i = 1; i <= steps; i++)
        {
            var cell = CellAt(Vector2.Lerp(a, b, i / (float)steps));
            if (cell == previous) continue;
            if (!IsFloor(cell) && cell != goal) return false;
            if (!CanCross(previous, cell)) return false;
            previous = cell;
        }
        return true;
    }

    private bool CanCross(Cell from, Cell to)
    {
        var side = from.SideOf(to);
        if (side >= 0) return CanStep(from, side);
        // Through a corner: both ways round it must be open.
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        if (Math.Abs(dx) != 1 || Math.Abs(dz) != 1) return false;
        var viaX = new Cell(from.X + dx, from.Z);
        var viaZ = new Cell(from.X, from.Z + dz);
        return CanWalk(from, from.SideOf(viaX)) && CanWalk(viaX, viaX.SideOf(to))
            && CanWalk(from, from.SideOf(viaZ)) && CanWalk(viaZ, viaZ.SideOf(to));
    }

    private static Cell CellAt(Vector2 point) => new((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));

    /// <summary>The remembered square nearest <paramref name="self"/> that lies at least <paramref name="distance"/> from <paramref name="danger"/>.</summary>
    public Cell? NearestCellAway(Vector3 self, Vector3 danger, float distance)
    {
        var best = default(Cell?);
        var bestDistance = float.MaxValue;
        foreach (var cell in _walls.Keys)
        {
            if (Navigator.FlatDistance(cell.Centre, danger) < distance) continue;
            var d = Navigator.FlatDistance(cell.Centre, self);
            // Ties go to the lowest square, so the choice does not hang on the order squares were seen in.
            if (d < bestDistance || (d == bestDistance && (cell.X < best!.Value.X || (cell.X == best.Value.X && cell.Z < best.Value.Z))))
            {
                bestDistance = d;
                best = cell;
            }
        }
        return best;
    }
}
