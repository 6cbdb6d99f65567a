using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// Marks the object under which static renderers are merged into one batch (a room's floor and walls). The batch is
/// drawn with this object's placement, so moving, scaling or raising the object costs nothing; only changes below it
/// (a renderer added, removed, moved or recoloured) rebuild it. Static renderers with no such ancestor are batched
/// under their topmost ancestor.
/// </summary>
public sealed class StaticBatchRoot : Component
{
    private protected override void OnEngineEnable() => World.Rendering.BatchRootsChanged();
    private protected override void OnEngineDisable() => World.Rendering.BatchRootsChanged();
}
