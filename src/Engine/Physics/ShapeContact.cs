using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Overlap and contact between two placed shapes. Spheres and capsules are both handled as a segment with a radius
/// (a sphere's segment has no length), so three cases cover every pair: round–round, round–box and box–box.
/// Every test is written so that a NaN anywhere makes it report no contact.
/// </summary>
internal static class ShapeContact
{
    /// <summary>Shapes whose surfaces are this close count as touching (floating-point slack for exact contact).</summary>
    public const float TouchTolerance = 1e-4f;

    /// <summary>Whether the shapes touch or overlap.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // PERF: sphere queries are the common case; answer them by distance alone, with no normal or contact point.
        if (a.Kind == ShapeKind.Sphere)
        {
            var reach = a.Radius + TouchTolerance;
            if (b.Kind == ShapeKind.Box)
            {
                var local = b.ToLocal(a.Center);
                var outside = local - Vector3.Clamp(local, -b.HalfExtents, b.HalfExtents);
                return outside.LengthSquared() <= reach * reach;
            }
            reach += b.Radius;
            return Vector3.DistanceSquared(ClosestPointOnSegment(b.P0, b.P1, a.Center), a.Center) <= reach * reach;
        }
        return Test(a, b, TouchTolerance, out _, out _, out _);
    }

    /// <summary>
    /// Contact between <paramref name="a"/> and <paramref name="b"/> when they overlap or their gap is at most
    /// <paramref name="margin"/>. <paramref name="normal"/> points from b toward a (the way to push a out),
    /// <paramref name="depth"/> is the overlap (negative for a gap) and <paramref name="point"/> lies on b's surface.
    /// </summary>
    public static bool Test(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.Kind != ShapeKind.Box)
        {
            if (b.Kind != ShapeKind.Box) return RoundRound(a, b, margin, out normal, out depth, out point);
            var p = SegmentPointNearestBox(a.P0, a.P1, b);
            return RoundBox(p, a.Radius, b, margin, out normal, out depth, out point);
        }
        if (b.Kind != ShapeKind.Box)
        {
            var p = SegmentPointNearestBox(b.P0, b.P1, a);
            var found = RoundBox(p, b.Radius, a, margin, out normal, out depth, out point);
            // The contact point lies on b's surface and the normal turns around to point from b toward a.
            point = p - normal * b.Radius;
            normal = -normal;
            return found;
        }
        return BoxBox(a, b, margin, out normal, out depth, out point);
    }

    private static bool RoundRound(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestPointsOnSegments(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        var d = pa - pb;
        var distance = d.Length();
        depth = a.Radius + b.Radius - distance;
        if (!(depth >= -margin))
        {
            normal = default;
            point = default;
            return false;
        }
        normal = distance > 1e-6f ? d / distance : Vector3.UnitY;
        point = pb + normal * b.Radius;
        return true;
    }

    /// <summary>A ball at <paramref name="c"/> against a box; the normal points from the box toward the ball.</summary>
    private static bool RoundBox(Vector3 c, float radius, in WorldShape box, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default;
        point = default;
        depth = float.NaN;
        var local = box.ToLocal(c);
        var h = box.HalfExtents;
        var nearest = Vector3.Clamp(local, -h, h);
        var gap = local - nearest;
        var gapSquared = gap.LengthSquared();
        if (!float.IsFinite(gapSquared)) return false;
        if (gapSquared > 1e-12f)
        {
            var distance = MathF.Sqrt(gapSquared);
            depth = radius - distance;
            if (!(depth >= -margin)) return false;
            normal = box.WorldDirection(gap / distance);
            point = box.ToWorld(nearest);
            return true;
        }

        // The centre is inside the box: leave through the nearest face.
        var axis = 0;
        var toFace = h.X - MathF.Abs(local.X);
        if (h.Y - MathF.Abs(local.Y) < toFace) { axis = 1; toFace = h.Y - MathF.Abs(local.Y); }
        if (h.Z - MathF.Abs(local.Z) < toFace) { axis = 2; toFace = h.Z - MathF.Abs(local.Z); }
        var side = Component(local, axis) < 0f ? -1f : 1f;
        depth = radius + toFace;
        if (!(depth >= -margin)) return false;
        normal = box.Axis(axis) * side;
        point = box.ToWorld(WithComponent(local, axis, side * Component(h, axis)));
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the axis of least overlap gives the normal.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = default;
        point = default;
        depth = float.MaxValue;
        var t = b.Center - a.Center;
        var bestAxis = Vector3.Zero;

        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? a.Axis(i) : b.Axis(i - 3);
            if (!TryAxis(a, b, t, axis, 1f, margin, ref depth, ref bestAxis)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(a.Axis(i), b.Axis(j));
                var length = cross.Length();
                // Parallel edges give no new axis; the face axes already cover them.
                if (length < 1e-4f) continue;
                // Edge axes must beat a face axis clearly to be chosen, so resting boxes get face normals.
                if (!TryAxis(a, b, t, cross / length, 0.95f, margin, ref depth, ref bestAxis)) return false;
            }
        }
        if (!(depth >= -margin)) return false;
        normal = bestAxis;
        point = BoxContactPoint(a, b, normal);
        return true;
    }

    private static bool TryAxis(in WorldShape a, in WorldShape b, Vector3 t, Vector3 axis, float preference, float margin, ref float best, ref Vector3 bestAxis)
    {
        var ra = Reach(a, axis);
        var rb = Reach(b, axis);
        var along = Vector3.Dot(t, axis);
        var overlap = ra + rb - MathF.Abs(along);
        if (!(overlap >= -margin)) return false;
        if (overlap < best * preference)
        {
            best = overlap;
            // b lies on the positive side of a along the axis when `along` is positive: push a the other way.
            bestAxis = along > 0f ? -axis : axis;
        }
        return true;
    }

    private static float Reach(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// The middle of the smaller box's corners that reach deepest into the other box, moved onto the other box:
    /// the centre of a resting face, or the corner or edge that touches.
    /// </summary>
    private static Vector3 BoxContactPoint(in WorldShape a, in WorldShape b, Vector3 normal)
    {
        var aIsSmaller = Volume(a) <= Volume(b);
        ref readonly var incident = ref aIsSmaller ? ref a : ref b;
        ref readonly var reference = ref aIsSmaller ? ref b : ref a;
        // The incident box's deepest corners point into the reference box.
        var into = aIsSmaller ? -normal : normal;
        var deepest = float.MinValue;
        for (var k = 0; k < 8; k++) deepest = MathF.Max(deepest, Vector3.Dot(Corner(incident, k), into));
        var sum = Vector3.Zero;
        var count = 0;
        for (var k = 0; k < 8; k++)
        {
            var corner = Corner(incident, k);
            if (Vector3.Dot(corner, into) < deepest - 1e-3f) continue;
            sum += corner;
            count++;
        }
        var middle = sum / count;
        var onReference = reference.ToWorld(Vector3.Clamp(reference.ToLocal(middle), -reference.HalfExtents, reference.HalfExtents));
        return aIsSmaller ? onReference : middle;
    }

    private static float Volume(in WorldShape box) => box.HalfExtents.X * box.HalfExtents.Y * box.HalfExtents.Z;

    private static Vector3 Corner(in WorldShape box, int index)
    {
        var h = box.HalfExtents;
        return box.ToWorld(new Vector3((index & 1) == 0 ? -h.X : h.X, (index & 2) == 0 ? -h.Y : h.Y, (index & 4) == 0 ? -h.Z : h.Z));
    }

    /// <summary>The point of segment p0–p1 nearest to the box, found by projecting back and forth between the two convex sets.</summary>
    public static Vector3 SegmentPointNearestBox(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        var p = ClosestPointOnSegment(p0, p1, box.Center);
        if (p0 == p1) return p;
        for (var i = 0; i < 6; i++)
        {
            var onBox = box.ToWorld(Vector3.Clamp(box.ToLocal(p), -box.HalfExtents, box.HalfExtents));
            var next = ClosestPointOnSegment(p0, p1, onBox);
            if (!(Vector3.DistanceSquared(next, p) > 1e-12f)) return next;
            p = next;
        }
        return p;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p0, Vector3 p1, Vector3 q)
    {
        var d = p1 - p0;
        var lengthSquared = d.LengthSquared();
        if (lengthSquared < 1e-12f) return p0;
        var t = Math.Clamp(Vector3.Dot(q - p0, d) / lengthSquared, 0f, 1f);
        return p0 + d * t;
    }

    /// <summary>The closest pair of points between segments p0–p1 and q0–q1 (either may be a single point).</summary>
    public static void ClosestPointsOnSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            onP = p0;
            onQ = q0;
            return;
        }
        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
