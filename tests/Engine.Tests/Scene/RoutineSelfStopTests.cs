/*
 * Checks that a routine may stop itself while its own step is running, whether it then yields
 * again or simply ends. The test starts it, ticks two frames and expects no routine left in the
 * world.
 */
using System.Collections;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Scene;

public sealed class RoutineSelfStopTests
{
    private sealed class Watcher : Component
    {
        public Routine? Running { get; set; }
        public int Passes { get; private set; }

        // Waits a frame, then, on its last pass, calls back into code that stops this very routine.
        public IEnumerator StopsItselfOnItsLastPass(bool thenYields)
        {
            // StartRoutine runs the first step at once, so this wait lets Running be assigned
            // before it is used.
            yield return null;
            Passes++;
            StopRoutine(Running);
            if (thenYields) yield return null;
            Passes++;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_stopped_from_inside_its_own_step_ends_there_quietly(bool thenYields)
    {
        using var world = new World(1);
        var watcher = new GameObject(world, "watcher").AddComponent<Watcher>();
        watcher.Running = watcher.StartRoutine(watcher.StopsItselfOnItsLastPass(thenYields));

        world.Tick(1f / 60f);
        world.Tick(1f / 60f);

        Assert.False(watcher.Running.IsRunning);
        // Stopping does not cut the current step short: without another yield the second count is
        // reached, with one it never is.
        Assert.Equal(thenYields ? 1 : 2, watcher.Passes);
        Assert.Equal(0, world.Routines.Count);
    }
}
