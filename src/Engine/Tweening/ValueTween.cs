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
    }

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
    // Slerp turns the shortest way round.
    private protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);
}
