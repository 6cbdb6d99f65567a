using Roomrise.Engine.Mathematics;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>
/// How one kind of enemy looks, so that each reads at a glance: its clothes, its skin, its size (a multiple of the
/// standard body, which stands 1.6 high) and what it wears on its head. The weapon in its hand comes with the weapon.
/// </summary>
public sealed record EnemyLook
{
    public enum Headwear
    {
        None = 0,
        Cap = 1,
        Headband = 2,
        Helmet = 3,
        Hood = 4,
        WideHat = 5,
        Beret = 6,
        Bandana = 7,
        Horns = 8,
    }

    public required string Name { get; init; }
    public required IReadOnlyList<Element.Type> Types { get; init; }
    public Color Shirt { get; init; } = Color.Gray;
    public Color Trousers { get; init; } = new(0.25f, 0.25f, 0.3f);
    public Color Skin { get; init; } = Color.FromBytes(225, 180, 145);
    public float Scale { get; init; } = 1f;
    public Headwear Hat { get; init; }
    public Color HatColor { get; init; } = Color.Black;
}

/// <summary>The look of every enemy kind (content/config/enemies-looks.json).</summary>
public sealed record EnemyLooksConfig
{
    public const string FileName = "enemies-looks.json";
    public const float MinScale = 0.5f;
    public const float MaxScale = 3f;

    public required IReadOnlyList<EnemyLook> Looks { get; init; }

    /// <summary>The look that lists <paramref name="type"/>.</summary>
    public EnemyLook LookOf(Element.Type type) =>
        Looks.FirstOrDefault(l => l.Types.Contains(type)) ?? throw new KeyNotFoundException($"{FileName} has no look for {type}.");

    public static EnemyLooksConfig Load(string contentRoot)
    {
        ContentChecks.ThrowIfAny(Problems(contentRoot, out var config));
        return config!;
    }

    public static IReadOnlyList<ConfigException> Problems(string contentRoot, out EnemyLooksConfig? config)
    {
        var path = ConfigLoader.ConfigPath(contentRoot, FileName);
        var problems = new List<ConfigException>();
        var loaded = ContentChecks.TryLoad<EnemyLooksConfig>(path, problems);
        if (loaded is not null) ContentChecks.Add(problems, path, loaded.Check());
        config = problems.Count == 0 ? loaded : null;
        return problems;
    }

    /// <summary>Every enemy type has exactly one look, of a sensible size.</summary>
    public IEnumerable<ConfigProblem> Check()
    {
        var lookOf = new Dictionary<Element.Type, int>();
        for (var i = 0; i < Looks.Count; i++)
        {
            var look = Looks[i];
            var at = $"{nameof(Looks)}[{i}]";
            if (string.IsNullOrWhiteSpace(look.Name)) yield return new($"{at}.Name", "is empty");
            if (look.Types.Count == 0) yield return new($"{at}.Types", "lists no enemy type");
            for (var j = 0; j < look.Types.Count; j++)
            {
                var type = look.Types[j];
                if (!StorageEnemyConfigs.IsEnemy(type)) yield return new($"{at}.Types[{j}]", $"{type} is not an enemy type");
                else if (!lookOf.TryAdd(type, i)) yield return new($"{at}.Types[{j}]", $"{type} already looks like {Looks[lookOf[type]].Name}");
            }
            if (!(look.Scale >= MinScale && look.Scale <= MaxScale)) yield return new($"{at}.Scale", $"must be between {MinScale} and {MaxScale}");
        }
        foreach (var type in StorageEnemyConfigs.EnemyTypes)
        {
            if (!lookOf.ContainsKey(type)) yield return new(nameof(Looks), $"no look lists {type}");
        }
    }
}
