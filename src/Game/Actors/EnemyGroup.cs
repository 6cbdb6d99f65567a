/*
 * Draws a random enemy type from the list a scene marker holds, and loads and checks the JSON
 * config that gives such a list for each marker type. Load goes through Problems, which parses the
 * file and then runs Check on the result, so Load throws where Problems only reports. A lookup or
 * a draw that finds nothing to work with throws instead of falling back to a default enemy.
 */
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>The marker of a group element: the level build asks it which concrete enemy stands in its place.</summary>
public sealed class EnemyGroup : Component, IEnemyGroup
{
    /// <summary>
    /// Empty until the initializer sets it; a marker left that way can be created, but its first
    /// draw throws.
    /// </summary>
    private IReadOnlyList<Element.Type> _enemyTypeGroup = [];

    /// <summary>The enemies the group draws from, each equally likely (a type listed twice is twice as likely); authored.</summary>
    public IReadOnlyList<Element.Type> EnemyTypeGroup
    {
        get => _enemyTypeGroup;
        init => _enemyTypeGroup = value;
    }

    public Element.Type GetRandomEnemyFromGroup()
    {
        if (_enemyTypeGroup.Count == 0) throw new InvalidOperationException($"The enemy group {GameObject.Name} lists no enemy to draw.");
        // The upper bound is exclusive: with three entries the index is 0, 1 or 2.
        return _enemyTypeGroup[World.Random.Range(0, _enemyTypeGroup.Count)];
    }
}

/// <summary>What each group marker draws from (content/config/enemies-groups.json).</summary>
public sealed record EnemyGroupsConfig
{
    public const string FileName = "enemies-groups.json";

    public required IReadOnlyList<Group> Groups { get; init; }

    /// <summary>The enemies of <paramref name="groupType"/>'s marker.</summary>
    public IReadOnlyList<Element.Type> EnemiesOf(Element.Type groupType) =>
        Groups.FirstOrDefault(g => g.GroupType == groupType)?.EnemyTypes
        ?? throw new KeyNotFoundException($"{FileName} has no group for {groupType}.");

    public static EnemyGroupsConfig Load(string contentRoot)
    {
        ContentChecks.ThrowIfAny(Problems(contentRoot, out var config));
        return config!;
    }

    public static IReadOnlyList<ConfigException> Problems(string contentRoot, out EnemyGroupsConfig? config)
    {
        var path = ConfigLoader.ConfigPath(contentRoot, FileName);
        var problems = new List<ConfigException>();
        var loaded = ContentChecks.TryLoad<EnemyGroupsConfig>(path, problems);
        if (loaded is not null) ContentChecks.Add(problems, path, loaded.Check());
        // One problem anywhere withholds the whole config, so callers get either null or a config
        // that passed each check.
        config = problems.Count == 0 ? loaded : null;
        return problems;
    }

    public IEnumerable<ConfigProblem> Check()
    {
        // Holds only accepted markers, so a repeat is reported at its second entry and the test
        // after the loop can tell whether the marker was listed.
        var seen = new HashSet<Element.Type>();
        for (var i = 0; i < Groups.Count; i++)
        {
            var group = Groups[i];
            var at = $"{nameof(Groups)}[{i}]";
            // Accepting another marker type means changing this test, and the final one too if
            // levels must have it.
            if (group.GroupType != Element.Type.EnemyGroup01) yield return new($"{at}.GroupType", $"{group.GroupType} is not a group marker");
            else if (!seen.Add(group.GroupType)) yield return new($"{at}.GroupType", $"{group.GroupType} has a group already");
            if (group.EnemyTypes.Count == 0) yield return new($"{at}.EnemyTypes", "lists no enemy to draw");
            for (var j = 0; j < group.EnemyTypes.Count; j++)
            {
                if (!StorageEnemyConfigs.IsEnemy(group.EnemyTypes[j])) yield return new($"{at}.EnemyTypes[{j}]", $"{group.EnemyTypes[j]} is not an enemy type");
            }
        }
        if (!seen.Contains(Element.Type.EnemyGroup01)) yield return new(nameof(Groups), $"has no group for {Element.Type.EnemyGroup01}, which levels place");
    }

    public sealed record Group
    {
        public required Element.Type GroupType { get; init; }
        public required IReadOnlyList<Element.Type> EnemyTypes { get; init; }
    }
}
