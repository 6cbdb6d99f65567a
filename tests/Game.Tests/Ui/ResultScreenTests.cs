/*
 * Runs the result screen through whole levels of the game loop: enter portal 0, let time pass, end
 * the level, then read what the screen shows and what its buttons do. PlayLevel is the usual way
 * in, and the stats test takes the same steps by hand to change money and enemies on the way.
 * Delays and fades are checked by running a set number of seconds and reading alpha, scale or
 * position. xUnit builds a new instance for each test, so crystals, analytics and the loop's state
 * start afresh with its own HudFixture.
 */
using System.Numerics;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;
using Roomrise.Progress;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Ui;

public sealed class ResultScreenTests : IDisposable
{
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    private MainStateMachine Loop => _hud.Game.Scene.MainStateMachine;
    private ResultScreenUI Screen => _hud.Canvas.Result;
    /// <summary>
    /// Read from the storage on each access, so a test must copy it to a local before the click
    /// whose payment it measures.
    /// </summary>
    private int Crystals => _hud.Game.Scene.Storage.CrystallAmount.Value;

    /// <summary>Walks into portal 0, ends the level and returns the reward the level drew.</summary>
    private int PlayLevel(bool won)
    {
        // The order matters: the portal puts the loop in LoadLevel, two seconds let the level get
        // under way, and only then is the game finished. The asserts between the steps make a
        // broken transition fail here and not later as a puzzling screen value.
        _hud.Game.Scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
        Assert.Equal(MainStateMachine.State.LoadLevel, Loop.CurrentState);
        _hud.RunSeconds(2f);
        _hud.Game.Scene.Container.Resolve<LevelendService>().FinishGame(won);
        Assert.Equal(MainStateMachine.State.Result, Loop.CurrentState);
        // Read after FinishGame, so it is the reward of the level just ended, and victory tests
        // compare the screen and the payment with it instead of a fixed number.
        return _hud.Game.Scene.Container.Resolve<LevelResultStatsService>().CurrentData.LevelReward;
    }

    [Fact]
    public void Victory_drops_the_ribbon_shows_the_reward_and_next_pays_it_once()
    {
        var reward = PlayLevel(won: true);
        var ribbonText = Screen.Ribbon.GetComponentInChildren<Engine.Ui.Text>()!;

        Assert.True(Screen.IsShown);
        Assert.Equal("VICTORY!", ribbonText.Value);
        Assert.Equal("+" + reward, Screen.RewardPanel.RewardText.Value);
        Assert.True(Screen.NextButton.GameObject.ActiveSelf);
        Assert.False(Screen.RestartButton.GameObject.ActiveSelf);
        Assert.False(Screen.LosePanel.GameObject.ActiveSelf);
        // The ribbon starts at y -200 and has to reach y 200 by the end of the show, so this
        // reading must come before any time is run.
        Assert.Equal(new Vector2(0f, -200f), Screen.Ribbon.RectTransform.AnchoredPosition);

        // The button waits out its delay (1 s as shipped) unseen and unpressable, then fades in over 0.5 s with its
        // label, never a blank button; the ribbon has landed by then.
        Assert.Equal(1f, Screen.NextButton.Label.Alpha);
        _hud.RunSeconds(0.9f);
        Assert.Equal(0f, Screen.NextButton.Group.Alpha);
        // At 0.9 s the delay of 1 s is still running, so this click must be swallowed: the screen
        // stays up and the show is unfinished.
        Screen.NextButton.Button.Click();
        Assert.True(Screen.IsShown);
        Assert.False(Screen.HasFinishedShow);
        _hud.RunSeconds(0.4f);
        // Now 1.3 s in, 0.3 s into a fade of 0.5 s. The wide range proves the fade is under way
        // without tying the test to an easing curve or an exact frame.
        Assert.InRange(Screen.NextButton.Group.Alpha, 0.05f, 0.95f);
        Assert.Equal(1f, Screen.NextButton.Label.Alpha);
        Assert.False(Screen.HasFinishedShow);
        _hud.RunSeconds(0.3f);
        // At 1.6 s the delay and the fade, 1.5 s together, are over.
        Assert.Equal(1f, Screen.NextButton.Group.Alpha);
        Assert.True(Screen.HasFinishedShow);
        Assert.Equal(new Vector2(0f, 200f), Screen.Ribbon.RectTransform.AnchoredPosition);
        Assert.Equal(Vector3.One, Screen.RewardPanel.Transform.LocalScale);

        Assert.True(reward > 0, "portal 0 always rewards crystals");
        var before = Crystals;
        Screen.NextButton.Button.Click();
        // The second click comes with no frame between, like a double tap. The first has already
        // hidden the screen, so the reward may be added only once.
        Screen.NextButton.Button.Click();
        Assert.Equal(before + reward, Crystals);
        Assert.False(Screen.IsShown);
        Assert.Equal(MainStateMachine.State.PlayerHQ, Loop.CurrentState);
        // The comparison covers the whole filtered list in order, so a second Start or Complete
        // event would fail it as surely as a missing one.
        Assert.Equal(
            ["progression Start [Stage 0] 0", "progression Complete [Stage 0|Status Complete] 0"],
            _hud.Game.Analytics.Calls.Where(c => c.StartsWith("progression", StringComparison.Ordinal)));
    }

