using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// An element with its type and a simple stand-in look (a shape and a colour by kind), for the types whose own
/// behaviour arrives with the fighters, items and level objects. A placed element is never silently skipped.
/// </summary>
public sealed class BareElementTemplate(Element.Type ownType, BareElementTemplate.Look? look) : ITemplate<Element>
{
    public Element.Type OwnType { get; } = ownType;

    public Element Build(GameObject root)
    {
        root.Name = OwnType.ToString();
        var element = root.AddComponent(new Element { type = OwnType });
        if (look is { } l)
        {
            var body = new GameObject("Look", root.Transform);
            body.Transform.LocalPosition = new Vector3(0f, l.Scale.Y / 2f, 0f);
            body.Transform.LocalScale = l.Scale;
            body.AddComponent(new MeshRenderer { Shape = l.Shape, SharedMaterial = l.Material });
        }
        return element;
    }

    /// <summary>A shape scaled to a size, in a shared material.</summary>
    public sealed record Look(PrimitiveShape Shape, Vector3 Scale, Material Material)
    {
        public Look(PrimitiveShape shape, Vector3 scale, Color color, string name) : this(shape, scale, new Material(color, name)) { }
    }
}
