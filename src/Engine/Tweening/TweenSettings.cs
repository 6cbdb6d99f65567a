using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Fluent settings for any tween, each returning the tween itself:
/// <c>transform.ScaleTo(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetLink(gameObject)</c>.
/// Set them in the frame the tween is made, before it first moves.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before beginning; inside a sequence, after the tween's place on the timeline.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Plays the duration <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ChangeLoops(loops, type);
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="gameObject"/>: it is killed (not completed) when the object is destroyed, or
    /// also when it is disabled. Checked each frame before the tween moves.</summary>
    public static T SetLink<T>(this T tween, GameObject gameObject, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        tween.LinkedObject = gameObject;
        tween.LinkBehaviour = behaviour;
        return tween;
    }

    /// <summary>Sets what <see cref="TweenSystem.KillTweensOf"/> matches this tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Advances by real time instead of game time, so the tween plays while the game is paused.
    /// Inside a sequence only the sequence's own setting counts.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Runs when the tween begins, after its delay (again each time a looping sequence restarts it).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs every frame the tween writes its value, after writing it.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of every loop (once per frame at most, should a frame span several short loops).</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once the tween reaches its end (also through <c>Kill(complete: true)</c>).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once the tween stops for any reason: completed, killed, or its linked object gone.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
