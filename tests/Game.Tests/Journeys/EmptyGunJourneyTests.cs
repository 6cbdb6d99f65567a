using Roomrise.Actors;
using Roomrise.Autoplay;
using Roomrise.Game.Tests.Support;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Journeys;

public sealed class EmptyGunJourneyTests
{
    // Nothing to fight or take: the bot only stands in the room with the gun in hand.
    private const string EmptyRoom = """
        # A small room with nothing in it but the player.
        floor:
        A A A A
        A A A A
        elements:
        P . . .
        . . . .
        """;

    [Fact]
    public void A_bot_holding_a_gun_that_reads_empty_presses_the_blade_button_and_raises_the_blade()
    {
        var store = new RecordingStore();
        // Owned: the bat and the pistol, the pistol in hand.
        store.SetString("OPENEDITEMS", """{"MeleeWeaponType":43,"RangeWeaponType":53,"HasRangeWeapon":true,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":53},{"IsOpen":true,"ItemLevel":0,"ItemType":43}]}""");
        using var game = new BotGame(store);
        game.SetNextLevel(EmptyRoom, "empty-room");
        Assert.True(game.PlayUntil(() => game.Bot.View.Place == Place.Level && game.Bot.View.AttackRange > LevelTactics.ShootingRange, 20f));
        var holder = game.Game.Scene.Root.GetComponentInChildren<PlayerService>()!.WeaponPlaceHolder;
        // Let the weapon panel slide in, the gun still loaded: the bot leaves it in hand.
        game.Game.Host.RunSeconds(2f);
        Assert.IsAssignableFrom<RangeWeapon>(holder.CurrentWeapon);

        // As a gun that ran dry comes back when the same gun is taken from the floor again.
        holder.CurrentWeapon!.CurrentAmmoNumber = 0;
        game.Game.Scene.Canvas.WeaponSwitchingService.UpdateAmmoNumber(0);

        Assert.True(game.PlayUntil(() => holder.CurrentWeapon is not RangeWeapon, 2f));
        Assert.InRange(game.Bot.View.AttackRange, 0f, LevelTactics.ShootingRange);
        Assert.Equal(0, game.Game.World.Failures.Count);
    }
}
