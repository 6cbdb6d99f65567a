using System.Numerics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// A box round the part of the world that this frame's see-through test can open: the line of sight from the eye to
/// the kept point, widened by the opening's radius and cut off below the see-through floor. Whatever lies wholly
/// outside it is drawn with the program that never leaves pixels out, which a software renderer shades far more cheaply.
/// </summary>
internal readonly struct SeeThroughZone
{
    private readonly MeshBounds _box;

    private SeeThroughZone(MeshBounds box)
    {
        _box = box;
        IsOpen = true;
    }

    /// <summary>False when nothing is opened this frame (no kept point): nothing can be hidden.</summary>
    public bool IsOpen { get; }

    public static SeeThroughZone Closed => default;

    public static SeeThroughZone Around(Vector3 eye, Vector3 target, float radius, float floor)
    {
        if (radius <= 0f) return Closed;
        var reach = new Vector3(radius);
        var min = Vector3.Min(eye, target) - reach;
        var max = Vector3.Max(eye, target) + reach;
        min.Y = MathF.Max(min.Y, floor);
        return max.Y <= min.Y ? Closed : new SeeThroughZone(MeshBounds.FromMinMax(min, max));
    }

    /// <summary>Whether something within <paramref name="bounds"/> (world space) could be opened by the see-through test.</summary>
    public bool MayOpen(in MeshBounds bounds)
    {
        if (!IsOpen) return false;
        var gap = Vector3.Abs(bounds.Center - _box.Center) - bounds.Extents - _box.Extents;
        return gap.X <= 0f && gap.Y <= 0f && gap.Z <= 0f;
    }
}
