using System.Numerics;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Plays a world's tweens once per frame in the update phase (after components, per-frame subscriptions and routines),
/// by game time, or by real time for tweens set to it. Get it with <c>world.Tweens</c>.
/// A tween made during a frame first moves on the next frame, by that frame's time.
/// </summary>
public sealed class TweenSystem : IUpdateSystem, IDisposable
{
    // PERF: a plain array compacted in place after each walk; a warm frame allocates nothing.
    private Tween?[] _items = new Tween?[256];
    private int _count;
    private readonly GameClock _clock;
    private readonly FailureReporter _failures;
    private bool _walking;
    private bool _needsSweep;

    public TweenSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _clock = world.Clock;
        _failures = world.Failures;
    }

    /// <summary>The ease given to new value tweens (sequences, punches and delayed calls are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens playing on their own (a sequence counts once, with everything in it).</summary>
    public int ActiveCount
    {
        get
        {
            var active = 0;
            for (var i = 0; i < _count; i++)
            {
                if (IsRoot(_items[i]!)) active++;
            }
            return active;
        }
    }

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Register(new FloatTween(this, getter, setter, end, duration, DefaultEase), target);

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Register(new Vector3Tween(this, getter, setter, end, duration, DefaultEase), target);

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Register(new ColorTween(this, getter, setter, end, duration, DefaultEase), target);

    /// <summary>Turns a rotation to <paramref name="end"/> the shortest way round.</summary>
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null) =>
        Register(new QuaternionTween(this, getter, setter, end, duration, DefaultEase), target);

    /// <summary>Moves only the alpha of a colour; the other channels keep whatever they hold meanwhile.</summary>
    public ValueTween<float> FadeTo(Func<Color> getter, Action<Color> setter, float alpha, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter() with { A = a }), alpha, duration, target);
    }

    /// <summary>Tweens the colour of <paramref name="holder"/>, which becomes the tween's target.</summary>
    public ValueTween<Color> ColorTo(IHasColor holder, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(holder);
        return To(() => holder.Color, c => holder.Color = c, color, duration, holder);
    }

    /// <summary>Tweens only the alpha of <paramref name="holder"/>'s colour; it becomes the tween's target.</summary>
    public ValueTween<float> FadeTo(IHasColor holder, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(holder);
        return FadeTo(() => holder.Color, c => holder.Color = c, alpha, duration, holder);
    }

    /// <summary>Punches a position or scale; see <see cref="PunchTween"/>.</summary>
    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 amplitude, float duration, int vibrato = 10, float elasticity = 1f, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Register(new VectorPunchTween(this, getter, setter, amplitude, duration, vibrato, elasticity), target);
    }

    /// <summary>Punches a rotation by <paramref name="degrees"/> (Euler angles turned on top of the rest).</summary>
    public PunchTween Punch(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 degrees, float duration, int vibrato = 10, float elasticity = 1f, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Register(new RotationPunchTween(this, getter, setter, degrees, duration, vibrato, elasticity), target);
    }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and the rest in this frame.</summary>
    public Sequence Sequence(object? target = null) => Register(new Sequence(this), target);

    /// <summary>Calls <paramref name="action"/> once <paramref name="seconds"/> have passed, of game time or of real time.</summary>
    public Tween DelayedCall(float seconds, Action action, bool realTime = false)
    {
        var call = Register(new CallbackTween(this, seconds, action), target: null);
        call.IsRealTime = realTime;
        return call;
    }

    /// <summary>
    /// Kills every active tween whose target is <paramref name="target"/>, inside sequences too (the sequence plays on
    /// without them). With <paramref name="complete"/> each first jumps to its end. Returns how many were killed.
    /// </summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Tweens made by callbacks during this walk are not the ones the caller meant to stop.
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            var tween = _items[i]!;
            if (!IsRoot(tween)) continue;
            if (ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillChildrenOf(target, complete);
            }
        }
        return killed;
    }

    /// <summary>Whether any active tween, on its own or in a sequence, animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _count; i++)
        {
            var tween = _items[i]!;
            if (!IsRoot(tween)) continue;
            if (ReferenceEquals(tween.Target, target) || (tween is Sequence sequence && sequence.HasChildOf(target))) return true;
        }
        return false;
    }

    /// <summary>Kills every tween of this world.</summary>
    public void KillAll(bool complete = false)
    {
        var end = _count;
        for (var i = 0; i < end; i++)
        {
            var tween = _items[i]!;
            if (IsRoot(tween)) tween.Kill(complete);
        }
        if (!_walking) Compact();
    }

    public void Update(GameClock clock)
    {
        var frame = clock.FrameCount;
        double scaled = clock.DeltaTime;
        double real = clock.UnscaledDeltaTime;
        // Tweens made during this walk (by callbacks) first move next frame.
        var end = _count;
        var next = 0;
        _walking = true;
        try
        {
            while (next < end)
            {
                // PERF: one protected region around the whole walk, re-entered only after a failure.
                try
                {
                    for (; next < end; next++)
                    {
                        var tween = _items[next]!;
                        if (IsRoot(tween) && tween.BornFrame != frame) tween.Advance(tween.IsRealTime ? real : scaled);
                    }
                }
                catch (Exception e) when (_failures.Handle(e, "a tween"))
                {
                    _items[next++]!.Kill();
                }
            }
        }
        finally
        {
            _walking = false;
            Compact();
        }
    }

    public void Dispose() => KillAll();

    private T Register<T>(T tween, object? target) where T : Tween
    {
        tween.Target = target;
        tween.BornFrame = _clock.FrameCount;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = tween;
        return tween;
    }

    private static bool IsRoot(Tween tween) => tween.IsActive && tween.Parent is null;

    /// <summary>A tween died or went into a sequence: the next sweep drops it from the list.</summary>
    internal void MarkForSweep() => _needsSweep = true;

    /// <summary>Drops dead tweens and those taken into sequences, keeping the order of the rest.</summary>
    private void Compact()
    {
        // PERF: most frames nothing ended, and the sweep would touch every tween a second time.
        if (!_needsSweep) return;
        _needsSweep = false;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var tween = _items[read]!;
            if (!IsRoot(tween)) continue;
            // PERF: skip the store (and its array type check) while nothing has been dropped.
            if (write != read) _items[write] = tween;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
    }
}
