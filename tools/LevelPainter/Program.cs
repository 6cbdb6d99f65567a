/*
 * Turns command-line arguments into one pass over the level sketches of a content folder and
 * reports the outcome through an exit code. Run validates the arguments and settles the folder,
 * then Paint loads the colour table once and takes each sketch through painting, layout planning
 * and the design check. Progress goes to one writer and problems to the other. Problems found in a
 * sketch are counted and the pass goes on, while a configuration or file access error ends it;
 * either way the exit code is 1.
 */
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.LevelPainter;

/// <summary>
/// Paints the level images from their text sketches: every "*.level.txt" under content/levels becomes a
/// "*.floor.png" and "*.elements.png" pair beside it, with element colours from content/config/map-settings.json.
/// Painting is deterministic, so a sketch and its images always agree. Each level is also checked against the design
/// rules of shipped levels.
/// </summary>
public static class Program
{
    public const string Usage = """
        Usage: LevelPainter [CONTENT_DIR] [--check]

          CONTENT_DIR  the content folder (with config/ and levels/); by default the first
                       "content" folder found above the current directory
          --check      write nothing: report images that are missing or differ from their sketch
          --help       show this text
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Paints or checks, writing to <paramref name="output"/> and <paramref name="errors"/>; the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Help is tested first, so it wins even when other arguments are invalid.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            output.WriteLine(Usage);
            return 0;
        }
        // Any other argument with a leading dash is rejected here, so a content folder whose name
        // starts with one must be given as a path such as ./-name.
        if (args.FirstOrDefault(a => a.StartsWith('-') && a != "--check") is { } unknown)
        {
            errors.WriteLine($"LevelPainter: unknown option '{unknown}'. Try --help.");
            return 1;
        }
        var check = args.Contains("--check");
        var folders = args.Where(a => !a.StartsWith('-')).ToArray();
        if (folders.Length > 1)
        {
            errors.WriteLine($"LevelPainter: one content folder at most, not {folders.Length}. Try --help.");
            return 1;
        }
        try
        {
            var contentRoot = folders.Length == 1 ? folders[0] : FindContentRoot();
            return Paint(contentRoot, check, output, errors);
        }
        catch (Exception e) when (e is ConfigException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("LevelPainter: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The exceptions thrown for a missing settings file or levels folder derive from IOException,
    /// so Run turns them into a one-line message and exit code 1.
    /// </summary>
    private static int Paint(string contentRoot, bool check, TextWriter output, TextWriter errors)
    {
        var levels = Path.Combine(contentRoot, "levels");
        var settings = Path.Combine(contentRoot, "config", "map-settings.json");
        if (!File.Exists(settings)) throw new FileNotFoundException($"{settings} does not exist: {contentRoot} is not a content folder (it needs config/map-settings.json and levels/).");
        if (!Directory.Exists(levels)) throw new DirectoryNotFoundException($"{levels} does not exist: {contentRoot} has no level sketches.");
        var colorTable = ConfigLoader.Load<MapSettingConfig>(settings);
        var problems = 0;

        foreach (var files in LevelSketchFiles.Under(levels))
        {
            var relative = Path.GetRelativePath(contentRoot, files.SketchPath);
            try
            {
                // Both branches yield the floor and elements images, so the layout and design
                // checks below run in either mode. When writing, this comes before those checks,
                // so a design problem does not stop the write.
                var (floor, elements) = check ? files.Paint(colorTable) : files.Write(colorTable);
                var layout = LevelLayout.Plan(floor, elements, colorTable);
                output.WriteLine($"{relative}: {floor.Width} × {floor.Height}, {Counted.Of(layout.Rooms.Count, "room")}, "
                    + $"{Counted.Of(layout.Elements.Count, "element")}, {Counted.Of(layout.Doorways.Count, "doorway")}");
                var found = LevelDesignCheck.Find(layout, relative, LevelFiles.ExpectationsFor(relative));
                if (check) found.AddRange(files.FindDrift(colorTable));
                foreach (var problem in found) errors.WriteLine("  " + problem);
                problems += found.Count;
            }
            catch (FormatException e)
            {
                // A malformed sketch counts as one problem and the loop moves on. With one such
                // sketch and another with two findings, the total is 3 and the exit code 1.
                errors.WriteLine(e.Message);
                problems++;
            }
        }
        output.WriteLine(problems == 0 ? "No problems." : Counted.Of(problems, "problem") + ".");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>
    /// The search begins in the current directory itself and climbs to the root, so the nearest
    /// match wins. A content folder without config/map-settings.json is passed over.
    /// </summary>
    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config", "map-settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder found above {Directory.GetCurrentDirectory()}; pass it as the first argument.");
    }
}
