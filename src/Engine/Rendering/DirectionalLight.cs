using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>The sun: light travelling along its object's forward direction. The first enabled one lights the world.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>How strongly the sun adds to the ambient light on surfaces that face it.</summary>
    public float Intensity { get; set; } = 0.5f;

    private protected override void OnEngineEnable() => World.Rendering.AddLight(this);
    private protected override void OnEngineDisable() => World.Rendering.RemoveLight(this);
}
