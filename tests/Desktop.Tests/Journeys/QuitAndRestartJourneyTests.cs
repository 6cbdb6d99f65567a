/*
 * Follows progress through a stop and a restart, all on one data folder. An earlier session writes
 * items and a part payment, a bot run then plays on and stops during a level, and a short run
 * without the bot reports what was kept. Last, a session is opened directly to look at what the
 * report doesn't show: the owned weapon and the price of the pistol's table. The steps depend on
 * each other, so their order matters.
 */
using System.Text.Json;
using Roomrise.Desktop.Session;
using Roomrise.Engine.Devices;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Journeys;

public sealed class QuitAndRestartJourneyTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Quitting_in_the_middle_of_a_level_and_starting_again_keeps_every_kind_of_progress()
    {
        using var folder = new TempFolder("restart");
        var data = Path.Combine(folder.Path, "data");
        // An earlier game left the knife bought, raised a level and in hand, and part of the pistol paid.
        using (var earlier = GameSession.Start(data, 1, ContentRoot, new SilentSoundPlayer()))
        {
            var items = earlier.Scene.Container.Resolve<OpenItemsRepository>();
            items.SaveItemToContainer(items.CreateItemData(Element.Type.ItemKnife01, 1, isOpen: true));
            items.SaveCurrentMeleeWeapon(Element.Type.ItemKnife01);
            // The 35 stored here is the amount still to pay, and it comes back as the table's
            // price at the end.
            earlier.Scene.Container.Resolve<BuyZonesRepository>().SetPriceFor((int)Element.Type.ItemPistol01, 35);
        }

        // The bot wins the tutorial, shops, and is a few seconds into the next level when the program stops.
        var quit = Run(folder, "quit", "--headless", "--autoplay", "--frames", "900", "--seed", "5", "--data-dir", data);
        // These values pin seed 5 to a stop inside the second level. If a change to the game moves
        // that moment, the frame count has to be chosen anew for the test to keep its meaning.
        Assert.Equal("LoadLevel", quit.GetProperty("mainState").GetString());
        Assert.Equal(2, quit.GetProperty("levelsStarted").GetInt32());
        Assert.Equal((1, 1), (quit.GetProperty("currentStage").GetInt32(), quit.GetProperty("currentWinNumber").GetInt32()));
        Assert.True(quit.GetProperty("crystals").GetInt32() > 0);

        // Two frames without the bot reach the headquarters but leave no time to earn or spend, so
        // the amounts can be compared exactly.
        var again = Run(folder, "again", "--headless", "--frames", "2", "--data-dir", data);
        Assert.Equal("PlayerHQ", again.GetProperty("mainState").GetString());
        foreach (var kept in new[] { "currentStage", "currentWinNumber", "money", "crystals" })
            Assert.Equal(quit.GetProperty(kept).GetInt32(), again.GetProperty(kept).GetInt32());

        using var restarted = GameSession.Start(data, 1, ContentRoot, new SilentSoundPlayer());
        // The room and its tables are looked up only after two frames, the same number that
        // brought the run above to the headquarters.
        new Engine.Hosting.HeadlessHost(restarted.World).RunFrames(2);
        var owned = restarted.Scene.Container.Resolve<OpenItemsRepository>();
        Assert.Equal(1, owned.GetItemData(Element.Type.ItemKnife01).ItemLevel);
        Assert.Equal(Element.Type.ItemKnife01, owned.OpenItems.MeleeWeaponType);
        // The pistol's table is on sale with what was left to pay.
        var pistol = restarted.Scene.Container.Resolve<PlayerHQService>().MainRoom.MarketTables.Single(t => t.TableItemType == Element.Type.ItemPistol01);
        // The number and the text shown are checked apart, since either could be restored without
        // the other.
        Assert.Equal(35, pistol.BuyZone.CurrentPrice);
        Assert.Equal("35", pistol.BuyZone.BuyZoneView.PriceText.Value);
    }

    /// <summary>
    /// Runs the program inside the test process and returns its report. The element is cloned
    /// because it would otherwise be unusable once the document is disposed on return.
    /// </summary>
    private static JsonElement Run(TempFolder folder, string name, params string[] args)
    {
        var report = Path.Combine(folder.Path, name + ".json");
        Assert.Equal(0, Program.Main([.. args, "--report", report]));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        return json.RootElement.Clone();
    }
}
