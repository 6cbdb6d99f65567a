/*
 * Checks that a system can add another to the world from inside its own Update. The first frame
 * makes the addition and the second gives the newcomer a sure turn.
 */
using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Tests.Scene;

public sealed class WorldSystemsTests
{
    [Fact]
    public void A_system_added_while_systems_update_joins_without_breaking_the_frame()
    {
        using var world = new World();
        var late = new Counter();
        world.AddSystem(new AddsOnFirstUpdate(() => world.GetOrAddSystem(_ => late)));

        world.Tick(0.02f);
        world.Tick(0.02f);

        // Leaves open whether the new system already runs in the frame that added it.
        Assert.True(late.Updates >= 1);
        Assert.Same(late, world.GetSystem<Counter>());
    }

    private sealed class AddsOnFirstUpdate(Action add) : IUpdateSystem
    {
        private bool _added;

        public void Update(GameClock clock)
        {
            if (_added) return;
            _added = true;
            add();
        }
    }

    /// <summary>
    /// Takes part in all three phases, so the addition concerns each kind of system.
    /// </summary>
    private sealed class Counter : IUpdateSystem, IFixedStepSystem, ILateUpdateSystem
    {
        public int Updates { get; private set; }

        public void Update(GameClock clock) => Updates++;
        public void FixedStep(float step) { }
        public void LateUpdate(GameClock clock) { }
    }
}
