/*
 * Turns a level drawn as text into the pixels of its floor and element images. Parse goes through
 * the text once, adding each grid row to the grid whose header came last, and then checks shape
 * and characters. The constructor is private and called only at the end of Parse, so an instance
 * holds two grids of one size whose characters all have a meaning, and Paint relies on that
 * without checking again. Text rows run from the top, while the stored grids count y from the
 * bottom. Text that breaks the format ends in a FormatException that names the file.
 */
using Roomrise.Engine.Mathematics;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// A level written as text, the source from which its two images are painted. The file holds an optional description
/// (lines starting with '#'), optional legend lines ("legend: n = ItemKatana"), then a "floor:" grid and an
/// "elements:" grid of the same size, top row first as the picture reads, one character per cell, cells separated by
/// spaces. On the floor a letter is a room ('.' is no floor); on the elements grid a character is an element type by the
/// legend ('.' is nothing).
/// </summary>
public sealed class LevelSketch
{
    /// <summary>The element characters every sketch knows; a file's own legend lines add to them or replace them.</summary>
    public static readonly IReadOnlyDictionary<char, Element.Type> DefaultLegend = new Dictionary<char, Element.Type>
    {
        ['P'] = Element.Type.Player,
        ['O'] = Element.Type.LevelPortal,
        ['D'] = Element.Type.Sill,
        ['C'] = Element.Type.Chest01,
        ['G'] = Element.Type.Chest02,
        ['Q'] = Element.Type.Chest03,
        ['X'] = Element.Type.Chest04,
        ['Y'] = Element.Type.Chest05,
        ['e'] = Element.Type.EnemyBase,
        ['k'] = Element.Type.EnemyKnife01,
        ['a'] = Element.Type.EnemyAxe,
        ['b'] = Element.Type.EnemyBaseballBit,
        ['t'] = Element.Type.EnemyKatana,
        ['s'] = Element.Type.EnemyShuriken01,
        ['x'] = Element.Type.EnemyCrossbow,
        ['p'] = Element.Type.EnemyPistol01,
        ['v'] = Element.Type.EnemyRevolver,
        ['r'] = Element.Type.EnemyRifle01,
        ['g'] = Element.Type.EnemyShotgun01,
        ['l'] = Element.Type.EnemyRocketLauncher,
        ['m'] = Element.Type.EnemyGroup01,
        ['W'] = Element.Type.Boss01,
        ['H'] = Element.Type.Health01,
        ['h'] = Element.Type.Health02,
        ['B'] = Element.Type.Bomb01,
        ['I'] = Element.Type.ItemPlaceholder01,
        ['i'] = Element.Type.ItemPlaceholder02,
        ['$'] = Element.Type.ItemDollarPack01,
        ['A'] = Element.Type.ItemFullAmmo,
    };

    /// <summary>Floor colours by room letter: distinct, opaque, easy to tell apart in an image editor.</summary>
    private static readonly string[] RoomPalette =
    [
        "#E6B85C", "#6FA8DC", "#93C47D", "#E06666", "#B4A7D6", "#F6B26B", "#76D7C4", "#D5A6BD",
        "#A2C4C9", "#FFD966", "#8E7CC3", "#C27BA0", "#6AA84F", "#3D85C6", "#CC4125", "#BF9000",
        "#45818E", "#A64D79", "#38761D", "#0B5394", "#990000", "#7F6000", "#134F5C", "#741B47",
        "#B6D7A8", "#F9CB9C",
    ];

    private LevelSketch(string name, string description, char[,] floor, char[,] elements, IReadOnlyDictionary<char, Element.Type> legend)
    {
        Name = name;
        Description = description;
        Floor = floor;
        ElementCells = elements;
        Legend = legend;
    }

    public string Name { get; }
    public string Description { get; }

    /// <summary>Room letters by [x, y], y counted from the bottom row.</summary>
    public char[,] Floor { get; }

