/*
 * Pins down the order in which StateMachine enters states, disposes their bags and reports
 * failures. States are bound to keys on a binder, and StartFrom enters the first one and returns
 * the running machine. Each entry hands the state a bag for whatever must end when the machine
 * moves on. The tests log every step into lists, because the order is what matters.
 */
using R3;
using Roomrise.Framework;

namespace Roomrise.Game.Tests.Framework;

public sealed class StateMachineTests
{
    /// <summary>
    /// Unbound is never given a state, which makes it the key for the failing lookup.
    /// </summary>
    private enum Key { A, B, C, Unbound }

    [Fact]
    public void A_chain_of_entries_runs_inside_start_and_disposes_each_bag_before_the_next_state_runs()
    {
        var log = new List<string>();
        var machine = StateMachine<Key>.Create()
            .Bind(Key.A, (m, bag) =>
            {
                bag.Add(Disposable.Create(() => log.Add("A bag disposed")));
                log.Add("A");
                m.EnterTo(Key.B);
                log.Add("A returns");
            })
            .Bind(Key.B, (m, bag) => log.Add("B, current " + ((IStateMachine<Key>)m).CurrentKey))
            .StartFrom(Key.A);

        // EnterTo runs nested inside A's handler: A's bag goes first, then B runs with the key
        // already changed, and only then does A's handler continue. Code after EnterTo in a state
        // therefore runs when its bag is already disposed.
        Assert.Equal(["A", "A bag disposed", "B, current B", "A returns"], log);
        Assert.Equal(Key.B, machine.CurrentKey);
    }

    [Fact]
    public void A_subscription_in_a_state_stops_on_any_transition_even_from_its_own_callback()
    {
        var subject = new Subject<int>();
        var received = new List<string>();
        var machine = StateMachine<Key>.Create()
            .Bind(Key.A, (m, bag) =>
            {
                received.Add("enter");
                subject.Subscribe(v =>
                {
                    received.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    // Entering A again from within the callback disposes the subscription being
                    // served and makes a new one, which does not receive the 2 still under way.
                    if (v == 2) m.EnterTo(Key.A);
                }).AddTo(bag);
            })
            .StartFrom(Key.A);

        subject.OnNext(1);
        subject.OnNext(2);
        subject.OnNext(3);

        // The restart at 2 disposed the first subscription; the second entry's subscription sees 3 once.
        Assert.Equal(["enter", "1", "2", "enter", "3"], received);
        Assert.Equal(Key.A, machine.CurrentKey);
    }

    [Fact]
    public void Failures_are_raised_to_the_caller()
    {
        var binder = StateMachine<Key>.Create().Bind(Key.A, (_, _) => { });
        Assert.Throws<ArgumentException>(() => binder.Bind(Key.A, (_, _) => { }));

        var machine = binder.StartFrom(Key.A);
        Assert.Throws<KeyNotFoundException>(() => machine.EnterTo(Key.Unbound));
        // The key changes before the state is looked up, so a failed entry leaves the machine on
        // the unbound key.
        Assert.Equal(Key.Unbound, machine.CurrentKey);

        var notStarted = (IStateMachine<Key>)StateMachine<Key>.Create().Bind(Key.A, (_, _) => { });
        Assert.Throws<InvalidOperationException>(() => notStarted.EnterTo(Key.A));
    }

    [Fact]
    public void Dispose_ends_the_latest_bags_keeps_the_key_and_leaves_no_states()
    {
        var disposed = new List<string>();
        var machine = StateMachine<Key>.Create()
            .Bind(Key.A, (_, bag) => bag.Add(Disposable.Create(() => disposed.Add("A"))))
            .Bind(Key.B, (_, bag) => bag.Add(Disposable.Create(() => disposed.Add("B"))))
            .Bind(Key.C, (_, _) => { })
            .StartFrom(Key.A);
        machine.EnterTo(Key.B);
        machine.EnterTo(Key.A);
        // Both transitions above have disposed bags already; clearing leaves only what Dispose
        // itself ends.
        disposed.Clear();

        machine.Dispose();

        // B's bag ended when A was entered again and is not disposed a second time.
        Assert.Equal(["A"], disposed);
        Assert.Equal(Key.A, machine.CurrentKey);
        Assert.Throws<KeyNotFoundException>(() => machine.EnterTo(Key.B));
    }
}
