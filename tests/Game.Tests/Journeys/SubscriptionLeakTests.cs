using R3;
using Roomrise.Actors;
using Roomrise.Autoplay;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;
using Roomrise.Progress;
using Xunit.Abstractions;

namespace Roomrise.Game.Tests.Journeys;

/// <summary>
/// R3's tracker of live subscriptions is one switch for the whole process: while it is on, no other test may subscribe
/// beside the one that reads it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SubscriptionTrackerCollection
{
    public const string Name = "R3 subscription tracker";
}

[Collection(SubscriptionTrackerCollection.Name)]
public sealed class SubscriptionLeakTests(ITestOutputHelper output)
{
    private const float StateWait = 300f;

    [Fact]
    public void What_a_level_and_its_result_subscribe_is_gone_once_the_headquarters_is_back()
    {
        var store = new RecordingStore();
        store.SetInt("WASTUTORIAL", 1);
        store.SetInt("CURRENTSTAGE", 1);
        store.SetInt("CURRENTWINNUMBER", 1);
        using var game = new BotGame(store);
        Assert.True(game.PlayUntil(MainStateMachine.State.PlayerHQ, 20f));

        using var tracking = SubscriptionTracker.Start();
        // Warming up makes what the game makes once and keeps (pools, the first use of a service, the first reward, the
        // weapon panel's buttons, woken in the first level begun with a ranged weapon): levels played out by the bot
        // until one has begun with a ranged weapon, then one lost at once. What is alive after them is the baseline.
        var first = Cycle(game, playedOut: true);
        for (var warmUp = 1; !first.BeganWithRangedWeapon; warmUp++)
        {
            Assert.True(warmUp < 10, "the bot took no ranged weapon into any of ten levels");
            first = Cycle(game, playedOut: true);
        }
        Cycle(game, playedOut: false);
        var baseline = SubscriptionTracker.Alive();
        // The tracker sees the level's subscriptions at all: more are alive in the level than in the headquarters.
        Assert.True(first.InLevel.Count > baseline.Count, $"{first.InLevel.Count} subscriptions alive in the level, {baseline.Count} back in the headquarters");

        // Then one level played out and one lost at once, each checked back in the headquarters.
        foreach (var playedOut in new[] { true, false })
        {
            var trip = Cycle(game, playedOut);
            var round = trip.Won ? "a level won" : "a level lost";
            var alive = SubscriptionTracker.Alive();
            output.WriteLine($"After {round}: {alive.Count} tracked subscriptions alive in the headquarters, {baseline.Count} after warming up.");
            // Made after the level began and before its result closed, and still alive: kept by nothing that lasts.
            var madeInLevel = alive.Where(s => s.TrackingId > trip.Before && s.TrackingId <= trip.ResultShown).ToList();
            Assert.True(madeInLevel.Count == 0,
                $"After {round} these subscriptions made in the level or on its result screen are still alive in the headquarters:\n" +
                string.Join("\n\n", madeInLevel.GroupBy(SubscriptionTracker.Kind).Select(g => $"{g.Count()} of {g.Key}")));
            // And nothing piles up from one trip to the next, wherever it was made.
            var grown = SubscriptionTracker.Grown(baseline, alive);
            Assert.True(grown.Count == 0,
                $"After {round} more of these subscriptions are alive in the headquarters than after warming up:\n" + string.Join("\n\n", grown));
        }
    }

    /// <summary>
    /// From the headquarters into a level (played out by the bot, or lost at once), through its result and back: what
    /// was alive in the level, and the newest subscription alive before the level and on its result screen (the tracker
    /// numbers subscriptions as they are made).
    /// </summary>
    private static RoundTrip Cycle(BotGame game, bool playedOut)
    {
        var before = SubscriptionTracker.Newest();
        Assert.True(game.PlayUntil(MainStateMachine.State.LoadLevel, StateWait), "the bot never walked into a portal");
        Assert.True(game.PlayUntil(() => game.Bot.View.Place == Place.Level && game.Bot.View.Health > 0f, StateWait), "the level never began");
        var rangedWeapon = game.Game.Scene.Container.Resolve<OpenItemsRepository>().OpenItems.HasRangeWeapon;
        game.Game.Host.RunSeconds(2f);
        var inLevel = SubscriptionTracker.Alive();
        if (!playedOut)
        {
            // Struck down: the result screen comes at once.
            var player = game.Game.Scene.Root.GetComponentInChildren<PlayerService>()!;
            player.PlayerHealth.GetDamage(player.PlayerHealth.MaxHealth);
        }
        Assert.True(game.PlayUntil(MainStateMachine.State.Result, StateWait), "no result screen");
        var resultShown = SubscriptionTracker.Newest();
        Assert.True(game.PlayUntil(MainStateMachine.State.PlayerHQ, StateWait), "the result screen never closed");
        // A few frames for what is destroyed at the end of one, before the bot could reach a portal again.
        game.Game.Host.RunFrames(10);
        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Loop.CurrentState);
        return new RoundTrip(inLevel, before, resultShown, rangedWeapon, game.Game.Scene.Container.Resolve<LevelResultStatsService>().CurrentData.IsLevelComplete);
    }

    private sealed record RoundTrip(IReadOnlyList<TrackingState> InLevel, int Before, int ResultShown, bool BeganWithRangedWeapon, bool Won);

    /// <summary>Turns R3's tracker on (with the stack of every subscription) for the life of the object.</summary>
    private sealed class SubscriptionTracker : IDisposable
    {
        private const int FramesShown = 8;

        private SubscriptionTracker()
        {
            ObservableTracker.EnableTracking = true;
            ObservableTracker.EnableStackTrace = true;
        }

        public static SubscriptionTracker Start() => new();

        /// <summary>Every subscription made since tracking began that is still alive.</summary>
        public static IReadOnlyList<TrackingState> Alive()
        {
            var alive = new List<TrackingState>();
            ObservableTracker.ForEachActiveTask(alive.Add);
            return alive;
        }

        /// <summary>The number of the newest subscription alive (0 with none).</summary>
        public static int Newest()
        {
            var newest = 0;
            ObservableTracker.ForEachActiveTask(state => newest = Math.Max(newest, state.TrackingId));
            return newest;
        }

        /// <summary>Each kind of subscription (its type and where it was made) of which more are alive now than before.</summary>
        public static IReadOnlyList<string> Grown(IReadOnlyList<TrackingState> before, IReadOnlyList<TrackingState> now)
        {
            var counts = before.GroupBy(Kind).ToDictionary(g => g.Key, g => g.Count());
            return [.. now.GroupBy(Kind)
                .Where(g => g.Count() > counts.GetValueOrDefault(g.Key))
                .Select(g => $"{g.Count() - counts.GetValueOrDefault(g.Key)} more of {g.Key}")];
        }

        /// <summary>The subscription's type and the game's frames of the stack it was made on (the test's own differ by round).</summary>
        public static string Kind(TrackingState state)
        {
            var gameFrames = state.StackTrace.Split('\n')
                .Select(line => line.Trim())
                .Where(line => line.StartsWith("at Roomrise.", StringComparison.Ordinal) && !line.StartsWith("at Roomrise.Game.Tests.", StringComparison.Ordinal))
                .Take(FramesShown);
            return $"{state.FormattedType}\n  {string.Join("\n  ", gameFrames)}";
        }

        public void Dispose()
        {
            ObservableTracker.EnableStackTrace = false;
            ObservableTracker.EnableTracking = false;
        }
    }
}
