/*
 * Turns an authored look into a playable object: Build names the given root after the effect's
 * kind, then adds the particle burst and the PooledEffect that plays it.
 */
using Roomrise.Engine.Injection;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Fx;

/// <summary>Builds one pooled effect instance of a kind from its authored look: a one-shot particle burst.</summary>
public sealed class EffectTemplate(EffectLook look) : ITemplate<PooledEffect>
{
    public EffectLook Look { get; } = look;

    public PooledEffect Build(GameObject root)
    {
        root.Name = Look.Kind.ToString();
        // Nothing starts until PooledEffect.Play finds this component on the same object. The
        // ranges end at the authored values: a Duration of 2 gives lifetimes of 1.4 to 2. A Count
        // of 0 still reserves one particle.
        root.AddComponent(new ParticleEffect
        {
            Duration = Look.Duration,
            Looping = false,
            PlayOnEnable = false,
            BurstCount = Look.Count,
            Lifetime = new FloatRange(Look.Duration * 0.7f, Look.Duration),
            Speed = new FloatRange(Look.Speed * 0.6f, Look.Speed),
            Size = new FloatRange(Look.Size * 0.7f, Look.Size),
            EndSize = Look.EndSize,
            Gravity = Look.Gravity,
            Shape = Look.Shape,
            StartColor = Look.Color,
            EndColor = Look.Color.WithAlpha(0f),
            Blend = Look.Blend,
            Alignment = Look.Alignment,
            MaxParticles = Math.Max(Look.Count, 1),
        });
        return root.AddComponent(new PooledEffect { Kind = Look.Kind, Duration = Look.Duration });
    }
}
