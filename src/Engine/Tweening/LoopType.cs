namespace Roomrise.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start to the end again.</summary>
    Restart,

    /// <summary>Loops alternate: start to end, then end back to start.</summary>
    Yoyo,
}

/// <summary>When a tween linked to a <c>GameObject</c> dies with it.</summary>
public enum LinkBehaviour
{
    /// <summary>Killed once the object has been destroyed.</summary>
    KillOnDestroy,

    /// <summary>Killed once the object is no longer active in the hierarchy (which includes being destroyed).</summary>
    KillOnDisable,
}
