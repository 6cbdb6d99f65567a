using System.Numerics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Desktop.Rendering;

/// <summary>The six planes of what a camera sees, for skipping batches and objects that are off screen.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of a row-vector view-projection matrix (points inside have a non-negative distance to each).</summary>
    public ViewFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    public bool Intersects(in MeshBounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    private static bool Inside(Vector4 plane, in MeshBounds box)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = MathF.Abs(normal.X) * box.Extents.X + MathF.Abs(normal.Y) * box.Extents.Y + MathF.Abs(normal.Z) * box.Extents.Z;
        return Vector3.Dot(normal, box.Center) + plane.W + reach >= 0f;
    }
}
