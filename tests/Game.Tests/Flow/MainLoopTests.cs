/*
 * Plays the main loop in a whole game scene built by SceneFixture, whose host runs frames on
 * demand. One test lets a new game idle in the headquarters. The other enters a portal, waits for
 * the map, finishes the level and clicks through the result back to the headquarters. The
 * fixture's recorded store writes and analytics calls, along with the storage values, are the
 * evidence checked.
 */
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Flow;

public sealed class MainLoopTests
{
    [Fact]
    public void A_new_game_reaches_the_headquarters_and_writes_nothing_to_the_store()
    {
        using var game = new SceneFixture();
        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Scene.MainStateMachine.CurrentState);

        game.Host.RunFrames(60);

        Assert.Equal(MainStateMachine.State.PlayerHQ, game.Scene.MainStateMachine.CurrentState);
        Assert.Empty(game.Store.Writes);
    }
}

public sealed class MainLoopCycleTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_level_entered_from_the_headquarters_ends_in_the_result_and_advances_the_counters(bool won, int wins)
    {
        using var game = new SceneFixture();
        var loop = game.Scene.MainStateMachine;
        var hq = game.Scene.Container.Resolve<Roomrise.Hq.PlayerHQService>();
        var levels = game.Scene.Container.Resolve<LevelService>();

        hq.EnterPortal(0);
        Assert.Equal(MainStateMachine.State.LoadLevel, loop.CurrentState);
        // EnterPortal changes the state at once, but the map is built over later frames, hence a
        // wait of at most 120 frames.
        Assert.True(game.Host.RunUntil(() => levels.CurrentLevel?.MapGenerator.IsGenerated == true, 120));
        Assert.Equal(["progression Start [Stage 0] 0"], game.Analytics.Calls);

        game.Scene.Container.Resolve<LevelendService>().FinishGame(won);
        Assert.Equal(MainStateMachine.State.Result, loop.CurrentState);
        // Taken before the click, because the check that the level's object has died needs a
        // reference from before the loop leaves it.
        var level = levels.CurrentLevel!;
        var result = game.Scene.Canvas.Result;
        var button = won ? result.NextButton.Button : result.RestartButton.Button;
        // The button shown depends on the outcome, and it must be both active and interactable
        // before a click counts.
        Assert.True(game.Host.RunUntil(() => button.IsActiveAndEnabled && button.Interactable, 600));
        button.Click();
        game.Host.RunFrames(1);

        Assert.Equal(MainStateMachine.State.PlayerHQ, loop.CurrentState);
        Assert.False(level.GameObject.IsAlive);
        // The stage goes from 0 to 1 after a loss as well, whereas the win count and the crystals
        // rise only after a win.
        Assert.Equal(1, game.Scene.Storage.CurrentStage.Value);
        Assert.Equal(wins, game.Scene.Storage.CurrentWinNumber.Value);
        Assert.Equal(won, game.Scene.Storage.CrystallAmount.Value > 0);
        // The stage's start, then at its end how long it took (game time, which level building may change) and how it ended.
        var ended = won ? "Complete" : "Fail";
        Assert.Collection(game.Analytics.Calls,
            call => Assert.Equal("progression Start [Stage 0] 0", call),
            call => Assert.StartsWith("design [Stage:Duration:0] ", call),
            call => Assert.Equal($"progression {ended} [Stage 0|Status {ended}] 0", call));
    }
}
