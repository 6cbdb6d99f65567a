using System.Collections;
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Weapons;

/// <summary>
/// A ranged weapon with an aiming line: while the rifle is out, the line runs from the muzzle to the first player in
/// front of it, else to the first wall, up to twice the weapon's range. Without a hit it keeps the length it had. A
/// rifle far outside the camera's picture leaves its line as it is: the line only shows, and nothing in play reads it.
/// </summary>
public sealed class Rifle : RangeWeapon
{
    /// <summary>Added to the hit distance so the line visibly touches what it points at.</summary>
    public const float LineOvershoot = 0.1f;

    /// <summary>The aiming line, drawn in its own local space from point 0 at its origin along its forward axis; authored.</summary>
    public required LineRenderer LineRenderer { get; init; }

    public LayerMask PlayerMask { get; init; }
    public LayerMask WallMask { get; init; }

    protected override void OnEnable()
    {
        KeepLineAtHalfScale();
        StartRoutine(Aiming());
    }

    /// <summary>However large the body holding the rifle, the line's object stays half as long in the world as its points say.</summary>
    private void KeepLineAtHalfScale()
    {
        var line = LineRenderer.Transform;
        var lossy = line.LossyScale.Z;
        if (lossy > 1e-6f) line.LocalScale = line.LocalScale with { Z = line.LocalScale.Z * 0.5f / lossy };
    }

    private IEnumerator Aiming()
    {
        var length = 0f;
        var physics = World.Physics();
        var view = CameraReach.Of(World);
        do
        {
            yield return null;
            var line = LineRenderer.Transform;
            var origin = line.Position;
            if (!view.Sees(origin)) continue;
            var direction = line.Forward;
            var maxDistance = 2f * RangeAttack;
            if (physics.Raycast(origin, direction, out var hit, maxDistance, PlayerMask)
                || physics.Raycast(origin, direction, out hit, maxDistance, WallMask))
            {
                length = Vector3.Distance(origin, hit.Point) + LineOvershoot;
            }
            // The line's object is scaled to half along its forward axis, so twice the length spans the distance.
            LineRenderer.SetPosition(1, new Vector3(0f, 0f, 2f * length));
        }
        while (GameObject.ActiveInHierarchy);
    }
}
