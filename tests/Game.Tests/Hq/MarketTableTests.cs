using System.Numerics;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Hq;

public sealed class MarketTableTests
{
    [Fact]
    public void Buying_table_0_equips_the_knife_turns_the_table_to_its_first_upgrade_and_puts_table_1_on_sale()
    {
        using var hq = new HqScene(money: 200);
        var table = hq.Table(0);
        // Six steps of 5 after the hold, then the pad's half-second punch.
        hq.StandOn(table.BuyZone, 2.6f);

        Assert.True(hq.OpenItems.HasItem(ItemKnife01));
        Assert.Equal(170, hq.Money);
        Assert.Equal(ItemKnife01, hq.OpenItems.OpenItems.MeleeWeaponType);

        // Upgradable: the stand and the weapon on show, the pad moved to the front, armed for level 2.
        Assert.True(table.TableView.GameObject.ActiveSelf);
        Assert.True(table.TableItem.GameObject.ActiveSelf);
        Assert.Equal("2 lvl", table.BuyZone.BuyZoneView.LevelText.Value);
        Assert.True(table.BuyZone.BuyZoneView.LevelText.Enabled);
        Assert.False(table.BuyZone.BuyZoneView.ItemImage.Enabled);
        Assert.Equal((20, 20), (table.BuyZone.OpenPrice, table.BuyZone.CurrentPrice));
        Assert.Equal(new Vector3(0f, 0.05f, -1.3f), table.BuyZone.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.7f), table.BuyZone.Transform.LocalScale);
        // The knife is in hand, so it cannot be taken again.
        Assert.False(table.TakeZone.GameObject.ActiveSelf);

        var next = hq.Table(1);
        Assert.True(next.GameObject.ActiveSelf);
        Assert.Equal(80, next.BuyZone.CurrentPrice);
        Assert.True(next.BuyZone.BuyZoneView.ItemImage.Enabled);
        Assert.False(hq.Table(2).GameObject.ActiveSelf);
        Assert.Equal("{\"D\":{\"keyData\":[38],\"valueData\":[0]}}", hq.Store.GetString("BUYZONEPRICES"));
        // The last step, its empty price and the weapon it bought are one save.
        Assert.Contains(hq.Store.Saves, keys => keys.Order().SequenceEqual(["BUYZONEPRICES", "MONEYAMOUNT", "OPENEDITEMS"]));
    }

    [Fact]
    public void Upgrades_follow_the_ladder_to_the_top_where_the_pad_reads_max_and_takes_no_more()
    {
        using var hq = new HqScene(money: 1000);
        var table = hq.Table(0);
        hq.StandOn(table.BuyZone, 2.2f);
        var popUps = hq.Game.Scene.Canvas.PopUpService;

        // Standing on the upgrade pad pays one upgrade after the other: 20, 35, 50 and 75 dollars.
        hq.StandOn(table.BuyZone, 12f);
        Assert.Equal(4, hq.OpenItems.GetItemData(ItemKnife01).ItemLevel);
        Assert.Equal(1000 - 30 - 20 - 35 - 50 - 75, hq.Money);
        Assert.Equal("Max", table.BuyZone.BuyZoneView.LevelText.Value);
        Assert.False(table.BuyZone.PricePanel.ActiveSelf);
        Assert.False(table.BuyZone.LockPanel.ActiveSelf);
        Assert.False(table.BuyZone.ProcessedObject.CanProcess);
        Assert.Equal(0f, table.BuyZone.ProgressFill.LocalScale.Z);

        // The pop-up by the stand shows the new level while it is open.
        var popUp = Assert.Single(popUps.PopUps, p => p.IsActive);
        Assert.Equal("LEVEL 5", popUp.LevelText.Value);

        hq.Run(2f);
        Assert.Equal(1000 - 210, hq.Money);
    }

    [Theory]
    // Held on its pad in the headquarters, or picked up in a level: either way the pads follow the hand.
    [InlineData(false)]
    [InlineData(true)]
    public void Taking_the_knife_hides_its_pad_and_shows_the_pad_of_the_weapon_put_down(bool inALevel)
    {
        var store = new RecordingStore();
        // Owned: the knife, the pistol and the bat; the bat in hand.
        store.SetString("OPENEDITEMS", """{"MeleeWeaponType":43,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36},{"IsOpen":true,"ItemLevel":0,"ItemType":38},{"IsOpen":true,"ItemLevel":0,"ItemType":53},{"IsOpen":true,"ItemLevel":0,"ItemType":43}]}""");
        using var hq = new HqScene(store);
        var knife = hq.Table(0).TakeZone;
        var bat = hq.Table(2).TakeZone;
        Assert.True(knife.GameObject.ActiveSelf);
        Assert.False(bat.GameObject.ActiveSelf);
        Assert.True(hq.Table(3).GameObject.ActiveSelf);

        if (inALevel)
        {
            var weapons = hq.Game.Scene.Container.Resolve<Roomrise.Weapons.WeaponStorageService>();
            hq.PlayLevel(0, won: true, () => hq.Game.Scene.Canvas.WeaponSwitchingService.SwitchWeapon(weapons.GetItemTemplate(ItemKnife01)));
        }
        else
        {
            hq.StandAt(knife.Transform.Position with { Y = 0f }, 1.5f);
            Assert.Equal(ItemBaseballBit, hq.OpenItems.OpenItems.MeleeWeaponType);
            hq.Run(0.7f);
        }

        Assert.Equal(ItemKnife01, hq.OpenItems.OpenItems.MeleeWeaponType);
        Assert.False(knife.GameObject.ActiveSelf);
        Assert.True(bat.GameObject.ActiveSelf);
    }
}
