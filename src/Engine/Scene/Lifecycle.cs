/*
 * Turns changes of active and enabled state into Awake, OnEnable, Start, OnDisable and OnDestroy
 * calls, and runs the frame methods. Activate wakes and enables a component, then queues it for
 * RunStarts; only after Start does it enter the update lists that its type's callbacks call for.
 * Deactivate takes it out again, and a later Activate skips the queue. The flags on the component
 * (HasAwoken, IsRunning, StartQueued, HasStarted) carry this state between calls.
 */
namespace Roomrise.Engine.Scene;

/// <summary>Calls each component's lifecycle methods at the right moments and keeps the per-frame lists.</summary>
internal sealed class Lifecycle
{
    private static readonly Action<Component> CallUpdate = c => c.InvokeUpdate();
    private static readonly Action<Component> CallLateUpdate = c => c.InvokeLateUpdate();
    private static readonly Action<Component> CallFixedUpdate = c => c.InvokeFixedUpdate();

    private readonly CallbackList<Component> _update = new(static c => ref c.UpdateSlot);
    private readonly CallbackList<Component> _lateUpdate = new(static c => ref c.LateUpdateSlot);
    private readonly CallbackList<Component> _fixedUpdate = new(static c => ref c.FixedUpdateSlot);
    private readonly List<Component> _startQueue = [];
    private readonly World _world;

    private readonly Func<Exception, Component, bool> _handled;

    public Lifecycle(World world)
    {
        _world = world;
        _handled = (e, c) => _world.Failures.Handle(e, c.ToString());
    }

    /// <summary>
    /// Counts list entries, not components: one that overrides Update and LateUpdate adds 2, and
    /// one that overrides none adds 0 even while it runs.
    /// </summary>
    public int RunningCount => _update.Count + _lateUpdate.Count + _fixedUpdate.Count;

    /// <summary>The object became active in the hierarchy or the component was enabled (or attached to an active object).</summary>
    public void Activate(Component component)
    {
        if (component.IsDestroyed) return;
        if (!component.HasAwoken)
        {
            // Set before the call, so an Awake that leads back into Activate does not run twice.
            component.HasAwoken = true;
            Guard(component, static c => c.InvokeAwake());
            // Awake may have deactivated the object or disabled the component.
        }
        if (!component.Enabled || component.IsRunning || !component.GameObject.ActiveInHierarchy || component.IsDestroyed) return;
        component.IsRunning = true;
        Guard(component, static c => c.InvokeOnEnable());
        // OnEnable may have disabled the component; Deactivate has then already run, and
        // registering now would leave it in the lists.
        if (!component.IsRunning) return;
        if (component.HasStarted) Register(component);
        else if (!component.StartQueued)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }
    }

    public void Deactivate(Component component)
    {
        if (!component.IsRunning) return;
        // Cleared before OnDisable runs, so a nested Deactivate returns at once.
        component.IsRunning = false;
        Unregister(component);
        Guard(component, static c => c.InvokeOnDisable());
    }

    /// <summary>Starts the components that became active since the last start phase, including those their Start creates.</summary>
    public void RunStarts()
    {
        // Count is read again on each pass, so components queued by a Start are started in this
        // same phase.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var component = _startQueue[i];
            component.StartQueued = false;
            // One switched off before its Start is dropped here; StartQueued is already cleared,
            // so the next Activate can queue it again.
            if (!component.IsRunning || component.HasStarted) continue;
            component.HasStarted = true;
            Guard(component, static c => c.InvokeStart());
            if (component.IsRunning) Register(component);
        }
        _startQueue.Clear();
    }

    public void RunUpdates() => _update.ForEach(CallUpdate, _handled);
    public void RunLateUpdates() => _lateUpdate.ForEach(CallLateUpdate, _handled);
    public void RunFixedUpdates() => _fixedUpdate.ForEach(CallFixedUpdate, _handled);

    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        // Must come before IsDestroyed is set, so that OnDisable precedes OnDestroy; once the flag
        // is set, Activate ignores the component.
        Deactivate(component);
        component.IsDestroyed = true;
        if (component.HasAwoken) Guard(component, static c => c.InvokeOnDestroy());
    }

    private void Register(Component component)
    {
        var callbacks = component.Callbacks;
        if ((callbacks & ComponentCallbacks.Update) != 0) _update.Add(component);
        if ((callbacks & ComponentCallbacks.LateUpdate) != 0) _lateUpdate.Add(component);
        if ((callbacks & ComponentCallbacks.FixedUpdate) != 0) _fixedUpdate.Add(component);
    }

    private void Unregister(Component component)
    {
        var callbacks = component.Callbacks;
        if ((callbacks & ComponentCallbacks.Update) != 0) _update.Remove(component);
        if ((callbacks & ComponentCallbacks.LateUpdate) != 0) _lateUpdate.Remove(component);
        if ((callbacks & ComponentCallbacks.FixedUpdate) != 0) _fixedUpdate.Remove(component);
    }

    private void Guard(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception e) when (_world.Failures.Handle(e, component.ToString()))
        {
            // Reported; one broken component does not stop the others.
        }
    }
}
