using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// A doorway: a trigger spanning the gap it opens (along its local x; the square turns it a quarter for walls along z)
/// and a low threshold plate so the player sees where the way on is.
/// </summary>
public sealed class SillTemplate : ITemplate<Element>
{
    private static readonly Mesh ThresholdMesh = LevelGeometry.Box("Doorway threshold", new Vector3(0f, 0.01f, 0f), new Vector3(0.9f, 0.02f, 0.3f));
    private static readonly Material ThresholdMaterial = new(Color.FromBytes(235, 225, 200), "Doorway threshold");

    public Element Build(GameObject root)
    {
        var element = root.AddComponent(new Element { type = Element.Type.Sill });
        root.AddComponent(new RoomSill(LayerMask.Of(Constants.Layers.Squad)));
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.Size = new Vector3(1f, 1f, 0.5f);
        root.AddComponent(new MeshRenderer { Mesh = ThresholdMesh, SharedMaterial = ThresholdMaterial, IsStatic = true });
        return element;
    }
}
