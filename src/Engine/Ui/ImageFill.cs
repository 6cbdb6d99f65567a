using System.Numerics;

namespace Roomrise.Engine.Ui;

/// <summary>
/// The geometry of partial fills, shared by the engine and the desktop painter. Angles are in degrees on the screen:
/// 0 points right, 90 points down, so a positive sweep turns clockwise as seen.
/// </summary>
public static class ImageFill
{
    /// <summary>Most points a radial polygon has: the centre, the two sweep edges and four corners.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The part of <paramref name="rect"/> that a horizontal or vertical fill covers.</summary>
    public static Rect LinearFillRect(Rect rect, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        switch (method)
        {
            case FillMethod.Horizontal:
                var width = rect.Width * amount;
                return origin == FillOrigin.Right
                    ? new Rect(rect.Right - width, rect.Y, width, rect.Height)
                    : new Rect(rect.X, rect.Y, width, rect.Height);
            case FillMethod.Vertical:
                var height = rect.Height * amount;
                return origin == FillOrigin.Top
                    ? new Rect(rect.X, rect.Y, rect.Width, height)
                    : new Rect(rect.X, rect.Bottom - height, rect.Width, height);
            default:
                return rect;
        }
    }

    /// <summary>The direction a radial fill starts in and how far it sweeps (negative: counter-clockwise).</summary>
    public static (float StartDegrees, float SweepDegrees) RadialSweep(FillOrigin origin, bool clockwise, float amount)
    {
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var sweep = Math.Clamp(amount, 0f, 1f) * 360f;
        return (start, clockwise ? sweep : -sweep);
    }

    /// <summary>
    /// The polygon a radial fill covers on a rectangle, as a fan around the centre: the centre first, then the edge
    /// point where the sweep starts, the corners it passes and the edge point where it ends. Returns the point count
    /// (0 for an empty sweep). <paramref name="points"/> must hold <see cref="MaxRadialPoints"/>.
    /// </summary>
    public static int RadialPolygon(Rect rect, float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException($"Needs room for {MaxRadialPoints} points.", nameof(points));
        var extent = MathF.Abs(sweepDegrees);
        if (extent <= 0f || rect.Width <= 0f || rect.Height <= 0f) return 0;
        extent = MathF.Min(extent, 360f);
        var sign = sweepDegrees < 0f ? -1f : 1f;
        var center = rect.Center;
        var half = rect.Size * 0.5f;

        var count = 0;
        points[count++] = center;
        points[count++] = EdgePoint(center, half, startDegrees);

        // Corners in the order the sweep meets them.
        var cornerAngle = MathF.Atan2(half.Y, half.X) * (180f / MathF.PI);
        Span<float> offsets = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        ReadOnlySpan<float> angles = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle];
        var found = 0;
        for (var i = 0; i < 4; i++)
        {
            var offset = Wrap((angles[i] - startDegrees) * sign);
            if (offset <= 0f || offset >= extent) continue;
            var at = found++;
            while (at > 0 && offsets[at - 1] > offset)
            {
                offsets[at] = offsets[at - 1];
                corners[at] = corners[at - 1];
                at--;
            }
            offsets[at] = offset;
            corners[at] = EdgePoint(center, half, angles[i]);
        }
        for (var i = 0; i < found; i++) points[count++] = corners[i];

        points[count++] = EdgePoint(center, half, startDegrees + sign * extent);
        return count;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    public static Vector2 EdgePoint(Vector2 center, Vector2 half, float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var tx = MathF.Abs(direction.X) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(direction.Y);
        return center + direction * MathF.Min(tx, ty);
    }

    private static float Wrap(float degrees)
    {
        var r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }
}
