/*
 * Plays things that happen to a player in a whole game and compares the recorded sound cues with
 * what should be heard. The theory names an event, looks up its action in Events, runs it in a
 * fresh headquarters and expects an exact list of cues. The helpers place pickups, bodies, walls,
 * bullets and levels for those actions. Further tests cover balance changes, music and objects
 * made without the container. The recorder keeps everything since the start, so sounds of the
 * preparation have to be cleared before the event.
 */
using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Game.Tests.Hq;
using Roomrise.Game.Tests.Support;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Weapons;
using static Roomrise.Engine.Devices.SoundCue;

namespace Roomrise.Game.Tests.Fx;

public sealed class SoundEffectsTests
{
    /// <summary>Far from the headquarters room, where a test's walls and bodies meet nothing of the room.</summary>
    private static readonly Vector3 Range = new(200f, 0f, 200f);

    /// <summary>What the player does or meets, each in the whole game started in its headquarters.</summary>
    private static readonly Dictionary<string, Action<HqScene>> Events = new()
    {
        ["a dollar pack walked into"] = hq => PlaceAtPlayer(hq, Element.Type.ItemDollarPack01),
        ["a health pack walked into while hurt"] = hq =>
        {
            // The damage comes first, so that the pack has something to heal.
            hq.Player.PlayerHealth.GetDamage(10f);
            PlaceAtPlayer(hq, Element.Type.Health01);
        },
        ["a market table paid for"] = hq =>
        {
            // The practice dummy stands about a knife's reach from the walkway: the knife bought here would strike it
            // there, or not, as its reach and the room's layout have it. The event is the pad's alone.
            hq.Game.Scene.Root.GetComponentInChildren<PracticeDummy>()!.GameObject.SetActive(false);
            hq.StandOn(hq.Table(0).BuyZone, 2.6f);
            // Off the pad before the knife's first upgrade is paid for.
            hq.StandAt(HqScene.Aside);
        },
        ["a portal bought"] = hq =>
        {
            hq.Storage.CrystallAmount.Value = 50;
            hq.Room.RefreshPortalUnlockers();
            // Setting the balance and refreshing the unlockers are preparation; clearing here
            // leaves only the purchase to be heard.
            hq.Game.Sound.Played.Clear();
            hq.Unlocker(1).OnBuyButtonClicked();
        },
        ["a blow of the fists"] = hq => hq.Player.WeaponPlaceHolder.CurrentWeapon!.Attack(Body(hq, Range)),
        ["a shot of the pistol"] = hq =>
        {
            var holder = hq.Player.WeaponPlaceHolder;
            // The pistol replaces the fists directly, without a pad or a payment that would add
            // cues of its own.
            holder.InitWeapon(new TestItemTemplate(Element.Type.ItemPistol01, WeaponSlot.Range), isFromShopTake: true);
            holder.CurrentWeapon!.Attack(Body(hq, Range));
        },
        ["a bullet striking a wall"] = hq =>
        {
            // The bullet flies along +z, so a wall two units ahead of the muzzle is in its path.
            Wall(hq, Range + new Vector3(0f, 0f, 2f));
            Fire(hq, Range);
        },
        ["a bullet striking a body"] = hq =>
        {
            // Same distance as the wall, but with a body: the expected cue is the bullet's impact
            // and not a melee hit.
            Body(hq, Range + new Vector3(0f, 0f, 2f));
            Fire(hq, Range);
        },
        ["a bullet flying out of range"] = hq => Fire(hq, Range),
        ["a chest opened in a level"] = hq =>
        {
            var level = EnterLevel(hq);
            // Inactive objects are searched too, so the chest is found whether or not it is
            // switched on yet.
            level.GameObject.GetComponentsInChildren<Chest>(includeInactive: true).First().ProcessedObject.CompleteProcess();
            hq.Run(0.1f);
        },
        ["a bomb going off in a level"] = hq =>
        {
            var bomb = EnterLevel(hq, withBomb: true)!.GameObject.GetComponentInChildren<Bomb>(includeInactive: true)!;
            bomb.GetComponent<ProcessedObject>()!.CompleteProcess();
            // The time is split in two: the first half must stay silent, and the second half with
            // 0.5 added carries the run past the detonation.
            hq.Run(bomb.DetonateTime * 0.5f);
            Assert.Empty(hq.Game.Sound.Played);
            hq.Run(bomb.DetonateTime * 0.5f + 0.5f);
            Assert.True(bomb.HasExploded);
        },
        ["the last pursuer gone"] = hq =>
        {
            var levelend = EnterLevel(hq).Levelend;
            // Nobody counted: nothing to take off, the portals were open all along.
            levelend.RemovePursueEnemy();
            levelend.Refresh();
            levelend.AddPursueEnemy();
            levelend.AddPursueEnemy();
            levelend.RemovePursueEnemy();
            // Two were added and one removed, so one pursuer is left and the portals must not
            // sound yet; the next removal brings the count to zero.
            Assert.Empty(hq.Game.Sound.Played);
            levelend.RemovePursueEnemy();
        },
        ["a level won"] = hq => EnterLevel(hq).Levelend.FinishGame(true),
        ["a level lost"] = hq => EnterLevel(hq).Levelend.FinishGame(false),
    };

