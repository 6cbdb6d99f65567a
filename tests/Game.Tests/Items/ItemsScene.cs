using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Game.Tests.Support;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Items;

/// <summary>
/// A level floor with the item services bound in a container over the item content of the rule tests
/// (<see cref="RuleContent"/>: the shipped items with the tests' own pack amounts) or given chest and spot configurations, a recording weapon panel, dollar flight and progress bars, and a stand-in player whose trigger
/// feeds the pick-up service.
/// </summary>
internal sealed class ItemsScene : IDisposable
{
    public ItemsScene(int seed = 11, ChestConfigStorage? chests = null, ItemPlaceholderConfigStorage? spots = null, float frameSeconds = 1f / 60f)
    {
        World = new World(seed);
        Host = new HeadlessHost(World, frameSeconds);
        Content = ItemContent.Load(RuleContent.Root, ShippedContent.Weapons, ShippedContent.Effects.Mounts);
        Chest = new ChestTemplate(chests ?? Content.Chests, ShippedContent.Effects.Mounts.ChestBurst);
        Spot = new ItemPlaceholderTemplate(spots ?? Content.Spots);

        Floor = new GameObject(World, "Floor") { Layer = Constants.Layers.Squad };
        Floor.AddComponent(new BoxCollider { Size = new Vector3(40f, 0.1f, 40f), Center = new Vector3(0f, -0.05f, 0f) });
        Room = new GameObject(World, "Room active elements").Transform;

        var storage = new GameObject(World, "storage").AddComponent<GameStorage>();
        storage.Construct(Store);
        storage.Load();
        Storage = storage;
        Items = new TestItemsPool(World);
        Converter = new GameObject(World, "converter").AddComponent(new ElementTypeConverter(Content.CreateElementsData()));
        var vfx = new GameObject(World, "vfx").AddComponent<VFXPlayService>();
        Container = new ContainerBuilder()
            .BindInstance(World)
            .BindInstance(storage)
            .BindInstance<Roomrise.Engine.Storage.IKeyValueStore>(Store)
            .BindInstance<IHapticDevice>(Haptics)
            .BindInstance(vfx)
            .BindInstance(Converter)
            .BindInstance<IDroppedItemsPool>(Items)
            .BindInstance<IProgressBars>(Bars)
            .BindInstance<ICashFlowDisplay>(CashFlow)
            .BindInstance<IWeaponItemSwitching>(WeaponSwitching)
            .BindSingle<Wallet>()
            .BindSingle<FightService>()
            .BindSingle<HapticService>()
            .BindSingle<FXService>()
            .BindSingle<OpenItemsRepository>()
            .BindSingle<PickUpItemService>()
            .Build();

        Drops = new GameObject(World, "drops").AddComponent(new ItemDropService { DollarPackTemplate = Content.Template(Element.Type.ItemDollarPack01) });
        Container.Inject(Drops);

        Player = StandInPlayer.Create(World, new Vector3(0f, 0f, -10f));
        // The body touches items; the trigger, like the player's own, also touches solid objects such as chests.
        Player.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.6f, 0.4f), Center = new Vector3(0f, 0.3f, 0f), IsTrigger = true });
        Trigger = Player.AddComponent<PlayerTrigger>();
        PlayerHealth = Player.AddComponent<Health>();
        Container.Inject(PlayerHealth);
        PlayerHealth.Setup(HealthBarVariations.Variant.None, 100f);
        Container.Resolve<FightService>().SetPlayerHealth(PlayerHealth);
        PickUp.Init(Trigger);
        Host.RunFrames(1);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public ItemContent Content { get; }
    public ChestTemplate Chest { get; }
    public ItemPlaceholderTemplate Spot { get; }
    public GameObject Floor { get; }
    public Transform Room { get; }
    public RecordingStore Store { get; } = new();
    public RecordingHapticDevice Haptics { get; } = new();
    public GameStorage Storage { get; }
    public TestItemsPool Items { get; }
    public ElementTypeConverter Converter { get; }
    public RecordingProgressBars Bars { get; } = new();
    public RecordingCashFlow CashFlow { get; } = new();
    public RecordingWeaponSwitching WeaponSwitching { get; } = new();
    public Container Container { get; }
    public ItemDropService Drops { get; }
    public GameObject Player { get; }
    public PlayerTrigger Trigger { get; }
    public Health PlayerHealth { get; }
    public PickUpItemService PickUp => Container.Resolve<PickUpItemService>();
    public Wallet Wallet => Container.Resolve<Wallet>();
    public OpenItemsRepository OpenItems => Container.Resolve<OpenItemsRepository>();

    /// <summary>A shipped item lying at rest at <paramref name="position"/>, as the level build places one.</summary>
    public Item PlaceItem(Element.Type type, Vector3 position) =>
        Container.Instantiate<Item>(World, Content.Template(type), Room, position, Quaternion.Identity);

    /// <summary>An element set up as the distributor does: its requested type written, then its setup called.</summary>
    public Element PlaceElement(ITemplate<Element> template, Element.Type requestedType, Vector3 position)
    {
        var element = Container.Instantiate(World, template, Room, position, Quaternion.Identity);
        element.type = requestedType;
        element.GetComponent<IElementSetup>()?.Init();
        return element;
    }

    public Bomb PlaceBomb(Vector3 position) => PlaceElement(Content.Bomb, Element.Type.Bomb01, position).GetComponent<Bomb>()!;

    /// <summary>Moves the player so its box stands at <paramref name="position"/>; the trigger reports on the next step.</summary>
    public void MovePlayer(Vector3 position) => Player.Transform.Position = position;

    public void Dispose()
    {
        Container.Dispose();
        World.Dispose();
    }
}

internal sealed class RecordingCashFlow : ICashFlowDisplay
{
    public List<Vector3> Takes { get; } = [];
    public void PlayTakeDollarAnim(Vector3 takePosition) => Takes.Add(takePosition);
}

internal sealed class RecordingWeaponSwitching : IWeaponItemSwitching
{
    public List<Element.Type> Switched { get; } = [];
    public void SwitchWeapon(IWeaponItem item) => Switched.Add(item.GetItemType());
}
