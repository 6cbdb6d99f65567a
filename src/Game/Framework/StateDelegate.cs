namespace Roomrise.Framework;

/// <summary>
/// A state: one function called each time the state is entered. What it adds to <paramref name="composite"/> is
/// disposed when the state is left.
/// </summary>
public delegate void StateDelegate<TKey>(IStateMachineTransitor<TKey> stateMachine, ICollection<IDisposable> composite)
    where TKey : notnull;

/// <summary>All a state function can do with its machine: move on.</summary>
public interface IStateMachineTransitor<TKey> where TKey : notnull
{
    void EnterTo(TKey stateKey);
}

public interface IStateMachine<TKey> : IStateMachineTransitor<TKey>, IDisposable where TKey : notnull
{
    TKey CurrentKey { get; }
}

public interface IStateMachineBinder<TKey> where TKey : notnull
{
    IStateMachineBinder<TKey> Bind(TKey stateKey, StateDelegate<TKey> stateDelegate);
    IStateMachine<TKey> StartFrom(TKey stateKey);
}