    /// <summary>Element characters by [x, y], y counted from the bottom row.</summary>
    public char[,] ElementCells { get; }

    /// <summary>
    /// The default legend with the file's own lines laid over it. It has an entry for every
    /// character in ElementCells except '.', because Parse refuses the others.
    /// </summary>
    public IReadOnlyDictionary<char, Element.Type> Legend { get; }

    /// <summary>
    /// Measured on the floor alone; it holds for ElementCells too, since Parse refuses grids of
    /// different sizes.
    /// </summary>
    public int Width => Floor.GetLength(0);
    public int Height => Floor.GetLength(1);

    /// <summary>
    /// The letter's distance from 'A' is its index in the palette, so 'C' takes entry 2, "#93C47D".
    /// The range test comes first and keeps the index within the 26 entries; anything else, '.' and
    /// small letters included, throws.
    /// </summary>
    public static Color RoomColor(char letter) =>
        letter is >= 'A' and <= 'Z' && Color.TryParseHex(RoomPalette[letter - 'A'], out var color) ? color : throw new ArgumentOutOfRangeException(nameof(letter), letter, "rooms are the letters A to Z");

    public static LevelSketch Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>
    /// The text need not come from disk: fileName serves the error messages, and its last part
    /// becomes Name.
    /// </summary>
    public static LevelSketch Parse(string text, string fileName)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var description = new List<string>();
        // A copy, so that one file's legend lines do not change the defaults shared by all
        // sketches.
        var legend = new Dictionary<char, Element.Type>(DefaultLegend);
        // The variable current points at the same list as floor or elements, whichever header was
        // read last. Rows keep their line number so that later checks can still name it.
        List<(int Line, string[] Cells)>? floor = null, elements = null, current = null;

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var lineNumber = i + 1;
            if (line.Length == 0) continue;
            // Tested before the grid rows, so a description line may also stand between two rows
            // without ending the grid.
            if (line.StartsWith('#'))
            {
                description.Add(line.TrimStart('#').Trim());
                continue;
            }
            if (line.StartsWith("legend:", StringComparison.Ordinal))
            {
                // Characters are checked against the legend only after the loop, so a legend line
                // also counts for rows above it.
                ParseLegend(line["legend:".Length..], legend, fileName, lineNumber);
                continue;
            }
            if (line == "floor:") { current = floor = []; continue; }
            if (line == "elements:") { current = elements = []; continue; }
            if (current is null) throw new FormatException($"{fileName} line {lineNumber}: a grid row before \"floor:\" or \"elements:\"");
            // Empty entries are dropped, so extra spaces used to line up columns add no cells: "A
            // A B" gives three.
            current.Add((lineNumber, line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        }

        if (floor is null || floor.Count == 0) throw new FormatException($"{fileName}: no \"floor:\" grid");
        if (elements is null || elements.Count == 0) throw new FormatException($"{fileName}: no \"elements:\" grid");
        // ToGrid has to run before CheckCells: it proves that each token is exactly one character,
        // and CheckCells looks only at a token's first.
        var floorCells = ToGrid(floor, fileName, "floor");
        var elementCells = ToGrid(elements, fileName, "elements");
        if (floorCells.GetLength(0) != elementCells.GetLength(0) || floorCells.GetLength(1) != elementCells.GetLength(1))
        {
            throw new FormatException(
                $"{fileName}: the floor grid is {floorCells.GetLength(0)} × {floorCells.GetLength(1)} but the elements grid is {elementCells.GetLength(0)} × {elementCells.GetLength(1)}");
        }
        CheckCells(floor, fileName, c => c == '.' || c is >= 'A' and <= 'Z', "a room letter A to Z or '.'");
        CheckCells(elements, fileName, c => c == '.' || legend.ContainsKey(c), "a character of the legend or '.'");
        return new LevelSketch(Path.GetFileName(fileName), string.Join(' ', description), floorCells, elementCells, legend);
    }

