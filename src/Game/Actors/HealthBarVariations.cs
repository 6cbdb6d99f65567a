namespace Roomrise.Actors;

/// <summary>Which kind of health bar a body asks the heads-up display to float over it.</summary>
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
