/*
 * Ties a sketch on disk to its two images, whose paths are derived from the sketch's own by
 * swapping the suffix. Write paints the sketch and saves the images, while FindDrift paints it
 * again in memory and compares the result with what is saved.
 */
using Roomrise.Engine.Imaging;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>A level's sketch and the two images painted from it, side by side under content/levels.</summary>
public sealed record LevelSketchFiles(string SketchPath)
{
    /// <summary>
    /// Cuts by length without looking at the ending, so SketchPath must end in the sketch suffix:
    /// "garden/a.level.txt" gives "garden/a".
    /// </summary>
    public string BasePath => SketchPath[..^LevelFiles.SketchSuffix.Length];
    public string FloorPath => BasePath + LevelFiles.FloorSuffix;
    public string ElementsPath => BasePath + LevelFiles.ElementsSuffix;

    /// <summary>
    /// Ordinal sorting makes the order independent of the file system and the culture.
    /// </summary>
    public static IEnumerable<LevelSketchFiles> Under(string levelsRoot) =>
        Directory.EnumerateFiles(levelsRoot, "*" + LevelFiles.SketchSuffix, SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(path => new LevelSketchFiles(path));

    public (LevelImage Floor, LevelImage Elements) Paint(MapSettingConfig colorTable) =>
        LevelSketch.Load(SketchPath).Paint(colorTable, FloorPath, ElementsPath);

    /// <summary>Paints the sketch and writes both images.</summary>
    public (LevelImage Floor, LevelImage Elements) Write(MapSettingConfig colorTable)
    {
        // Both images are painted before either is written, so a sketch that fails to parse or
        // lacks a colour leaves the saved images as they were.
        var (floor, elements) = Paint(colorTable);
        PngWriter.Write(floor.ToRgba(), FloorPath);
        PngWriter.Write(elements.ToRgba(), ElementsPath);
        return (floor, elements);
    }

    /// <summary>What keeps the committed images from matching the sketch: a missing, unreadable or different image.</summary>
    public List<LevelProblem> FindDrift(MapSettingConfig colorTable)
    {
        // A faulty sketch throws here and is not listed as a problem; the list concerns the images
        // only.
        var (floor, elements) = Paint(colorTable);
        var problems = new List<LevelProblem>();
        foreach (var (painted, path) in new[] { (floor, FloorPath), (elements, ElementsPath) })
        {
            if (!File.Exists(path))
            {
                problems.Add(LevelProblem.InFile(path, $"missing: paint it from {Path.GetFileName(SketchPath)} with tools/LevelPainter"));
                continue;
            }
            try
            {
                // Compares decoded pixels, not file bytes, so an image compressed differently
                // still matches.
                if (!LevelImage.Load(path).SamePixels(painted))
                    problems.Add(LevelProblem.InFile(path, $"differs from its sketch {Path.GetFileName(SketchPath)}: repaint it with tools/LevelPainter"));
            }
            catch (LevelContentException e)
            {
                // An image that fails to load adds its own problems, and the loop still goes on to
                // the other one.
                problems.AddRange(e.Problems);
            }
        }
        return problems;
    }
}
