using System.Numerics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// The matrices that take our left-handed world (+x right, +y up, +z forward) into OpenGL's right-handed clip space.
/// The view matrix ends with one reflection (camera-space z turned round), which is what puts +x on the right of the
/// screen; a reflection also turns triangle winding round, and our meshes are wound for it (see <see cref="Mesh"/>),
/// so raylib's usual back-face culling keeps the outside of every mesh.
/// All matrices here are in System.Numerics' row-vector convention; <see cref="ToRaylib"/> turns one into raylib's.
/// </summary>
internal static class GlMatrices
{
    /// <summary>World to OpenGL eye space (x right, y up, looking down −z).</summary>
    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Eye space to clip space, depth −1..1 from the near to the far plane.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        float near = camera.NearClipPlane, far = camera.FarClipPlane, aspect = camera.Aspect;
        if (camera.Orthographic)
        {
            var size = camera.OrthographicSize;
            return new Matrix4x4(
                1f / (size * aspect), 0f, 0f, 0f,
                0f, 1f / size, 0f, 0f,
                0f, 0f, -2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public static Matrix4x4 ViewProjection(Camera camera) => View(camera) * Projection(camera);

    /// <summary>Raylib keeps matrices the other way round (column vectors): hand it the transpose.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>
    /// Where a world point lands in a viewport of <paramref name="size"/> pixels (y down), following the same path as
    /// the GPU: view, projection, perspective divide. Null for points behind the camera.
    /// </summary>
    public static Vector2? ToViewportPixels(in Matrix4x4 viewProjection, Vector3 world, Vector2 size)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * size.X, (1f - ndc.Y) * 0.5f * size.Y);
    }

    /// <summary>
    /// The matrix for normals under <paramref name="model"/>: its inverse transpose, or its bare rotation where the
    /// model is flattened (a room rising from zero height) and has no inverse.
    /// </summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        var m = model;
        m.Translation = Vector3.Zero;
        if (MathF.Abs(m.GetDeterminant()) > 1e-9f && Matrix4x4.Invert(m, out var inverse)) return Matrix4x4.Transpose(inverse);
        return RotationOf(m);
    }

    /// <summary>The rotation of a placement with one axis squashed to nothing: the missing axis is rebuilt from the other two.</summary>
    private static Matrix4x4 RotationOf(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        const float tiny = 1e-12f;
        bool hasX = x.LengthSquared() > tiny, hasY = y.LengthSquared() > tiny, hasZ = z.LengthSquared() > tiny;
        if (hasX && hasY && !hasZ) z = Vector3.Cross(x, y);
        else if (hasY && hasZ && !hasX) x = Vector3.Cross(y, z);
        else if (hasZ && hasX && !hasY) y = Vector3.Cross(z, x);
        else if (!(hasX && hasY && hasZ)) return Matrix4x4.Identity;
        x = Vector3.Normalize(x);
        y = Vector3.Normalize(y);
        z = Vector3.Normalize(z);
        return new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
    }
}
