/*
 * Turns small text grids into floor and element images, runs them through the level dump and
 * checks the report, both as the JSON file and as the returned object. WritePair does the painting
 * with the shipped colour table, so the pairs use the game's real colours. The remaining tests
 * spoil one image and expect a LevelContentException that names it, or an exit code and an error
 * text when the call goes through the designer options. Each test writes to its own temporary
 * folder.
 */
using System.Text.Json;
using Roomrise.Content;
using Roomrise.Engine.Imaging;
using Roomrise.Framework;
using Roomrise.Game.Tests.Level;
using Roomrise.Level;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Content;

public sealed class LevelDumpTests : IDisposable
{
    private readonly TempFolder _folder = new("dump");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Joins the rows into sketch text, parses it and paints it to two PNG files. The file names
    /// are fixed, so a second call within one test would overwrite the first pair.
    /// </summary>
    private (string Floor, string Elements) WritePair(string[] floor, string[] elements)
    {
        var content = LevelContent.Load(ContentRoot.Shipped);
        var sketch = LevelSketch.Parse($"floor:\n{string.Join('\n', floor)}\nelements:\n{string.Join('\n', elements)}\n", "pair.level.txt");
        var (f, e) = sketch.Paint(content.ColorTable, "f", "e");
        var floorPath = Path.Combine(_folder.Path, "pair.floor.png");
        var elementsPath = Path.Combine(_folder.Path, "pair.elements.png");
        PngWriter.Write(f.ToRgba(), floorPath);
        PngWriter.Write(e.ToRgba(), elementsPath);
        return (floorPath, elementsPath);
    }

