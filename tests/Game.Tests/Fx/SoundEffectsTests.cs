using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Game.Tests.Support;
using Roomrise.Weapons;
using static Roomrise.Engine.Devices.SoundCue;

namespace Roomrise.Game.Tests.Fx;

public sealed class SoundEffectsTests
{
    private sealed class Muzzle : IBulletFactory
    {
        public void SetupBulletParams(float damage) { }
        public void GenerateBullet() { }
    }

    [Fact]
    public void Loading_the_balances_is_silent_and_each_later_change_of_money_or_crystals_is_heard_as_what_causes_it()
    {
        var store = new RecordingStore();
        store.SetInt("MONEYAMOUNT", 50);
        store.SetInt("CRYSTALLAMOUNT", 4);
        using var game = new SceneFixture(store);
        var wallet = game.Scene.Container.Resolve<Wallet>();
        game.Host.RunFrames(2);
        Assert.Empty(game.Sound.Played);

        wallet.AddCurrency(Wallet.Currency.Dollar, 10);
        wallet.WithdrawMoney(Wallet.Currency.Dollar, 1);
        wallet.WithdrawMoney(Wallet.Currency.Dollar, 1);
        wallet.AddCurrency(Wallet.Currency.Crystall, 3);
        wallet.WithdrawMoney(Wallet.Currency.Crystall, 5);
        wallet.AddCurrency(Wallet.Currency.Dollar, 0);

        Assert.Equal([CoinPickup, PaymentStep, PaymentStep, Purchase], game.Sound.Played);
    }

    [Fact]
    public void The_portals_are_heard_opening_when_the_last_pursuer_is_gone_and_the_end_of_a_level_by_its_outcome()
    {
        using var game = new SceneFixture();
        var levelend = game.Scene.Container.Resolve<LevelendService>();
        game.Host.RunFrames(2);

        // An enemy dying unseen lowers the count below zero: the portals were open all along.
        levelend.RemovePursueEnemy();
        levelend.Refresh();
        levelend.AddPursueEnemy();
        levelend.AddPursueEnemy();
        levelend.RemovePursueEnemy();
        Assert.Empty(game.Sound.Played);
        levelend.RemovePursueEnemy();
        Assert.Equal([PortalOpen], game.Sound.Played);

        levelend.AddPursueEnemy();
        levelend.OnGameOver.OnNext(false);
        levelend.Refresh();
        levelend.RemovePursueEnemy();
        levelend.OnGameOver.OnNext(true);

        Assert.Equal([PortalOpen, LevelLost, LevelWon], game.Sound.Played);
    }

    [Fact]
    public void Blows_shots_and_heals_are_heard_from_the_weapons_and_bodies_that_have_the_sound_player()
    {
        using var game = new SceneFixture();
        game.Host.RunFrames(1);
        var container = game.Scene.Container;
        var body = new GameObject(game.World, "body").AddComponent<Health>();
        container.Inject(body);
        body.Setup(HealthBarVariations.Variant.None, 100f);
        // The weapon catalogue is not bound in this scene yet; the weapons get what they use here by hand.
        var fight = container.Resolve<FightService>();
        var sword = new GameObject(game.World, "sword").AddComponent<Weapon>();
        sword.Construct(fight, null!, null!, container.Resolve<ISoundPlayer>());
        var pistol = new GameObject(game.World, "pistol").AddComponent<RangeWeapon>();
        pistol.Construct(fight, null!, null!, container.Resolve<ISoundPlayer>());
        pistol.BulletFactory = new Muzzle();

        sword.Attack(body);
        pistol.Attack(body);
        body.GetHealth(5);

        Assert.Equal([MeleeHit, Shot, Heal], game.Sound.Played);

        // Made without the container, they stay silent.
        var bare = new GameObject(game.World, "bare").AddComponent<Health>();
        bare.Construct(null, container.Resolve<Roomrise.Fx.VFXPlayService>());
        bare.Setup(HealthBarVariations.Variant.None, 10f);
        bare.GetHealth(1);
        Assert.Equal(3, game.Sound.Played.Count);
    }

    [Fact]
    public void A_chest_opening_and_a_bomb_going_off_in_the_level_are_heard_once_each()
    {
        using var game = new SceneFixture();
        game.Host.RunFrames(2);
        var container = game.Scene.Container;
        container.Resolve<Roomrise.Hq.PlayerHQService>().OnHQPortalTriggered.OnNext(0);
        var level = container.Resolve<LevelService>().CurrentLevel!;
        // A bomb among the level's elements, placed before the level is built as the map generator would.
        var bombElement = container.Instantiate(game.World, container.Resolve<ElementTypeConverter>().GetElementTemplate(Element.Type.Bomb01)!,
            level.Transform, new Vector3(50f, 0f, 50f), Quaternion.Identity);
        bombElement.type = Element.Type.Bomb01;
        bombElement.GetComponent<IElementSetup>()?.Init();
        var bomb = bombElement.GetComponent<Bomb>()!;
        game.Host.RunSeconds(2f);
        Assert.True(level.MapGenerator.IsGenerated);
        var chest = level.GameObject.GetComponentsInChildren<Chest>(includeInactive: true).First();
        game.Sound.Played.Clear();

        chest.ProcessedObject.OnProcessCompleted.OnNext(Unit.Default);
        game.Host.RunFrames(1);
        Assert.Equal([ChestOpen], game.Sound.Played);

        bomb.GetComponent<ProcessedObject>()!.OnProcessCompleted.OnNext(Unit.Default);
        Assert.True(bomb.IsLit);
        game.Host.RunSeconds(bomb.DetonateTime * 0.5f);
        Assert.Equal([ChestOpen], game.Sound.Played);
        game.Host.RunSeconds(bomb.DetonateTime * 0.5f + 0.1f);
        Assert.True(bomb.HasExploded);
        game.Host.RunFrames(30);
        Assert.Equal([ChestOpen, BombBlast], game.Sound.Played);
    }
}
