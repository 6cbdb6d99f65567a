using System.Numerics;
using Roomrise.Engine.Rendering;
using Camera = Roomrise.Engine.Rendering.Camera;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// How many pixels a unit covers where a mesh stands in this frame's view, and so which of a round mesh's versions to
/// draw: the simplest whose surface strays from the true shape by no more than <see cref="TolerancePixels"/>. A fighter's
/// head and hands are a few dozen pixels across, and drawn with hundreds of vertices each they cost a software renderer
/// more than all their pixels did.
/// </summary>
internal readonly struct DetailScale
{
    /// <summary>The farthest a drawn surface may stray inside the round one, in pixels: under a pixel, so the look stays the same.</summary>
    public const float TolerancePixels = 0.8f;

    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly float _pixelsPerUnit;
    private readonly bool _byDepth;

    private DetailScale(Vector3 eye, Vector3 forward, float pixelsPerUnit, bool byDepth)
    {
        _eye = eye;
        _forward = forward;
        _pixelsPerUnit = pixelsPerUnit;
        _byDepth = byDepth;
    }

    /// <param name="viewportHeight">The height of the picture in pixels.</param>
    public static DetailScale For(Camera camera, float viewportHeight)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        if (camera.Orthographic) return new DetailScale(eye, forward, viewportHeight / (2f * camera.OrthographicSize), byDepth: false);
        var halfFovTangent = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new DetailScale(eye, forward, viewportHeight / (2f * halfFovTangent), byDepth: true);
    }

    /// <summary>The version of <paramref name="mesh"/> to draw placed by <paramref name="model"/>: itself unless it has simpler ones that look the same there.</summary>
    public Mesh Pick(Mesh mesh, in Matrix4x4 model)
    {
        var simpler = mesh.SimplerVersions;
        if (simpler.IsEmpty) return mesh;
        var pixels = PixelsPerLocalUnit(model, mesh.Bounds);
        if (!(pixels > 0f)) return mesh;
        var allowed = TolerancePixels / pixels;
        for (var i = simpler.Length - 1; i >= 0; i--)
        {
            if (simpler[i].Deviation <= allowed) return simpler[i].Mesh;
        }
        return mesh;
    }

    /// <summary>
    /// Pixels covered by one unit of the mesh's own space, along its most stretched axis, at its side nearest the eye;
    /// 0 for a mesh reaching to or behind the eye.
    /// </summary>
    private float PixelsPerLocalUnit(in Matrix4x4 model, in MeshBounds bounds)
    {
        // Row-vector placement: the first three rows are the mesh's axes as they stand in the world.
        var stretch = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        if (!_byDepth) return _pixelsPerUnit * stretch;
        var depth = Vector3.Dot(Vector3.Transform(bounds.Center, model) - _eye, _forward) - bounds.Extents.Length() * stretch;
        return depth > 0f ? _pixelsPerUnit * stretch / depth : 0f;
    }
}
