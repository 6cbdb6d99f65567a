using System.Numerics;
using Roomrise.Engine.Ui;

namespace Roomrise.Desktop.Canvas;

/// <summary>
/// The outline of a rounded rectangle with the corners raylib gives it, as a convex polygon turning counter-clockwise
/// on the screen, and that polygon cut to a rectangle. A partly filled rounded bar is drawn as its cut outline in the
/// frame's batch: cutting it with the scissor instead sends the batch off twice per bar, which a screen of health bars
/// pays for hundreds of times a frame.
/// </summary>
internal static class RoundedOutline
{
    /// <summary>Points enough for any corner size a window shows, cut or not.</summary>
    public const int MaxPoints = 256;

    /// <summary>How far, in pixels, raylib lets a corner's segments stray from the true arc.</summary>
    private const float CornerError = 0.5f;

    /// <summary>
    /// Writes the outline of <paramref name="rect"/> with corners of <paramref name="roundness"/> into
    /// <paramref name="points"/>; 0 when raylib would draw it as a plain rectangle, or it needs more room.
    /// </summary>
    public static int Write(Rect rect, float roundness, Span<Vector2> points)
    {
        if (roundness <= 0f || rect.Width < 1f || rect.Height < 1f) return 0;
        roundness = MathF.Min(roundness, 1f);
        var radius = MathF.Min(rect.Width, rect.Height) * roundness / 2f;
        if (radius <= 0f) return 0;
        var segments = Segments(radius);
        var count = 4 * (segments + 1);
        if (count > points.Length) return 0;

        var step = 90f / segments;
        // Corner centres with the angle each corner's arc starts from, going counter-clockwise as the screen shows it
        // (y grows downwards, so the angle falls): top left, bottom left, bottom right, top right.
        Span<Vector3> corners =
        [
            new(rect.Left + radius, rect.Top + radius, 270f),
            new(rect.Left + radius, rect.Bottom - radius, 180f),
            new(rect.Right - radius, rect.Bottom - radius, 90f),
            new(rect.Right - radius, rect.Top + radius, 360f),
        ];
        var n = 0;
        foreach (var corner in corners)
        {
            for (var k = 0; k <= segments; k++)
            {
                var angle = (corner.Z - k * step) * (MathF.PI / 180f);
                points[n++] = new Vector2(corner.X + MathF.Cos(angle) * radius, corner.Y + MathF.Sin(angle) * radius);
            }
        }
        return n;
    }

    /// <summary>
    /// Cuts the convex <paramref name="polygon"/> to <paramref name="keep"/>, writing the result into
    /// <paramref name="into"/> (which must not overlap it) with <paramref name="scratch"/> as room for the steps
    /// between; both need the polygon's length plus four. Returns the points written (under 3: nothing left).
    /// </summary>
    public static int Cut(ReadOnlySpan<Vector2> polygon, Rect keep, Span<Vector2> into, Span<Vector2> scratch)
    {
        // Each side of the rectangle in turn; the two buffers swap so that the last step lands in the result.
        var n = KeepSide(polygon, scratch, keep.Left, axis: 0, keepAbove: true);
        n = KeepSide(scratch[..n], into, keep.Right, axis: 0, keepAbove: false);
        n = KeepSide(into[..n], scratch, keep.Top, axis: 1, keepAbove: true);
        return KeepSide(scratch[..n], into, keep.Bottom, axis: 1, keepAbove: false);
    }

    /// <summary>raylib's number of segments per corner for a corner of <paramref name="radius"/> pixels.</summary>
    private static int Segments(float radius)
    {
        var largestTurn = MathF.Acos(2f * MathF.Pow(1f - CornerError / radius, 2f) - 1f);
        var segments = (int)(MathF.Ceiling(2f * MathF.PI / largestTurn) / 4f);
        return segments <= 0 ? 4 : segments;
    }

    /// <summary>One step of cutting a polygon by a line: the part on one side of x (axis 0) or y (axis 1) = at.</summary>
    private static int KeepSide(ReadOnlySpan<Vector2> polygon, Span<Vector2> into, float at, int axis, bool keepAbove)
    {
        var n = 0;
        if (polygon.Length == 0) return 0;
        var previous = polygon[^1];
        var previousInside = Inside(previous, at, axis, keepAbove);
        foreach (var point in polygon)
        {
            var inside = Inside(point, at, axis, keepAbove);
            if (inside != previousInside) into[n++] = Crossing(previous, point, at, axis);
            if (inside) into[n++] = point;
            previous = point;
            previousInside = inside;
        }
        return n;
    }

    private static bool Inside(Vector2 p, float at, int axis, bool keepAbove)
    {
        var value = axis == 0 ? p.X : p.Y;
        return keepAbove ? value >= at : value <= at;
    }

    private static Vector2 Crossing(Vector2 a, Vector2 b, float at, int axis)
    {
        var from = axis == 0 ? a.X : a.Y;
        var to = axis == 0 ? b.X : b.Y;
        var t = (at - from) / (to - from);
        var p = Vector2.Lerp(a, b, t);
        // Exactly on the line, so the cut edge lands on the pixel boundary the scissor would have used.
        return axis == 0 ? p with { X = at } : p with { Y = at };
    }
}
