using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Finite.Is(value) || value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(Size), value, "Size must be finite with no negative edge.");
            _size = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(worldCenter, rotation, _size * 0.5f * scale);
}
