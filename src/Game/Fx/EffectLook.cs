using Roomrise.Engine.Mathematics;

namespace Roomrise.Fx;

/// <summary>
/// The authored look of one kind of effect: how long it plays and the burst of particles it shows (count, colour,
/// size in world units, speed in units per second, and whether they fall).
/// </summary>
public sealed record EffectLook
{
    public VFXPlayService.EffectType Kind { get; init; }
    public float Duration { get; init; } = 1f;
    public int Count { get; init; } = 12;
    public Color Color { get; init; } = Color.White;
    public float Size { get; init; } = 0.1f;
    public float Speed { get; init; } = 1f;
    public float Gravity { get; init; }
}
