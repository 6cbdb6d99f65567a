using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Content;

/// <summary>
/// The level content under a content folder: the colour table, the level list, the family looks, and the level image
/// pairs they name. Everything a level build reads is loaded here, and any fault names its file.
/// </summary>
public sealed class LevelContent
{
    internal LevelContent(string root, MapSettingConfig colorTable, LevelsConfig levels, SquadViewStorageService squadViews, PortalLooksConfig portalLooks)
    {
        Root = root;
        ColorTable = colorTable;
        Levels = levels;
        SquadViews = squadViews;
        PortalLooks = portalLooks;
    }

    public string Root { get; }
    public MapSettingConfig ColorTable { get; }
    public LevelsConfig Levels { get; }
    public SquadViewStorageService SquadViews { get; }
    public PortalLooksConfig PortalLooks { get; }

    public static string ConfigPath(string root, string fileName) => ConfigLoader.ConfigPath(root, fileName);

    /// <exception cref="ConfigException">A configuration file is missing or wrong.</exception>
    public static LevelContent Load(string root) => new(
        root,
        ConfigLoader.Load<MapSettingConfig>(ConfigPath(root, ConfigFiles.ColorTable)),
        ConfigLoader.Load<LevelsConfig>(ConfigPath(root, ConfigFiles.Levels)),
        ConfigLoader.Load<SquadViewStorageService>(ConfigPath(root, ConfigFiles.SquadViews)),
        ConfigLoader.Load<PortalLooksConfig>(ConfigPath(root, ConfigFiles.PortalViews)));

    /// <summary>The file base path (without suffixes) of a level named in the level list.</summary>
    public string LevelBasePath(string levelName) => Path.Combine(Root, "levels", levelName.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Loads a level named in the level list.</summary>
    /// <exception cref="LevelContentException">An image is missing or not a PNG, or the two differ in size.</exception>
    public LevelTemplate LoadLevel(string levelName)
    {
        var basePath = LevelBasePath(levelName);
        return LoadPair(basePath + LevelFiles.FloorSuffix, basePath + LevelFiles.ElementsSuffix, levelName);
    }

    /// <summary>Loads any pair of level images, as the level designer's options do.</summary>
    /// <exception cref="LevelContentException">An image is missing or not a PNG, or the two differ in size.</exception>
    public LevelTemplate LoadPair(string floorPath, string elementsPath, string? name = null)
    {
        var problems = new List<LevelProblem>();
        var floor = TryLoad(floorPath, problems);
        var elements = TryLoad(elementsPath, problems);
        if (floor is not null && elements is not null && (floor.Width != elements.Width || floor.Height != elements.Height))
            problems.AddRange(LevelImageCheck.Find(floor, elements, ColorTable, _ => true).Where(p => p.X is null));
        if (problems.Count > 0) throw new LevelContentException(problems);
        return new LevelTemplate(name ?? Path.GetFileName(floorPath).Replace(LevelFiles.FloorSuffix, ""), floor!, elements!, ColorTable);
    }

    public LevelTemplate LoadTutorial() => LoadLevel(Levels.Tutorial);

    /// <summary>The families by portal index, each level loaded.</summary>
    public List<LevelsStorage> LoadFamilies() =>
        [.. Levels.Families.Select(f => new LevelsStorage(f.Name, [.. f.Levels.Select(LoadLevel)]))];

    /// <summary>The element catalogue with this content's portal looks.</summary>
    public List<ElementTypeConverter.ElementData> CreateElementsData() => LevelElementTemplates.CreateElementsData(PortalLooks);

    private static LevelImage? TryLoad(string path, List<LevelProblem> problems)
    {
        try
        {
            return LevelImage.Load(path);
        }
        catch (LevelContentException e)
        {
            problems.AddRange(e.Problems);
            return null;
        }
    }

    /// <summary>The configuration files of the level content, under content/config.</summary>
    public static class ConfigFiles
    {
        public const string ColorTable = "map-settings.json";
        public const string Levels = LevelsConfig.FileName;
        public const string SquadViews = "squad-views.json";
        public const string PortalViews = "portal-views.json";
    }
}
