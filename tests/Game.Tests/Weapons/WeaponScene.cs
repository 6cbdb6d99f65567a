/*
 * Sets up a small world in which weapon code runs for real while the things around it are stood in
 * for by recorders. WeaponScene builds on an EffectsScene, loads the storage, makes a catalogue
 * from weapon content and binds the services in a container, then hangs an injected weapon holder
 * on a body. The doubles for muzzle, dropped item and item pool only write down what they are
 * told, and tests read those records afterwards. ShippedContent finds and loads the real content
 * that a scene falls back on when given none.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Content;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Game.Tests.Fx;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Weapons;

/// <summary>A muzzle that counts its shots and remembers the damage it was given.</summary>
internal sealed class RecordingBulletFactory : Component, IBulletFactory
{
    public int Shots { get; private set; }
    public List<float> DamageSetups { get; } = [];
    /// <summary>
    /// Every call is kept, not just the last value, so a test can also tell that the damage was
    /// handed over exactly once.
    /// </summary>
    public void SetupBulletParams(float damage) => DamageSetups.Add(damage);
    /// <summary>
    /// Only counts: no bullet enters the world, so a target's health cannot change through this
    /// muzzle.
    /// </summary>
    public void GenerateBullet() => Shots++;
}

/// <summary>A weapon item lying in a level: it remembers how it was thrown.</summary>
internal sealed class TestDroppedItem : Component, IDroppedItem
{
    public Element.Type Type { get; set; }
    public WeaponSlot Slot { get; set; }
    public List<(Vector3 Direction, float Power)> Drops { get; } = [];
    public Element.Type GetItemType() => Type;
    public void DropItem(Vector3 direction, float power) => Drops.Add((direction, power));
}

internal sealed class TestItemTemplate(Element.Type type, WeaponSlot slot) : IWeaponItemTemplate
{
    public WeaponSlot Slot => slot;
    public Element.Type GetItemType() => type;
    /// <summary>
    /// Each call puts a new component on the root it is given, carrying the template's own type and
    /// slot, so a dropped item can be traced back to its template.
    /// </summary>
    public IDroppedItem Build(GameObject root) => root.AddComponent(new TestDroppedItem { Type = type, Slot = slot });
}

/// <summary>The level's pool of run-time items, as the holder sees it.</summary>
internal sealed class TestItemsPool(World world) : IDroppedItemsPool
{
    public Transform ItemsPoolTransform { get; } = new GameObject(world, "items").Transform;
    public List<IDroppedItem> Added { get; } = [];
    /// <summary>
    /// Records the item and leaves its transform alone; nothing here moves it under
    /// ItemsPoolTransform.
    /// </summary>
    public void AddNewItem(IDroppedItem item) => Added.Add(item);
}

/// <summary>
/// Loaded once per test process and shared by the scenes that use it, so tests must treat the
/// content as read-only and pass their own WeaponContent when they need other values.
/// </summary>
internal static class ShippedContent
{
    /// <summary>The content folder of the source tree, found upwards from the test's output folder.</summary>
    public static string Root { get; } = Find();

    /// <summary>
    /// Static initialisers run in the order they are written, so Root has to stay above this and
    /// Effects; below them it would still be null when Load is called.
    /// </summary>
    public static WeaponContent Weapons { get; } = WeaponContent.Load(Root);

    public static EffectsFile Effects { get; } = EffectsFile.Load(Root);

    /// <summary>
    /// Climbs from the output folder towards the drive's root and takes the first "content" folder
    /// that holds a "config" folder, so a "content" folder without one is passed over. A failure
    /// here surfaces as a TypeInitializationException on first use of the class.
    /// </summary>
    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "config"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content/config folder above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// A world with the weapon services bound in a container: the shipped weapons (or given ones), an item template per
/// weapon, a recording muzzle on every ranged weapon and a body holding a weapon holder.
/// </summary>
internal sealed class WeaponScene : IDisposable
{
    public WeaponScene(WeaponContent? content = null)
    {
        content ??= ShippedContent.Weapons;
        Effects = new EffectsScene();
        World = Effects.World;
        Host = Effects.Host;
        var storage = new GameObject(World, "storage").AddComponent<GameStorage>();
        // Store already exists here, since property initialisers run before the constructor's
        // body. The storage needs it before Load.
        storage.Construct(Store);
        storage.Load();
        Storage = storage;
        Items = new TestItemsPool(World);
        ItemTemplates = [.. content.Weapons.Select(w => new TestItemTemplate(w.WeaponItemType, w.Slot))];
        // Mounts come from the shipped effects even when the weapons are given. The callback puts
        // a recorder on the muzzle's object, which is why tests may cast BulletFactory to
        // RecordingBulletFactory.
        Catalogue = content.CreateStorage(ItemTemplates, ShippedContent.Effects.Mounts, (_, muzzle) => muzzle.GameObject.AddComponent(new RecordingBulletFactory()));
        Container = new ContainerBuilder()
            .BindInstance(storage)
            .BindInstance<Roomrise.Engine.Storage.IKeyValueStore>(Store)
            .BindInstance(Effects.Vfx)
            .BindInstance(Catalogue)
            .BindInstance<IDroppedItemsPool>(Items)
            .BindSingle<FightService>()
            .BindSingle<OpenItemsRepository>()
            .Build();
        Body = GameObject.Create(World, "body", null, new Vector3(2, 0, 3), Quaternion.Identity);
        Holder = new GameObject("hand", Body.Transform).AddComponent<WeaponPlaceholder>();
        // The holder was made by AddComponent, not by the container, so its services are handed
        // over here, before its first use.
        Container.Inject(Holder);
        Holder.SetParentTransform(Body.Transform);
    }

    public EffectsScene Effects { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public RecordingStore Store { get; } = new();
    public GameStorage Storage { get; }
    public TestItemsPool Items { get; }
    public TestItemTemplate[] ItemTemplates { get; }
    public WeaponStorageService Catalogue { get; }
    public Container Container { get; }
    public GameObject Body { get; }
    public WeaponPlaceholder Holder { get; }
    /// <summary>
    /// Bound as a single, so repeated reads reach the same repository: what a test saves here is
    /// what the weapon later looks up.
    /// </summary>
    public OpenItemsRepository OpenItems => Container.Resolve<OpenItemsRepository>();

    public IWeaponItem ItemOf(Element.Type type) => Catalogue.GetItemTemplate(type);

    /// <summary>The weapons under the hand that still exist after the frame's destruction.</summary>
    public Weapon[] WeaponsInHand() => [.. Holder.Transform.Children.Select(c => c.GameObject.GetComponent<Weapon>()!).Where(w => w is not null)];

    public Health CreateTarget(float maxHealth)
    {
        var health = new GameObject(World, "target").AddComponent<Health>();
        Container.Inject(health);
        health.Setup(HealthBarVariations.Variant.None, maxHealth);
        return health;
    }

    public void Dispose()
    {
        // The container goes first because it holds the effects scene's Vfx and services built on
        // it.
        Container.Dispose();
        Effects.Dispose();
    }
}
