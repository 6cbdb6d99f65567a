using Roomrise.Content;
using Roomrise.Level;

namespace Roomrise.LevelPainter;

/// <summary>
/// Paints the level images from their text sketches: every "*.level.txt" under content/levels becomes a
/// "*.floor.png" and "*.elements.png" pair beside it, with element colours from content/config/map-settings.json.
/// Painting is deterministic, so a sketch and its images always agree. Each level is also checked against the design
/// rules of shipped levels.
/// Usage: LevelPainter [CONTENT_DIR] [--check]   (--check writes nothing and reports images that are missing or differ)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var contentRoot = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindContentRoot();
        var colorTable = ConfigLoader.Load<MapSettingConfig>(Path.Combine(contentRoot, "config", "map-settings.json"));
        var problems = 0;

        foreach (var files in LevelSketchFiles.Under(Path.Combine(contentRoot, "levels")))
        {
            var relative = Path.GetRelativePath(contentRoot, files.SketchPath);
            try
            {
                var (floor, elements) = check ? files.Paint(colorTable) : files.Write(colorTable);
                var layout = LevelLayout.Plan(floor, elements, colorTable);
                Console.WriteLine($"{relative}: {floor.Width} × {floor.Height}, {layout.Rooms.Count} rooms, {layout.Elements.Count} elements, {layout.Doorways.Count} doorways");
                var found = LevelDesignCheck.Find(layout, relative, LevelFiles.ExpectationsFor(relative));
                if (check) found.AddRange(files.FindDrift(colorTable));
                foreach (var problem in found) Console.Error.WriteLine("  " + problem);
                problems += found.Count;
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                problems++;
            }
        }
        Console.WriteLine(problems == 0 ? "No problems." : $"{problems} problems.");
        return problems == 0 ? 0 : 1;
    }

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "config", "map-settings.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder found above the current directory; pass it as the first argument.");
    }
}
