using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Weapons;

namespace Roomrise.Items;

/// <summary>Throws money out of dead enemies: each pack flies up and sideways and lands on the floor around the body.</summary>
public sealed class ItemDropService : Component
{
    private ITemplate<Item>? _dollarPackTemplate;
    private Container _container = null!;
    private IDroppedItemsPool? _levelService;

    /// <summary>The money item template; authored.</summary>
    public ITemplate<Item>? DollarPackTemplate
    {
        get => _dollarPackTemplate;
        set => _dollarPackTemplate = value;
    }

    /// <param name="levelService">The level's keeper of run-time items; dropping needs a level.</param>
    public void Construct(Container container, IDroppedItemsPool? levelService)
    {
        _container = container;
        _levelService = levelService;
    }

    /// <summary>Throws <paramref name="number"/> money packs from <paramref name="position"/>.</summary>
    public void DropDollars(int number, Vector3 position)
    {
        var template = _dollarPackTemplate ?? throw new InvalidOperationException($"{nameof(ItemDropService)} has no money item template assigned.");
        var pool = _levelService ?? throw new InvalidOperationException($"{nameof(ItemDropService)} has no level to drop money into: nothing is bound as {nameof(IDroppedItemsPool)}.");
        var random = World.Random;
        for (var i = 0; i < number; i++)
        {
            var item = _container.Instantiate(World, template, pool.ItemsPoolTransform, position, Quaternion.Identity);
            pool.AddNewItem(item);
            var x = random.Range(-1.25f, 1.25f);
            var z = random.Range(-1.25f, 1.25f);
            var power = random.Range(1f, 2f);
            item.DropItem(new Vector3(x, 2f, z), power);
        }
    }
}
