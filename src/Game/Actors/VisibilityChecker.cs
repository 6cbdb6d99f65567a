using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>
/// Whether a fighter can see a point: a ray at chest height toward it, cast once against the target's layer and once
/// against the walls, within the scan radius. A target counts as hidden only when a wall is hit strictly nearer than
/// the target; a ray that finds no target within the radius never hides it.
/// </summary>
public abstract class VisibilityChecker : Component
{
    private static readonly Vector3 EyeHeight = new(0f, 1f, 0f);
    private static readonly LayerMask Walls = LayerMask.Of(Constants.Layers.Wall);

    /// <summary>How far the rays reach; set from the weapon in hand.</summary>
    protected float _scanRadius;

    public float ScanRadius => _scanRadius;

    protected bool IsVisible(int targetLayer, Vector3 position)
    {
        var own = Transform.Position;
        var ray = new Ray(own + EyeHeight, position - own);
        var physics = World.Physics();
        var targetHit = physics.Raycast(ray, out var target, _scanRadius, LayerMask.Of(targetLayer));
        var wallHit = physics.Raycast(ray, out var wall, _scanRadius, Walls);
        if (!targetHit || !wallHit) return true;
        return Vector3.Distance(own, target.Point) < Vector3.Distance(own, wall.Point);
    }
}
