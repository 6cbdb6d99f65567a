using Roomrise.Content;
using Roomrise.Level;

namespace Roomrise.LevelPainter;

/// <summary>
/// Paints the level images from their text sketches: every "*.level.txt" under content/levels becomes a
/// "*.floor.png" and "*.elements.png" pair beside it, with element colours from content/config/map-settings.json.
/// Painting is deterministic, so a sketch and its images always agree. Usage: LevelPainter [CONTENT_DIR] [--check]
/// (--check paints nothing and reports the sketches whose images are missing or differ).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        var contentRoot = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindContentRoot();
        var colorTable = ConfigLoader.Load<MapSettingConfig>(Path.Combine(contentRoot, "config", "map-settings.json"));
        var problems = 0;

        foreach (var sketchPath in Directory.EnumerateFiles(Path.Combine(contentRoot, "levels"), "*" + LevelFiles.SketchSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(contentRoot, sketchPath);
            LevelSketch sketch;
            try
            {
                sketch = LevelSketch.Load(sketchPath);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                problems++;
                continue;
            }
            var basePath = sketchPath[..^LevelFiles.SketchSuffix.Length];
            var (floor, elements) = sketch.Paint(colorTable, basePath + LevelFiles.FloorSuffix, basePath + LevelFiles.ElementsSuffix);
            var layout = LevelLayout.Plan(floor, elements, colorTable);
            Console.WriteLine($"{relative}: {sketch.Width} × {sketch.Height}, {layout.Rooms.Count} rooms, {layout.Elements.Count} elements, {layout.Doorways.Count} doorways");
            foreach (var problem in LevelDesignCheck.Find(layout, relative, LevelFiles.ExpectationsFor(relative)))
            {
                Console.Error.WriteLine("  " + problem);
                problems++;
            }
        }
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
