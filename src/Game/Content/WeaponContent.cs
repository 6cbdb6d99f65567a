using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>
/// The weapon content as the game uses it: every weapon's configuration and level table, checked against each other,
/// and the weapon catalogue built over them.
/// </summary>
public sealed record WeaponContent(IReadOnlyList<WeaponBaseConfig> Weapons, IReadOnlyList<ItemLevelStatsConfig> LevelTables)
{
    /// <summary>The fists and every weapon item, from the first knife to the quad rocket launcher.</summary>
    public static IReadOnlyList<Element.Type> WeaponItemTypes { get; } =
        [Element.Type.ItemFists, .. Enumerable.Range((int)Element.Type.ItemKnife01, Element.Type.ItemQuadRocketLauncher - Element.Type.ItemKnife01 + 1).Select(i => (Element.Type)i)];

    /// <summary>Loads both files and checks each and both together; every problem is reported at once.</summary>
    public static WeaponContent Load(string contentRoot)
    {
        var problems = Problems(contentRoot, out var content);
        ContentChecks.ThrowIfAny(problems);
        return content!;
    }

    /// <summary>Every problem of the weapon files, each naming its file and field; the content when there is none.</summary>
    public static IReadOnlyList<ConfigException> Problems(string contentRoot, out WeaponContent? content)
    {
        var config = Path.Combine(contentRoot, "config");
        var weaponsPath = Path.Combine(config, WeaponsFile.FileName);
        var tablesPath = Path.Combine(config, ItemLevelStatsFile.FileName);
        var problems = new List<ConfigException>();
        var weapons = ContentChecks.TryLoad<WeaponsFile>(weaponsPath, problems);
        var tables = ContentChecks.TryLoad<ItemLevelStatsFile>(tablesPath, problems);
        if (weapons is not null) ContentChecks.Add(problems, weaponsPath, WeaponChecks.CheckWeapons(weapons.Weapons));
        if (tables is not null) ContentChecks.Add(problems, tablesPath, WeaponChecks.CheckTables(tables.Items));
        if (weapons is not null && tables is not null)
        {
            ContentChecks.Add(problems, weaponsPath, WeaponChecks.WeaponsWithoutTables(weapons.Weapons));
            ContentChecks.Add(problems, tablesPath, WeaponChecks.TablesAgainstWeapons(weapons.Weapons, tables.Items));
        }
        content = problems.Count == 0 ? new WeaponContent(weapons!.Weapons, tables!.Items) : null;
        return problems;
    }

    /// <summary>
    /// The catalogue over these weapons. Item templates come from the items; ranged weapons get the bullet factory
    /// <paramref name="bulletFactory"/> makes on their muzzle, the game's own (<see cref="BulletFactories.Create"/>,
    /// its flash placed by <paramref name="mounts"/>) unless another is given. Rifles are built with their aiming line.
    /// </summary>
    public WeaponStorageService CreateStorage(IReadOnlyList<IWeaponItemTemplate> itemTemplates, EffectMounts mounts, Func<WeaponBaseConfig, Transform, IBulletFactory>? bulletFactory = null)
    {
        bulletFactory ??= (weapon, muzzle) => BulletFactories.Create(weapon, muzzle, mounts.MuzzleFlash);
        return new(LevelTables, [.. Weapons.Select(w => TemplateOf(w, muzzle => bulletFactory(w, muzzle)))], itemTemplates);
    }

    private static IWeaponTemplate TemplateOf(WeaponBaseConfig weapon, Func<Transform, IBulletFactory> bulletFactory) =>
        RifleTemplate.IsRifle(weapon) ? new RifleTemplate(weapon, bulletFactory) : new WeaponTemplate(weapon, bulletFactory);
}
