using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a cylinder of <see cref="Radius"/> capped by two half balls,
/// <see cref="Height"/> long from end to end along the local axis <see cref="Direction"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value, nameof(Radius));
            ShapeChanged();
        }
    }

    /// <summary>Length from end to end, caps included; a height below twice the radius makes a ball.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = NonNegative(value, nameof(Height));
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction must be X, Y or Z.");
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var (axis, along, across) = _direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var radius = _radius * across;
        var halfSegment = MathF.Max(0f, _height * along * 0.5f - radius);
        var offset = Vector3.Transform(axis, rotation) * halfSegment;
        return WorldShape.Capsule(worldCenter - offset, worldCenter + offset, radius);
    }
}

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}
