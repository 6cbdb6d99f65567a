using Roomrise.Actors;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// The level designer's <c>--dump-level FLOOR.png ELEMENTS.png --report FILE</c>: builds the pair headless with the
/// shipped colour table, catalogue and looks, and writes what it built as JSON.
/// </summary>
public static class LevelDump
{
    /// <exception cref="ConfigException">The content's configuration is wrong.</exception>
    /// <exception cref="LevelContentException">The images fail their checks; the message names the file, the pixel and the reason.</exception>
    public static LevelReport Run(string contentRoot, string floorPath, string elementsPath, string reportPath, int portalIndex = 0)
    {
        var content = LevelContent.Load(contentRoot);
        var template = content.LoadPair(floorPath, elementsPath);
        using var scene = HeadlessLevelScene.Create(ElementsData(contentRoot, content), content.SquadViews, portalIndex);
        var generator = scene.BuildLevel(template);
        var report = LevelReport.FromScene(template.Name, portalIndex, generator);
        var folder = Path.GetDirectoryName(Path.GetFullPath(reportPath));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllText(reportPath, report.ToJson());
        return report;
    }

    // The shipped group marker comes first, so that an enemy-group pixel draws a concrete enemy from its group as in the
    // game; the bare marker of the level's own catalogue names no group and is only the fallback.
    private static List<ElementTypeConverter.ElementData> ElementsData(string contentRoot, LevelContent content)
    {
        var groups = EnemyGroupsConfig.Load(contentRoot);
        List<ElementTypeConverter.ElementData> data =
            [new([Element.Type.EnemyGroup01], new EnemyGroupTemplate(groups.EnemiesOf(Element.Type.EnemyGroup01)))];
        data.AddRange(content.CreateElementsData());
        return data;
    }
}
