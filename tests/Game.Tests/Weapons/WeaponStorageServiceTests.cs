/*
 * Pins down how the weapon catalogue answers its three lookups by type: for weapon template, level
 * table and item template. With duplicates the first entry in the given order wins, and a type
 * without an entry throws a KeyNotFoundException that names it.
 */
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Weapons;

public sealed class WeaponStorageServiceTests
{
    [Fact]
    public void Each_lookup_takes_the_first_entry_of_the_type_in_authored_order()
    {
        var first = new WeaponTemplate(new WeaponBaseConfig { WeaponItemType = ItemAxe, Damage = 1 });
        var second = new WeaponTemplate(new WeaponBaseConfig { WeaponItemType = ItemAxe, Damage = 2 });
        var tableA = new ItemLevelStatsConfig { ItemType = ItemAxe, ItemSprite = "a" };
        var tableB = new ItemLevelStatsConfig { ItemType = ItemAxe, ItemSprite = "b" };
        var itemA = new TestItemTemplate(ItemAxe, WeaponSlot.Melee);
        var itemB = new TestItemTemplate(ItemAxe, WeaponSlot.Melee);
        var catalogue = new WeaponStorageService([tableA, tableB], [first, second], [itemA, itemB]);

        // Same compares references, which is needed because itemA and itemB have equal type and
        // slot and could not be told apart by value.
        Assert.Same(first, catalogue.GetWeaponTemplate(ItemAxe));
        Assert.Same(tableA, catalogue.GetItemLevelStatsConfig(ItemAxe));
        Assert.Same(itemA, catalogue.GetItemTemplate(ItemAxe));
    }

    [Fact]
    public void A_type_without_an_entry_is_a_content_error_naming_the_type()
    {
        // The list of item templates is empty, so the item lookup below fails for the knife
        // whatever the shipped weapons contain.
        var catalogue = ShippedContent.Weapons.CreateStorage([], ShippedContent.Effects.Mounts);
        Assert.Contains("ItemDollarPack01", Assert.Throws<KeyNotFoundException>(() => catalogue.GetWeaponTemplate(ItemDollarPack01)).Message);
        Assert.Contains("Health01", Assert.Throws<KeyNotFoundException>(() => catalogue.GetItemLevelStatsConfig(Health01)).Message);
        Assert.Contains("ItemKnife01", Assert.Throws<KeyNotFoundException>(() => catalogue.GetItemTemplate(ItemKnife01)).Message);
    }
}
