using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// What the weapon holder reads of a weapon item, whether an item template or an item lying in a level: which item it
/// is and which hand slot its class fills.
/// </summary>
public interface IWeaponItem
{
    Element.Type GetItemType();
    WeaponSlot Slot { get; }
}

/// <summary>An item instance the holder can throw out of the hand when a weapon is replaced.</summary>
public interface IDroppedItem : IWeaponItem
{
    GameObject GameObject { get; }

    /// <summary>Sends the item flying under physics with an impulse of <paramref name="direction"/> × <paramref name="power"/>.</summary>
    void DropItem(Vector3 direction, float power);
}

/// <summary>The item template of a weapon item: it builds the item, and tells its type and slot without being built.</summary>
public interface IWeaponItemTemplate : ITemplate<IDroppedItem>, IWeaponItem;

/// <summary>The level's keeper of run-time items: their parent while the level lasts, removed with it.</summary>
public interface IDroppedItemsPool
{
    Transform ItemsPoolTransform { get; }
    void AddNewItem(IDroppedItem item);
}
