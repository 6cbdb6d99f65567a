using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Desktop.Rendering;

/// <summary>One corner of a ribbon quad.</summary>
internal readonly record struct RibbonVertex(Vector3 Position, Color Color);

/// <summary>
/// Turns a polyline with a width and colour at each point into quads (four corners each) for lines and trails.
/// Each point's sideways direction is taken across the mean of its two segments, so joints close without gaps.
/// PERF: writes into a buffer the caller keeps between frames.
/// </summary>
internal static class RibbonBuilder
{
    /// <summary>
    /// Appends the quads of a ribbon to <paramref name="output"/>. <paramref name="facing"/> is the ribbon's normal:
    /// toward the camera for view-aligned ribbons (a point's own, see <paramref name="faceCameraFrom"/>), or the plane's
    /// normal for flat ones.
    /// </summary>
    public static void Build(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop,
        Vector3 facing, Vector3? faceCameraFrom, List<RibbonVertex> output)
    {
        var count = points.Length;
        if (count < 2) return;
        var segments = loop ? count : count - 1;
        Span<Vector3> sides = count <= 256 ? stackalloc Vector3[count] : new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var previous = i > 0 ? points[i - 1] : loop ? points[count - 1] : points[i];
            var next = i < count - 1 ? points[i + 1] : loop ? points[0] : points[i];
            var tangent = Vector3.SafeNormalize(next - points[i]) + Vector3.SafeNormalize(points[i] - previous);
            if (tangent.LengthSquared() < 1e-10f) tangent = Vector3.SafeNormalize(next - previous);
            var normal = faceCameraFrom is { } eye ? Vector3.SafeNormalize(eye - points[i]) : facing;
            sides[i] = Vector3.SafeNormalize(Vector3.Cross(tangent, normal)) * (widths[i] * 0.5f);
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s;
            var b = (s + 1) % count;
            output.Add(new RibbonVertex(points[a] - sides[a], colors[a]));
            output.Add(new RibbonVertex(points[a] + sides[a], colors[a]));
            output.Add(new RibbonVertex(points[b] + sides[b], colors[b]));
            output.Add(new RibbonVertex(points[b] - sides[b], colors[b]));
        }
    }
}
