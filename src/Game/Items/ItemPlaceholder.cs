using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Progress;

namespace Roomrise.Items;

/// <summary>
/// An item spot: when the level is built it is replaced by one of three contents, chosen with equal chance: money, its
/// type's custom selection, or weapons the player already owns. The items lie at rest where the spot was and belong to
/// its room; the spot removes itself.
/// </summary>
public sealed class ItemPlaceholder : Component, IElementSetup
{
    private ItemPlaceholderConfigStorage _itemPlaceholderConfigStorage = new();
    private ItemPlaceholderConfig? _itemPlaceholderConfig;
    private OpenItemsRepository _openItemsRepository = null!;
    private ElementTypeConverter _elementTypeConverter = null!;
    private Container _container = null!;
    private readonly List<Item> _spawned = [];

    public enum SpawnItemConfig
    {
        Money = 1,
        Custom = 2,
        Player = 3,
    }

    /// <summary>The configuration of every spot type; authored.</summary>
    public ItemPlaceholderConfigStorage ItemPlaceholderConfigStorage
    {
        get => _itemPlaceholderConfigStorage;
        init => _itemPlaceholderConfigStorage = value;
    }

    /// <summary>Which content was chosen; null before <see cref="Init"/>.</summary>
    public SpawnItemConfig? Chosen { get; private set; }

    /// <summary>The items the spot made, in creation order.</summary>
    public IReadOnlyList<Item> Spawned => _spawned;

    public void Construct(OpenItemsRepository openItemsRepository, ElementTypeConverter elementTypeConverter, Container container)
    {
        _openItemsRepository = openItemsRepository;
        _elementTypeConverter = elementTypeConverter;
        _container = container;
    }

    public void Init()
    {
        var element = GetComponent<Element>() ?? throw new InvalidOperationException($"The item spot '{GameObject.Name}' has no {nameof(Element)} on its object.");
        var config = _itemPlaceholderConfigStorage.GetConfig(element.type);
        _itemPlaceholderConfig = config;
        var chosen = (SpawnItemConfig)World.Random.Range((int)SpawnItemConfig.Money, (int)SpawnItemConfig.Player + 1);
        Chosen = chosen;
        switch (chosen)
        {
            case SpawnItemConfig.Player:
                SpawnPlayerItem();
                break;
            case SpawnItemConfig.Custom:
                SpawnCustomItem(element.type);
                break;
            default:
                SpawnMoney(element.type);
                break;
        }
        GameObject.Destroy();
    }

    private void SpawnMoney(Element.Type spotType) => SelectSpawnItem(_itemPlaceholderConfig!.CustomMoneyConfig, spotType, nameof(ItemPlaceholderConfig.CustomMoneyConfig));

    private void SpawnCustomItem(Element.Type spotType) => SelectSpawnItem(_itemPlaceholderConfig!.CustomItemConfig, spotType, nameof(ItemPlaceholderConfig.CustomItemConfig));

    /// <summary>Exactly the minimum number of items, each a weighted draw; the maximum is the chests' business.</summary>
    private void SelectSpawnItem(CustomItemConfig itemConfig, Element.Type spotType, string field)
    {
        if (itemConfig.SpawnItemsMinNumber <= 0) return;
        if (!itemConfig.HasPositiveWeight)
        {
            throw new ConfigException(ItemPlaceholderConfigStorage.FileName, $"{nameof(ItemPlaceholderConfigStorage.ConfigFromItemPlaceholderType)}[{spotType}].ItemPlaceholderConfig.{field}.ItemsWeights",
                "no entry has a positive SpawnPercent, so no item can be drawn");
        }
        var random = World.Random;
        for (var i = 0; i < itemConfig.SpawnItemsMinNumber; i++) CreateItem(itemConfig.DrawItem(random).Item);
    }

    /// <summary>
    /// Owned weapons drawn from the owned list, never its first entry (the fists of a new game); with fewer than two
    /// entries nothing is placed.
    /// </summary>
    private void SpawnPlayerItem()
    {
        var items = _openItemsRepository.OpenItems.I;
        if (items.Count < 2) return;
        var random = World.Random;
        for (var i = 0; i < _itemPlaceholderConfig!.SpawnPlayerItemsNumber; i++)
        {
            CreateItem(items[random.Range(1, items.Count)].ItemType);
        }
    }

    private void CreateItem(Element.Type itemType)
    {
        var template = _elementTypeConverter.GetElementTemplate(itemType)
            ?? throw new InvalidOperationException($"The item spot '{GameObject.Name}' cannot place {itemType}: no template serves that type.");
        var element = _container.Instantiate(World, template, Transform.Parent, Transform.Position, Quaternion.Identity);
        var item = element.GetComponent<Item>()
            ?? throw new InvalidOperationException($"The item spot '{GameObject.Name}' placed {itemType}, which is not an item.");
        _spawned.Add(item);
    }
}
