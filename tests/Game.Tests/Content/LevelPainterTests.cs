/*
 * Runs the level painter's entry point inside the test process and checks its exit code, output
 * and error text. The tests cover bad arguments, the help text and a small sketch that is painted
 * but breaks the rules of a family level. Messages are compared by wording, since they are meant
 * to be read by people.
 */
using Roomrise.LevelPainter;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Content;

public sealed class LevelPainterTests
{
    /// <summary>
    /// Gives the program its own writers, so normal output and errors can be checked apart without
    /// touching the console.
    /// </summary>
    private static (int Exit, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = Program.Run(args, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData(new[] { "/no/such/content" }, "/no/such/content/config/map-settings.json does not exist")]
    [InlineData(new[] { "--paint-all" }, "unknown option '--paint-all'")]
    [InlineData(new[] { "a", "b" }, "one content folder at most")]
    public void A_mistake_is_told_in_one_line_with_exit_code_1_and_no_stack_trace(string[] args, string expected)
    {
        var (exit, _, errors) = Run(args);

        Assert.Equal(1, exit);
        Assert.StartsWith("LevelPainter: ", errors);
        Assert.Contains(expected, errors);
        // Lines of a .NET stack trace begin with this text.
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (exit, output, errors) = Run("--help");

        Assert.Equal(0, exit);
        Assert.Contains("--check", output);
        Assert.Empty(errors);
    }

    [Fact]
    public void Counts_and_problems_read_as_english()
    {
        using var content = new TempFolder("painter");
        Directory.CreateDirectory(Path.Combine(content.Path, "config"));
        File.Copy(Path.Combine(ContentRoot.Shipped, "config", "map-settings.json"), Path.Combine(content.Path, "config", "map-settings.json"));
        Directory.CreateDirectory(Path.Combine(content.Path, "levels", "garden"));
        // Two rooms and one doorway, in a family's folder: a family level needs more rooms and a health pack.
        File.WriteAllText(Path.Combine(content.Path, "levels", "garden", "small.level.txt"), """
            floor:
            B B
            A A
            elements:
            O .
            D P
            """);

        var (exit, output, errors) = Run(content.Path);

        Assert.Equal(1, exit);
        // The level's counts are still printed although the run ends with exit code 1. The grid
        // has three marked cells, but the doorway is counted apart, which leaves the portal and
        // the player as the 2 elements.
        Assert.Contains("2 × 2, 2 rooms, 2 elements, 1 doorway\n", output.ReplaceLineEndings("\n"));
        Assert.Contains("no health pack", errors);
        // Guards against an article slipping in after the word no, as in "no a health pack".
        Assert.DoesNotContain("no a ", errors);
    }
}
