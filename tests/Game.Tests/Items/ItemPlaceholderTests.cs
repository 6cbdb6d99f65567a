/*
 * Sets up many placeholder spots and checks which items each one leaves behind. Storage supplies
 * the record for one spot type, PlaceSpots sets up sixty such spots, and the tests sort them by
 * the outcome in Chosen and inspect the items in Spawned. The outcome is drawn during setup, so
 * anything that influences it, such as owned weapons, must be in place before the spots are. The
 * scene's seed is fixed, which keeps the draws repeatable.
 */
using System.Numerics;
using Roomrise.Framework;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

public sealed class ItemPlaceholderTests
{
    /// <summary>
    /// Only ItemPlaceholder02 gets a record. The test for a missing record relies on
    /// ItemPlaceholder01 having none.
    /// </summary>
    private static ItemPlaceholderConfigStorage Storage(int spawnPlayerItems = 2) => new()
    {
        ConfigFromItemPlaceholderType =
        [
            new(Element.Type.ItemPlaceholder02, new ItemPlaceholderConfig
            {
                CustomMoneyConfig = new CustomItemConfig { SpawnItemsMinNumber = 3, SpawnItemsMaxNumber = 5, ItemsWeights = [new(100, Element.Type.ItemDollarPack01)] },
                // The chest bounds 1 and 3 mean exactly one item in a spot.
                CustomItemConfig = new CustomItemConfig { SpawnItemsMinNumber = 1, SpawnItemsMaxNumber = 3, ItemsWeights = [new(60, Element.Type.Health01), new(40, Element.Type.ItemFullAmmo)] },
                SpawnPlayerItemsNumber = spawnPlayerItems,
            }),
        ],
    };

    /// <summary>Places spots until each of the three contents has come out at least twice.</summary>
    private static List<ItemPlaceholder> PlaceSpots(ItemsScene scene)
    {
        var spots = new List<ItemPlaceholder>();
        for (var i = 0; i < 60; i++)
        {
            // Lays the spots out in rows of ten using integer division: spot 37 stands at (7, 0,
            // 3). PlaceElement calls the spot's setup, so Chosen and Spawned are already filled
            // when it returns.
            var spot = scene.PlaceElement(scene.Spot, Element.Type.ItemPlaceholder02, new Vector3(i % 10, 0f, i / 10)).GetComponent<ItemPlaceholder>()!;
            spots.Add(spot);
        }
        // Without this check a test could pass merely because the outcome it examines was never
        // drawn.
        Assert.All(Enum.GetValues<ItemPlaceholder.SpawnItemConfig>(), kind => Assert.True(spots.Count(s => s.Chosen == kind) >= 2, $"{kind} never came out"));
        return spots;
    }

    [Fact]
    public void Money_and_custom_spots_make_exactly_their_minimum_and_the_owned_weapons_spot_nothing_with_only_the_fists()
    {
        using var scene = new ItemsScene(spots: Storage());
        foreach (var spot in PlaceSpots(scene))
        {
            var types = spot.Spawned.Select(i => i.GetItemType()).ToArray();
            switch (spot.Chosen)
            {
                case ItemPlaceholder.SpawnItemConfig.Money:
                    // The bounds are 3 and 5, and the count is the lower one every time.
                    Assert.Equal([Element.Type.ItemDollarPack01, Element.Type.ItemDollarPack01, Element.Type.ItemDollarPack01], types);
                    break;
                case ItemPlaceholder.SpawnItemConfig.Custom:
                    Assert.Contains(Assert.Single(types), new[] { Element.Type.Health01, Element.Type.ItemFullAmmo });
                    break;
                default:
                    // The remaining outcome is the owned weapons. The first owned entry is left
                    // out of the draw, and with no other entry there is nothing to spawn.
                    Assert.Empty(types);
                    break;
            }
        }
    }

    [Fact]
    public void An_owned_weapons_spot_draws_owned_weapons_but_never_the_first_entry()
    {
        using var scene = new ItemsScene(spots: Storage(spawnPlayerItems: 3));
        var owned = scene.OpenItems;
        // Saved before the spots are placed, because each spot draws from the owned entries during
        // its setup.
        owned.SaveItemToContainer(owned.CreateItemData(Element.Type.ItemKatana, 0, true));
        owned.SaveItemToContainer(owned.CreateItemData(Element.Type.ItemRevolver, 1, false));
        var drawn = PlaceSpots(scene).Where(s => s.Chosen == ItemPlaceholder.SpawnItemConfig.Player).SelectMany(s => s.Spawned).ToList();
        // Each such spot spawns three items, so the total must divide by three however many spots
        // drew this outcome.
        Assert.Equal(0, drawn.Count % 3);
        // Every entry counts, open or not; the fists in front never come out.
        Assert.Equal([Element.Type.ItemKatana, Element.Type.ItemRevolver], drawn.Select(i => i.GetItemType()).Distinct().Order());
    }

    [Fact]
    public void The_items_lie_at_rest_where_the_spot_was_in_its_room_and_the_spot_is_gone()
    {
        using var scene = new ItemsScene(spots: Storage());
        var spots = PlaceSpots(scene);
        scene.Host.RunFrames(1);
        Assert.All(spots, s => Assert.False(s.IsAlive));
        // Spots that spawned nothing are left out, since the position check below compares each
        // item with the first one.
        foreach (var spot in spots.Where(s => s.Spawned.Count > 0))
        {
            foreach (var item in spot.Spawned)
            {
                Assert.True(item.IsAlive);
                Assert.Same(scene.Room, item.Transform.Parent);
                Assert.False(item.IsInFlight);
                Assert.True(item.Collider.IsTrigger);
            }
            Assert.All(spot.Spawned, i => Assert.Equal(spot.Spawned[0].Transform.Position, i.Transform.Position));
        }
        // Spot items go with their room, not with the level's pool of run-time items.
        Assert.Empty(scene.Items.Added);
    }

    [Fact]
    public void A_spot_type_without_a_record_cannot_be_set_up()
    {
        using var scene = new ItemsScene(spots: Storage());
        // The failure comes from the setup call, which runs after PlaceElement has written the
        // requested type; that is why the message can name it.
        var e = Assert.Throws<ConfigException>(() => scene.PlaceElement(scene.Spot, Element.Type.ItemPlaceholder01, Vector3.Zero));
        Assert.Equal(ItemPlaceholderConfigStorage.FileName, e.File);
        Assert.Contains("ItemPlaceholder01", e.Message);
    }
}
