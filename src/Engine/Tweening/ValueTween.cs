using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Moves a value from where it is when the tween begins (after its delay) to <see cref="EndValue"/>, through a getter
/// and a setter. At progress 1 the setter receives the end value exactly.
/// </summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private bool _hasFixedStart;

    private protected ValueTween(TweenSystem system, Func<T> getter, Action<T> setter, T end, double duration, Ease ease)
        : base(system, duration, ease)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndValue = end;
    }

    /// <summary>The value the tween began from (read when it begins, unless set with <see cref="From"/>).</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>Begins from <paramref name="start"/> instead of the value found when the tween begins.</summary>
    public ValueTween<T> From(T start)
    {
        StartValue = start;
        _hasFixedStart = true;
        return this;
    }

    /// <summary>The value between <paramref name="from"/> (t = 0) and <paramref name="to"/> (t = 1); t may leave 0..1 for overshooting curves.</summary>
    private protected abstract T Interpolate(T from, T to, float t);

    private protected override void CaptureStart()
    {
        if (!_hasFixedStart) StartValue = _getter();
        OnStartKnown();
    }

    /// <summary>Both ends are known: work that every frame would otherwise repeat goes here.</summary>
    private protected virtual void OnStartKnown() { }

    private protected override void Render(float progress, int loop, bool callbacks) =>
        _setter(progress == 1f ? EndValue : progress == 0f ? StartValue : Interpolate(StartValue, EndValue, progress));
}

internal sealed class FloatTween(TweenSystem system, Func<float> getter, Action<float> setter, float end, double duration, Ease ease)
    : ValueTween<float>(system, getter, setter, end, duration, ease)
{
    private protected override float Interpolate(float from, float to, float t) => from * (1f - t) + to * t;
}

internal sealed class Vector3Tween(TweenSystem system, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, double duration, Ease ease)
    : ValueTween<Vector3>(system, getter, setter, end, duration, ease)
{
    // Each component moves on its own, straight from start to end.
    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from * (1f - t) + to * t;
}

internal sealed class ColorTween(TweenSystem system, Func<Color> getter, Action<Color> setter, Color end, double duration, Ease ease)
    : ValueTween<Color>(system, getter, setter, end, duration, ease)
{
    private protected override Color Interpolate(Color from, Color to, float t)
    {
        var s = 1f - t;
        return new Color(from.R * s + to.R * t, from.G * s + to.G * t, from.B * s + to.B * t, from.A * s + to.A * t);
    }
}

internal sealed class QuaternionTween(TweenSystem system, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, double duration, Ease ease)
    : ValueTween<Quaternion>(system, getter, setter, end, duration, ease)
{
    private Quaternion _to;
    private float _angle;
    private float _inverseSine;
    private bool _nearlyEqual;

    private protected override void OnStartKnown()
    {
        // Turn the shortest way round: q and -q are the same rotation, so aim for the one in the start's half.
        var dot = Quaternion.Dot(StartValue, EndValue);
        _to = dot < 0f ? -EndValue : EndValue;
        dot = MathF.Abs(dot);
        _nearlyEqual = dot > 0.9999f;
        if (_nearlyEqual) return;
        // PERF: the arc between the ends is fixed, so only the two sines below are left for each frame.
        _angle = MathF.Acos(dot);
        _inverseSine = 1f / MathF.Sin(_angle);
    }

    private protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t)
    {
        if (_nearlyEqual) return Quaternion.Normalize(from * (1f - t) + _to * t);
        return from * (MathF.Sin((1f - t) * _angle) * _inverseSine) + _to * (MathF.Sin(t * _angle) * _inverseSine);
    }
}