    /// <summary>
    /// The names must match the keys of Events exactly, as an unknown one fails at the lookup. The
    /// cues are compared in order and number, so a sound played twice fails too.
    /// </summary>
    [Theory]
    [InlineData("a dollar pack walked into", new[] { CoinPickup })]
    [InlineData("a health pack walked into while hurt", new[] { Heal })]
    // Six steps of 5 dollars, then the knife is the player's.
    [InlineData("a market table paid for", new[] { PaymentStep, PaymentStep, PaymentStep, PaymentStep, PaymentStep, PaymentStep, Purchase })]
    [InlineData("a portal bought", new[] { Purchase })]
    [InlineData("a blow of the fists", new[] { MeleeHit })]
    // Fired from the walkway, the bullet strikes the room's wall.
    [InlineData("a shot of the pistol", new[] { Shot, BulletImpact })]
    [InlineData("a bullet striking a wall", new[] { BulletImpact })]
    [InlineData("a bullet striking a body", new[] { BulletImpact })]
    [InlineData("a bullet flying out of range", new SoundCue[0])]
    [InlineData("a chest opened in a level", new[] { ChestOpen })]
    [InlineData("a bomb going off in a level", new[] { BombBlast })]
    [InlineData("the last pursuer gone", new[] { PortalOpen })]
    [InlineData("a level won", new[] { LevelWon })]
    [InlineData("a level lost", new[] { LevelLost })]
    public void Each_event_is_heard_as_the_sound_a_player_expects_once(string happening, SoundCue[] expected)
    {
        // The table costs six payments of 5, so 200 is more than enough, and the money cannot run
        // out halfway.
        using var hq = new HqScene(money: 200);
        // Moves the player off to the side and clears whatever the start has played, so the list
        // begins with the event.
        hq.StandAt(HqScene.Aside, 0.2f);
        hq.Game.Sound.Played.Clear();

        Events[happening](hq);
        // Whatever follows the event (a pack's flight, a bullet's burst at the end of its range) adds nothing.
        hq.Run(2f);

        Assert.Equal(expected, hq.Game.Sound.Played);
    }

    [Fact]
    public void Loading_the_balances_is_silent_and_each_later_change_of_money_or_crystals_is_heard_as_what_causes_it()
    {
        var store = new RecordingStore();
        // Stored before the scene starts, so loading changes both balances from zero, and that
        // change must be silent.
        store.SetInt("MONEYAMOUNT", 50);
        store.SetInt("CRYSTALLAMOUNT", 4);
        using var game = new SceneFixture(store);
        var wallet = game.Scene.Container.Resolve<Wallet>();
        game.Host.RunFrames(2);
        Assert.Empty(game.Sound.Played);

        // Six calls give four cues. Dollars coming in are a pickup, dollars going out a payment
        // step each, and crystals going out a purchase. Crystals coming in and an addition of zero
        // are silent.
        wallet.AddCurrency(Wallet.Currency.Dollar, 10);
        wallet.WithdrawMoney(Wallet.Currency.Dollar, 1);
        wallet.WithdrawMoney(Wallet.Currency.Dollar, 1);
        wallet.AddCurrency(Wallet.Currency.Crystall, 3);
        // The 4 loaded crystals and the 3 just added cover this withdrawal of 5.
        wallet.WithdrawMoney(Wallet.Currency.Crystall, 5);
        wallet.AddCurrency(Wallet.Currency.Dollar, 0);

        Assert.Equal([CoinPickup, PaymentStep, PaymentStep, Purchase], game.Sound.Played);
    }

    [Fact]
    public void The_headquarters_loop_plays_while_walking_the_headquarters_and_the_level_loop_through_a_level_and_its_result()
    {
        using var hq = new HqScene();
        Assert.Equal([MusicCue.Headquarters], hq.Game.Sound.MusicChanges);

        hq.PlayLevel(0, won: true);
        hq.PlayLevel(0, won: false);

        // The result screen adds no entry between a level and the headquarters, so the level's
        // music goes on through it. A win and a loss give the same sequence.
        Assert.Equal([MusicCue.Headquarters, MusicCue.Level, MusicCue.Headquarters, MusicCue.Level, MusicCue.Headquarters], hq.Game.Sound.MusicChanges);
    }

