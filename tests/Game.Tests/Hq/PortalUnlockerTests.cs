/*
 * Plays the headquarters' portals through a whole scene: when a portal goes on sale, how it is
 * bought, and what walking into it does. A test fills the store or hands out crystals, places the
 * player, runs frames, then reads the portal, the crystals and the saved text. Portals open in
 * order: buying one puts the next on sale, and the bought ones are kept under OPENEDPORTALS as
 * numbers, each followed by a comma. A stored list has to be in place before the scene is built,
 * because the portals take their state from it at the start.
 */
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Input;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Hq;

public sealed class PortalUnlockerTests
{
    [Fact]
    public void A_won_level_s_crystals_put_portal_1_on_sale_but_too_few_of_them_offer_no_buy_button()
    {
        using var hq = new HqScene();
        var portal1 = hq.Unlocker(1);
        Assert.False(portal1.GameObject.ActiveSelf);

        hq.PlayLevel(0, won: true);

        // Two or three crystals are enough to put the portal on sale, yet short of its price of
        // 10.
        Assert.InRange(hq.Crystals, 2, 3);
        Assert.True(portal1.GameObject.ActiveSelf);
        Assert.False(portal1.LevelPortal.IsOpen);
        Assert.True(portal1.PortalPanel.GameObject.ActiveSelf);
        Assert.Equal("10", portal1.PortalPanel.PriceText.Value);
        Assert.False(hq.Unlocker(2).GameObject.ActiveSelf);

        // This spot is close enough for the button to appear when the player can pay, as the next
        // test shows, so here only the missing crystals keep it hidden.
        hq.StandAt(portal1.Transform.Position + new System.Numerics.Vector3(0f, 0f, 1.2f), 0.5f);
        Assert.False(portal1.BuyButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_quick_taps_on_the_buy_button_charge_once_open_the_portal_and_put_the_next_one_on_sale()
    {
        using var hq = new HqScene(crystals: 13);
        var portal1 = hq.Unlocker(1);
        var near = portal1.Transform.Position + new System.Numerics.Vector3(0f, 0f, 1.2f);
        hq.StandAt(near, 0.3f);
        var button = portal1.BuyButton;
        Assert.True(button.GameObject.ActiveSelf);

        // Two clicks fall within one frame and a third comes 0.1 s later, while the button may
        // still be closing. Only one may count: 13 - 10 leaves 3.
        button.Button.Click();
        button.Button.Click();
        hq.Run(0.1f);
        button.Button.Click();

        Assert.Equal(3, hq.Crystals);
        Assert.Equal("1,", hq.Store.GetString("OPENEDPORTALS"));
        // The portal and the crystals it cost are one save.
        Assert.Equal(["CRYSTALLAMOUNT", "OPENEDPORTALS"], hq.Store.Saves.Single(keys => keys.Contains("OPENEDPORTALS")).Order());
        Assert.True(portal1.LevelPortal.IsOpen);
        Assert.False(portal1.PortalPanel.GameObject.ActiveSelf);
        var portal2 = hq.Unlocker(2);
        Assert.True(portal2.GameObject.ActiveSelf);
        Assert.False(portal2.LevelPortal.IsOpen);

        // The button is given half a second to disappear, so it is checked after the portal's own
        // state.
        hq.Run(0.5f);
        Assert.False(button.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A null button selects the keyboard branch of the press; the gamepad row passes Key.None,
    /// which is then never sent.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, null)]
    [InlineData(Key.Space, null)]
    [InlineData(Key.None, GamepadButton.South)]
    public void The_buy_button_is_pressed_with_the_keyboard_or_the_gamepad_but_not_through_the_pause_panel(Key key, GamepadButton? button)
    {
        using var hq = new HqScene(crystals: 13);
        var input = InputState.Of(hq.Game.World);
        // Holds the input for one frame and releases it for another, so that a second call counts
        // as a new press instead of one long hold.
        void Press()
        {
            if (button is { } pad) input.SetGamepadButton(pad, true);
            else input.SetKey(key, true);
            hq.Game.Host.RunFrames(1);
            if (button is { } released) input.SetGamepadButton(released, false);
            else input.SetKey(key, false);
            hq.Game.Host.RunFrames(1);
        }
        var portal1 = hq.Unlocker(1);
        hq.StandAt(portal1.Transform.Position + new System.Numerics.Vector3(0f, 0f, 1.2f), 0.3f);
        Assert.True(portal1.BuyButton.GameObject.ActiveSelf);

        // Over the button, the pause panel takes the press: it resumes.
        hq.Game.Scene.PausePanel.Open();
        hq.Run(0.1f);
        Press();
        Assert.False(hq.Game.Scene.PausePanel.IsOpen);
        Assert.Equal(13, hq.Crystals);

        // The same press now reaches the button, since the panel is closed: 13 - 10 = 3. This also
        // proves that the first press failed to buy because of the panel and not because of the
        // input.
        Press();
        Assert.Equal(3, hq.Crystals);
        Assert.True(portal1.LevelPortal.IsOpen);
    }

    [Fact]
    public void Walking_into_a_closed_portal_only_explains_it_and_into_an_open_one_starts_its_level_without_the_hall_s_price_tags()
    {
        // One crystal puts portal 1 on sale but cannot pay for it, so its price tag is showing
        // before the level starts.
        using var hq = new HqScene(crystals: 1);
        var info = hq.Game.Scene.Canvas.PopUpService.InfoPopUp;
        var closed = hq.Unlocker(1);
        hq.StandAt(closed.Transform.Position, 0.2f);
        Assert.True(closed.PortalPanel.GameObject.ActiveSelf);
        Assert.True(info.IsActive);
        Assert.Equal(hq.Game.Scene.Container.Resolve<InfoPrazesConfig>().GetPhrazeText(Phraze.Variant.LockedPortal), info.InfoText.Value);
        Assert.Equal(MainStateMachine.State.PlayerHQ, hq.Game.Scene.MainStateMachine.CurrentState);

        // The player steps away from the closed portal first, so the change of state can come only
        // from portal 0.
        hq.StandAt(HqScene.Aside, 0.2f);
        hq.StandAt(hq.Unlocker(0).Transform.Position, 0.1f);
        Assert.Equal(MainStateMachine.State.LoadLevel, hq.Game.Scene.MainStateMachine.CurrentState);
        Assert.Equal(0, hq.Game.Scene.Container.Resolve<LevelService>().LevelPortalIndex);
        // The tags float on the screen canvas: left on, the level would show a price pushed into a corner.
        Assert.False(closed.PortalPanel.GameObject.ActiveSelf);
        Assert.False(closed.BuyButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the stored text, the highest portal open afterwards and the text left in the
    /// store. "1,,2," yields 1 and 2, so portals 0 to 2 are open and "1,2," is written back; ",,,,"
    /// yields no number and leaves just portal 0 open.
    /// </summary>
    [Theory]
    [InlineData("1,", 1, "1,")]
    [InlineData("1,2,", 2, "1,2,")]
    // Readable but not as the game writes it: tidied, with the text found kept under a backup key.
    [InlineData("1,,2,", 2, "1,2,")]
    [InlineData("1,2", 2, "1,2,")]
    [InlineData("1,1,", 1, "1,")]
    [InlineData(",,,,", 0, "")]
    public void Bought_portals_are_read_from_the_comma_list_and_each_one_opens_the_next(string stored, int lastOpen, string kept)
    {
        var store = new RecordingStore();
        store.SetString("OPENEDPORTALS", stored);
        // Capturing starts before the scene is built, because the list is read, and its warning
        // logged, during the build.
        using var log = Logger.BeginCapture();
        using var hq = new HqScene(store, crystals: 1);
        for (var id = 0; id <= 2; id++) Assert.Equal(id <= lastOpen, hq.Unlocker(id).LevelPortal.IsOpen);
        Assert.Equal(kept, hq.Store.GetString("OPENEDPORTALS"));
        // Text already in the game's own form must pass without a warning or a backup.
        if (kept == stored)
        {
            Assert.Empty(log.Warnings);
            Assert.False(store.HasKey("OPENEDPORTALS.BACKUP"));
            return;
        }
        Assert.Equal(stored, store.GetString("OPENEDPORTALS.BACKUP"));
        Assert.Contains("OPENEDPORTALS.BACKUP", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// One bad entry rejects the whole list: "1,x," does not open portal 1 either. The last row is
    /// a number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("1,x,")]
    [InlineData("one")]
    [InlineData("-1,")]
    [InlineData("1, 2,")]
    [InlineData("99999999999,")]
    public void An_unreadable_portal_list_is_kept_under_a_backup_key_and_the_portals_start_as_in_a_new_game(string stored)
    {
        var store = new RecordingStore();
        store.SetString("OPENEDPORTALS", stored);
        using var log = Logger.BeginCapture();
        // Ten crystals are the full price of portal 1, so it is on sale; it must still be closed,
        // since nothing has bought it.
        using var hq = new HqScene(store, crystals: 10);

        Assert.Equal(stored, store.GetString("OPENEDPORTALS.BACKUP"));
        Assert.Equal("", store.GetString("OPENEDPORTALS"));
        Assert.Contains("OPENEDPORTALS.BACKUP", Assert.Single(log.Warnings));
        Assert.True(hq.Unlocker(0).LevelPortal.IsOpen);
        Assert.False(hq.Unlocker(1).LevelPortal.IsOpen);
        Assert.True(hq.Unlocker(1).GameObject.ActiveSelf);
        Assert.False(hq.Unlocker(2).GameObject.ActiveSelf);
    }
}
