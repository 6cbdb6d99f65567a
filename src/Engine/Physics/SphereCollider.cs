using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>A ball around <see cref="Collider.Center"/>; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value, nameof(Radius));
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(worldCenter, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
