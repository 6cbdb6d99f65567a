namespace Roomrise.Actors;

/// <summary>The kinds of health bar the heads-up display floats over a body.</summary>
public static class HealthBarVariations
{
    public enum Variant
    {
        Player = 0,
        Enemy = 1,
        /// <summary>The body gets no bar.</summary>
        None = 2,
    }
}
