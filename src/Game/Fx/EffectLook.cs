using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Fx;

/// <summary>
/// The authored look of one kind of effect: how long it plays and the burst of particles it shows (count, colour,
/// size in world units and how it grows, speed in units per second, fall, spread and blending).
/// </summary>
public sealed record EffectLook
{
    public VFXPlayService.EffectType Kind { get; init; }

    /// <summary>Game seconds one play lasts; the particles live at most this long.</summary>
    public float Duration { get; init; } = 1f;

    public int Count { get; init; } = 12;
    public Color Color { get; init; } = Color.White;
    public float Size { get; init; } = 0.1f;

    /// <summary>Size at the end of a particle's life as a multiple of its starting size.</summary>
    public float EndSize { get; init; } = 1f;

    public float Speed { get; init; } = 1f;

    /// <summary>Downward acceleration; negative values make the particles rise.</summary>
    public float Gravity { get; init; }

    public ParticleShape Shape { get; init; } = ParticleShape.Sphere;
    public ParticleBlend Blend { get; init; } = ParticleBlend.Alpha;
    public ParticleAlignment Alignment { get; init; } = ParticleAlignment.FaceCamera;
}
