using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Weapons;

namespace Roomrise.Items;

/// <summary>The level service as the keeper of run-time items: dropped and chest items go under its pool and with its level.</summary>
public sealed class LevelItemsPool(LevelService levelService) : IDroppedItemsPool
{
    public Transform ItemsPoolTransform => levelService.ItemsPoolTransform;

    public void AddNewItem(IDroppedItem item) =>
        levelService.AddNewItem(item as Component ?? throw new ArgumentException($"{item} is not a scene component and cannot be kept with the level.", nameof(item)));
}
