namespace Roomrise.Engine.Tweening;

/// <summary>When a tween linked to a <c>GameObject</c> dies with it.</summary>
public enum LinkBehaviour
{
    /// <summary>Killed once the object has been destroyed.</summary>
    KillOnDestroy,

    /// <summary>Killed once the object is no longer active in the hierarchy (which includes being destroyed).</summary>
    KillOnDisable,
}
