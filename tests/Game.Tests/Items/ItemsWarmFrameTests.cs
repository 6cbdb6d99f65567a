using System.Numerics;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

/// <summary>Items lie in every room and holds run for seconds: once warm, their frames must not allocate.</summary>
public sealed class ItemsWarmFrameTests
{
    [Fact]
    public void Shining_items_a_running_hold_and_a_magnet_pull_allocate_nothing_once_warm()
    {
        using var scene = new ItemsScene(frameSeconds: 1f / 60f);
        var items = Enumerable.Range(0, 12).Select(i => scene.PlaceItem(i % 2 == 0 ? Element.Type.ItemDollarPack01 : Element.Type.ItemKatana, new Vector3(i - 6f, Item.RestHeight, 8f))).ToList();
        var chest = scene.PlaceElement(scene.Chest, Element.Type.Chest05, new Vector3(0f, 0f, -4f)).GetComponent<Chest>()!;
        chest.ProcessedObject.ProcessTime = 100f;
        scene.MovePlayer(new Vector3(0f, 0f, -4.4f));
        void Frames(int count)
        {
            for (var frame = 0; frame < count; frame++)
            {
                scene.Host.RunFrames(1);
                foreach (var item in items) item.MagnetizeToPlayer(0.01f, new Vector3(0f, 0f, 8f));
            }
        }

        // Long enough for every shine to have filled its particle buffer and the physics its queues.
        Frames(300);
        Assert.True(chest.ProcessedObject.IsProcessing);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(chest.ProcessedObject.IsProcessing);
        Assert.Equal(0, bytes);
    }
}
