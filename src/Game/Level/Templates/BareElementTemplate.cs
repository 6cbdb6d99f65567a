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
    // PERF: named once; the enum's ToString boxes, and a level builds thousands of elements.
    private readonly string _name = ownType.ToString();

    public Element.Type OwnType { get; } = ownType;

    public Element Build(GameObject root)
    {
        root.Name = _name;
        var element = root.AddComponent(new Element { type = OwnType });
        if (look is { } l)
        {
            // The look is the root's only child.
            root.Transform.EnsureChildCapacity(1);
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
