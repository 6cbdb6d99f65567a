using Roomrise.Engine.Mathematics;

namespace Roomrise.Level;

/// <summary>The colour table of element images: which colour asks for which element type.</summary>
public sealed class MapSettingConfig
{
    public IReadOnlyList<ColorToType> ColorMapElements { get; init; } = [];

    /// <summary>One row of the colour table.</summary>
    public sealed record ColorToType
    {
        public Color Color { get; init; } = Color.White;
        public Element.Type ObjectType { get; init; } = Element.Type.Sill;

        /// <summary>
        /// The entry matches a pixel when the squared channel differences add up to less than 1e-10: for colours stored
        /// with 8 bits per channel, all four channels are equal.
        /// </summary>
        public bool Matches(Color pixel)
        {
            var r = Color.R - pixel.R;
            var g = Color.G - pixel.G;
            var b = Color.B - pixel.B;
            var a = Color.A - pixel.A;
            return r * r + g * g + b * b + a * a < MatchThreshold;
        }
    }

    private const float MatchThreshold = 9.99999944e-11f;
}
