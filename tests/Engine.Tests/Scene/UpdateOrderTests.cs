/*
 * Checks the order in which components update after being switched off and on, and that switching
 * an object off stops its routines. Tickers write their Id to a shared log, so one frame's log is
 * the update order; the log is cleared between frames. Loopers count their steps instead.
 */
using System.Collections;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Scene;

/// <summary>Objects that leave and rejoin the scene (pooled bullets, say) update after those that stayed, in the order they came back.</summary>
public sealed class UpdateOrderTests
{
    private sealed class Ticker : Component
    {
        public List<int>? Log { get; set; }
        public int Id { get; set; }
        /// <summary>
        /// Lets a test change the scene from inside an update, while the world is going through its
        /// components.
        /// </summary>
        public Action<int>? DuringUpdate { get; set; }
        protected override void Update()
        {
            Log!.Add(Id);
            DuringUpdate?.Invoke(Id);
        }
    }

    private sealed class Looper : Component
    {
        public int Passes { get; private set; }
        public IEnumerator Loop()
        {
            while (true)
            {
                Passes++;
                yield return null;
            }
        }
    }

    private static List<Ticker> Tickers(World world, List<int> log, int count)
    {
        var tickers = new List<Ticker>();
        for (var i = 0; i < count; i++) tickers.Add(new GameObject(world, $"t{i}").AddComponent(new Ticker { Log = log, Id = i }));
        // One frame gets the first updates out of the way, so tests begin with an empty log and
        // components already running.
        world.Tick(0.01f);
        log.Clear();
        return tickers;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(200)] // past the lists' first capacity, so a rejoin may sweep the holes instead of growing
    public void Rejoining_objects_update_last_in_the_order_they_were_reactivated(int count)
    {
        using var world = new World();
        var log = new List<int>();
        var tickers = Tickers(world, log, count);
        // With 5 objects, 3, 0 and 4 leave, and 1 and 2 stay.
        var leaving = new[] { 3, 0, count - 1 };
        foreach (var i in leaving) tickers[i].GameObject.SetActive(false);
        world.Tick(0.01f);
        var stayed = Enumerable.Range(0, count).Except(leaving).ToList();
        Assert.Equal(stayed, log);

        log.Clear();
        tickers[count - 1].GameObject.SetActive(true);
        tickers[3].GameObject.SetActive(true);
        // Switching a component off and on with no frame in between also costs it its place.
        tickers[2].Enabled = false;
        tickers[2].Enabled = true;
        world.Tick(0.01f);
        // With 5 objects the order is 1, 4, 3, 2. Object 0 was never switched on again, and the
        // order of leaving plays no part.
        Assert.Equal([.. stayed.Where(i => i != 2), count - 1, 3, 2], log);
    }

    [Fact]
    public void An_object_switched_off_and_on_during_the_updates_runs_once_more_at_the_end_of_the_same_pass()
    {
        using var world = new World();
        var log = new List<int>();
        var tickers = Tickers(world, log, 6);
        // During 1's update, 4 is switched off before its turn and 0, which has already run,
        // leaves and rejoins. So 4 is missing from this frame and 0 runs a second time after 5.
        tickers[1].DuringUpdate = _ =>
        {
            tickers[4].GameObject.SetActive(false);
            tickers[0].GameObject.SetActive(false);
            tickers[0].GameObject.SetActive(true);
        };
        world.Tick(0.01f);
        Assert.Equal([0, 1, 2, 3, 5, 0], log);

        log.Clear();
        tickers[1].DuringUpdate = null;
        world.Tick(0.01f);
        // The new place lasts: 0 now updates once, at the end.
        Assert.Equal([1, 2, 3, 5, 0], log);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_and_no_one_elses()
    {
        using var world = new World();
        var a = new GameObject(world, "a");
        var first = a.AddComponent<Looper>();
        var second = a.AddComponent<Looper>();
        var other = new GameObject(world, "b").AddComponent<Looper>();
        var routines = new[] { first.StartRoutine(first.Loop()), second.StartRoutine(second.Loop()), other.StartRoutine(other.Loop()) };

        // Stops the routines of this component alone; the second Looper on the same object keeps
        // its own.
        first.StopAllRoutines();
        Assert.Equal([false, true, true], routines.Select(r => r.IsRunning));
        a.SetActive(false);
        Assert.Equal([false, false, true], routines.Select(r => r.IsRunning));
        world.Tick(0.01f);
        world.Tick(0.01f);
        // One pass comes from StartRoutine and one from each tick, which makes 3; the second
        // Looper was stopped before the ticks and stays at 1.
        Assert.Equal(3, other.Passes);
        Assert.Equal(1, second.Passes);
    }
}
