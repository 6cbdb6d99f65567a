using System.Numerics;
using Roomrise.Actors;
using Roomrise.Flow;
using Roomrise.Game.Tests.Support;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

/// <summary>The tutorial level in the whole game scene: its chest, set up by the level build, opened by the player.</summary>
public sealed class ItemsInTheGameTests
{
    [Fact]
    public void The_tutorial_chest_opens_for_the_player_its_loot_lands_on_the_floor_and_money_reaches_the_wallet()
    {
        using var game = new SceneFixture();
        var levels = game.Scene.Container.Resolve<LevelService>();
        game.Scene.Container.Resolve<Roomrise.Hq.PlayerHQService>().EnterPortal(0);
        Assert.True(game.Host.RunUntil(() => levels.CurrentLevel?.MapGenerator.IsGenerated == true, 120));
        game.Host.RunFrames(2);

        var chest = Assert.Single(levels.CurrentLevel!.GameObject.GetComponentsInChildren<Chest>(includeInactive: true));
        Assert.Equal(Element.Type.Chest01, chest.GetComponent<Element>()!.type);
        Assert.InRange(chest.ItemsPool.Count, 2, 3);
        Assert.All(chest.ItemsPool, i => Assert.Same(levels.ItemsPoolTransform, i.Transform.Parent));

        // The hall rises as if the player had come through its doorway.
        chest.GetComponentInParent<Room>()!.ShowRoom();
        game.Host.RunSeconds(Room.RiseDuration + 0.1f);
        var player = levels.CurrentLevel.GameObject.GetComponentInChildren<PlayerService>(includeInactive: true)!;
        player.Transform.Position = chest.Transform.Position + new Vector3(0f, 0f, -0.6f);
        Assert.True(game.Host.RunUntil(() => chest.ChestAnimator.IsOpen, maxFrames: 120));
        // The hold showed one of the heads-up display's bars and gave it back.
        Assert.True(Assert.Single(game.Scene.Canvas.GameBars.ProgressBars).IsFree);
        player.Transform.Position = chest.Transform.Position + new Vector3(0f, 0f, 3f);
        Assert.True(game.Host.RunUntil(() => chest.ItemsPool.All(i => i.GameObject.ActiveSelf && !i.IsInFlight), maxFrames: 600));

        Assert.All(chest.ItemsPool, i => Assert.Equal(Item.RestHeight, i.Transform.Position.Y));
        var money = chest.ItemsPool.Where(i => i.Class == Item.ItemClass.Money).ToList();
        Assert.NotEmpty(money);
        var before = game.Scene.Storage.MoneyAmount.Value;
        player.Transform.Position = money[0].Transform.Position with { Y = 0f };
        Assert.True(game.Host.RunUntil(() => game.Scene.Storage.MoneyAmount.Value > before, maxFrames: 30));
        Assert.False(money[0].IsAlive);

        // The level's end takes the rest of its items with it.
        game.Scene.Container.Resolve<LevelendService>().FinishGame(true);
        var next = game.Scene.Canvas.Result.NextButton.Button;
        Assert.True(game.Host.RunUntil(() => next.IsActiveAndEnabled && next.Interactable, 600));
        next.Click();
        game.Host.RunFrames(1);
        Assert.All(chest.ItemsPool, i => Assert.False(i.IsAlive));
    }
}
