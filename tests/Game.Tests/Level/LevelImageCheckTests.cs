/*
 * Exercises the check that compares a floor image with an element image before a level is built.
 * Find returns the problems as a list, while ThrowIfInvalid raises them together in one
 * LevelContentException. The last argument stands in for the template lookup: it says whether a
 * type has a template, so no catalogue or scene is needed.
 */
using Roomrise.Engine.Mathematics;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class LevelImageCheckTests
{
    private static readonly Func<Element.Type, bool> EveryTypeServed = _ => true;

    [Fact]
    public void A_valid_pair_has_no_problem()
    {
        var problems = LevelImageCheck.Find(LevelFixtures.Floor("AB"), LevelFixtures.ElementImage("PD"), LevelFixtures.ColorTable, EveryTypeServed);
        Assert.Empty(problems);
    }

    [Fact]
    public void Images_of_different_sizes_name_both_files()
    {
        // The images are 2 × 1 and 1 × 2. A size mismatch gives one problem for the pair, not one
        // per pixel, and it is filed under the element image.
        var problem = Assert.Single(LevelImageCheck.Find(LevelFixtures.Floor("AB"), LevelFixtures.ElementImage("P", "."), LevelFixtures.ColorTable, EveryTypeServed));
        Assert.Equal("elements.png", problem.File);
        Assert.Contains("1 × 2", problem.Reason);
        Assert.Contains("floor.png is 2 × 1", problem.Reason);
    }

    [Fact]
    public void An_unknown_colour_and_a_type_without_template_are_each_named_at_their_pixel()
    {
        var stray = Color.FromBytes(1, 2, 3);
        // Pixels are stored row by row, so index = y * width + x: the stray colour at index 1 is
        // pixel (1, 0), and the chest at index 5 is pixel (2, 1).
        var elements = new LevelImage("elements.png", 3, 2, [Color.Clear, stray, Color.Clear, Color.Clear, Color.Clear, LevelFixtures.Elements['C'].Color]);

        var problems = LevelImageCheck.Find(LevelFixtures.Floor("AAA", "AAA"), elements, LevelFixtures.ColorTable, t => t != Element.Type.Chest01);

        Assert.Equal(2, problems.Count);
        Assert.Equal(("elements.png", 1, 0), (problems[0].File, problems[0].X!.Value, problems[0].Y!.Value));
        Assert.Contains("#010203FF matches no entry", problems[0].Reason);
        Assert.Equal((2, 1), (problems[1].X!.Value, problems[1].Y!.Value));
        Assert.Contains("Chest01 has no template", problems[1].Reason);
        Assert.Equal("elements.png pixel (2, 1): element type Chest01 has no template", problems[1].ToString());
    }

    [Fact]
    public void Fully_transparent_pixels_are_never_judged_whatever_their_colour()
    {
        // This colour is in no table entry, so only its zero alpha keeps it from being reported.
        var elements = new LevelImage("elements.png", 1, 1, [new Color(0.3f, 0.2f, 0.1f, 0f)]);
        Assert.Empty(LevelImageCheck.Find(LevelFixtures.Floor("A"), elements, LevelFixtures.ColorTable, EveryTypeServed));
    }

    [Fact]
    public void ThrowIfInvalid_lists_every_problem()
    {
        var elements = new LevelImage("elements.png", 2, 1, [Color.FromBytes(1, 2, 3), Color.FromBytes(4, 5, 6)]);
        var e = Assert.Throws<LevelContentException>(() => LevelImageCheck.ThrowIfInvalid(LevelFixtures.Floor("AA"), elements, LevelFixtures.ColorTable, EveryTypeServed));
        Assert.Equal(2, e.Problems.Count);
        // Pixel (1, 0) is the second problem, so finding it in the message shows that the text
        // goes beyond the first.
        Assert.Contains("pixel (1, 0)", e.Message);
    }
}
