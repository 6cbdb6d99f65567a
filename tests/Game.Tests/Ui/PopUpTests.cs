/*
 * Checks the pop-ups of the game canvas: the weapon card with its stat lines, the single
 * information message, and the price panel and buy button of a portal. Tests ask the pop-up
 * service for an object, run the scene for some frames or seconds, and read its texts, scale and
 * active state. Showing and hiding are animated, so a pop-up can be logically hidden while its
 * object is still active, and several tests depend on that gap. An item's level is saved through
 * Own before its weapon pop-up is requested, because the card shows the saved level.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Ui;

/// <summary>
/// The test framework creates a new instance for each test case and disposes it afterwards, so
/// every case gets its own scene.
/// </summary>
public sealed class PopUpTests : IDisposable
{
    /// <summary>
    /// Shared by the tests, so it must not be changed in them. The position in LevelValues is the
    /// level counted from 0: damage is 10 at level 0 and 12.5 at level 1.
    /// </summary>
    private static readonly ItemLevelStatsConfig Knife = new()
    {
        ItemType = Element.Type.ItemKnife01,
        ItemStats =
        [
            new ItemStat { NameStat = ItemStat.Damage, LevelValues = [10f, 12.5f, 15f] },
            new ItemStat { NameStat = ItemStat.Rate, LevelValues = [1.2f, 1f, 1f] },
        ],
    };

    private readonly HudFixture _hud = new();

    public void Dispose() => _hud.Dispose();

    /// <summary>
    /// Levels are saved counting from 0 but shown counting from 1, so saving 0 gives "LEVEL 1" on
    /// the card.
    /// </summary>
    private void Own(Element.Type type, int level) =>
        _hud.Game.Scene.Container.Resolve<OpenItemsRepository>().SaveItemToContainer(new OpenItemsRepository.ItemData(true, level, type));

    /// <summary>
    /// The change is the next value minus the current one: 12.5 - 10 gives +2.5, and 1 - 1.2 gives
    /// -0.2. The last level has no next value and shows Max, and an equal value shows 0 without a
    /// sign. The 0.45 to 0.42 case needs rounding, since the plain float difference is not exactly
    /// -0.03.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 12.5f, 15f }, 0, "10", " (+2.5)")]
    [InlineData(new[] { 10f, 12.5f, 15f }, 2, "15", " (Max)")]
    [InlineData(new[] { 1.2f, 1f }, 0, "1.2", " (-0.2)")]
    [InlineData(new[] { 3f, 3f }, 0, "3", " (0)")]
    [InlineData(new[] { 0.45f, 0.42f }, 0, "0.45", " (-0.03)")]
    public void A_stat_line_shows_the_value_at_the_level_and_what_the_next_level_changes(float[] values, int level, string current, string increase)
    {
        var line = _hud.World.Instantiate(new PopUpStatTemplate(), Vector3.Zero);
        // Switched off first, so the last check proves that InitStats itself makes the line
        // visible.
        line.GameObject.SetActive(false);

        line.InitStats(level, new ItemStat { NameStat = "DAMAGE", LevelValues = values });

        Assert.Equal(("DAMAGE", current, increase), (line.StatName.Value, line.CurrentValue.Value, line.IncreaseValue.Value));
        Assert.True(line.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stat_without_a_value_for_the_level_is_an_error()
    {
        var line = _hud.World.Instantiate(new PopUpStatTemplate(), Vector3.Zero);
        // Only level 0 has a value here, so level 3 must throw, and the message has to name the
        // stat.
        var error = Assert.Throws<InvalidOperationException>(() => line.InitStats(3, new ItemStat { NameStat = "RANGE", LevelValues = [1f] }));
        Assert.Contains("RANGE", error.Message);
    }

    [Fact]
    public void The_weapon_pop_up_shows_the_level_and_one_line_per_stat()
    {
        Own(Element.Type.ItemKnife01, 0);
        var popUp = _hud.PopUps.InitPopUp(new Vector3(0f, 0f, 4f), Knife);

        Assert.True(popUp.IsActive);
        Assert.Equal("LEVEL 1", popUp.LevelText.Value);
        Assert.Equal(["DAMAGE", "RATE"], popUp.PopUpStats.Select(s => s.StatName.Value));
        Assert.Equal(" (+2.5)", popUp.PopUpStats[0].IncreaseValue.Value);

        // Fewer stats on the next weapon: the extra line is hidden, not destroyed.
        popUp.Hide();
        // Long enough for the closing animation to end before the card is used again for the
        // fists.
        _hud.RunSeconds(0.5f);
        Own(Element.Type.ItemFists, 0);
        var fists = new ItemLevelStatsConfig { ItemType = Element.Type.ItemFists, ItemStats = [Knife.ItemStats[0]] };
        Assert.Same(popUp, _hud.PopUps.InitPopUp(Vector3.Zero, fists));
        Assert.Equal([true, false], popUp.PopUpStats.Select(s => s.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_hidden_pop_up_is_reused_and_two_open_tables_get_two()
    {
        Own(Element.Type.ItemKnife01, 1);
        var first = _hud.PopUps.InitPopUp(new Vector3(-2f, 0f, 4f), Knife);
        first.Hide();
        // No frame has run since Hide, so a pop-up is free for reuse at once, not only when its
        // closing animation is over.
        Assert.Same(first, _hud.PopUps.InitPopUp(new Vector3(2f, 0f, 4f), Knife));

        // The first pop-up is showing again, so this request must create a second one, and the
        // service then holds two.
        var second = _hud.PopUps.InitPopUp(new Vector3(-2f, 0f, 4f), Knife);
        Assert.NotSame(first, second);
        Assert.Equal(2, _hud.PopUps.PopUps.Count);
        Assert.Equal("LEVEL 2", second.LevelText.Value);
    }

    [Fact]
    public void A_pop_up_hidden_then_reopened_while_closing_stays_up()
    {
        Own(Element.Type.ItemKnife01, 0);
        var popUp = _hud.PopUps.InitPopUp(new Vector3(0f, 0f, 4f), Knife);
        _hud.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, popUp.Transform.LocalScale);

        popUp.Hide();
        // Partway through closing. The reopening must stop that animation; if it ran on, the
        // object would be switched off within the 0.6 seconds that follow.
        _hud.RunSeconds(0.2f);
        popUp.Init(new Vector3(0f, 0f, 4f), Knife);
        _hud.RunSeconds(0.6f);
        Assert.True(popUp.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, popUp.Transform.LocalScale);

        // The reopened pop-up must still be able to close normally.
        popUp.Hide();
        _hud.RunSeconds(0.5f);
        Assert.False(popUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pop_up_follows_its_table_point_raised_and_leaning_forward()
    {
        Own(Element.Type.ItemKnife01, 0);
        // A table in the lower part of the view: its raised point stays on the screen, where nothing keeps it inside.
        var table = new Vector3(1f, 0f, -3f);
        var popUp = _hud.PopUps.InitPopUp(table, Knife);
        _hud.Run(1);
        // The pop-up aims 2.5 above and 1 forward of its table: (1, 0, -3) becomes (1, 2.5, -2),
        // which is then projected to the canvas and compared with the pop-up's pivot, not its
        // centre.
        var expected = _hud.ScreenPointOf(table + new Vector3(0f, 2.5f, 1f));
        Assert.True(Vector2.Distance(expected, popUp.GetComponent<Engine.Ui.RectTransform>()!.CanvasPivot) < 0.01f);
    }

    [Fact]
    public void A_pop_up_taller_than_its_first_size_is_kept_whole_in_the_window_over_a_table_at_the_top()
    {
        Own(Element.Type.ItemKnife01, 0);
        // The two knife stats listed twice make four lines, which stretches the card.
        var four = new ItemLevelStatsConfig { ItemType = Element.Type.ItemKnife01, ItemStats = [.. Knife.ItemStats, .. Knife.ItemStats] };
        // A table at the far end of the hall, whose point is at the top edge of the window or past it.
        var popUp = _hud.PopUps.InitPopUp(new Vector3(0f, 0f, 60f), four);
        _hud.RunSeconds(0.5f);

        var window = _hud.Canvas.Screen.WholeRect;
        var card = popUp.GameObject.GetComponentsInChildren<Engine.Ui.RectTransform>().First(r => r.GameObject.Name == "Card").CanvasRect;
        // Only the top and bottom edges are checked, with half a unit allowed for rounding.
        Assert.True(card.Top >= window.Top - 0.5f && card.Bottom <= window.Bottom + 0.5f, $"the card {card} leaves the window {window}");
    }

    [Fact]
    public void The_information_pop_up_is_one_object_showing_the_newest_phrase()
    {
        var phrases = InfoPrazesConfig.Load(SceneFixture.ContentRoot);
        var shown = _hud.PopUps.InitInfoPopUp(Phraze.Variant.NotEnoughDollars);
        Assert.True(shown.IsActive);
        Assert.Equal(phrases.GetPhrazeText(Phraze.Variant.NotEnoughDollars), shown.InfoText.Value);

        // The level's portals reach it through their small interface, by the variant's number.
        var again = ((IInfoPopUpService)_hud.PopUps).InitInfoPopUp((int)Phraze.Variant.ClosedPortal);
        Assert.Same(shown, again);
        Assert.Equal(phrases.GetPhrazeText(Phraze.Variant.ClosedPortal), shown.InfoText.Value);
        _hud.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, shown.Transform.LocalScale);

        // Refresh hides the message: IsActive turns false immediately, but the object stays active
        // until its closing animation ends.
        _hud.PopUps.Refresh();
        Assert.False(shown.IsActive);
        Assert.True(shown.GameObject.ActiveSelf);
        _hud.RunSeconds(0.3f);
        Assert.False(shown.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shipped_phrases_give_every_variant_a_text_and_a_bad_file_names_its_field()
    {
        var phrases = InfoPrazesConfig.Load(SceneFixture.ContentRoot);
        Assert.All(Enum.GetValues<Phraze.Variant>(), v => Assert.False(string.IsNullOrWhiteSpace(phrases.GetPhrazeText(v))));
        // A variant without a phrase gives an empty text, not an exception.
        Assert.Equal("", new InfoPrazesConfig([]).GetPhrazeText(Phraze.Variant.LockedTable));

        // Both entries have the same type. The error must point at the repeat, index 1, and not at
        // the first entry.
        var missing = Assert.Throws<ConfigException>(() => ConfigLoader.Parse<InfoPrazesConfig.PhrasesFile>(
            """{ "Prazes": [ { "Type": "LockedTable", "Text": "a" }, { "Type": "LockedTable", "Text": "b" } ] }""", InfoPrazesConfig.FileName));
        Assert.Equal((InfoPrazesConfig.FileName, "Prazes[1].Type"), (missing.File, missing.Field));
        // A type name that is not in the enum must also fail, with the error's field starting at
        // the list.
        var unknown = Assert.Throws<ConfigException>(() => ConfigLoader.Parse<InfoPrazesConfig.PhrasesFile>(
            """{ "Prazes": [ { "Type": "LockedDoor", "Text": "a" } ] }""", InfoPrazesConfig.FileName));
        Assert.StartsWith("Prazes", unknown.Field);
    }

    [Fact]
    public void A_portal_gets_its_price_panel_and_a_buy_button_that_pops_in_and_out()
    {
        var portal = new Vector3(-1f, 0f, 5f);
        var panel = _hud.PopUps.GetPortalPanel();
        panel.BindToPortal(25, portal);
        Assert.Equal("25", panel.PriceText.Value);
        panel.SetActive(false);
        Assert.False(panel.GameObject.ActiveSelf);

        var button = _hud.PopUps.GetBuyButton();
        // Each request hands out a separate button, even while the first has not been shown yet.
        Assert.NotSame(button, _hud.PopUps.GetBuyButton());
        button.Init(portal);
        // Init only prepares the button for its portal; it stays inactive until Show.
        Assert.False(button.GameObject.ActiveSelf);
        var clicks = 0;
        using var _ = button.Clicked.Subscribe(_ => clicks++);

        button.Show();
        _hud.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        button.Hide();
        // Three frames into hiding the button is still on its way out, and a click then must still
        // be reported, exactly once.
        _hud.Run(3);
        button.Button.Click();
        Assert.Equal(1, clicks);
        _hud.RunSeconds(0.3f);
        Assert.False(button.GameObject.ActiveSelf);
    }
}
