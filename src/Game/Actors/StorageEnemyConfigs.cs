using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>The statistics shared by some enemy types: one configuration per portal family, family 0 first.</summary>
public sealed record EnemyConfigData
{
    public required IReadOnlyList<EnemyBaseConfig> Configs { get; init; }
    public required IReadOnlyList<Element.Type> Types { get; init; }
}

/// <summary>
/// Every enemy's statistics by type and portal family (content/config/enemies.json). The first row that lists a type
/// serves it; a family past the last configured one gets the last configuration, and a type no row lists gets the
/// first configuration of the first row.
/// </summary>
public sealed record StorageEnemyConfigs
{
    public const string FileName = "enemies.json";

    public required IReadOnlyList<EnemyConfigData> EnemyConfigData { get; init; }

    /// <summary>The enemy types a level can place: the fighters from the bare-handed one to the rocket launchers, and the bosses.</summary>
    public static IReadOnlyList<Element.Type> EnemyTypes { get; } =
        [.. Enumerable.Range((int)Element.Type.EnemyBase, Element.Type.EnemyQuadRocketLauncher - Element.Type.EnemyBase + 1).Select(i => (Element.Type)i), Element.Type.Boss01,
            Element.Type.Boss02, Element.Type.Boss03, Element.Type.Boss04, Element.Type.Boss05];

    public static bool IsEnemy(Element.Type type) =>
        type is >= Element.Type.EnemyBase and <= Element.Type.EnemyQuadRocketLauncher || Element.IsBoss(type);

    public EnemyBaseConfig GetEnemyConfig(Element.Type enemyType, int levelIndex)
    {
        foreach (var row in EnemyConfigData)
        {
            foreach (var type in row.Types)
            {
                if (type == enemyType) return row.Configs[Math.Clamp(levelIndex, 0, row.Configs.Count - 1)];
            }
        }
        if (EnemyConfigData.Count == 0 || EnemyConfigData[0].Configs.Count == 0)
            throw new InvalidOperationException($"{FileName} holds no enemy configuration to fall back on for {enemyType}.");
        return EnemyConfigData[0].Configs[0];
    }

    /// <summary>Loads the shipped statistics, reporting every problem at once.</summary>
    public static StorageEnemyConfigs Load(string contentRoot)
    {
        ContentChecks.ThrowIfAny(Problems(contentRoot, out var configs));
        return configs!;
    }

    /// <summary>
    /// Every problem of the enemy statistics, each naming the file and the field: the file's own values, and one
    /// configuration per level family as levels.json lists them; the statistics when there is none.
    /// </summary>
    public static IReadOnlyList<ConfigException> Problems(string contentRoot, out StorageEnemyConfigs? configs)
    {
        var path = ConfigLoader.ConfigPath(contentRoot, FileName);
        var problems = new List<ConfigException>();
        var loaded = ContentChecks.TryLoad<StorageEnemyConfigs>(path, problems);
        // The level list's own faults are its check's to report; here it only tells how many families there are.
        var levels = ContentChecks.TryLoad<LevelsConfig>(ConfigLoader.ConfigPath(contentRoot, LevelsConfig.FileName), []);
        if (loaded is not null) ContentChecks.Add(problems, path, loaded.Check(levels?.Families.Count));
        configs = problems.Count == 0 ? loaded : null;
        return problems;
    }

    /// <summary>The rules the statistics keep; <paramref name="familyCount"/>, when known, is the number of level families.</summary>
    public IEnumerable<ConfigProblem> Check(int? familyCount = null)
    {
        if (EnemyConfigData.Count == 0) yield return new(nameof(EnemyConfigData), "needs at least one row: enemies of unlisted types take its first configuration");
        var listedIn = new Dictionary<Element.Type, int>();
        for (var i = 0; i < EnemyConfigData.Count; i++)
        {
            var row = EnemyConfigData[i];
            var at = $"{nameof(EnemyConfigData)}[{i}]";
            if (row.Types.Count == 0) yield return new($"{at}.Types", "lists no enemy type");
            for (var j = 0; j < row.Types.Count; j++)
            {
                var type = row.Types[j];
                if (!IsEnemy(type)) yield return new($"{at}.Types[{j}]", $"{type} is not an enemy type");
                else if (!listedIn.TryAdd(type, i)) yield return new($"{at}.Types[{j}]", $"{type} is already served by {nameof(EnemyConfigData)}[{listedIn[type]}], so this entry is never used");
            }
            if (row.Configs.Count == 0) yield return new($"{at}.Configs", "needs a configuration for at least the first family");
            else if (familyCount is { } families && row.Configs.Count != families)
                yield return new($"{at}.Configs", $"has {row.Configs.Count} configurations but levels.json lists {families} families: one per family");
            for (var f = 0; f < row.Configs.Count; f++)
            {
                foreach (var problem in CheckConfig(row.Configs[f], $"{at}.Configs[{f}]")) yield return problem;
                if (f > 0 && row.Configs[f].Health < row.Configs[f - 1].Health)
                    yield return new($"{at}.Configs[{f}].Health", $"{row.Configs[f].Health} is below the previous family's {row.Configs[f - 1].Health}: later families are tougher");
            }
        }
        foreach (var type in EnemyTypes)
        {
            if (!listedIn.ContainsKey(type)) yield return new(nameof(EnemyConfigData), $"no row lists {type}, which would fight with the first row's statistics");
        }
    }

    private static IEnumerable<ConfigProblem> CheckConfig(EnemyBaseConfig config, string at)
    {
        if (!(config.Health > 0f) || float.IsInfinity(config.Health)) yield return new($"{at}.Health", "must be a number above 0");
        if (!(config.ArgRadius >= 0f) || float.IsInfinity(config.ArgRadius)) yield return new($"{at}.ArgRadius", "must be a number of 0 or more");
        if (!(config.MoveSpeed > 0f) || float.IsInfinity(config.MoveSpeed)) yield return new($"{at}.MoveSpeed", "must be a number above 0");
        if (!(config.AngularSpeed > 0f) || float.IsInfinity(config.AngularSpeed)) yield return new($"{at}.AngularSpeed", "must be a number above 0");
        if (!(config.Acceleration >= 0f) || float.IsInfinity(config.Acceleration)) yield return new($"{at}.Acceleration", "must be a number of 0 or more");
    }
}
