using Roomrise.Engine.Injection;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>A room: one container for its squares (batched as static geometry, and raised when shown) and one for its elements.</summary>
public sealed class RoomTemplate : ITemplate<Room>
{
    public Room Build(GameObject root)
    {
        var staticElements = new GameObject("StaticElements", root.Transform);
        staticElements.AddComponent<StaticBatchRoot>();
        var activeElements = new GameObject("ActiveElements", root.Transform);
        return root.AddComponent(new Room(staticElements.Transform, activeElements.Transform));
    }
}
