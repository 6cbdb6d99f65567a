/*
 * Finds where a ray first meets a box, sphere or capsule. Cast picks the routine by shape kind,
 * treating a non-box whose two end points coincide as a sphere, and applies the distance limit
 * last. The capsule routine solves its straight side itself and hands its two ends to the sphere
 * routine. No state is kept between calls.
 */
using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Where a ray first enters a placed shape. A ray that starts inside a shape does not hit it, so a body's own
/// collider never hides what its eyes look at.
/// </summary>
internal static class ShapeRaycast
{
    /// <summary>The distance along the ray (whose direction has unit length) to the shape, and the surface normal there.</summary>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = shape.Kind switch
        {
            ShapeKind.Box => CastBox(shape, origin, direction, out distance, out normal),
            _ when shape.P0 == shape.P1 => CastSphere(shape.Center, shape.Radius, origin, direction, out distance, out normal),
            _ => CastCapsule(shape, origin, direction, out distance, out normal),
        };
        // The limit is tested after the routine has run, so on false the out values can still
        // describe a hit beyond maxDistance.
        return hit && distance <= maxDistance;
    }

    private static bool CastSphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        // c is zero or less when the origin is on or inside the sphere; the negated test also
        // turns NaN into a miss.
        if (!(c > 0f)) return false;
        var b = Vector3.Dot(m, direction);
        if (b > 0f) return false;
        var discriminant = b * b - c;
        if (!(discriminant >= 0f)) return false;
        // The smaller root of t² + 2bt + c, which relies on a unit direction. With the centre 5
        // ahead and radius 1, b = -5 and c = 24, giving 4.
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        normal = radius > 0f ? (origin + direction * distance - center) / radius : -direction;
        return true;
    }

    private static bool CastCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = float.MaxValue;
        normal = default;
        var r = capsule.Radius;
        if (!(Vector3.DistanceSquared(ShapeContact.ClosestPointOnSegment(capsule.P0, capsule.P1, origin), origin) > r * r)) return false;

        var found = false;
        var axis = capsule.P1 - capsule.P0;
        var length = axis.Length();
        // Cast sends equal end points to CastSphere, so length is not a zero divisor here.
        var u = axis / length;
        var m = origin - capsule.P0;
        // Dropping the parts along the axis leaves a ray against a circle; dPerp is not unit
        // length, hence a in the quadratic.
        var dPerp = direction - u * Vector3.Dot(direction, u);
        var mPerp = m - u * Vector3.Dot(m, u);
        var a = dPerp.LengthSquared();
        // A ray almost parallel to the axis would divide by nearly zero, and can only enter
        // through an end.
        if (a > 1e-12f)
        {
            var b = Vector3.Dot(mPerp, dPerp);
            var c = mPerp.LengthSquared() - r * r;
            var discriminant = b * b - a * c;
            if (discriminant >= 0f)
            {
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                var along = Vector3.Dot(m + direction * t, u);
                // The side is an endless cylinder, so hits beyond the segment are left to the end
                // spheres.
                if (t >= 0f && along >= 0f && along <= length)
                {
                    found = true;
                    distance = t;
                    normal = (origin + direction * t - (capsule.P0 + u * along)) / r;
                }
            }
        }
        foreach (var end in (ReadOnlySpan<Vector3>)[capsule.P0, capsule.P1])
        {
            // The nearest entry wins, so an end surface buried inside the capsule loses to the
            // side.
            if (CastSphere(end, r, origin, direction, out var t, out var n) && t < distance)
            {
                found = true;
                distance = t;
                normal = n;
            }
        }
        return found;
    }

    private static bool CastBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.LocalDirection(direction);
        var h = box.HalfExtents;
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var hi = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // Parallel to this pair of faces, the ray must already lie between them.
                if (!(MathF.Abs(oi) <= hi)) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                // The latest entry over the axes is the hit: oi = -5, di = 1, hi = 1 gives t1 = 4,
                // t2 = 6.
                enter = t1;
                enterAxis = axis;
            }
            leave = MathF.Min(leave, t2);
            if (!(enter <= leave)) return false;
        }
        // Starting inside (or with the box behind) is no hit.
        if (enterAxis < 0 || !(enter >= 0f)) return false;
        distance = enter;
        // The normal points against the ray's travel along the entry axis.
        var side = (enterAxis == 0 ? d.X : enterAxis == 1 ? d.Y : d.Z) > 0f ? -1f : 1f;
        normal = box.Axis(enterAxis) * side;
        return true;
    }
}
