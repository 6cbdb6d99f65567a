using Roomrise.Fx;

namespace Roomrise.Content;

/// <summary>The effects file: one look per effect kind.</summary>
public sealed record EffectsFile : ICheckedConfig
{
    public const string FileName = "effects.json";

    public required IReadOnlyList<EffectLook> Effects { get; init; }

    /// <summary>The template of each kind at the index of its value, as the effect player wants them.</summary>
    public IReadOnlyList<EffectTemplate> CreateTemplates() =>
        [.. Effects.OrderBy(e => (int)e.Kind).Select(e => new EffectTemplate(e))];

    public static EffectsFile Load(string contentRoot) => ConfigLoader.Load<EffectsFile>(Path.Combine(contentRoot, "config", FileName));

    public IEnumerable<(string Field, string Message)> Check()
    {
        var seen = new HashSet<VFXPlayService.EffectType>();
        for (var i = 0; i < Effects.Count; i++)
        {
            var effect = Effects[i];
            var at = $"effects[{i}]";
            if (!Enum.IsDefined(effect.Kind)) yield return ($"{at}.kind", $"{(int)effect.Kind} is not an effect kind");
            else if (!seen.Add(effect.Kind)) yield return ($"{at}.kind", $"{effect.Kind} has a look already");
            if (!(effect.Duration > 0f)) yield return ($"{at}.duration", "must be more than 0 seconds");
            if (effect.Count < 1) yield return ($"{at}.count", "must be at least 1");
            if (!(effect.Size > 0f)) yield return ($"{at}.size", "must be more than 0");
            if (effect.Speed < 0f) yield return ($"{at}.speed", "must not be negative");
        }
        foreach (var kind in Enum.GetValues<VFXPlayService.EffectType>())
        {
            if (!seen.Contains(kind)) yield return ("effects", $"has no look for {kind}");
        }
    }
}
