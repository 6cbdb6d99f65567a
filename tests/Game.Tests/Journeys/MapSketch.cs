using Roomrise.Autoplay;

namespace Roomrise.Game.Tests.Journeys;

/// <summary>
/// A remembered map drawn in letters, top row first (highest z): a letter is a floor square of the room of that letter,
/// '.' is nothing. Walls stand wherever a square meets nothing or a square of another letter, except across the
/// doorways: a '+' is a square of the room of the letter to its left, with its +z side and its neighbour's −z side open.
/// </summary>
public static class MapSketch
{
    public static FloorMap Parse(params string[] rows)
    {
        var map = new FloorMap();
        var height = rows.Length;
        char RoomAt(int x, int z)
        {
            var row = height - 1 - z;
            if (row < 0 || row >= height || x < 0 || x >= rows[row].Length) return '.';
            var c = rows[row][x];
            return c == '+' ? RoomLeftOf(rows[row], x) : c;
        }
        for (var row = 0; row < height; row++)
        {
            for (var x = 0; x < rows[row].Length; x++)
            {
                var z = height - 1 - row;
                var room = RoomAt(x, z);
                if (room == '.') continue;
                var cell = new Cell(x, z);
                var walls = 0;
                for (var side = 0; side < 4; side++)
                {
                    var n = cell.Neighbour(side);
                    if (RoomAt(n.X, n.Z) == room) continue;
                    if (side == 0 && rows[row][x] == '+') continue;
                    if (side == 2 && z - 1 >= 0 && IsDoor(rows, height, x, z - 1)) continue;
                    walls |= 1 << side;
                }
                map.AddFloor(cell, walls);
            }
        }
        return map;
    }

    private static bool IsDoor(string[] rows, int height, int x, int z)
    {
        var row = height - 1 - z;
        return row >= 0 && row < height && x < rows[row].Length && rows[row][x] == '+';
    }

    private static char RoomLeftOf(string row, int x)
    {
        for (var i = x - 1; i >= 0; i--)
        {
            if (char.IsLetter(row[i])) return row[i];
        }
        for (var i = x + 1; i < row.Length; i++)
        {
            if (char.IsLetter(row[i])) return row[i];
        }
        return 'A';
    }

    /// <summary>Drops the squares of one room, as if it had never been seen.</summary>
    public static FloorMap Without(this FloorMap map, string[] rows, char room)
    {
        var copy = new FloorMap();
        var height = rows.Length;
        foreach (var cell in map.Cells)
        {
            var c = rows[height - 1 - cell.Z][cell.X];
            if (c == room) continue;
            var walls = 0;
            for (var side = 0; side < 4; side++)
            {
                if (map.HasWall(cell, side)) walls |= 1 << side;
            }
            copy.AddFloor(cell, walls);
        }
        return copy;
    }
}
