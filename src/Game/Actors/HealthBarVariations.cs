using Roomrise.Engine.Injection;
using Roomrise.Ui;

namespace Roomrise.Actors;

/// <summary>Which health bar the heads-up display floats over which kind of body.</summary>
public sealed record HealthBarVariations(HealthBarVariations.Variant Type, ITemplate<HealthBar> HealthBar)
{
    public enum Variant
    {
        Player = 0,
        Enemy = 1,
        /// <summary>The body gets no bar.</summary>
        None = 2,
    }
}
