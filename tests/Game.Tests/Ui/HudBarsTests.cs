/*
 * Checks the bars and counters of the HUD: room progress, health bars, pooled progress bars,
 * wallet counters and the safe zone. Most tests use a HudFixture, which supplies fighters, a
 * canvas and frames to run; they change the game state, run frames where the HUD needs them, and
 * compare widgets with the state or with a projected world point. Some results must be there at
 * once, before any frame, and those are asserted straight after the change. Two further classes
 * check that warm frames allocate nothing and that a freshly entered level shows bars over its own
 * fighters only.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;
using Roomrise.Progress;
using Roomrise.Testing;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Ui;

public sealed class HudBarsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so bars and wallet changes do
    /// not leak between tests.
    /// </summary>
    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    /// <summary>
    /// The starting room is already counted as entered, so a level of n rooms has n − 1 steps: four
    /// rooms give 33, 67 and 100 percent.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "33%", "67%", "100%" })]
    [InlineData(5, new[] { "25%", "50%", "75%", "100%" })]
    [InlineData(2, new[] { "100%" })]
    public void Each_first_entry_into_a_room_adds_one_step_and_the_label_ends_on_the_rounded_percent(int rooms, string[] expected)
    {
        var bar = _hud.Bars.RoomProgressBar;
        _hud.Bars.InitRoomProgressBar(rooms);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal("0%", bar.ProcentText.Value);

        var seen = new List<string>();
        foreach (var _ in expected)
        {
            _hud.Bars.IncreaseRoomProgress();
            // The label is sampled after every frame, because a fraction shown briefly while
            // counting would be missed by looking only at the end.
            var labels = new HashSet<string>();
            for (var frame = 0; frame < 20; frame++)
            {
                _hud.Run(1);
                labels.Add(bar.ProcentText.Value);
            }
            // Counting up passes through whole percents only.
            Assert.All(labels, l => Assert.Matches(@"^\d+%$", l));
            // Twenty frames are enough for the count to finish, so the slider has to sit exactly
            // on the target and not merely near it.
            Assert.Equal(bar.CurrentPercent, bar.ProcentSlider.Value);
            seen.Add(bar.ProcentText.Value);
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// An exact half goes to the even whole number, so 12.5 gives 12 but 37.5 gives 38; other
    /// values go to the nearest one.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12%")]
    [InlineData(37.5f, "38%")]
    [InlineData(66.66666f, "67%")]
    [InlineData(99.99999f, "100%")]
    public void Percent_labels_round_halves_to_the_even_neighbour(float percent, string expected) =>
        Assert.Equal(expected, RoomProgressBarUI.FormatPercent(percent));

    [Fact]
    public void A_level_of_one_room_is_complete_at_once_and_refresh_hides_the_bar()
    {
        // One room leaves no steps to take, so the bar must start full instead of dividing by zero
        // steps.
        _hud.Bars.InitRoomProgressBar(1);
        Assert.Equal("100%", _hud.Bars.RoomProgressBar.ProcentText.Value);
        Assert.Equal(100f, _hud.Bars.RoomProgressBar.ProcentSlider.Value);

        _hud.Bars.Refresh();
        Assert.False(_hud.Bars.RoomProgressBar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fighter_gets_one_bar_that_shows_its_hit_points_and_follows_it()
    {
        var enemy = _hud.Fighter(HealthBarVariations.Variant.Enemy, 37.5f, new Vector3(1f, 0f, 2f));
        // The dictionary holds one bar per fighter, so asking for a fighter's bar must leave a
        // single entry, which the next line relies on.
        _hud.Bars.AddHealthBar(HealthBarVariations.Variant.Enemy, enemy);
        var bar = Assert.Single(_hud.Bars.HealthBars).Value;
        Assert.Equal("37.5", bar.HealthText.Value);

        enemy.Transform.Position = new Vector3(-2f, 0f, 3f);
        _hud.Run(1);

        // A health bar hangs 2.1 units above the fighter's position; that point is projected to
        // the canvas and compared with the bar's pivot.
        var expected = _hud.ScreenPointOf(enemy.Transform.Position + Vector3.UnitY * 2.1f);
        Assert.True(Vector2.Distance(expected, bar.GetComponent<RectTransform>()!.CanvasPivot) < 0.01f);
    }

    [Fact]
    public void Bars_of_fighters_standing_close_and_a_process_bar_over_the_hero_never_cover_each_other()
    {
        var player = _hud.Fighter(HealthBarVariations.Variant.Player, 100f, new Vector3(0f, 0f, 1f));
        _hud.Bars.AddHealthBar(HealthBarVariations.Variant.Player, player);
        // All three enemies stand within about a quarter of a unit of the hero, so bars placed
        // plainly over their heads would cover one another.
        var enemies = new[] { new Vector3(0.2f, 0f, 1.1f), new Vector3(-0.1f, 0f, 0.9f), new Vector3(0.1f, 0f, 1f) }
            .Select(at => _hud.Fighter(HealthBarVariations.Variant.Enemy, 40f, at)).ToArray();
        foreach (var enemy in enemies) _hud.Bars.AddHealthBar(HealthBarVariations.Variant.Enemy, enemy);
        // A pad under the hero's feet being paid.
        var pad = GameObject.Create(_hud.World, "pad", null, new Vector3(0f, 0f, 1f), Quaternion.Identity);
        var progress = _hud.Bars.GetFreeProgressBar();
        // A progress bar counts as taken only once it is shown, and only then does it need room
        // among the health bars.
        progress.ShowProgressBar(pad.Transform);
        // A few frames let the bars settle into their places before they are measured.
        _hud.Run(3);

        var heroBar = _hud.Bars.HealthBars[player].GetComponent<RectTransform>()!;
        // The hero's bar stays over the hero.
        Assert.True(Vector2.Distance(_hud.ScreenPointOf(player.Transform.Position + Vector3.UnitY * 2.1f), heroBar.CanvasPivot) < 0.01f);
        // Four health bars and the progress bar make five rectangles, compared below as ten pairs.
        var rects = _hud.Bars.HealthBars.Values.Select(b => (Name: b.GameObject.Name, b.GetComponent<RectTransform>()!.CanvasRect))
            .Append((Name: "progress", CanvasRect: progress.GetComponent<RectTransform>()!.CanvasRect)).ToArray();
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i].CanvasRect, rects[j].CanvasRect);
                // Rectangles overlap only when they do so on both axes. The comparisons are
                // strict, so bars that merely touch along an edge pass.
                var overlap = a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
                Assert.False(overlap, $"{rects[i].Name} {a} and {rects[j].Name} {b} cover each other");
            }

        // Once they walk apart the bars go back over their own fighters.
        for (var i = 0; i < enemies.Length; i++) enemies[i].Transform.Position = new Vector3(-4f + 2.5f * i, 0f, 6f);
        // With the progress bar hidden and the enemies at x −4, −1.5 and 1, nothing is left to
        // avoid, so every enemy bar has to return exactly to its own anchor point.
        progress.HideProgressBar();
        _hud.Run(3);
        foreach (var enemy in enemies)
            Assert.True(Vector2.Distance(_hud.ScreenPointOf(enemy.Transform.Position + Vector3.UnitY * 2.1f), _hud.Bars.HealthBars[enemy].GetComponent<RectTransform>()!.CanvasPivot) < 0.01f);
    }

    [Fact]
    public void Labels_make_way_for_the_hero_s_bar_but_not_for_each_other()
    {
        var player = _hud.Fighter(HealthBarVariations.Variant.Player, 100f, new Vector3(0f, 0f, 1f));
        _hud.Bars.AddHealthBar(HealthBarVariations.Variant.Player, player);
        // A row of pad labels seen from afar, touching each other, and one on the hero's bar.
        var row = new[] { -0.3f, 0f, 0.3f }.Select(x => Label(new Vector3(x, 0f, 8f))).ToArray();
        var overHero = Label(player.Transform.Position + Vector3.UnitY * 2.1f);
        _hud.Run(3);

        // A vertical offset of zero means the label stays at its anchor, even though its
        // neighbours touch it.
        foreach (var label in row) Assert.Equal(0f, label.CanvasOffset.Y);
        // Canvas Y grows downwards, so a negative offset means the label moved up, off the bar.
        Assert.True(overHero.CanvasOffset.Y < 0f, "the label on the hero's bar did not make way for it");
    }

    /// <summary>
    /// Makes a pad-like label fixed to a world point and registers it with KeepOffBars; without
    /// that registration the HUD would not know to move it away from the hero's bar.
    /// </summary>
    private WorldAnchor Label(Vector3 at)
    {
        var text = UiFactory.OutlinedLabel(_hud.Canvas.Screen.RectTransform, "label", "KNIFE", 26f, Vector2.Zero, new Vector2(220f, 36f));
        var anchor = text.GameObject.AddComponent<WorldAnchor>();
        anchor.WorldPoint = at;
        _hud.Bars.KeepOffBars(anchor);
        return anchor;
    }

    [Fact]
    public void A_hit_moves_the_foreground_at_once_and_the_catch_up_bar_heads_for_the_newest_fraction()
    {
        var player = _hud.Fighter(HealthBarVariations.Variant.Player, 100f);
        var bar = _hud.Bars.HealthBars[player];
        Assert.Equal("100", bar.HealthText.Value);

        // 30 of 100 points go, so the foreground reads 0.7 before any frame has run.
        player.GetDamage(30f);
        Assert.Equal(0.7f, bar.ForegroundImage.FillAmount, 4);
        _hud.Run(4);
        var midway = bar.PreBackgroundImage.FillAmount;
        // After four frames the catch-up bar must be strictly between the old fraction and the new
        // one, which proves that it moves gradually.
        Assert.InRange(midway, 0.7001f, 0.9999f);

        // The second hit lands while the catch-up bar is still moving; it has to head for 0.5 and
        // not stop at 0.7 first.
        player.GetDamage(20f);
        Assert.Equal(0.5f, bar.ForegroundImage.FillAmount, 4);
        Assert.Equal("50", bar.HealthText.Value);
        _hud.RunSeconds(0.25f);
        Assert.Equal(0.5f, bar.PreBackgroundImage.FillAmount, 4);
    }

    [Fact]
    public void Death_removes_the_bar_and_refresh_removes_every_bar()
    {
        var enemy = _hud.Fighter(HealthBarVariations.Variant.Enemy, 10f);
        var player = _hud.Fighter(HealthBarVariations.Variant.Player, 50f);
        // A fighter of the None variant gets no bar, which is why three fighters give a count of
        // two.
        var dummy = _hud.Fighter(HealthBarVariations.Variant.None, 5f);
        Assert.Equal(2, _hud.Bars.HealthBars.Count);
        // Asking again for a fighter that already has a bar adds no second one.
        _hud.Bars.AddHealthBar(HealthBarVariations.Variant.Player, player);
        Assert.Equal(2, _hud.Bars.HealthBars.Count);
        var enemyBar = _hud.Bars.HealthBars[enemy];

        enemy.GetDamage(10f);
        // The death of a fighter without a bar must pass without an error and leave the other bars
        // alone.
        dummy.GetDamage(5f);
        // The widget is checked after a frame, once its destruction has been carried out.
        _hud.Run(1);
        Assert.False(enemyBar.GameObject.IsAlive);
        var playerBar = Assert.Single(_hud.Bars.HealthBars).Value;

        _hud.Bars.Refresh();
        _hud.Run(1);
        Assert.Empty(_hud.Bars.HealthBars);
        Assert.False(playerBar.GameObject.IsAlive);
        // The subscription went with the bar: a later hit reaches no destroyed widget.
        player.GetDamage(1f);
    }

    [Fact]
    public void A_fighter_that_goes_while_alive_takes_its_bar_with_it()
    {
        var enemy = _hud.Fighter(HealthBarVariations.Variant.Enemy, 10f);
        var bar = _hud.Bars.HealthBars[enemy];

        // The fighter still has all its hit points, so no death is reported; the bar has to go
        // because its fighter's object is gone.
        enemy.GameObject.Destroy();
        _hud.Run(1);

        Assert.Empty(_hud.Bars.HealthBars);
        Assert.False(bar.GameObject.IsAlive);
    }

    [Fact]
    public void Asking_for_a_kind_of_bar_that_has_no_template_is_an_error()
    {
        var body = _hud.Fighter(HealthBarVariations.Variant.None, 5f);
        // Creating the fighter was fine, since it asks for no bar; the explicit request is what
        // fails, and the message names the variant.
        var error = Assert.Throws<InvalidOperationException>(() => _hud.Bars.AddHealthBar(HealthBarVariations.Variant.None, body));
        Assert.Contains("None", error.Message);
    }

    [Fact]
    public void Progress_bars_are_pooled_a_hidden_bar_is_reused_and_none_is_ever_destroyed()
    {
        var chest = new GameObject(_hud.World, "chest").Transform;
        var zone = new GameObject(_hud.World, "zone").Transform;

        var first = _hud.Bars.GetFreeProgressBar();
        // Being handed out does not reserve a bar: it stays free and hidden until ShowProgressBar.
        // Two requests in a row without showing the first would yield the same bar.
        Assert.True(first.IsFree);
        Assert.False(first.GameObject.ActiveSelf);
        first.ShowProgressBar(chest);
        var second = _hud.Bars.GetFreeProgressBar();
        Assert.NotSame(first, second);
        second.ShowProgressBar(zone);
        // A shown bar starts empty, so nothing of an earlier use is visible.
        Assert.Equal(0f, second.ProgressImage.FillAmount);
        second.FillProgressBar(0.4f);
        Assert.Equal(0.4f, second.ProgressImage.FillAmount);

        first.HideProgressBar();
        // Hiding returns the bar to the pool, and the next request gets that very object instead
        // of a third one.
        Assert.Same(first, _hud.Bars.GetFreeProgressBar());
        _hud.Run(1);
        Assert.Equal(2, _hud.Bars.ProgressBars.Count);
        Assert.All(_hud.Bars.ProgressBars, b => Assert.True(b.GameObject.IsAlive));

        chest.Position = new Vector3(2f, 0f, 1f);
        first.ShowProgressBar(chest);
        _hud.Run(1);
        // Progress bars hang 1.4 units above what they follow, lower than the 2.1 of health bars;
        // a reused bar must follow its new position.
        var expected = _hud.ScreenPointOf(chest.Position + Vector3.UnitY * 1.4f);
        Assert.True(Vector2.Distance(expected, first.GetComponent<RectTransform>()!.CanvasPivot) < 0.01f);
    }

    [Fact]
    public void The_counters_show_the_wallet_and_follow_every_change()
    {
        var stats = _hud.Canvas.GameStat;
        Assert.Equal("0", stats.DollarText.Value);
        Assert.Equal("0", stats.CrystalText.Value);

        var wallet = _hud.Game.Scene.Container.Resolve<Wallet>();
        // The counters follow the wallet's changes themselves, so no frame is run before reading
        // them: 1250 less 50 leaves 1200.
        wallet.AddCurrency(Wallet.Currency.Dollar, 1250);
        wallet.AddCurrency(Wallet.Currency.Crystall, 7);
        wallet.WithdrawMoney(Wallet.Currency.Dollar, 50);

        Assert.Equal("1200", stats.DollarText.Value);
        Assert.Equal("7", stats.CrystalText.Value);
        // The level label stays off until it is asked for.
        Assert.False(stats.LevelText.Enabled);
        stats.ShowLevelText();
        Assert.True(stats.LevelText.Enabled);
        Assert.Equal("LEVEL 1", stats.LevelText.Value);
    }

    [Fact]
    public void The_safe_zone_fits_its_rectangle_to_the_safe_area()
    {
        var screen = _hud.Canvas.Screen;
        screen.SafeArea = new Rect(0f, 80f, 720f, 1150f);
        // Created inactive so that SafeZone is attached before the zone first becomes active.
        var zone = screen.RectTransform.CreateChild("Zone", active: false);
        zone.GameObject.AddComponent<SafeZone>();
        zone.GameObject.SetActive(true);
        // Works out the rectangle at once through its parents, so no frame is needed before
        // comparing it.
        zone.LayoutFromChain();

        Assert.Equal(new Rect(0f, 80f, 720f, 1150f), zone.CanvasRect);
    }
}

public sealed class HudWarmFrameTests
{
    [Fact]
    public void Bars_that_follow_moving_fighters_allocate_nothing_once_warm()
    {
        using var hud = new HudFixture();
        var fighters = new[]
        {
            hud.Fighter(HealthBarVariations.Variant.Player, 100f, new Vector3(0f, 0f, 3f)),
            hud.Fighter(HealthBarVariations.Variant.Enemy, 40f, new Vector3(2f, 0f, 5f)),
        };
        hud.Bars.GetFreeProgressBar().ShowProgressBar(fighters[1].Transform);
        hud.Bars.InitRoomProgressBar(4);
        // The warm-up lets first-time work, such as building widgets and texts, happen before
        // measuring.
        hud.Run(30);

        // Both fighters move every frame, so the bars are really repositioned and the zero is not
        // owed to an idle HUD. The loop runs over an array, which allocates nothing itself.
        Assert.Equal(0, WarmAllocations.Of(() =>
        {
            for (var frame = 0; frame < 60; frame++)
            {
                foreach (var fighter in fighters) fighter.Transform.Position += new Vector3(0.01f, 0f, 0.01f);
                hud.Run(1);
            }
        }));
    }
}

/// <summary>
/// Guards the handover from the headquarters to a level, where a bar could be left over a body that
/// no longer exists or does not belong to the level.
/// </summary>
public sealed class HealthBarsAtTheStartOfALevelTests
{
    [Fact]
    public void A_level_entered_before_the_headquarters_player_s_first_frame_shows_bars_over_its_own_fighters_only()
    {
        using var game = new SceneFixture();
        // As the program plays one level at once: through the first portal before any frame has run.
        game.Scene.Container.Resolve<Roomrise.Hq.PlayerHQService>().EnterPortal(0);
        var levels = game.Scene.Container.Resolve<LevelService>();
        // Building takes a varying number of frames, so the test waits for the generated map and
        // then gives the bars a few more frames to appear.
        Assert.True(game.Host.RunUntil(() => levels.CurrentLevel?.MapGenerator.IsGenerated == true, 120), "the level was not built");
        game.Host.RunFrames(5);

        // Searches the canvas itself instead of the HUD's dictionary, so a leftover widget that is
        // no longer registered would be found too.
        var bars = game.Scene.Canvas.GameObject.GetComponentsInChildren<HealthBar>();
        Assert.NotEmpty(bars);
        Assert.All(bars, bar =>
        {
            var body = bar.Health!.GameObject;
            Assert.True(body.IsAlive, $"a bar floats over {body.Name}, which is gone");
            // A body from the headquarters has no parent in the current level, so its bar would
            // fail here.
            Assert.Same(levels.CurrentLevel, body.GetComponentInParent<Roomrise.Flow.Level>());
        });
        // Exactly one bar belongs to a player; a second would mean that the headquarters player
        // had kept one.
        Assert.Single(bars, bar => bar.Health!.GetComponent<PlayerService>() is not null);
    }
}
