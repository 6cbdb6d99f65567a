using System.Numerics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Level;

/// <summary>
/// Sizes of the floor and wall pieces of a square, and their meshes. A wall's origin is the middle of its cell edge, where
/// a doorway on that side stands; the wall itself lies just inside its own cell, so the walls of two rooms that face each
/// other both reach the point half a unit above that origin.
/// </summary>
public static class LevelGeometry
{
    public const float WallHeight = 1f;
    public const float WallThickness = 0.12f;
    public const float FloorThickness = 0.1f;

    /// <summary>The floor piece's centre, relative to the floor object at the centre of the cell (top face at y = 0).</summary>
    public static readonly Vector3 FloorCenter = new(0f, -FloorThickness / 2f, 0f);
    public static readonly Vector3 FloorSize = new(1f, FloorThickness, 1f);

    /// <summary>Wall origins relative to the square's origin, by direction index (+z, +x, −z, −x).</summary>
    public static readonly Vector3[] WallOrigins =
    [
        new(-0.5f, 0f, 0f),
        new(0f, 0f, -0.5f),
        new(-0.5f, 0f, -1f),
        new(-1f, 0f, -0.5f),
    ];

    public static readonly Mesh FloorMesh = Box("Floor tile", FloorCenter, FloorSize);
    public static readonly Mesh[] WallMeshes = [.. Enumerable.Range(0, 4).Select(side => Box($"Wall {side}", WallCenter(side), WallSize(side)))];

    /// <summary>The wall's box centre relative to its origin: half a thickness inwards, half a height up.</summary>
    public static Vector3 WallCenter(int side) => side switch
    {
        0 => new(0f, WallHeight / 2f, -WallThickness / 2f),
        1 => new(-WallThickness / 2f, WallHeight / 2f, 0f),
        2 => new(0f, WallHeight / 2f, WallThickness / 2f),
        _ => new(WallThickness / 2f, WallHeight / 2f, 0f),
    };

    public static Vector3 WallSize(int side) => side % 2 == 0 ? new(1f, WallHeight, WallThickness) : new(WallThickness, WallHeight, 1f);

    public static Mesh Box(string name, Vector3 center, Vector3 size)
    {
        var builder = new MeshBuilder();
        PrimitiveMeshes.AddBox(builder, center, size);
        return builder.Build(name);
    }
}
