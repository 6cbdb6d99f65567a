/*
 * Starts from a save in which the tutorial is done, so the bot begins in the headquarters and has
 * to choose a portal. One test covers buying a portal, the other how lost levels change the
 * choice. Both read the chosen portal from LevelService once the loop reaches LoadLevel.
 */
using Roomrise.Actors;
using Roomrise.Autoplay;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;

namespace Roomrise.Game.Tests.Journeys;

public sealed class HeadquartersJourneyTests
{
    private static RecordingStore AfterTheTutorial(int crystals = 0, string openedPortals = "")
    {
        var store = new RecordingStore();
        store.SetInt("WASTUTORIAL", 1);
        store.SetInt("CURRENTSTAGE", 1);
        store.SetInt("CURRENTWINNUMBER", 1);
        if (crystals > 0) store.SetInt("CRYSTALLAMOUNT", crystals);
        if (openedPortals.Length > 0) store.SetString("OPENEDPORTALS", openedPortals);
        return store;
    }

    [Fact]
    public void With_crystals_enough_the_bot_presses_the_buy_button_of_the_next_portal_and_walks_into_it()
    {
        // Portal 1 costs 10 crystals in the rule content.
        using var game = new BotGame(AfterTheTutorial(crystals: 13), content: RuleContent.Root);

        Assert.True(game.PlayUntil(MainStateMachine.State.LoadLevel, 20f));

        // The purchase is saved and paid for: 13 crystals less the price of 10 leave 3.
        Assert.Equal("1,", game.Storage.OpenedPortals.Value);
        Assert.Equal(3, game.Storage.CrystallAmount.Value);
        Assert.Equal(1, game.Game.Scene.Container.Resolve<LevelService>().LevelPortalIndex);
        Assert.Equal(1, game.Bot.Headquarters.LastFamily);
    }

    [Fact]
    public void Two_levels_lost_in_a_row_behind_the_higher_portal_send_the_bot_through_the_lower_one_once()
    {
        using var game = new BotGame(AfterTheTutorial(openedPortals: "1,"));
        var levels = game.Game.Scene.Container.Resolve<LevelService>();
        var entered = new List<int>();
        for (var visit = 0; visit < 4; visit++)
        {
            Assert.True(game.PlayUntil(MainStateMachine.State.LoadLevel, 20f), $"visit {visit}");
            entered.Add(levels.LevelPortalIndex);
            Assert.True(game.PlayUntil(() => game.Bot.View.Place == Place.Level && game.Bot.View.Health > 0f, 5f));
            // Struck down at once, as by enemies too strong for the weapon in hand.
            var player = game.Game.Scene.Root.GetComponentInChildren<PlayerService>()!;
            // Damage equal to the maximum health kills in one blow, however much health is left.
            player.PlayerHealth.GetDamage(player.PlayerHealth.MaxHealth);
            Assert.True(game.PlayUntil(MainStateMachine.State.PlayerHQ, 10f), $"visit {visit}");
        }

        // Visits 0 and 1 go through portal 1 and are lost, so visit 2 takes portal 0. That visit
        // is lost too, yet visit 3 is back at portal 1: the detour lasts one level only.
        Assert.Equal([1, 1, 0, 1], entered);
        Assert.Equal((4, 0), (game.Bot.LevelsFinished, game.Bot.LevelsWon));
    }
}
