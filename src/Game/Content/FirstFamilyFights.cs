using Roomrise.Actors;
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Content;

/// <summary>
/// Whether a new player can win the first family of levels at all. A new player fights with the fists at level 0, so
/// every enemy the first family's levels place (itself, or in a group marker's list) must be beatable one to one with
/// them before its weapon takes all of the player's health. The fight is counted in the player's favour (the first
/// blow lands at once, every blow hits, the enemy never reloads early); a crowd or a bad fight can still lose a level,
/// but content that fails this leaves the first family unwinnable whatever the player does.
/// </summary>
public static class FirstFamilyFights
{
    /// <summary>The weapon every new player starts with.</summary>
    public const Element.Type StartingWeapon = Element.Type.ItemFists;

    /// <summary>Every enemy of the first family that the starting weapon cannot beat, each naming its health field.</summary>
    public static IReadOnlyList<ConfigException> Problems(string contentRoot)
    {
        // Files that do not load are their own checks' to report.
        if (StorageEnemyConfigs.Problems(contentRoot, out var enemies).Count > 0 || enemies is null) return [];
        if (WeaponContent.Problems(contentRoot, out var weapons).Count > 0 || weapons is null) return [];
        if (EnemyGroupsConfig.Problems(contentRoot, out var groups).Count > 0 || groups is null) return [];
        LevelContent content;
        PlayerBaseConfig player;
        try
        {
            content = LevelContent.Load(contentRoot);
            player = PlayerBaseConfig.Load(contentRoot);
        }
        catch (Exception e) when (e is ConfigException or LevelContentException or IOException)
        {
            return [];
        }
        if (content.Levels.Families.Count == 0) return [];

        var fists = weapons.LevelTables.FirstOrDefault(t => t.ItemType == StartingWeapon);
        var damage = fists?.StatNamed(ItemStat.Damage)?.LevelValues.FirstOrDefault() ?? 0f;
        var rate = fists?.StatNamed(ItemStat.Rate)?.LevelValues.FirstOrDefault() ?? 0f;
        // A starting weapon without its stats is the weapon files' check's to report.
        if (damage <= 0f || rate <= 0f) return [];

        var problems = new List<ConfigException>();
        foreach (var type in EnemiesOfTheFirstFamily(content, groups).Order())
        {
            var row = RowOf(enemies, type);
            var health = enemies.GetEnemyConfig(type, 0).Health;
            var weapon = weapons.Weapons.FirstOrDefault(w => w.WeaponItemType == EnemyAppearance.WeaponItemOf(type));
            if (weapon is null) continue;
            var blows = (int)MathF.Ceiling(health / damage);
            var seconds = (blows - 1) * rate;
            var lost = seconds * SteadyDamagePerSecond(weapon);
            if (lost < player.Health) continue;
            var field = row < 0 ? $"{nameof(StorageEnemyConfigs.EnemyConfigData)}[0].Configs[0].Health" : $"{nameof(StorageEnemyConfigs.EnemyConfigData)}[{row}].Configs[0].Health";
            problems.Add(new ConfigException(StorageEnemyConfigs.FileName, field,
                $"a first-family {type} ({health:0.#} hit points) takes {blows} blows of the starting fists, {seconds:0.#} s in which its " +
                $"{weapon.WeaponItemType} takes {lost:0} of the player's {player.Health:0} hit points: a new player cannot beat it"));
        }
        return problems;
    }

    /// <summary>
    /// What an enemy holding <paramref name="weapon"/> takes per second over a long fight: melee blows at the fire rate;
    /// a gun's magazine at the fire rate, then its reload, with every pellet of a shotgun landing.
    /// </summary>
    public static float SteadyDamagePerSecond(WeaponBaseConfig weapon)
    {
        if (weapon.Slot == WeaponSlot.Melee) return weapon.Damage / weapon.FireRate;
        var pellets = weapon.BulletsPerShot;
        var shots = Math.Max(1, weapon.ShotsNumber);
        return shots * pellets * weapon.Damage / (shots * weapon.FireRate + weapon.RechargeTime);
    }

    private static HashSet<Element.Type> EnemiesOfTheFirstFamily(LevelContent content, EnemyGroupsConfig groups)
    {
        var types = new HashSet<Element.Type>();
        foreach (var name in content.Levels.Families[0].Levels)
        {
            LevelTemplate template;
            try
            {
                template = content.LoadLevel(name);
            }
            catch (LevelContentException)
            {
                // The level check names a level that does not load.
                continue;
            }
            foreach (var element in LevelLayout.Plan(template.Floor, template.Elements, content.ColorTable).Elements)
            {
                if (StorageEnemyConfigs.IsEnemy(element.Type)) types.Add(element.Type);
                else if (groups.Groups.FirstOrDefault(g => g.GroupType == element.Type) is { } group) types.UnionWith(group.EnemyTypes);
            }
        }
        return types;
    }

    /// <summary>The row of the enemy statistics that serves <paramref name="type"/>; −1 when none does.</summary>
    public static int RowOf(StorageEnemyConfigs enemies, Element.Type type)
    {
        for (var i = 0; i < enemies.EnemyConfigData.Count; i++)
        {
            if (enemies.EnemyConfigData[i].Types.Contains(type)) return i;
        }
        return -1;
    }
}
