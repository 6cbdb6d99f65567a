using R3;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// Everything a level image can place carries one of these. <see cref="type"/> starts as the template's own type and is
/// overwritten by the map generator with the type the element image asked for.
/// </summary>
public sealed partial class Element : Component
{
    /// <summary>What the element is: the template's own type until the map generator writes the requested one.</summary>
    public Type type;

    // PERF: the room is told directly and the subject is made only for a listener of its own: a level places
    // thousands of elements, and few but chests and bombs have one.
    private Room? _watchingRoom;
    private Subject<Element>? _onProcessed;
    private bool _destroyed;

    /// <summary>
    /// The element emits itself here once it has been dealt with: an enemy that starts its pursuit, an item picked up, a
    /// chest opened, a bomb lit. Its room hears of it first (<see cref="WatchFrom"/>) and drops it from the active elements.
    /// </summary>
    public Observable<Element> OnProcessed => _onProcessed ??= NewProcessedSubject();

    /// <summary>The element has been dealt with: its room, and whoever else listens, hears of it.</summary>
    public void MarkProcessed()
    {
        _watchingRoom?.OnElementProcessed(this);
        _onProcessed?.OnNext(this);
    }

    /// <summary>Makes <paramref name="room"/> the one told, before any other listener, when the element is dealt with.</summary>
    internal void WatchFrom(Room room) => _watchingRoom = room;

    protected override void OnDestroy()
    {
        _destroyed = true;
        _watchingRoom = null;
        _onProcessed?.Dispose();
    }

    // An element already gone hands out a subject that is over, as the one it would have had.
    private Subject<Element> NewProcessedSubject()
    {
        var subject = new Subject<Element>();
        if (_destroyed) subject.Dispose();
        return subject;
    }

    /// <summary>
    /// The numbered catalogue of everything a level can place. The numbers are stored in saves and configuration and never
    /// change. An enemy from <see cref="EnemyKnife01"/> to <see cref="EnemyQuadRocketLauncher"/> carries the weapon item
    /// whose number is its own plus 31; every other enemy fights with <see cref="ItemFists"/>.
    /// </summary>
    /// <summary>The bosses, one kind for each family that ends in a boss level; like every other unarmed enemy they fight with their fists.</summary>
    public static bool IsBoss(Type type) => type is Type.Boss01 or >= Type.Boss02 and <= Type.Boss05;

    public enum Type
    {
        Sill = 0,
        Player = 1,
        LevelPortal = 2,
        Chest01 = 3,
        Chest02 = 4,
        Chest03 = 5,
        EnemyBase = 6,
        EnemyKnife01 = 7,
        EnemyKnife02 = 8,
        EnemyKnife03 = 9,
        EnemyKnife04 = 10,
        EnemyAxe = 11,
        EnemyBaseballBit = 12,
        EnemyCleaver = 13,
        EnemyHatchet = 14,
        EnemyKatana = 15,
        EnemyWakizashi = 16,
        EnemyShuriken01 = 17,
        EnemyShuriken02 = 18,
        EnemyCrossbow = 19,
        EnemyHarpoon = 20,
        EnemyMarker = 21,
        EnemyPistol01 = 22,
        EnemyPistol02 = 23,
        EnemyPistol03 = 24,
        EnemyPistol04 = 25,
        EnemyRevolver = 26,
        EnemyRifle01 = 27,
        EnemyRifle02 = 28,
        EnemyRifle03 = 29,
        EnemyRifle04 = 30,
        EnemySawedOffShotgun = 31,
        EnemyShotgun01 = 32,
        EnemyShotgun02 = 33,
        EnemyRocketLauncher = 34,
        EnemyQuadRocketLauncher = 35,
        ItemFists = 36,
        ItemDollarPack01 = 37,
        ItemKnife01 = 38,
        ItemKnife02 = 39,
        ItemKnife03 = 40,
        ItemKnife04 = 41,
        ItemAxe = 42,
        ItemBaseballBit = 43,
        ItemCleaver = 44,
        ItemHatchet = 45,
        ItemKatana = 46,
        ItemWakizashi = 47,
        ItemShuriken01 = 48,
        ItemShuriken02 = 49,
        ItemCrossbow = 50,
        ItemHarpoon = 51,
        ItemMarker = 52,
        ItemPistol01 = 53,
        ItemPistol02 = 54,
        ItemPistol03 = 55,
        ItemPistol04 = 56,
        ItemRevolver = 57,
        ItemRifle01 = 58,
        ItemRifle02 = 59,
        ItemRifle03 = 60,
        ItemRifle04 = 61,
        ItemSawedOffShotgun = 62,
        ItemShotgun01 = 63,
        ItemShotgun02 = 64,
        ItemRocketLauncher = 65,
        ItemQuadRocketLauncher = 66,
        EnemyGroup01 = 67,
        Health01 = 68,
        Health02 = 69,
        Boss01 = 70,
        Bomb01 = 71,
        ItemPlaceholder01 = 72,
        ItemPlaceholder02 = 73,
        ItemFullAmmo = 74,
        Chest04 = 75,
        Chest05 = 76,
        Boss02 = 77,
        Boss03 = 78,
        Boss04 = 79,
        Boss05 = 80,
    }
}
