using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Something that plays over time in the world's update phase: a value tween, a punch, a <see cref="Sequence"/> or a
/// delayed call. Its timeline is <see cref="Delay"/>, then <see cref="Duration"/> played <see cref="Loops"/> times
/// (-1: forever). It starts on the frame after it was made, advances by game time (or real time), writes its value,
/// calls back, and is removed from its <see cref="TweenSystem"/> once it completes or is killed.
/// <para>
/// Handles: a tween object is never reused. Once completed or killed it stays dead (<see cref="IsActive"/> false) and a
/// further <see cref="Kill"/> on it does nothing, so a reference kept in a field can never stop a tween someone else
/// started later. That costs one small allocation per tween made, never one per frame.
/// </para>
/// <para>
/// A tween added to a sequence is driven by it: its own pause, real-time setting and position in the system no longer
/// count, while its delay, loops, ease, callbacks and link still do.
/// </para>
/// </summary>
public abstract class Tween
{
    // Frame times summed in floats fall short of round durations by a few millionths of a second;
    // closer than this to the end of a delay, a loop or the tween counts as reached,
    // so a 0.5 s tween at 50 frames a second ends on frame 25.
    private const double EndTolerance = 1e-5;

    private double _delay;
    private double _duration;
    private double _inverseDuration;
    private double _total;
    private int _loops = 1;
    private double _position;
    private int _loop;
    private bool _begun;
    private bool _captured;
    private bool _reachedEnd;
    private bool _dead;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    private protected Tween(TweenSystem system, double duration, Ease ease)
    {
        if (!double.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, zero or more.");
        System = system;
        Ease = ease;
        SetDuration(duration);
    }

    /// <summary>The system that plays this tween (one per world).</summary>
    public TweenSystem System { get; }

    /// <summary>What this tween animates, used by <see cref="TweenSystem.KillTweensOf"/>; the helpers set it (a transform, a material).</summary>
    public object? Target { get; internal set; }

    public float Delay => (float)_delay;

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => (float)_duration;

    /// <summary>How many times the duration plays; -1 for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }

    /// <summary>Advances by real time, so it plays on while the time scale is 0.</summary>
    public bool IsRealTime { get; internal set; }

    public GameObject? LinkedObject { get; internal set; }
    public LinkBehaviour LinkBehaviour { get; internal set; }

    /// <summary>The sequence that drives this tween, if it was added to one.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive => !_dead;

    public bool IsPaused { get; private set; }

    /// <summary>Active and not paused (a tween inside a sequence plays when its sequence does).</summary>
    public bool IsPlaying => !_dead && !IsPaused;

    /// <summary>True once the tween reached its end, by playing there or by <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _reachedEnd ? _loops : _loop;

    /// <summary>Delay plus every loop; infinite for an endless tween.</summary>
    public double TotalDuration => _total;

    internal long BornFrame { get; set; }

    /// <summary>Start time inside the parent sequence.</summary>
    internal double StartInParent { get; set; }

    internal bool HasBegun => _begun || _position > 0;

    internal double DurationSeconds => _duration;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end: the end value is written and
    /// the complete callback runs (an endless tween finishes its current loop). Does nothing on a dead tween.</summary>
    public void Kill(bool complete = false)
    {
        if (_dead) return;
        if (complete && !_reachedEnd)
        {
            // An endless tween ends with the loop it is in.
            if (_loops < 0)
            {
                _loops = _loop + 1;
                UpdateTimeline();
            }
            GoTo(TotalDuration, callbacks: true);
            if (_dead) return;
        }
        Die();
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Reads the animated value at the moment the tween begins (after its delay).</summary>
    private protected virtual void CaptureStart() { }

    /// <summary>Writes the state at <paramref name="progress"/> (eased, 0 start to 1 end) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(float progress, int loop, bool callbacks);

    /// <summary>Puts the animated value back where it was when the tween began (a looping sequence restarting).</summary>
    private protected virtual void RenderRewind() => Render(0f, 0, callbacks: false);

    /// <summary>Called once the end of the timeline is reached, before the complete callback.</summary>
    private protected virtual void OnReachedEnd(bool callbacks) { }

    private protected virtual void OnDied() { }

    internal void ChangeDelay(double seconds)
    {
        EnsureTimingEditable();
        if (!double.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite number of seconds, zero or more.");
        _delay = seconds;
        UpdateTimeline();
    }

    internal void ChangeLoops(int loops, LoopType type)
    {
        EnsureTimingEditable();
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for ever.");
        _loops = loops;
        LoopType = type;
        UpdateTimeline();
    }

    private protected void SetDuration(double seconds)
    {
        _duration = seconds;
        UpdateTimeline();
    }

    // PERF: kept ready so a frame multiplies instead of dividing.
    private void UpdateTimeline()
    {
        _inverseDuration = _duration > 0 ? 1.0 / _duration : 0;
        _total = _loops < 0 ? double.PositiveInfinity : _delay + _duration * _loops;
    }

    private protected void EnsureTimingEditable()
    {
        if (Parent is not null)
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence: the sequence has already placed it.");
    }

    internal bool IsLinkBroken => LinkedObject is { } linked
        && (!linked.IsAlive || (LinkBehaviour == LinkBehaviour.KillOnDisable && !linked.ActiveInHierarchy));

    /// <summary>One frame of a tween the system plays on its own.</summary>
    internal void Advance(double deltaSeconds)
    {
        if (_dead || IsPaused) return;
        if (IsLinkBroken)
        {
            Kill();
            return;
        }
        // A paused clock moves nothing, not even a tween of zero length.
        if (deltaSeconds <= 0) return;
        GoTo(_position + deltaSeconds, callbacks: true);
        if (_reachedEnd && !_dead) Die();
    }

    /// <summary>
    /// Moves to <paramref name="position"/> seconds on this tween's own timeline (delay included) and writes the value there.
    /// Callbacks run for what is passed while moving forward; sequences move their children with this.
    /// </summary>
    internal void GoTo(double position, bool callbacks)
    {
        if (_dead) return;
        var total = TotalDuration;
        if (position > total - EndTolerance) position = total;
        if (position < 0) position = 0;
        if (_begun && position == _position) return;
        _position = position;

        if (position < _delay - EndTolerance)
        {
            // Only a sequence playing backwards brings a tween back into its delay.
            if (_begun)
            {
                Rewind();
                _position = position;
            }
            return;
        }

        if (!_begun)
        {
            _begun = true;
            if (!_captured)
            {
                // Read once: restarted loops and rewound sequences go back to the same start.
                _captured = true;
                CaptureStart();
            }
            if (callbacks && StartCallback is not null)
            {
                StartCallback();
                if (_dead) return;
            }
        }

        var played = position - _delay;
        var (loop, progress) = LoopAt(played > 0 ? played : 0);
        var previousLoop = _loop;
        _loop = loop;
        if (callbacks && loop > previousLoop && StepCompleteCallback is not null)
        {
            StepCompleteCallback();
            if (_dead) return;
        }

        Render(Easing.Evaluate(Ease, IsReversedLoop(loop) ? 1f - progress : progress), loop, callbacks);
        if (_dead) return;
        if (callbacks && UpdateCallback is not null)
        {
            UpdateCallback();
            if (_dead) return;
        }

        if (position >= total && !_reachedEnd)
        {
            _reachedEnd = true;
            IsComplete = true;
            OnReachedEnd(callbacks);
            if (_dead || !callbacks) return;
            if (StepCompleteCallback is not null)
            {
                StepCompleteCallback();
                if (_dead) return;
            }
            CompleteCallback?.Invoke();
        }
    }

    /// <summary>Back to before the start: the value the tween began from is written again, and it will begin anew.</summary>
    internal void Rewind()
    {
        if (_dead || !_begun) return;
        _begun = false;
        _reachedEnd = false;
        IsComplete = false;
        _loop = 0;
        _position = 0;
        RenderRewind();
    }

    /// <summary>Yoyo loops play every second loop backwards.</summary>
    private protected bool IsReversedLoop(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private (int Loop, float Progress) LoopAt(double played)
    {
        if (_duration <= 0) return (_loops < 0 ? 0 : _loops - 1, 1f);
        // The same rounding as at the end: a loop boundary a few millionths of a second away counts as reached.
        var cycles = played * _inverseDuration;
        var loop = (int)Math.Min(cycles + EndTolerance * _inverseDuration, int.MaxValue - 1);
        if (_loops >= 0 && loop >= _loops) return (_loops - 1, 1f);
        return (loop, (float)(cycles - loop));
    }

    internal void Die()
    {
        if (_dead) return;
        _dead = true;
        System.MarkForSweep();
        OnDied();
        KillCallback?.Invoke();
    }
}
