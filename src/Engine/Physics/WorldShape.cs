using System.Numerics;

namespace Roomrise.Engine.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// A collider's shape placed in the world: a sphere, an oriented box or a capsule (a segment with a radius).
/// PERF: a plain struct cached on the collider and refreshed only when its transform or its size changes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Centre of a sphere or box; midpoint of a capsule.</summary>
    public Vector3 Center;
    /// <summary>The box's local axes in world space (unit length).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>Ends of a capsule's inner segment.</summary>
    public Vector3 P0, P1;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        HalfExtents = halfExtents,
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius };

    public readonly Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var extents = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                return new Bounds(Center - extents, Center + extents);
            default:
                var r = new Vector3(Radius);
                return new Bounds(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
        }
    }

    /// <summary>Half the thinnest dimension: how far the shape may travel in one move without skipping through things.</summary>
    public readonly float SmallestHalfSize => Kind == ShapeKind.Box
        ? MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z))
        : Radius;

    public readonly Vector3 ToLocal(Vector3 worldPoint)
    {
        var d = worldPoint - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 localPoint) =>
        Center + AxisX * localPoint.X + AxisY * localPoint.Y + AxisZ * localPoint.Z;

    public readonly Vector3 LocalDirection(Vector3 worldDirection) =>
        new(Vector3.Dot(worldDirection, AxisX), Vector3.Dot(worldDirection, AxisY), Vector3.Dot(worldDirection, AxisZ));

    public readonly Vector3 WorldDirection(Vector3 localDirection) =>
        AxisX * localDirection.X + AxisY * localDirection.Y + AxisZ * localDirection.Z;

    public readonly Vector3 Axis(int index) => index switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
}
