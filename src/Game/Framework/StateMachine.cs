using R3;

namespace Roomrise.Framework;

/// <summary>
/// A machine of keyed states whose transitions are plain nested calls. Entering a state disposes the bag of the state
/// being left, then calls the new state's function with a fresh bag.
/// </summary>
public sealed class StateMachine<TKey> : IStateMachine<TKey>, IStateMachineBinder<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, StateWrapper> _states = [];
    private StateWrapper? _currentState;

    private StateMachine() { }

    /// <summary>The key entered last; default before the machine starts.</summary>
    public TKey CurrentKey { get; private set; } = default!;

    public static IStateMachineBinder<TKey> Create() => new StateMachine<TKey>();

    public IStateMachineBinder<TKey> Bind(TKey stateKey, StateDelegate<TKey> stateDelegate)
    {
        ArgumentNullException.ThrowIfNull(stateDelegate);
        if (!_states.TryAdd(stateKey, new StateWrapper(stateDelegate)))
            throw new ArgumentException($"State {stateKey} is already bound.", nameof(stateKey));
        return this;
    }

    public IStateMachine<TKey> StartFrom(TKey stateKey)
    {
        CurrentKey = stateKey;
        if (!_states.TryGetValue(stateKey, out var wrapper))
            throw new KeyNotFoundException($"State {stateKey} is not bound.");
        _currentState = wrapper;
        var composite = new CompositeDisposable();
        wrapper.Composite = composite;
        wrapper.StateDelegate(this, composite);
        return this;
    }

    public void EnterTo(TKey stateKey)
    {
        if (_currentState is null) throw new InvalidOperationException($"Cannot enter {stateKey}: the machine has not been started.");
        _currentState.Composite?.Dispose();
        StartFrom(stateKey);
    }

    public void Dispose()
    {
        foreach (var wrapper in _states.Values) wrapper.Dispose();
        _states.Clear();
    }

    /// <summary>One bound state: its function and the bag of its latest entry.</summary>
    public sealed class StateWrapper(StateDelegate<TKey> stateDelegate) : IDisposable
    {
        public StateDelegate<TKey> StateDelegate { get; } = stateDelegate;
        public CompositeDisposable? Composite { get; internal set; }

        public void Dispose() => Composite?.Dispose();
    }
}
