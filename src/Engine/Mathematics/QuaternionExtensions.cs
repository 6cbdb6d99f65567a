using System.Numerics;

namespace Roomrise.Engine.Mathematics;

/// <summary>
/// Rotations in the game's convention: Euler angles in degrees applied about z, then x, then y;
/// a positive yaw turns +z toward +x.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        /// <summary>The rotation of Euler angles (degrees), applied z first, then x, then y.</summary>
        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 angles) => Quaternion.Euler(angles.X, angles.Y, angles.Z);

        /// <summary>
        /// The rotation that turns +z to <paramref name="forward"/> and keeps +y as close to <paramref name="up"/> as it can.
        /// A zero forward gives no rotation; a forward parallel to up picks another up so the result stays defined.
        /// </summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var f = Vector3.SafeNormalize(forward);
            if (f == Vector3.Zero) return Quaternion.Identity;
            var right = Vector3.Cross(up, f);
            if (right.LengthSquared() < 1e-10f)
            {
                // Forward is parallel to up: any perpendicular "up" will do.
                right = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            }
            right = Vector3.Normalize(right);
            var trueUp = Vector3.Cross(f, right);
            // Row-vector convention: the rows are the images of the x, y and z axes.
            var m = new Matrix4x4(
                right.X, right.Y, right.Z, 0f,
                trueUp.X, trueUp.Y, trueUp.Z, 0f,
                f.X, f.Y, f.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>Rotates <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
        {
            var angle = Quaternion.AngleBetween(from, to);
            if (angle <= maxDegrees || angle < 1e-4f) return to;
            return Quaternion.Slerp(from, to, maxDegrees / angle);
        }

        /// <summary>The angle in degrees between two rotations.</summary>
        public static float AngleBetween(Quaternion a, Quaternion b)
        {
            var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        /// <summary>The Euler angles in degrees (each in 0..360) that <see cref="Euler(float,float,float)"/> turns back into this rotation.</summary>
        public static Vector3 ToEuler(Quaternion q)
        {
            // Rotation matrix entries for q = qy * qx * qz.
            q = Quaternion.Normalize(q);
            var sinX = 2f * (q.W * q.X - q.Y * q.Z);
            float x, y, z;
            if (MathF.Abs(sinX) >= 0.99999f)
            {
                x = MathF.CopySign(MathF.PI / 2f, sinX);
                y = 2f * MathF.Atan2(q.Y, q.W);
                z = 0f;
            }
            else
            {
                x = MathF.Asin(sinX);
                y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
                z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
            }
            return new Vector3(Mathf.Repeat(x * Mathf.Rad2Deg, 360f), Mathf.Repeat(y * Mathf.Rad2Deg, 360f), Mathf.Repeat(z * Mathf.Rad2Deg, 360f));
        }
    }

    extension(Quaternion rotation)
    {
        /// <summary>Where this rotation turns +z.</summary>
        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, rotation);
        public Vector3 Up => Vector3.Transform(Vector3.UnitY, rotation);
        public Vector3 Right => Vector3.Transform(Vector3.UnitX, rotation);
    }
}
