using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Rendering;

/// <summary>The world's look apart from its objects: ambient light and where blob shadows fall.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface, also those turned away from the sun.</summary>
    public Color AmbientColor { get; set; } = new(0.64f, 0.64f, 0.7f);

    /// <summary>Height of the ground that blob shadows are laid on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Colour of blob shadows; their strength comes from each <see cref="BlobShadow"/>.</summary>
    public Color ShadowColor { get; set; } = new(0.05f, 0.06f, 0.12f);

    /// <summary>The sun's direction of travel when the world has no enabled <see cref="DirectionalLight"/>.</summary>
    public System.Numerics.Vector3 DefaultLightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(0.35f, -1f, 0.55f));
}
