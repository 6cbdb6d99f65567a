using System.Numerics;
using System.Text.Json.Serialization;
using Roomrise.Engine.Rendering;
using Roomrise.Framework;

namespace Roomrise.Items;

/// <summary>
/// An authored mesh: a built-in shape stretched so that its box is <see cref="Size"/> world units, centred on its origin
/// (a cylinder of size (0.2, 1, 0.2) is one unit tall).
/// </summary>
public sealed record MeshLook
{
    private Mesh? _mesh;

    public PrimitiveShape Shape { get; init; } = PrimitiveShape.Box;

    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Size { get; init; } = Vector3.One;

    /// <summary>The mesh, built on first use and shared by every renderer that shows this look.</summary>
    [JsonIgnore]
    public Mesh Mesh => _mesh ??= Build();

    private Mesh Build()
    {
        var builder = new MeshBuilder();
        // The built-in cylinder and capsule stand two units tall; every other shape fits a unit box.
        var unit = Shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? new Vector3(1f, 2f, 1f) : Vector3.One;
        builder.AddMesh(PrimitiveMeshes.Get(Shape), Matrix4x4.CreateScale(Size / unit));
        return builder.Build($"{Shape} {Size.X:0.##}x{Size.Y:0.##}x{Size.Z:0.##}");
    }

    // The built mesh is a cache, not part of what the look is.
    public bool Equals(MeshLook? other) => other is not null && Shape == other.Shape && Size == other.Size;
    public override int GetHashCode() => HashCode.Combine(Shape, Size);
}
