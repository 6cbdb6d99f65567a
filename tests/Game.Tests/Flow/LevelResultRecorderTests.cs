/*
 * Tests that a level's result survives the game being stopped on the result screen and is paid
 * exactly once. One recording store is handed from scene to scene and plays the part of the
 * device, so disposing a scene and making another on the same store is a restart. The result waits
 * under the recorder's key until it is paid, either when the screen is closed or at the next
 * start, and paying removes the key in the same save.
 */
using Roomrise.Engine.Diagnostics;
using Roomrise.Flow;
using Roomrise.Game.Tests.Hq;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;

namespace Roomrise.Game.Tests.Flow;

/// <summary>A finished level is counted once, whether its result screen was closed or the game stopped on it.</summary>
public sealed class LevelResultRecorderTests
{
    /// <summary>Plays a level from portal 0 to its result screen and leaves the game there; returns the reward drawn.</summary>
    private static int EndOnTheResultScreen(RecordingStore store, bool won)
    {
        // Disposed on return with the result screen still up, which is the stopped game that the
        // callers need.
        using var game = new SceneFixture(store);
        game.Scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
        var levels = game.Scene.Container.Resolve<LevelService>();
        // The map is generated some time after the level is entered, so the level is finished only
        // once it is there.
        Assert.True(game.Host.RunUntil(() => levels.CurrentLevel?.MapGenerator.IsGenerated == true, 120));
        game.Scene.Container.Resolve<LevelendService>().FinishGame(won);
        game.Host.RunFrames(30);
        Assert.Equal(MainStateMachine.State.Result, game.Scene.MainStateMachine.CurrentState);
        return game.Scene.Container.Resolve<LevelResultStatsService>().CurrentData.LevelReward;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_stopped_on_the_result_screen_counts_the_level_at_the_next_start_once(bool won)
    {
        var store = new RecordingStore();
        var reward = EndOnTheResultScreen(store, won);
        Assert.True(store.HasKey(LevelResultRecorder.Key));
        // Nothing of the result is paid while its screen is up.
        Assert.Equal(0, store.GetInt("CURRENTSTAGE"));
        Assert.Equal(0, store.GetInt("CRYSTALLAMOUNT"));

        // The first start pays the result and the second must find nothing left: a stage of 2 on
        // the second pass would mean it had been counted again.
        for (var start = 0; start < 2; start++)
        {
            using var game = new SceneFixture(store);
            Assert.Equal(MainStateMachine.State.PlayerHQ, game.Scene.MainStateMachine.CurrentState);
            Assert.Equal(1, game.Scene.Storage.CurrentStage.Value);
            Assert.Equal(won ? 1 : 0, game.Scene.Storage.CurrentWinNumber.Value);
            Assert.Equal(won ? reward : 0, game.Scene.Storage.CrystallAmount.Value);
            Assert.False(store.HasKey(LevelResultRecorder.Key));
        }
        // The reward, the stage, the win and the cleared result went to the device as one save.
        Assert.Contains(store.Saves, keys => keys.Order().SequenceEqual(
            won ? ["CRYSTALLAMOUNT", "CURRENTSTAGE", "CURRENTWINNUMBER", LevelResultRecorder.Key] : ["CURRENTSTAGE", LevelResultRecorder.Key]));
    }

    [Fact]
    public void Closing_the_screen_pays_in_one_save_and_leaves_nothing_for_the_next_start()
    {
        var store = new RecordingStore();
        // The block disposes the first scene before the second one opens the same store.
        using (var hq = new HqScene(store))
        {
            hq.PlayLevel(0, won: true);
            Assert.False(store.HasKey(LevelResultRecorder.Key));
            // Checks the last save, so nothing may be written after the payment.
            Assert.Equal(["CRYSTALLAMOUNT", "CURRENTSTAGE", "CURRENTWINNUMBER", LevelResultRecorder.Key], store.Saves[^1].Order());
        }
        var crystals = store.GetInt("CRYSTALLAMOUNT");
        using var again = new SceneFixture(store);
        Assert.Equal(1, again.Scene.Storage.CurrentStage.Value);
        Assert.Equal(crystals, again.Scene.Storage.CrystallAmount.Value);
    }

    /// <summary>
    /// The texts lack the reward, give a negative one, begin with an unknown result, or carry a
    /// part too many.
    /// </summary>
    [Theory]
    [InlineData("Complete")]
    [InlineData("Complete -4")]
    [InlineData("Won 7")]
    [InlineData("Complete 7 7")]
    public void A_result_that_cannot_be_read_is_backed_up_and_not_counted(string text)
    {
        var store = new RecordingStore();
        // Starts from 5 so that a result counted by mistake would show as 6.
        store.SetInt("CURRENTSTAGE", 5);
        store.SetString(LevelResultRecorder.Key, text);
        using var log = Logger.BeginCapture();

        // No frame is run between this and the checks: the stored text has been dealt with by the
        // time the fixture exists.
        using var game = new SceneFixture(store);

        Assert.Equal(5, game.Scene.Storage.CurrentStage.Value);
        Assert.Equal(text, store.GetString(LevelResultRecorder.Key + ".BACKUP"));
        Assert.False(store.HasKey(LevelResultRecorder.Key));
        Assert.Contains(LevelResultRecorder.Key, Assert.Single(log.Warnings));
    }
}
