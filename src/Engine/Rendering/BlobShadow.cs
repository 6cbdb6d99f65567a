using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>A soft round shadow on the ground under its object; it fades as the object rises above the ground.</summary>
public sealed class BlobShadow : Component, IRegisteredComponent
{
    /// <summary>Radius of the shadow on the ground, in world units.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.5f;

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 4f;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    private protected override void OnEngineEnable() => World.Rendering.BlobShadows.Add(this);
    private protected override void OnEngineDisable() => World.Rendering.BlobShadows.Remove(this);
}
