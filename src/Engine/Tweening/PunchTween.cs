using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Knocks a value away from its rest by <see cref="Amplitude"/> and lets it spring back: <see cref="Vibrato"/> swings that
/// die down over the duration and end exactly at rest. <see cref="Elasticity"/> (0..1) is how far each swing goes back
/// past the rest, as a share of how far it went out: 0 never crosses the rest, 1 swings as far back as out.
/// The rest is the value found when the punch begins.
/// </summary>
public abstract class PunchTween : Tween
{
    private protected PunchTween(TweenSystem system, Vector3 amplitude, double duration, int vibrato, float elasticity)
        : base(system, duration, Ease.Linear)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch needs at least one swing (vibrato 1 or more).");
        if (!(elasticity is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "A punch's elasticity must lie in 0..1.");
        Amplitude = amplitude;
        Vibrato = vibrato;
        Elasticity = elasticity;
    }

    public Vector3 Amplitude { get; }
    public int Vibrato { get; }
    public float Elasticity { get; }

    /// <summary>
    /// The share of the amplitude the value sits away from rest at progress <paramref name="t"/>: a sine of
    /// <paramref name="vibrato"/> periods whose backward half-swings are scaled by <paramref name="elasticity"/>,
    /// fading linearly to nothing. 0 at both ends.
    /// </summary>
    public static float Shape(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var swing = MathF.Sin(t * vibrato * 2f * MathF.PI);
        if (swing < 0f) swing *= elasticity;
        return swing * (1f - t);
    }

    private protected abstract void WriteOffset(Vector3 offset);

    // The curve carries the motion; the ease (linear unless set) only warps time.
    private protected override void Render(float progress, int loop, bool callbacks) =>
        WriteOffset(progress is 0f or 1f ? Vector3.Zero : Amplitude * Shape(progress, Vibrato, Elasticity));
}

/// <summary>A punch of a position or a scale: rest + offset.</summary>
internal sealed class VectorPunchTween(TweenSystem system, Func<Vector3> getter, Action<Vector3> setter, Vector3 amplitude, double duration, int vibrato, float elasticity)
    : PunchTween(system, amplitude, duration, vibrato, elasticity)
{
    private Vector3 _rest;

    private protected override void CaptureStart() => _rest = getter();

    private protected override void WriteOffset(Vector3 offset) => setter(offset == Vector3.Zero ? _rest : _rest + offset);
}

/// <summary>A punch of a rotation: the offset is Euler degrees turned on top of the rest, in its local frame.</summary>
internal sealed class RotationPunchTween(TweenSystem system, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 amplitude, double duration, int vibrato, float elasticity)
    : PunchTween(system, amplitude, duration, vibrato, elasticity)
{
    private Quaternion _rest = Quaternion.Identity;

    private protected override void CaptureStart() => _rest = getter();

    private protected override void WriteOffset(Vector3 offset) => setter(offset == Vector3.Zero ? _rest : _rest * Quaternion.Euler(offset));
}
