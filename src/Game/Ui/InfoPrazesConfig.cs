using Roomrise.Framework;

namespace Roomrise.Ui;

/// <summary>The texts of the information pop-up, one per <see cref="Phraze.Variant"/>.</summary>
public sealed class InfoPrazesConfig(IReadOnlyList<Phraze> prazes)
{
    public const string FileName = "phrases.json";

    private readonly IReadOnlyList<Phraze> _prazes = prazes;

    public IReadOnlyList<Phraze> Prazes => _prazes;

    /// <summary>The text of the first row of <paramref name="type"/>; empty when there is none.</summary>
    public string GetPhrazeText(Phraze.Variant type)
    {
        foreach (var phraze in _prazes)
        {
            if (phraze.Type == type) return phraze.Text;
        }
        return "";
    }

    /// <summary>Reads the phrases file of the content folder; every variant must have one text, and none may be blank.</summary>
    public static InfoPrazesConfig Load(string contentRoot) =>
        new(ConfigLoader.Load<PhrasesFile>(Path.Combine(contentRoot, "config", FileName)).Prazes);

    /// <summary>The phrases file as authored.</summary>
    public sealed record PhrasesFile : ICheckedConfig
    {
        public required IReadOnlyList<Phraze> Prazes { get; init; }

        public IEnumerable<ConfigProblem> Check()
        {
            for (var i = 0; i < Prazes.Count; i++)
            {
                if (string.IsNullOrWhiteSpace(Prazes[i].Text)) yield return new ConfigProblem($"Prazes[{i}].Text", "is blank");
                for (var j = 0; j < i; j++)
                {
                    if (Prazes[j].Type == Prazes[i].Type)
                        yield return new ConfigProblem($"Prazes[{i}].Type", $"repeats {Prazes[i].Type}, already given at Prazes[{j}]");
                }
            }
            foreach (var variant in Enum.GetValues<Phraze.Variant>())
            {
                if (!Prazes.Any(p => p.Type == variant)) yield return new ConfigProblem("Prazes", $"has no text for {variant}");
            }
        }
    }
}
