using System.Numerics;

namespace Roomrise.Engine.Mathematics;

/// <summary>
/// Direction constants and helpers for the game's left-handed world: +x right, +y up, +z forward
/// (away from the default camera).
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 Up => new(0f, 1f, 0f);
        public static Vector3 Down => new(0f, -1f, 0f);
        public static Vector3 Forward => new(0f, 0f, 1f);
        public static Vector3 Back => new(0f, 0f, -1f);
        public static Vector3 Right => new(1f, 0f, 0f);
        public static Vector3 Left => new(-1f, 0f, 0f);

        /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
        {
            var delta = target - current;
            var distance = delta.Length();
            if (distance <= maxDistance || distance < 1e-6f) return target;
            return current + delta / distance * maxDistance;
        }

        /// <summary>The unit vector of <paramref name="value"/>, or zero for a vector too short to have a direction.</summary>
        public static Vector3 SafeNormalize(Vector3 value)
        {
            var length = value.Length();
            return length > 1e-6f && float.IsFinite(length) ? value / length : Vector3.Zero;
        }

        public static Vector3 ClampMagnitude(Vector3 value, float maxLength)
        {
            var length = value.Length();
            return length > maxLength && length > 0f ? value * (maxLength / length) : value;
        }

        /// <summary>The unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-12f) return 0f;
            var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>The vector with its y set to zero: a direction on the floor plane.</summary>
        public static Vector3 Flat(Vector3 value) => new(value.X, 0f, value.Z);
    }
}
