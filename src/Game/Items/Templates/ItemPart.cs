using System.Numerics;
using System.Text.Json.Serialization;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Framework;

namespace Roomrise.Items;

/// <summary>One piece of an item's look: a shape of a size, placed at an offset from the item's origin, in a colour.</summary>
public sealed record ItemPart
{
    private MeshLook? _look;
    private Material? _material;

    public PrimitiveShape Shape { get; init; } = PrimitiveShape.Box;

    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Size { get; init; } = new(0.3f, 0.1f, 0.3f);

    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Offset { get; init; }

    /// <summary>Euler angles in degrees, to lay a shape down (a cylinder turned 90° about z lies along x).</summary>
    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Rotation { get; init; }

    public Color Color { get; init; } = Color.Gray;

    /// <summary>The mesh and the material, made once and shared by every item built from this part.</summary>
    [JsonIgnore]
    public Mesh Mesh => (_look ??= new MeshLook { Shape = Shape, Size = Size }).Mesh;

    [JsonIgnore]
    public Material Material => _material ??= new Material(Color, $"Item part {Color.ToHex()}");

    public bool Equals(ItemPart? other) => other is not null && Shape == other.Shape && Size == other.Size && Offset == other.Offset && Rotation == other.Rotation && Color == other.Color;
    public override int GetHashCode() => HashCode.Combine(Shape, Size, Offset, Rotation, Color);
}
