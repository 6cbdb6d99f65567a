/*
 * Parses level sketches from text and paints them into floor and element images, checking where
 * each character lands and how mistakes are worded. Parsing and painting fail at different
 * moments: a malformed grid or legend is refused by Parse, while a type that lacks a colour is
 * refused only by Paint, which is where the colour table comes in.
 */
using Roomrise.Content;
using Roomrise.Engine.Mathematics;
using Roomrise.Framework;
using Roomrise.Game.Tests.Level;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Content;

public sealed class LevelSketchTests
{
    private const string TwoRooms = """
        # Two rooms, a doorway between them.
        legend: n = ItemKatana
        floor:
        B B
        A A
        elements:
        n .
        D P
        """;

    [Fact]
    public void The_top_text_row_is_painted_as_the_top_image_row()
    {
        var sketch = LevelSketch.Parse(TwoRooms, "two.level.txt");
        // The fixture's table has no colour for ItemKatana, so one is added for the extra legend
        // character n.
        var (floor, elements) = sketch.Paint(new MapSettingConfig
        {
            ColorMapElements = [.. LevelFixtures.ColorTable.ColorMapElements, new() { Color = Color.FromBytes(9, 9, 9), ObjectType = Element.Type.ItemKatana }],
        }, "f", "e");

        Assert.Equal("Two rooms, a doorway between them.", sketch.Description);
        // Pixel (0, 0) is the bottom left one, so the last text row supplies y = 0: A below, B
        // above. The n of the upper element row likewise lands at (0, 1).
        Assert.Equal(LevelSketch.RoomColor('A'), floor.GetPixel(0, 0));
        Assert.Equal(LevelSketch.RoomColor('B'), floor.GetPixel(1, 1));
        Assert.Equal(LevelFixtures.Elements['D'].Color, elements.GetPixel(0, 0));
        Assert.Equal(LevelFixtures.Elements['P'].Color, elements.GetPixel(1, 0));
        Assert.Equal(Color.FromBytes(9, 9, 9), elements.GetPixel(0, 1));
        // A dot is painted as a fully transparent pixel.
        Assert.Equal(0f, elements.GetPixel(1, 1).A);
    }

    [Theory]
    [InlineData("floor:\nA A\nelements:\nP\n", "the floor grid is 2 × 1 but the elements grid is 1 × 1")]
    [InlineData("floor:\nA 1\nelements:\n. .\n", "line 2 cell 2: '1' is not a room letter")]
    [InlineData("floor:\nA A\nelements:\nP z\n", "line 4 cell 2: 'z' is not a character of the legend")]
    [InlineData("floor:\nA A\nA\nelements:\nP .\n", "line 3: the floor row has 1 cells")]
    [InlineData("legend: q = Dragon\nfloor:\nA\nelements:\nq\n", "line 1: a legend line reads")]
    [InlineData("A A\n", "line 1: a grid row before")]
    public void Mistakes_name_the_file_and_line(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => LevelSketch.Parse(text, "bad.level.txt"));
        Assert.Contains("bad.level.txt", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_type_with_no_colour_in_the_table_cannot_be_painted()
    {
        // Parsing succeeds because ItemKatana is a known type; the missing colour shows only when
        // painting.
        var sketch = LevelSketch.Parse(TwoRooms, "two.level.txt");
        var e = Assert.Throws<FormatException>(() => sketch.Paint(LevelFixtures.ColorTable, "f", "e"));
        Assert.Contains("ItemKatana has no colour", e.Message);
    }
}
