namespace Roomrise.Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks placed on one timeline and played as one tween. <see cref="Append"/> places after
/// everything so far, <see cref="Join"/> at the start of the last thing placed, <see cref="Insert"/> at a given time.
/// Each placed tween keeps its own delay, loops (finite) and ease. A tween begins (reads its start value) when the
/// timeline reaches it, so a punch placed after a scale tween rests on the scale that tween reached.
/// <para>
/// Fill a sequence before it first plays (that is, in the frame it was made) and before nesting it in another one.
/// Callbacks run only while the timeline plays forward; a yoyo's backward loops replay values silently, and a frame
/// that spans several short loops plays only the last of them.
/// </para>
/// </summary>
public sealed class Sequence : Tween
{
    // PERF: kept sorted by start time, so a frame walks the timeline once in order without sorting.
    private readonly List<Tween> _items = [];
    private double _lastStart;
    private double _childTime;
    private int _renderedLoop;

    internal Sequence(TweenSystem system) : base(system, 0, Ease.Linear) { }

    public int Count => _items.Count;

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Place(tween, DurationSeconds);

    /// <summary>Places <paramref name="tween"/> to start together with the last thing placed (tween, interval or callback).</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(tween, CheckTime(time));

    /// <summary>Places <paramref name="tween"/> at the start and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckCanPlace(tween);
        Shift(tween.TotalDuration);
        return Place(tween, 0);
    }

    /// <summary>A pause of <paramref name="seconds"/> after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckCanEdit();
        var length = CheckTime(seconds);
        _lastStart = DurationSeconds;
        SetDuration(DurationSeconds + length);
        return this;
    }

    /// <summary>A pause of <paramref name="seconds"/> at the start; everything else moves later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckCanEdit();
        Shift(CheckTime(seconds));
        _lastStart = 0;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => Place(new CallbackTween(System, 0, callback), DurationSeconds);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback) => Place(new CallbackTween(System, 0, callback), CheckTime(time));

    private Sequence Place(Tween tween, double start)
    {
        CheckCanPlace(tween);
        tween.Parent = this;
        tween.StartInParent = start;
        System.MarkForSweep();
        var index = _items.Count;
        while (index > 0 && _items[index - 1].StartInParent > start) index--;
        _items.Insert(index, tween);
        _lastStart = start;
        SetDuration(Math.Max(DurationSeconds, start + tween.TotalDuration));
        return this;
    }

    private void CheckCanPlace(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckCanEdit();
        if (tween.System != System) throw new InvalidOperationException("A sequence can only hold tweens of its own world.");
        if (!tween.IsActive) throw new InvalidOperationException("A tween that has completed or been killed cannot be added to a sequence.");
        if (tween.Parent is not null) throw new InvalidOperationException("The tween is already part of a sequence.");
        if (tween.HasBegun) throw new InvalidOperationException("A tween that has already started playing cannot be added to a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("An endless tween cannot be part of a sequence: the sequence would never end.");
        for (Tween? s = this; s is not null; s = s.Parent)
        {
            if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        }
    }

    private void CheckCanEdit()
    {
        if (!IsActive) throw new InvalidOperationException("The sequence has completed or been killed.");
        if (HasBegun) throw new InvalidOperationException("Fill a sequence before it starts playing.");
        EnsureTimingEditable();
    }

    private static double CheckTime(float seconds) =>
        float.IsFinite(seconds) && seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence must be a finite number of seconds, zero or more.");

    private void Shift(double seconds)
    {
        foreach (var item in _items) item.StartInParent += seconds;
        SetDuration(DurationSeconds + seconds);
    }

    private protected override void Render(float progress, int loop, bool callbacks)
    {
        if (loop != _renderedLoop)
        {
            // Close the loop we were in, then set up the new one: a restart (or the forward half of a yoyo) begins from
            // the start again; the backward half of a yoyo begins from the end, where the children already are.
            var wasReversed = IsReversedLoop(_renderedLoop);
            MoveChildrenTo(wasReversed ? 0 : DurationSeconds, callbacks && !wasReversed);
            if (!IsActive) return;
            if (!IsReversedLoop(loop)) RewindChildren();
            _renderedLoop = loop;
        }
        MoveChildrenTo(progress * DurationSeconds, callbacks && !IsReversedLoop(loop));
    }

    private protected override void RenderRewind()
    {
        RewindChildren();
        _renderedLoop = 0;
    }

    private protected override void OnDied()
    {
        foreach (var item in _items) item.Die();
    }

    private void MoveChildrenTo(double time, bool callbacks)
    {
        var backward = time < _childTime;
        _childTime = time;
        if (!backward)
        {
            for (var i = 0; i < _items.Count && IsActive; i++) MoveChild(_items[i], time, callbacks);
        }
        else
        {
            // Backwards, later items step aside first so the earliest one leaves its start value behind.
            for (var i = _items.Count - 1; i >= 0 && IsActive; i--) MoveChild(_items[i], time, callbacks);
        }
    }

    private static void MoveChild(Tween child, double time, bool callbacks)
    {
        if (!child.IsActive) return;
        if (child.IsLinkBroken)
        {
            child.Kill();
            return;
        }
        var local = time - child.StartInParent;
        if (local < 0) child.Rewind();
        else child.GoTo(local, callbacks);
    }

    private void RewindChildren()
    {
        for (var i = _items.Count - 1; i >= 0; i--) _items[i].Rewind();
        _childTime = 0;
    }

    /// <summary>Kills the placed tweens (nested ones too) whose target is <paramref name="target"/>; returns how many.</summary>
    internal int KillChildrenOf(object target, bool complete)
    {
        var killed = 0;
        foreach (var item in _items)
        {
            if (!item.IsActive) continue;
            if (ReferenceEquals(item.Target, target))
            {
                item.Kill(complete);
                killed++;
            }
            else if (item is Sequence nested)
            {
                killed += nested.KillChildrenOf(target, complete);
            }
        }
        return killed;
    }

    internal bool HasChildOf(object target)
    {
        foreach (var item in _items)
        {
            if (!item.IsActive) continue;
            if (ReferenceEquals(item.Target, target) || (item is Sequence nested && nested.HasChildOf(target))) return true;
        }
        return false;
    }
}
