using Roomrise.Framework;

namespace Roomrise.Level;

/// <summary>
/// Which levels the game plays (content/config/levels.json): the tutorial, then one family per headquarters portal, in
/// portal order. A level is named by its path under content/levels without the file suffixes.
/// </summary>
public sealed class LevelsConfig : ICheckedConfig
{
    public const string FileName = "levels.json";

    public required string Tutorial { get; init; }
    public required IReadOnlyList<Family> Families { get; init; }

    public IEnumerable<ConfigProblem> Check()
    {
        if (string.IsNullOrWhiteSpace(Tutorial)) yield return new ConfigProblem(nameof(Tutorial), "names no level");
        if (Families.Count == 0) yield return new ConfigProblem(nameof(Families), "the headquarters' first portal needs a family");
        for (var i = 0; i < Families.Count; i++)
        {
            var family = Families[i];
            if (string.IsNullOrWhiteSpace(family.Name)) yield return new ConfigProblem($"{nameof(Families)}[{i}].{nameof(Family.Name)}", "is empty");
            if (family.Levels.Count == 0) yield return new ConfigProblem($"{nameof(Families)}[{i}].{nameof(Family.Levels)}", "a family holds at least one level");
            for (var j = 0; j < family.Levels.Count; j++)
            {
                if (string.IsNullOrWhiteSpace(family.Levels[j])) yield return new ConfigProblem($"{nameof(Families)}[{i}].{nameof(Family.Levels)}[{j}]", "names no level");
            }
        }
    }

    /// <summary>The levels one portal leads to.</summary>
    public sealed class Family
    {
        public required string Name { get; init; }
        public required IReadOnlyList<string> Levels { get; init; }
    }
}
