using Roomrise.Game.Tests.Support;
using Roomrise.Level;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Hq;

public sealed class BuyZonePaymentTests
{
    // The knife table: 30 dollars, paid 5 at a time (the shipped step table's first row reaches 50).
    private const int KnifeId = (int)Element.Type.ItemKnife01;

    [Fact]
    public void Standing_on_the_pad_pays_one_step_per_interval_after_the_hold_and_each_step_is_stored_at_once()
    {
        using var hq = new HqScene(money: 100);
        var zone = hq.Table(0).BuyZone;

        // The hold (0.4 s) and one interval (0.25 s) pass before the first step.
        hq.StandOn(zone, 0.55f);
        Assert.Equal(100, hq.Money);
        hq.Run(0.2f);
        Assert.Equal(95, hq.Money);
        Assert.Equal(25, zone.CurrentPrice);
        Assert.Equal("{\"D\":{\"keyData\":[38],\"valueData\":[25]}}", hq.Store.GetString("BUYZONEPRICES"));
        // The dollars paid and the price left are one save: a crash never keeps one without the other.
        // (The first-time hint of the pads is then stored on its own.)
        Assert.Equal(["BUYZONEPRICES", "MONEYAMOUNT"], hq.Store.Saves.Last(save => save.Contains("MONEYAMOUNT")).Order());
        Assert.Equal("25", zone.BuyZoneView.PriceText.Value);

        hq.Run(0.5f);
        Assert.Equal(85, hq.Money);
        Assert.Equal(15, zone.CurrentPrice);
        // Off the pad the fill settles on the paid share.
        hq.StandAt(HqScene.Aside, 0.3f);
        Assert.Equal(15, zone.CurrentPrice);
        Assert.Equal(0.5f, zone.ProgressFill.LocalScale.Z, 3);
        // One light tap for each of the three steps paid, and nothing else.
        Assert.Equal(Enumerable.Repeat(Roomrise.Engine.Devices.HapticKind.LightImpact, 3), hq.Game.Haptics.Played);
    }

    [Fact]
    public void Leaving_keeps_the_part_paid_coming_back_needs_a_new_hold_and_a_restart_resumes_it()
    {
        var store = new RecordingStore();
        using (var hq = new HqScene(store, money: 100))
        {
            var zone = hq.Table(0).BuyZone;
            hq.StandOn(zone, 0.75f + 0.5f);
            Assert.Equal(15, zone.CurrentPrice);

            hq.StandAt(HqScene.Aside, 1f);
            Assert.False(zone.IsPaying);
            Assert.Equal(15, zone.CurrentPrice);
            Assert.Equal(85, hq.Money);

            // Back on the pad: nothing is paid before a new hold has passed.
            hq.StandOn(zone, 0.5f);
            Assert.Equal(85, hq.Money);
            hq.Run(0.25f);
            Assert.Equal(80, hq.Money);
            Assert.Equal(10, zone.CurrentPrice);
            hq.StandAt(HqScene.Aside, 0.2f);
        }

        using var again = new HqScene(store);
        var resumed = again.Table(0).BuyZone;
        Assert.Equal((30, 10), (resumed.OpenPrice, resumed.CurrentPrice));
        Assert.Equal("10", resumed.BuyZoneView.PriceText.Value);
        again.Run(0.3f);
        Assert.Equal(2f / 3f, resumed.ProgressFill.LocalScale.Z, 3);
        Assert.Equal(80, again.Money);
    }

    [Fact]
    public void A_short_balance_pays_what_it_has_then_an_empty_one_shows_the_phrase_once_until_the_player_leaves()
    {
        using var hq = new HqScene(money: 7);
        var zone = hq.Table(0).BuyZone;
        var info = hq.Game.Scene.Canvas.PopUpService.InfoPopUp;

        hq.StandOn(zone, 1f);
        // 5, then the remaining 2 instead of a full step.
        Assert.Equal(0, hq.Money);
        Assert.Equal(23, zone.CurrentPrice);
        hq.Run(1f);
        Assert.Equal(23, zone.CurrentPrice);
        Assert.True(info.IsActive);
        Assert.Equal(hq.Game.Scene.Container.Resolve<InfoPrazesConfig>().GetPhrazeText(Phraze.Variant.NotEnoughDollars), info.InfoText.Value);

        hq.StandAt(HqScene.Aside, 0.1f);
        Assert.False(info.IsActive);
        Assert.Equal(23, zone.CurrentPrice);
    }
}
