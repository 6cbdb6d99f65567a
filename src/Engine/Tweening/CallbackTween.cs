namespace Roomrise.Engine.Tweening;

/// <summary>Calls an action once its time is up: a delayed call, or a callback placed in a sequence.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _action;

    public CallbackTween(TweenSystem system, double seconds, Action action)
        : base(system, seconds, Ease.Linear) =>
        _action = action ?? throw new ArgumentNullException(nameof(action));

    private protected override void Render(float progress, int loop, bool callbacks) { }

    private protected override void RenderRewind() { }

    private protected override void OnReachedEnd(bool callbacks)
    {
        if (callbacks) _action();
    }
}