    [Fact]
    public void Victory_shows_the_dollars_picked_up_in_the_level_the_enemies_defeated_and_the_time_in_it()
    {
        var wallet = _hud.Game.Scene.Container.Resolve<Wallet>();
        // Dollars of the headquarters are not the level's.
        wallet.AddCurrency(Wallet.Currency.Dollar, 100);
        _hud.Game.Scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
        _hud.RunSeconds(2f);
        wallet.AddCurrency(Wallet.Currency.Dollar, 7);
        // Two pickups show that the level's dollars are summed: 7 + 5 gives the 12 expected below,
        // while the 100 added before the portal stays out.
        wallet.AddCurrency(Wallet.Currency.Dollar, 5);
        var enemies = _hud.Game.Scene.Container.Resolve<LevelService>().CurrentLevel!.GameObject.GetComponentsInChildren<Roomrise.Actors.EnemyService>(includeInactive: true);
        // One enemy falls: its room is shown (as if risen), and it dies at once.
        for (var t = enemies[0].Transform; t is not null; t = t.Parent) t.GameObject.SetActive(true);
        _hud.Run(2);
        enemies[0].EnemyHealth.GetDamage(1_000_000f);
        // With the 2 s and the two frames above this makes slightly more than 65 s, which the
        // panel shows as 1:05.
        _hud.RunSeconds(63f);

        _hud.Game.Scene.Container.Resolve<LevelendService>().FinishGame(true);

        var stats = Screen.StatsPanel!;
        Assert.True(stats.GameObject.ActiveSelf);
        Assert.Equal("12", stats.DollarsText.Value);
        Assert.Equal("1", stats.EnemiesText.Value);
        Assert.Equal("1:05", stats.TimeText.Value);

        // The next level counts from nothing again; a defeat shows no figures.
        Screen.NextButton.Group.Interactable = true;
        // The group was made interactable by hand on the line above, so the click counts without
        // waiting out the button's delay.
        Screen.NextButton.Button.Click();
        _hud.Game.Scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
        _hud.RunSeconds(1f);
        // The with expression overwrites the measured time with the expected 1, so the record
        // comparison decides only on the two counts being back at zero.
        Assert.Equal(new LevelPlayFigures(0, 0, 1f), _hud.Game.Scene.Container.Resolve<LevelPlayStats>().Current() with { Seconds = 1f });
        _hud.Game.Scene.Container.Resolve<LevelendService>().FinishGame(false);
        Assert.False(stats.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Part seconds are cut off, not rounded (59.9 gives 0:59), and minutes run on past an hour
    /// (4500 / 60 gives 75:00). NaN has to read as zero time.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(65f, "1:05")]
    [InlineData(4500f, "75:00")]
    [InlineData(float.NaN, "0:00")]
    public void The_time_in_the_level_reads_in_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, ResultStatsPanelUI.Duration(seconds));

    [Fact]
    public void Defeat_grows_the_skull_fades_in_restart_and_restart_pays_nothing()
    {
        PlayLevel(won: false);
        var ribbonText = Screen.Ribbon.GetComponentInChildren<Engine.Ui.Text>()!;

        Assert.Equal("DEFEATED", ribbonText.Value);
        Assert.Equal("HEADQUARTERS", Screen.RestartButton.Label.Value);
        Assert.False(Screen.RewardPanel.GameObject.ActiveSelf);
        Assert.False(Screen.NextButton.GameObject.ActiveSelf);
        Assert.True(Screen.LosePanel.GameObject.ActiveSelf);
        var skull = Screen.LosePanel.SkullRectTransform.Transform;
        // Checked before any time runs: the skull has to start at zero scale, or the growth
        // measured below would prove nothing.
        Assert.Equal(Vector3.Zero, skull.LocalScale);

        _hud.RunSeconds(0.25f);
        // A quarter of a second in, both the skull and the label must be part of the way. Unlike
        // the victory button, restart has no delay of a second before its fade.
        Assert.InRange(skull.LocalScale.X, 0.1f, 0.99f);
        Assert.InRange(Screen.RestartButton.Label.Alpha, 0.05f, 0.6f);
        _hud.RunSeconds(0.3f);
        // 0.55 s after the show the skull has its full size; the label gets until 1.05 s to become
        // opaque.
        Assert.Equal(Vector3.One, skull.LocalScale);
        _hud.RunSeconds(0.5f);
        Assert.Equal(1f, Screen.RestartButton.Label.Alpha);

        var before = Crystals;
        Screen.RestartButton.Button.Click();
        Assert.Equal(before, Crystals);
        Assert.False(Screen.IsShown);
        Assert.Equal(MainStateMachine.State.PlayerHQ, Loop.CurrentState);
    }

    [Fact]
    public void A_screen_shown_again_after_a_victory_plays_the_defeat_look_and_without_a_callback_only_hides()
    {
        PlayLevel(won: true);
        Screen.NextButton.Button.Click();
        PlayLevel(won: false);
        // The same screen object served the victory before, so Show has to switch the buttons both
        // ways and not only turn on what a defeat needs.
        Assert.True(Screen.RestartButton.GameObject.ActiveSelf);
        Assert.False(Screen.NextButton.GameObject.ActiveSelf);
        Screen.RestartButton.Button.Click();

        var lost = _hud.Game.Scene.Container.Resolve<LevelResultStatsService>().CurrentData;
        // With null there is nothing to call on hiding, so the screen must close without an
        // exception and the loop must stay in PlayerHQ.
        Screen.Show(lost.IsLevelComplete, lost.LevelReward, null);
        Screen.HideResultScreen();
        Assert.False(Screen.IsShown);
        Assert.Equal(MainStateMachine.State.PlayerHQ, Loop.CurrentState);
    }

    [Fact]
    public void The_interface_wordings_are_checked_and_a_blank_one_names_its_field()
    {
        var error = Assert.Throws<ConfigException>(() => ConfigLoader.Parse<UiConfig>(
            """{ "Result": { "VictoryRibbon": "WIN", "DefeatRibbon": "LOSS", "RewardCaption": "WON", "NextButton": " ", "RestartButton": "HOME", "DollarsCaption": "$", "EnemiesCaption": "FOES", "TimeCaption": "TIME", "NextShowDelay": -1 }, "BuyButton": "BUY", "Hints": { "MoveByPointer": "DRAG", "MoveByKeys": "KEYS {0}", "MoveByGamepad": "STICK", "Attack": "AUTO", "Pad": "STAND" } }""",
            UiConfig.FileName));
        // NextButton holds a single space, so text made only of white space counts as blank. The
        // error must give the path with its section, Result.NextButton, as well as the file.
        Assert.Equal((UiConfig.FileName, "Result.NextButton"), (error.File, error.Field));
        // The failed parse leaves the running screen with its own wording.
        Assert.Equal("NEXT", Screen.NextButton.Label.Value);
    }
}
