using System.Runtime.CompilerServices;
namespace Roomrise.Level;

/// <summary>
/// The checks a pair of level images must pass before anything of the level is built: both images the same size, every
/// opaque element colour in the colour table, and a template for every type those colours ask for.
/// </summary>
public static class LevelImageCheck
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<LevelProblem> Find(LevelImage floor, LevelImage elements, MapSettingConfig colorTable, Func<Element.Type, bool> hasTemplate)
    {
        var problems = new List<LevelProblem>();
        if (floor.Width == 0 || floor.Height == 0) problems.Add(LevelProblem.InFile(floor.Name, "the floor image has no pixels"));
        if (floor.Width != elements.Width || floor.Height != elements.Height)
        {
            problems.Add(LevelProblem.InFile(elements.Name,
                $"the element image is {elements.Width} × {elements.Height} but the floor image {floor.Name} is {floor.Width} × {floor.Height}"));
        }

        for (var x = 0; x < elements.Width; x++)
        {
            for (var y = 0; y < elements.Height; y++)
            {
                var pixel = elements.GetPixel(x, y);
                if (pixel.A == 0f) continue;
                var matched = false;
                // PERF: by index, for every element pixel of the level.
                for (var i = 0; i < colorTable.ColorMapElements.Count; i++)
                {
                    var entry = colorTable.ColorMapElements[i];
                    if (!entry.Matches(pixel)) continue;
                    matched = true;
                    if (!hasTemplate(entry.ObjectType))
                    {
                        problems.Add(LevelProblem.AtPixel(elements.Name, x, y, $"element type {entry.ObjectType} has no template"));
                    }
                }
                if (!matched) problems.Add(LevelProblem.AtPixel(elements.Name, x, y, $"colour {pixel.ToHex()} matches no entry of the colour table"));
            }
        }
        return problems;
    }

    /// <summary>Throws <see cref="LevelContentException"/> listing every problem of the pair, if it has any.</summary>
    public static void ThrowIfInvalid(LevelImage floor, LevelImage elements, MapSettingConfig colorTable, Func<Element.Type, bool> hasTemplate)
    {
        var problems = Find(floor, elements, colorTable, hasTemplate);
        if (problems.Count > 0) throw new LevelContentException(problems);
    }
}
