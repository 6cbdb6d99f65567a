/*
 * Gathers content problems as lines of text in one list that Run passes to its helpers. Run first
 * checks the weapon, effect and item files and the caller's configs, noting which file names have
 * a check of their own, and then parses the remaining JSON files in the config folder for syntax.
 * The colour table and level list come next, since the level checks rest on both. Each shipped
 * level then goes through CheckLevel, whose later stages run only if the earlier ones leave
 * something usable. Repeated lines are dropped at the end.
 */
using System.Text.Json;
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>
/// The content check (<c>--check-content</c>): loads every configuration file and every shipped level, builds each level
/// headless, and lists every problem found, each naming its file and the field or pixel. Nothing stops at the first.
/// </summary>
public static class ContentCheck
{
    /// <param name="otherConfigs">Further configuration files, each checked by loading it. A JSON file under
    /// content/config that no check claims is checked for well-formed JSON.</param>
    public static List<string> Run(string contentRoot, IEnumerable<ConfigFile>? otherConfigs = null)
    {
        var problems = new List<string>();
        // File names with a dedicated check, which CheckUnclaimedJson skips. The comparison is
        // ordinal, so a name differing only in case counts as unclaimed.
        var claimed = new HashSet<string>(StringComparer.Ordinal)
        {
            LevelContent.ConfigFiles.ColorTable, LevelContent.ConfigFiles.Levels, LevelContent.ConfigFiles.SquadViews, LevelContent.ConfigFiles.PortalViews,
            WeaponsFile.FileName, ItemLevelStatsFile.FileName, EffectsFile.FileName,
            ItemsFile.FileName, Items.ChestConfigStorage.FileName, Items.ItemPlaceholderConfigStorage.FileName,
        };
        // The weapon and effect files check themselves, each other and every field at once.
        problems.AddRange(WeaponContent.Problems(contentRoot, out var weapons).Select(p => p.Message));
        // Runs ahead of the item check because that check takes the effect mounts; its own
        // problems are added after the item problems. Weapons or effects that did not load are
        // passed on as null.
        var effectProblems = EffectsFile.Problems(contentRoot, out var effects);
        problems.AddRange(ItemContent.Problems(contentRoot, weapons?.Weapons, effects?.Mounts, out _).Select(p => p.Message));
        problems.AddRange(effectProblems.Select(p => p.Message));
        foreach (var config in otherConfigs ?? [])
        {
            // Claimed before loading, so a file that fails its own check is not reported a second
            // time as malformed JSON.
            claimed.Add(config.FileName);
            Try(problems, () => config.Load(LevelContent.ConfigPath(contentRoot, config.FileName)));
        }
        // Has to follow the loop above, which is still adding claimed names.
        CheckUnclaimedJson(contentRoot, claimed, problems);

        var colorTable = Load<MapSettingConfig>(contentRoot, LevelContent.ConfigFiles.ColorTable, problems);
        var levels = Load<LevelsConfig>(contentRoot, LevelContent.ConfigFiles.Levels, problems);
        var squadViews = Load<SquadViewStorageService>(contentRoot, LevelContent.ConfigFiles.SquadViews, problems);
        var portalLooks = Load<PortalLooksConfig>(contentRoot, LevelContent.ConfigFiles.PortalViews, problems);
        // Without the colour table or the level list no level can be judged; missing looks only cost the looks.
        if (colorTable is null || levels is null) return problems;
        // Empty squad views and a single default open look stand in for files that gave nothing,
        // so the levels can still be checked.
        var content = new LevelContent(contentRoot, colorTable, levels, squadViews ?? new SquadViewStorageService(), portalLooks ?? new PortalLooksConfig { Open = [new()] });
        var elementsData = content.CreateElementsData();
        CheckColorTable(content, elementsData, problems);
        // Run only with both looks files loaded; judged against the substitutes above, families
        // would be blamed for looks that merely failed to load.
        if (squadViews is not null && portalLooks is not null) CheckFamilyLooks(content, problems);
        foreach (var (name, expectations) in ShippedLevels(levels)) CheckLevel(content, name, expectations, elementsData, problems);
        CheckUnlistedLevels(content, problems);
        // A broken image is met both by the sketch comparison and by the level load: say it once.
        return [.. problems.Distinct(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The tutorial comes first, then the families' levels in list order, each paired with the
    /// design rules it must meet. CheckUnlistedLevels uses the same sequence, so a level yielded
    /// here is both checked and counted as listed.
    /// </summary>
    private static IEnumerable<(string Name, LevelDesignCheck.Expectations Expectations)> ShippedLevels(LevelsConfig levels)
    {
        yield return (levels.Tutorial, LevelDesignCheck.Expectations.Tutorial);
        foreach (var level in levels.Families.SelectMany(f => f.Levels)) yield return (level, LevelDesignCheck.Expectations.FamilyLevel);
    }

    /// <summary>
    /// Works in stages: sketch against images, load, image check, design check, trial build. Sketch
    /// problems do not stop the rest, but a failed load or any image problem does, because the
    /// later stages need a sound template.
    /// </summary>
    private static void CheckLevel(LevelContent content, string name, LevelDesignCheck.Expectations expectations, List<ElementTypeConverter.ElementData> elementsData, List<string> problems)
    {
        var basePath = content.LevelBasePath(name);
        var sketch = new LevelSketchFiles(basePath + LevelFiles.SketchSuffix);
        // The sketch is optional; a level without one goes straight to loading.
        if (File.Exists(sketch.SketchPath))
        {
            try
            {
                problems.AddRange(sketch.FindDrift(content.ColorTable).Select(p => p.ToString()));
            }
            catch (FormatException e)
            {
                problems.Add(e.Message);
            }
        }

        LevelTemplate template;
        try
        {
            template = content.LoadLevel(name);
        }
        catch (LevelContentException e)
        {
            problems.AddRange(e.Problems.Select(p => p.ToString()));
            return;
        }

        // The element types that have a template. The image check receives this as a test, so it
        // can tell which types can be built.
        var served = elementsData.SelectMany(d => d.Types).ToHashSet();
        var imageProblems = LevelImageCheck.Find(template.Floor, template.Elements, content.ColorTable, served.Contains);
        problems.AddRange(imageProblems.Select(p => p.ToString()));
        // Planning and building would work on an image already known to be wrong, and their
        // complaints would only echo its problems.
        if (imageProblems.Count > 0) return;

        var layout = LevelLayout.Plan(template.Floor, template.Elements, content.ColorTable);
        // Design problems do not end the check; the build below is tried as well.
        problems.AddRange(LevelDesignCheck.Find(layout, template.Elements.Name, expectations).Select(p => p.ToString()));

        try
        {
            // A fresh scene for each level, disposed on leaving the block, so nothing built for
            // one level is present in the next.
            using var scene = HeadlessLevelScene.Create(elementsData, content.SquadViews);
            scene.BuildLevel(template);
        }
        catch (Exception e) when (e is LevelContentException or InvalidOperationException)
        {
            problems.Add($"{template.Elements.Name}: the level does not build: {e.Message}");
        }
    }

    /// <summary>
    /// Checks that no row repeats an earlier row's colour and that each row's type has a template.
    /// One row can fail both tests.
    /// </summary>
    private static void CheckColorTable(LevelContent content, List<ElementTypeConverter.ElementData> elementsData, List<string> problems)
    {
        var file = LevelContent.ConfigPath(content.Root, LevelContent.ConfigFiles.ColorTable);
        var rows = content.ColorTable.ColorMapElements;
        var served = elementsData.SelectMany(d => d.Types).ToHashSet();
        for (var i = 0; i < rows.Count; i++)
        {
            // Finds the first earlier row of the same colour. The default is -1 because 0 is a
            // real index: if rows 0 and 4 match, i = 4 gives 0 and the message names both, while i
            // = 0 searches an empty range and gives -1.
            var earlier = Enumerable.Range(0, i).FirstOrDefault(j => rows[j].Matches(rows[i].Color), -1);
            if (earlier >= 0)
                problems.Add($"{file}: field 'ColorMapElements[{i}].Color': {rows[i].Color.ToHex()} is already the colour of ColorMapElements[{earlier}] ({rows[earlier].ObjectType}); one colour asks for one type");
            if (!served.Contains(rows[i].ObjectType))
                problems.Add($"{file}: field 'ColorMapElements[{i}].ObjectType': element type {rows[i].ObjectType} has no template");
        }
    }

    /// <summary>
    /// A family's position in the level list is also its portal number, so both looks files are
    /// asked for that same index.
    /// </summary>
    private static void CheckFamilyLooks(LevelContent content, List<string> problems)
    {
        for (var portal = 0; portal < content.Levels.Families.Count; portal++)
        {
            var family = content.Levels.Families[portal].Name;
            // A view without a floor material is how a missing look shows itself here.
            if (content.SquadViews.GetViewData(portal).FloorMaterial is null)
                problems.Add($"{LevelContent.ConfigPath(content.Root, LevelContent.ConfigFiles.SquadViews)}: field 'Views': no look for portal {portal} (family {family})");
            // Open must be at least as long as the family list: with three families and two looks,
            // portal 2 is reported.
            if (portal >= content.PortalLooks.Open.Count)
                problems.Add($"{LevelContent.ConfigPath(content.Root, LevelContent.ConfigFiles.PortalViews)}: field 'Open': no open look for portal {portal} (family {family})");
        }
    }

    /// <summary>
    /// Finds floor images on disk that the level list does not mention, searching subfolders too.
    /// </summary>
    private static void CheckUnlistedLevels(LevelContent content, List<string> problems)
    {
        var levelsRoot = Path.Combine(content.Root, "levels");
        if (!Directory.Exists(levelsRoot)) return;
        // Both sides are made full paths without a suffix, so a relative content root still
        // compares equal. The comparison is ordinal, so case must match.
        var listed = ShippedLevels(content.Levels).Select(l => Path.GetFullPath(content.LevelBasePath(l.Name))).ToHashSet(StringComparer.Ordinal);
        // Sorted because the file system promises no order; the report then reads the same on each
        // run.
        foreach (var floor in Directory.EnumerateFiles(levelsRoot, "*" + LevelFiles.FloorSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var basePath = Path.GetFullPath(floor[..^LevelFiles.FloorSuffix.Length]);
            if (!listed.Contains(basePath))
                problems.Add($"{floor}: not listed in {LevelContent.ConfigFiles.Levels}, so the game never plays it");
        }
    }

    /// <summary>
    /// Looks only at JSON files directly in the config folder, not in subfolders, and judges syntax
    /// alone, since no loader here knows their fields.
    /// </summary>
    private static void CheckUnclaimedJson(string contentRoot, HashSet<string> claimed, List<string> problems)
    {
        var folder = Path.Combine(contentRoot, "config");
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (claimed.Contains(Path.GetFileName(path))) continue;
            try
            {
                // Comments and trailing commas are allowed, as in ConfigLoader.Options. The
                // document is disposed at once because it holds pooled memory and only the parse
                // matters.
                using var _ = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                problems.Add($"{path}: not well-formed JSON: {e.Message}");
            }
        }
    }

    private static T? Load<T>(string contentRoot, string fileName, List<string> problems) where T : class
    {
        try
        {
            return ConfigLoader.Load<T>(LevelContent.ConfigPath(contentRoot, fileName));
        }
        catch (ConfigException e)
        {
            problems.Add(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Runs a load purely for its checks: the loaded object is not kept, and an exception of the
    /// listed kinds becomes one line in the list.
    /// </summary>
    private static void Try(List<string> problems, Action load)
    {
        try
        {
            load();
        }
        catch (Exception e) when (e is ConfigException or IOException or JsonException or InvalidDataException)
        {
            problems.Add(e.Message);
        }
    }
}
