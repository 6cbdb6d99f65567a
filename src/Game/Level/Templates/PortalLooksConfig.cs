/*
 * Holds the particle looks and frame colour from which a portal is built, and validates them.
 * Check walks the open looks and then the closed one, passing each look a field path so that a
 * problem names the exact entry. Being iterators, the checks run only while the result is
 * enumerated.
 */
using Roomrise.Engine.Mathematics;
using Roomrise.Framework;

namespace Roomrise.Level;

/// <summary>The portal's effects (content/config/portal-views.json): one open look per portal family, by portal index, and the closed look.</summary>
public sealed class PortalLooksConfig : ICheckedConfig
{
    /// <summary>
    /// Empty by default, so a config that leaves it out is reported by Check, whereas a missing
    /// Closed falls back to a look that passes.
    /// </summary>
    public IReadOnlyList<PortalEffectLook> Open { get; init; } = [];
    public PortalEffectLook Closed { get; init; } = new();

    /// <summary>Colour of the portal's frame.</summary>
    public Color FrameColor { get; init; } = Color.Gray;

    public IEnumerable<ConfigProblem> Check()
    {
        if (Open.Count == 0) yield return new ConfigProblem(nameof(Open), "a portal needs at least one open look");
        for (var i = 0; i < Open.Count; i++)
        {
            foreach (var problem in Open[i].Check($"{nameof(Open)}[{i}]")) yield return problem;
        }
        foreach (var problem in Closed.Check(nameof(Closed))) yield return problem;
    }

    /// <summary>A looping swirl of particles filling the portal's frame.</summary>
    public sealed record PortalEffectLook
    {
        public Color StartColor { get; init; } = Color.White;
        /// <summary>
        /// Fully transparent white, so particles fade out instead of vanishing.
        /// </summary>
        public Color EndColor { get; init; } = Color.White.WithAlpha(0f);
        public float RatePerSecond { get; init; } = 30f;
        public float Speed { get; init; } = 0.6f;
        public float Size { get; init; } = 0.25f;
        public float Lifetime { get; init; } = 1f;
        public bool Additive { get; init; } = true;

        /// <summary>
        /// The field argument is the path prefix: for the second open look a bad speed is reported
        /// as Open[1].Speed. Zero speed is accepted, unlike zero rate, size or lifetime.
        /// </summary>
        internal IEnumerable<ConfigProblem> Check(string field)
        {
            if (RatePerSecond <= 0f) yield return new ConfigProblem($"{field}.{nameof(RatePerSecond)}", "must be above 0");
            if (Speed < 0f) yield return new ConfigProblem($"{field}.{nameof(Speed)}", "must not be negative");
            if (Size <= 0f) yield return new ConfigProblem($"{field}.{nameof(Size)}", "must be above 0");
            if (Lifetime <= 0f) yield return new ConfigProblem($"{field}.{nameof(Lifetime)}", "must be above 0");
        }
    }
}