    [Fact]
    public void The_dump_reports_rooms_doorways_visible_rooms_and_exits()
    {
        // The last row of each grid is y = 0. Room A therefore lies at (0,0) and (1,0) with the
        // doorway at (0,0), and room B lies behind it towards +z.
        var (floor, elements) = WritePair(["B B", "A A"], ["O .", "D P"]);
        // The test does not create the out folder, so the dump has to do so before writing.
        var reportPath = Path.Combine(_folder.Path, "out", "report.json");

        LevelDump.Run(ContentRoot.Shipped, floor, elements, reportPath);

        using var json = JsonDocument.Parse(File.ReadAllText(reportPath));
        var root = json.RootElement;
        var rooms = root.GetProperty("rooms");
        Assert.Equal("Room 0", rooms[0].GetProperty("name").GetString());
        // The raw JSON text keeps its layout, so blanks and line breaks are stripped before
        // comparing.
        Assert.Equal("[[0,0],[1,0]]", rooms[0].GetProperty("squares").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        // A room of 2 × 1 squares has six outer edges, and the wall shared with the other room
        // counts among them even though the doorway opens part of it.
        Assert.Equal(6, rooms[0].GetProperty("raisedWalls").GetArrayLength());
        var opened = rooms[0].GetProperty("openedWalls");
        Assert.Equal("+z", Assert.Single(opened.EnumerateArray()).GetProperty("side").GetString());
        // The room also holds the doorway square, but that is reported under doorways and not
        // among the room's elements.
        Assert.Equal(["Player"], rooms[0].GetProperty("elements").EnumerateArray().Select(e => e.GetProperty("type").GetString()));
        Assert.Equal("-z", Assert.Single(rooms[1].GetProperty("openedWalls").EnumerateArray()).GetProperty("side").GetString());
        var doorway = Assert.Single(root.GetProperty("doorways").EnumerateArray());
        Assert.Equal(("Room 0", "Room 1"), (doorway.GetProperty("room").GetString(), doorway.GetProperty("nextRoom").GetString()));
        // The player starts in Room 0, so Room 1 stays hidden behind its doorway at the start.
        Assert.Equal(["Room 0"], root.GetProperty("visibleRooms").EnumerateArray().Select(e => e.GetString()));
        var exit = Assert.Single(root.GetProperty("exits").EnumerateArray());
        Assert.Equal("Room 1", exit.GetProperty("room").GetString());
    }

    [Fact]
    public void An_enemy_group_pixel_is_built_as_the_game_builds_it_an_enemy_drawn_from_the_group()
    {
        var (floor, elements) = WritePair(["B B", "A A"], ["O m", "D P"]);
        var reportPath = Path.Combine(_folder.Path, "group.json");

        var report = LevelDump.Run(ContentRoot.Shipped, floor, elements, reportPath);

        // Which enemy is drawn is left open: the test asks the configuration which ones the group
        // allows and accepts any of them. The group marker itself stays in the room's list next to
        // the drawn enemy.
        var drawable = Roomrise.Actors.EnemyGroupsConfig.Load(ContentRoot.Shipped).EnemiesOf(Element.Type.EnemyGroup01).Select(t => t.ToString());
        var types = report.Rooms[1].Elements.Select(e => e.Type).ToArray();
        Assert.Contains(nameof(Element.Type.EnemyGroup01), types);
        Assert.Contains(types, drawable.Contains);
        Assert.True(File.Exists(reportPath));
    }

    [Fact]
    public void A_bad_pair_is_refused_naming_the_file_and_no_report_is_written()
    {
        // The floor image is kept and is good, so the single problem expected has to belong to the
        // element file.
        var (floor, _) = WritePair(["A"], ["P"]);
        var notPng = Path.Combine(_folder.Path, "text.elements.png");
        File.WriteAllText(notPng, "hello");
        var reportPath = Path.Combine(_folder.Path, "report.json");

        var e = Assert.Throws<LevelContentException>(() => LevelDump.Run(ContentRoot.Shipped, floor, notPng, reportPath));

        Assert.Equal(notPng, Assert.Single(e.Problems).File);
        Assert.False(File.Exists(reportPath));
    }

    [Fact]
    public void A_pair_of_two_sizes_is_refused_before_it_is_built()
    {
        var (floor, _) = WritePair(["A A"], ["P ."]);
        var other = Path.Combine(_folder.Path, "small.elements.png");
        // The floor is 2 × 1, so both images are readable by themselves and only the comparison of
        // their sizes can fail.
        PngWriter.Write(new RgbaImage(1, 1), other);

        var e = Assert.Throws<LevelContentException>(() => LevelDump.Run(ContentRoot.Shipped, floor, other, Path.Combine(_folder.Path, "r.json")));

        Assert.Contains("is 1 × 1 but the floor image", Assert.Single(e.Problems).Reason);
    }

    [Fact]
    public void The_designer_options_refuse_a_bad_pair_before_play_and_report_through_exit_codes()
    {
        var content = LevelContent.Load(ContentRoot.Shipped);
        var (floor, elements) = WritePair(["A A"], ["P ."]);
        var stray = PngReader.Read(elements);
        // This pixel was an empty cell. The new colour is opaque and close to black, and it
        // appears as #030201FF in the message.
        stray.SetPixel(1, 0, Engine.Mathematics.Color.FromBytes(3, 2, 1));
        var strayPath = Path.Combine(_folder.Path, "stray.elements.png");
        PngWriter.Write(stray, strayPath);

        // The unspoilt pair loads with the same floor, so the refusal that follows is due to the
        // stray pixel.
        Assert.NotNull(LevelDesignerOptions.LoadLevelToPlay(ContentRoot.Shipped, floor, elements, content.CreateElementsData()));
        var e = Assert.Throws<LevelContentException>(() => LevelDesignerOptions.LoadLevelToPlay(ContentRoot.Shipped, floor, strayPath, content.CreateElementsData()));
        Assert.Equal($"{strayPath} pixel (1, 0): colour #030201FF matches no entry of the colour table", Assert.Single(e.Problems).ToString());

        var errors = new StringWriter();
        // The same fault that throws above is turned into exit code 1 here, with its text sent to
        // the writer.
        Assert.Equal(1, LevelDesignerOptions.DumpLevel(ContentRoot.Shipped, floor, strayPath, Path.Combine(_folder.Path, "r.json"), errors));
        Assert.Contains("matches no entry", errors.ToString());
        Assert.Equal(0, LevelDesignerOptions.DumpLevel(ContentRoot.Shipped, floor, elements, Path.Combine(_folder.Path, "r.json"), errors));
    }
}
