using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>The weapons file: the configuration of the fists and of every weapon item.</summary>
public sealed record WeaponsFile : ICheckedConfig
{
    public const string FileName = "weapons.json";

    public required IReadOnlyList<WeaponBaseConfig> Weapons { get; init; }

    public IEnumerable<(string Field, string Message)> Check() => WeaponChecks.CheckWeapons(Weapons);
}

/// <summary>The level tables file: the per-level stats of the fists and of every weapon item.</summary>
public sealed record ItemLevelStatsFile : ICheckedConfig
{
    public const string FileName = "item-level-stats.json";

    public required IReadOnlyList<ItemLevelStatsConfig> Items { get; init; }

    public IEnumerable<(string Field, string Message)> Check() => WeaponChecks.CheckTables(Items);
}

/// <summary>
/// The weapon content as the game uses it: every weapon's configuration and level table, checked against each other,
/// and the weapon catalogue built over them.
/// </summary>
public sealed record WeaponContent(IReadOnlyList<WeaponBaseConfig> Weapons, IReadOnlyList<ItemLevelStatsConfig> LevelTables)
{
    /// <summary>The fists and every weapon item, from the first knife to the quad rocket launcher.</summary>
    public static IReadOnlyList<Element.Type> WeaponItemTypes { get; } =
        [Element.Type.ItemFists, .. Enumerable.Range((int)Element.Type.ItemKnife01, Element.Type.ItemQuadRocketLauncher - Element.Type.ItemKnife01 + 1).Select(i => (Element.Type)i)];

    /// <summary>Loads both files and checks them together; every problem is reported at once.</summary>
    public static WeaponContent Load(string contentRoot)
    {
        var config = Path.Combine(contentRoot, "config");
        var problems = new List<ContentProblem>();
        var weapons = TryLoad<WeaponsFile>(Path.Combine(config, WeaponsFile.FileName), problems);
        var tables = TryLoad<ItemLevelStatsFile>(Path.Combine(config, ItemLevelStatsFile.FileName), problems);
        if (weapons is not null && tables is not null)
        {
            problems.AddRange(WeaponChecks.CheckTogether(weapons.Weapons, tables.Items)
                .Select(p => new ContentProblem(Path.Combine(config, p.File), p.Field, p.Message)));
        }
        if (problems.Count > 0) throw new ContentException(problems);
        return new WeaponContent(weapons!.Weapons, tables!.Items);
    }

    /// <summary>
    /// The catalogue over these weapons. Item templates come from the items; ranged weapons get the bullet factory
    /// <paramref name="bulletFactory"/> makes on their muzzle.
    /// </summary>
    public WeaponStorageService CreateStorage(IReadOnlyList<IWeaponItemTemplate> itemTemplates, Func<WeaponBaseConfig, Transform, IBulletFactory>? bulletFactory = null) =>
        new(LevelTables,
            [.. Weapons.Select(w => new WeaponTemplate(w, bulletFactory is null ? null : muzzle => bulletFactory(w, muzzle)))],
            itemTemplates);

    private static T? TryLoad<T>(string path, List<ContentProblem> problems) where T : class
    {
        try
        {
            return ConfigLoader.Load<T>(path);
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            return null;
        }
    }
}
