using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Weapons;

/// <summary>
/// Writes a transform's local position and rotation only where they differ from what it holds, bit for bit. A write
/// marks the transform and everything under it as moved (a weapon's parts, a hand's weapon), so a pose held still from
/// frame to frame costs nothing; the stored values come out exactly as a plain write would leave them.
/// </summary>
public static class LocalPose
{
    public static void Set(Transform transform, Vector3 position, Quaternion rotation)
    {
        if (!Same(transform.LocalPosition, position)) transform.LocalPosition = position;
        SetRotation(transform, rotation);
    }

    public static void SetRotation(Transform transform, Quaternion rotation)
    {
        // The transform keeps the normalised rotation, so that is what a repeated write would store.
        if (!Same(transform.LocalRotation, Quaternion.Normalize(rotation))) transform.LocalRotation = rotation;
    }

    private static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