    /// <summary>Paints the floor and element images; element colours come from the colour table.</summary>
    public (LevelImage Floor, LevelImage Elements) Paint(MapSettingConfig colorTable, string floorName, string elementsName)
    {
        // Pixels lie row by row from the bottom, at y * Width + x: with a width of 4, cell [1, 2]
        // goes to index 9. Both images use the same formula, so an element stays on its floor
        // square.
        var floor = new Color[Width * Height];
        var elements = new Color[Width * Height];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var room = Floor[x, y];
                floor[y * Width + x] = room == '.' ? Color.Clear : RoomColor(room);
                var cell = ElementCells[x, y];
                elements[y * Width + x] = cell == '.' ? Color.Clear : ColorOf(colorTable, Legend[cell]);
            }
        }
        return (new LevelImage(floorName, Width, Height, floor), new LevelImage(elementsName, Width, Height, elements));
    }

    /// <summary>
    /// The first entry of the type gives the colour. A type the table lacks is found out here, when
    /// painting, and not in Parse, which never sees the table.
    /// </summary>
    private Color ColorOf(MapSettingConfig colorTable, Element.Type type)
    {
        foreach (var entry in colorTable.ColorMapElements)
        {
            if (entry.ObjectType == type) return entry.Color;
        }
        throw new FormatException($"{Name}: element type {type} has no colour in the colour table");
    }

    private static void ParseLegend(string text, Dictionary<char, Element.Type> legend, string fileName, int lineNumber)
    {
        var parts = text.Split('=', StringSplitOptions.TrimEntries);
        // Enum.TryParse also accepts numbers, so a value starting with a digit is refused even if
        // it matches a defined type; only names pass. An empty value already fails in TryParse, so
        // parts[1][0] is read only when there is a character.
        if (parts.Length != 2 || parts[0].Length != 1 || !Enum.TryParse<Element.Type>(parts[1], out var type) || !Enum.IsDefined(type) || char.IsDigit(parts[1][0]))
            throw new FormatException($"{fileName} line {lineNumber}: a legend line reads \"legend: c = ElementType\"");
        if (parts[0][0] == '.') throw new FormatException($"{fileName} line {lineNumber}: '.' always means an empty cell");
        // Assigning by index, unlike Add, lets a line replace a default character or an earlier
        // line.
        legend[parts[0][0]] = type;
    }

    /// <summary>
    /// The first row sets the width for all the others. The caller passes at least one row, and
    /// since blank lines were skipped, that row has at least one cell.
    /// </summary>
    private static char[,] ToGrid(List<(int Line, string[] Cells)> rows, string fileName, string grid)
    {
        var width = rows[0].Cells.Length;
        var height = rows.Count;
        var cells = new char[width, height];
        for (var row = 0; row < height; row++)
        {
            var (line, tokens) = rows[row];
            if (tokens.Length != width) throw new FormatException($"{fileName} line {line}: the {grid} row has {tokens.Length} cells, the first row has {width}");
            for (var x = 0; x < width; x++)
            {
                if (tokens[x].Length != 1) throw new FormatException($"{fileName} line {line}: \"{tokens[x]}\" is not one character");
                // Turns the picture's top row into the highest y: of three rows, row 0 goes to y =
                // 2 and row 2 to y = 0.
                cells[x, height - 1 - row] = tokens[x][0];
            }
        }
        return cells;
    }

    /// <summary>
    /// Goes through the rows as read, not the flipped grid, so the message can give the line in the
    /// file and the cell counted from 1 at the left.
    /// </summary>
    private static void CheckCells(List<(int Line, string[] Cells)> rows, string fileName, Func<char, bool> valid, string expected)
    {
        foreach (var (line, tokens) in rows)
        {
            for (var x = 0; x < tokens.Length; x++)
            {
                if (!valid(tokens[x][0])) throw new FormatException($"{fileName} line {line} cell {x + 1}: '{tokens[x]}' is not {expected}");
            }
        }
    }
}
