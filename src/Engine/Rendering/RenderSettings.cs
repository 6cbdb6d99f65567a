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

    /// <summary>
    /// What must stay readable: whatever stands between the camera and this object's position plus
    /// <see cref="KeepVisibleOffset"/>, within <see cref="KeepVisibleRadius"/> of that line, is drawn see-through.
    /// None: nothing is.
    /// </summary>
    public Scene.Transform? KeepVisible { get; set; }

    /// <summary>From the object's position to the point the camera's line of sight must reach (its chest).</summary>
    public System.Numerics.Vector3 KeepVisibleOffset { get; set; } = new(0f, 0.8f, 0f);

    /// <summary>World units around the line of sight that are opened up; the opening fades out towards this edge.</summary>
    public float KeepVisibleRadius { get; set; } = 1.1f;

    /// <summary>Surfaces below this height (floors, carpets) never open: they lie under the line of sight, not across it.</summary>
    public float KeepVisibleAbove { get; set; } = 0.12f;
}
