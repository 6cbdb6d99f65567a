using Roomrise.Engine.Storage;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Progress;

/// <summary>
/// Which weapons the player owns, the upgrade level of each, and which melee and ranged weapon the player carries.
/// The only reader and writer of the stored owned-items text: it loads the text on first use, keeps the container in
/// memory and writes the whole text again after every change.
/// </summary>
public sealed partial class OpenItemsRepository(GameStorage gameStorage, IKeyValueStore store)
{
    private readonly GameStorage _gameStorage = gameStorage;
    private ItemContainer? _openItems;

    public ItemContainer OpenItems => _openItems ??= Load();

    public bool HasItem(Element.Type type)
    {
        foreach (var item in OpenItems.I)
        {
            if (item.IsOpen && item.ItemType == type) return true;
        }
        return false;
    }

    /// <summary>The first entry of <paramref name="type"/>, open or not; asking for an item with no entry is an error.</summary>
    public ItemData GetItemData(Element.Type type)
    {
        foreach (var item in OpenItems.I)
        {
            if (item.ItemType == type) return item;
        }
        throw new KeyNotFoundException($"The owned items hold no entry for {type}.");
    }

    public ItemData CreateItemData(Element.Type itemType, int itemLevel, bool isOpen) => new(isOpen, itemLevel, itemType);

    /// <summary>Appends <paramref name="itemData"/> and writes the text, unless an equal entry is already there.</summary>
    public void SaveItemToContainer(ItemData itemData)
    {
        var items = OpenItems.I;
        if (items.Contains(itemData)) return;
        items.Add(itemData);
        SaveToJson();
    }

    /// <summary>Raises the item's level by one; the raised entry moves to the end of the list.</summary>
    public void SaveItemLevelToContainer(Element.Type type)
    {
        var data = GetItemData(type);
        OpenItems.I.Remove(data);
        SaveItemToContainer(new ItemData(true, data.ItemLevel + 1, type));
    }

    // Every raise stores the carried weapon; raising the one already carried changes nothing and writes nothing, so a
    // new game's fists (the meaning of an empty text) leave the text empty until the first real change.

    public void SaveCurrentMeleeWeapon(Element.Type itemType)
    {
        var items = OpenItems;
        if (items.MeleeWeaponType == itemType) return;
        items.MeleeWeaponType = itemType;
        SaveToJson();
    }

    public void SaveCurrentRangeWeapon(Element.Type itemType)
    {
        var items = OpenItems;
        if (items.HasRangeWeapon && items.RangeWeaponType == itemType) return;
        items.HasRangeWeapon = true;
        items.RangeWeaponType = itemType;
        SaveToJson();
    }

    private void SaveToJson() => _gameStorage.OpenedItems.Value = OpenItemsText.Write(OpenItems);

    // An unreadable text is kept under a backup key and the owned items start as in a new game.
    private ItemContainer Load()
    {
        var items = StoredTextRecovery.Read(_gameStorage.OpenedItems, store, "Owned items", OpenItemsText.TryRead, FirstRunContainer);
        if (items.HasRangeWeapon && items.RangeWeaponType == items.MeleeWeaponType)
        {
            // Which hand the item belongs in is not known here: both go back to the fists, and everything owned stays owned.
            var problem = $"{items.MeleeWeaponType} is carried as both the melee and the ranged weapon; both hands go back to the fists";
            items.MeleeWeaponType = Element.Type.ItemFists;
            items.RangeWeaponType = Element.Type.ItemFists;
            items.HasRangeWeapon = false;
            if (!HasEntry(items, Element.Type.ItemFists)) items.I.Insert(0, new ItemData(true, 0, Element.Type.ItemFists));
            StoredTextRecovery.KeepRepaired(_gameStorage.OpenedItems, store, "Owned items", problem, OpenItemsText.Write(items));
        }
        CarryOnlyOwned(items);
        return items;
    }

    private static bool HasEntry(ItemContainer items, Element.Type type) => items.I.Exists(item => item.ItemType == type);

    // A carried weapon that is not owned (an older save could store one) cannot be raised: that hand goes back to the
    // fists, the ranged one to none, and every owned weapon is kept.
    private void CarryOnlyOwned(ItemContainer items)
    {
        var unowned = new List<string>();
        if (items.MeleeWeaponType != Element.Type.ItemFists && !Owns(items, items.MeleeWeaponType))
        {
            unowned.Add($"the carried melee weapon {items.MeleeWeaponType}");
            items.MeleeWeaponType = Element.Type.ItemFists;
        }
        if (items.HasRangeWeapon && !Owns(items, items.RangeWeaponType))
        {
            unowned.Add($"the carried ranged weapon {items.RangeWeaponType}");
            items.HasRangeWeapon = false;
            items.RangeWeaponType = Element.Type.ItemFists;
        }
        if (unowned.Count == 0) return;
        if (!HasEntry(items, Element.Type.ItemFists)) items.I.Insert(0, new ItemData(true, 0, Element.Type.ItemFists));
        StoredTextRecovery.KeepRepaired(_gameStorage.OpenedItems, store, "Owned items", $"{string.Join(" and ", unowned)} is not owned; that hand goes back to the fists", OpenItemsText.Write(items));
    }

    private static bool Owns(ItemContainer items, Element.Type type) => items.I.Exists(item => item.IsOpen && item.ItemType == type);

    private static ItemContainer FirstRunContainer() => new()
    {
        MeleeWeaponType = Element.Type.ItemFists,
        RangeWeaponType = Element.Type.ItemFists,
        HasRangeWeapon = false,
        I = [new ItemData(true, 0, Element.Type.ItemFists)],
    };
}
