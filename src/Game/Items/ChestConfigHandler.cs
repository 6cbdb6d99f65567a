using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Weapons;

namespace Roomrise.Items;

/// <summary>
/// The loot side of a chest: it reads the chest type's configuration, makes the contents when the level is built and
/// keeps them hidden inside until the chest opens, then runs its open handlers (the burst of items).
/// </summary>
public abstract class ChestConfigHandler : Component
{
    private ChestConfigStorage _chestConfigStorage = new();
    private Container _container = null!;
    // Invoked in key order when the chest opens.
    private readonly SortedDictionary<int, ConfigHandler> _configHandlers = [];
    private ChestConfig? _chestConfig;
    private IDroppedItemsPool _levelService = null!;
    private OpenItemsRepository _openItemsRepository = null!;
    private ElementTypeConverter _elementTypeConverter = null!;
    private readonly List<Item> _itemsPool = [];

    private protected ChestConfigHandler() { }

    public delegate void ConfigHandler();

    /// <summary>The configuration of every chest type; authored.</summary>
    public ChestConfigStorage ChestConfigStorage
    {
        get => _chestConfigStorage;
        init => _chestConfigStorage = value;
    }

    /// <summary>The configuration of this chest's type, once set up.</summary>
    public ChestConfig? ChestConfig => _chestConfig;

    /// <summary>The contents, in creation order: hidden until the chest opens.</summary>
    public IReadOnlyList<Item> ItemsPool => _itemsPool;

    private protected OpenItemsRepository OpenItemsRepository => _openItemsRepository;

    public void Construct(Container container) => _container = container;

    private protected void Bind(IDroppedItemsPool levelService, OpenItemsRepository openItemsRepository, ElementTypeConverter elementTypeConverter)
    {
        _levelService = levelService;
        _openItemsRepository = openItemsRepository;
        _elementTypeConverter = elementTypeConverter;
    }

    /// <summary>The configuration of <paramref name="chestType"/>; a type without a record cannot be set up.</summary>
    private protected ChestConfig ReadConfig(Element.Type chestType)
    {
        var config = _chestConfigStorage.GetConfig(chestType)
            ?? throw new ConfigException(ChestConfigStorage.FileName, nameof(ChestConfigStorage.ConfigFromChestTypes), $"no record for chest type {chestType}; the chest '{GameObject.Name}' cannot be set up");
        if (!config.CustomItemConfig.HasPositiveWeight)
        {
            throw new ConfigException(ChestConfigStorage.FileName, $"{nameof(ChestConfigStorage.ConfigFromChestTypes)}[{chestType}].ChestConfig.CustomItemConfig.ItemsWeights",
                "no entry has a positive SpawnPercent, so no item can be drawn");
        }
        _chestConfig = config;
        return config;
    }

    public void BindConfigHandlers() => _configHandlers[1] = OnDropItems;

    /// <summary>Makes the contents: a count drawn from the minimum (included) to the maximum (excluded), each a weighted draw.</summary>
    public void SelectSpawnItems(CustomItemConfig itemConfig)
    {
        var random = World.Random;
        var count = random.Range(itemConfig.SpawnItemsMinNumber, itemConfig.SpawnItemsMaxNumber);
        for (var i = 0; i < count; i++) CreateItem(itemConfig.DrawItem(random).Item);
    }

    /// <summary>Runs every open handler in key order.</summary>
    private protected void InvokeConfigHandlers()
    {
        foreach (var handler in _configHandlers.Values) handler();
    }

    private void CreateItem(Element.Type itemType)
    {
        var template = _elementTypeConverter.GetElementTemplate(itemType)
            ?? throw new ConfigException(ChestConfigStorage.FileName, "ItemsWeights", $"item type {itemType} has no template");
        var position = Transform.Position + ChestConfig.SpawnOffsetPosition(World.Random);
        var element = _container.Instantiate(World, template, _levelService.ItemsPoolTransform, position, Quaternion.Identity);
        var item = element.GetComponent<Item>()
            ?? throw new ConfigException(ChestConfigStorage.FileName, "ItemsWeights", $"{itemType} is not an item; a chest holds only items");
        _levelService.AddNewItem(item);
        _itemsPool.Add(item);
        item.GameObject.SetActive(false);
    }

    private void OnDropItems()
    {
        var random = World.Random;
        foreach (var item in _itemsPool)
        {
            // The level may have gone in the meantime, taking its items with it.
            if (!item.IsAlive) continue;
            item.GameObject.SetActive(true);
            var direction = ChestConfig.DropItemDirection(random);
            var power = ChestConfig.DropItemPower(random);
            item.DropItem(direction, power);
        }
    }
}
