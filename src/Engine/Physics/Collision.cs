using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Where two colliders touch (midway between their surfaces when they overlap or a hair apart), the normal pointing
/// from the other collider toward this one, and the gap between them (negative while they overlap).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact between one of the receiver's colliders and another collider, as seen from the receiver's side.
/// A pair of colliders has one contact point.
/// </summary>
public readonly struct Collision
{
    private readonly ContactPoint _contact;

    internal Collision(ContactPoint contact) => _contact = contact;

    /// <summary>The other collider.</summary>
    public Collider Collider => _contact.OtherCollider;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => _contact.OtherCollider.AttachedRigidbody;

    public GameObject GameObject => _contact.OtherCollider.GameObject;
    public Transform Transform => _contact.OtherCollider.Transform;

    /// <summary>The receiver's collider in this contact.</summary>
    public Collider ThisCollider => _contact.ThisCollider;

    public int ContactCount => 1;

    public ContactPoint GetContact(int index) =>
        index == 0 ? _contact : throw new ArgumentOutOfRangeException(nameof(index), index, $"A collision has {ContactCount} contact point.");
}
