using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// What the level designer's command-line options do, apart from reading the command line:
/// <c>--level FLOOR.png ELEMENTS.png</c> (<see cref="LoadLevelToPlay"/>, then <c>LevelService.SetDesignerLevel</c>),
/// <c>--dump-level FLOOR.png ELEMENTS.png --report FILE</c> (<see cref="DumpLevel"/>) and <c>--check-content</c>
/// (<see cref="CheckContent"/>). The two that print return the process exit code.
/// </summary>
public static class LevelDesignerOptions
{
    /// <summary>
    /// Loads a pair of level images to play at once and runs every image check a build would, so a bad pair is refused
    /// before anything of it exists.
    /// </summary>
    /// <exception cref="ConfigException">The content's configuration is wrong.</exception>
    /// <exception cref="LevelContentException">Names the file, the pixel and the reason of every problem.</exception>
    public static LevelTemplate LoadLevelToPlay(string contentRoot, string floorPath, string elementsPath, IReadOnlyList<ElementTypeConverter.ElementData> elementsData)
    {
        var template = LevelContent.Load(contentRoot).LoadPair(floorPath, elementsPath);
        var served = elementsData.SelectMany(d => d.Types).ToHashSet();
        LevelImageCheck.ThrowIfInvalid(template.Floor, template.Elements, template.ColorTable, served.Contains);
        return template;
    }

    /// <summary>
    /// The design rules a shipped level of the pair's kind must meet (those <c>--check-content</c> applies): a pair in
    /// the tutorial's folder is judged as the tutorial, any other as a family level.
    /// </summary>
    public static IReadOnlyList<LevelProblem> DesignProblems(LevelTemplate template, string floorPath)
    {
        var layout = LevelLayout.Plan(template.Floor, template.Elements, template.ColorTable);
        return LevelDesignCheck.Find(layout, template.Elements.Name, LevelFiles.ExpectationsFor(Path.GetFullPath(floorPath)));
    }

    /// <summary>
    /// The portal whose family a designer's pair belongs to: a pair kept in a family's folder (<c>levels/garden/…</c>,
    /// in the source tree or in the game's own content) plays with that family's look, enemies and rewards, as it will
    /// in the game; any other pair plays as the first family.
    /// </summary>
    public static int PortalOfPair(string contentRoot, string floorPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(floorPath));
        if (folder is null || Path.GetFileName(Path.GetDirectoryName(folder)) != "levels") return 0;
        var families = LevelContent.Load(contentRoot).Levels.Families;
        for (var i = 0; i < families.Count; i++)
        {
            if (string.Equals(families[i].Name, Path.GetFileName(folder), StringComparison.Ordinal)) return i;
        }
        return 0;
    }

    /// <summary>Builds the pair headless and writes the report; problems go to <paramref name="errors"/>.</summary>
    /// <returns>0 when the report was written, 1 otherwise.</returns>
    public static int DumpLevel(string contentRoot, string floorPath, string elementsPath, string reportPath, TextWriter errors)
    {
        try
        {
            LevelDump.Run(contentRoot, floorPath, elementsPath, reportPath);
            return 0;
        }
        catch (LevelContentException e)
        {
            foreach (var problem in e.Problems) errors.WriteLine(problem);
            return 1;
        }
        catch (ConfigException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The content <c>--check-content</c> reads: run from inside the source tree (a folder holding Roomrise.slnx and
    /// content/), the tree's own content, so that a level just added is seen without a rebuild; else the game's copy.
    /// </summary>
    public static string ContentToCheck(string builtInContent, string currentDirectory)
    {
        for (var dir = new DirectoryInfo(currentDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)) && Directory.Exists(Path.Combine(content, "config"))) return content;
        }
        return builtInContent;
    }

    private const string SolutionFile = "Roomrise.slnx";

    /// <summary>Runs the content check and lists every problem on <paramref name="errors"/>; it first says which folder it read.</summary>
    /// <returns>0 with no problem, 1 otherwise.</returns>
    public static int CheckContent(string contentRoot, TextWriter output, TextWriter errors, IEnumerable<ConfigFile>? otherConfigs = null)
    {
        output.WriteLine($"Checking the content in {Path.GetFullPath(contentRoot)}.");
        var problems = ContentCheck.Run(contentRoot, otherConfigs);
        foreach (var problem in problems) errors.WriteLine(problem);
        output.WriteLine(problems.Count == 0 ? "Content check: no problems." : $"Content check: {problems.Count} problems.");
        return problems.Count == 0 ? 0 : 1;
    }
}