    [Fact]
    public void Weapons_and_bodies_made_without_the_container_stay_silent()
    {
        // The full scene is here for its services and its recorder, while the objects under test
        // are added by hand.
        using var hq = new HqScene();
        var container = hq.Game.Scene.Container;
        hq.Game.Sound.Played.Clear();
        var bare = new GameObject(hq.Game.World, "bare").AddComponent<Health>();
        // Construct is called directly with null as its first argument, and healing must still
        // work without it.
        bare.Construct(null, container.Resolve<Roomrise.Fx.VFXPlayService>());
        bare.Setup(HealthBarVariations.Variant.None, 10f);
        bare.GetHealth(1);
        var sword = new GameObject(hq.Game.World, "sword").AddComponent<Weapon>();
        // Only the fight service is given. The attack then has to run through with the other two
        // left null.
        sword.Construct(container.Resolve<FightService>(), null!, null!);
        sword.Attack(bare);

        Assert.Empty(hq.Game.Sound.Played);
    }

    /// <summary>
    /// Creates the element through the container at the player's own position, so the player meets
    /// it without walking.
    /// </summary>
    private static void PlaceAtPlayer(HqScene hq, Element.Type type)
    {
        var container = hq.Game.Scene.Container;
        var template = container.Resolve<ElementTypeConverter>().GetElementTemplate(type)!;
        var element = container.Instantiate(hq.Game.World, template, null, hq.Player.Transform.Position, Quaternion.Identity);
        // Set before Init, so the element's setup runs with its type in place; an element without
        // a setup component skips that step.
        element.type = type;
        element.GetComponent<IElementSetup>()?.Init();
    }

    /// <summary>
    /// A body that bullets and blows can strike, with 100 health so that a single hit does not use
    /// it up. Its capsule reaches from the ground to 1.4, above the height at which Fire shoots.
    /// </summary>
    private static Health Body(HqScene hq, Vector3 position)
    {
        var body = GameObject.Create(hq.Game.World, "body", null, position, Quaternion.Identity);
        body.Layer = Constants.Layers.Enemy;
        body.AddComponent(new Rigidbody { IsKinematic = true });
        body.AddComponent(new CapsuleCollider { Center = new Vector3(0f, 0.7f, 0f), Radius = 0.3f, Height = 1.4f });
        var health = body.AddComponent<Health>();
        // AddComponent alone gives the component no services; without the injection it would be
        // like the bare one that stays silent.
        hq.Game.Scene.Container.Inject(health);
        health.Setup(HealthBarVariations.Variant.None, 100f);
        return health;
    }

    private static void Wall(HqScene hq, Vector3 position)
    {
        var wall = GameObject.Create(hq.Game.World, "wall", null, position, Quaternion.Identity);
        wall.Layer = Constants.Layers.Wall;
        // Four wide, two high and only 0.12 thick, standing on the ground across the path of a
        // bullet flying along z.
        wall.AddComponent(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(4f, 2f, 0.12f) });
    }

    /// <summary>One pistol bullet from hand height at <paramref name="position"/>, northwards (+z), through the scene's own pools.</summary>
    private static void Fire(HqScene hq, Vector3 position)
    {
        // The height is replaced, not added to, so bullets leave at 1.1 whatever height the given
        // position has.
        var muzzle = GameObject.Create(hq.Game.World, "muzzle", null, position with { Y = 1.1f }, Quaternion.Identity);
        var factory = muzzle.AddComponent(new BaseBulletFactory { BulletTemplate = new BulletTemplate(BulletFactories.PistolBullet) });
        // The factory is made by hand, so it has to be injected before it can fire through the
        // scene's services.
        hq.Game.Scene.Container.Inject(factory);
        factory.SetupBulletParams(10f);
        factory.GenerateBullet();
    }

    private sealed record EnteredLevel(Roomrise.Flow.Level Level, LevelendService Levelend)
    {
        public GameObject GameObject => Level.GameObject;
    }

    /// <summary>Walks into portal 0 and waits for the level to be built; the sounds so far are forgotten.</summary>
    private static EnteredLevel EnterLevel(HqScene hq, bool withBomb = false)
    {
        var container = hq.Game.Scene.Container;
        hq.HQ.EnterPortal(0);
        // The level object exists as soon as the portal is entered, although its map is still to
        // be built. That gap is what allows a bomb to be put in beforehand.
        var level = container.Resolve<LevelService>().CurrentLevel!;
        if (withBomb)
        {
            // A bomb among the level's elements, placed before the level is built as the map generator would.
            var bomb = container.Instantiate(hq.Game.World, container.Resolve<ElementTypeConverter>().GetElementTemplate(Element.Type.Bomb01)!,
                level.Transform, new Vector3(50f, 0f, 50f), Quaternion.Identity);
            bomb.type = Element.Type.Bomb01;
            bomb.GetComponent<IElementSetup>()?.Init();
        }
        // Building takes a varying number of frames, so this waits for the flag, at most 240
        // frames, and fails with a message of its own.
        Assert.True(hq.Game.Host.RunUntil(() => level.MapGenerator.IsGenerated, 240), "the level was not built");
        hq.Run(0.2f);
        // Clearing comes after the short run, so late sounds of entering the level are dropped as
        // well and the caller starts from an empty list.
        hq.Game.Sound.Played.Clear();
        return new EnteredLevel(level, container.Resolve<LevelendService>());
    }
}
