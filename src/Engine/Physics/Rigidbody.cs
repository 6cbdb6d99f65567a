using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) a moving body. A dynamic body moves each fixed step by
/// its velocity and gravity and is pushed out of solid colliders; a kinematic body is moved by its owner through
/// its transform and pushes dynamic bodies without being pushed back. Bodies do not spin from contacts: rotation
/// changes only by <see cref="AngularVelocity"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _velocity;
    private bool _isKinematic;
    private Vector3 _angularVelocity;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _bounciness = 0.3f;
    private float _friction = 0.4f;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = FiniteVector(value, nameof(Velocity));
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = FiniteVector(value, nameof(AngularVelocity));
    }

    /// <summary>Moved only by its owner (through the transform); forces, gravity and contacts leave it alone.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (IsRegistered) Physics!.BodyKindChanged(this);
        }
    }

    public bool UseGravity { get; set; } = true;

    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a finite number above zero.");
    }

    /// <summary>Share of velocity lost per second, roughly (air resistance).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = NonNegative(value, nameof(Drag));
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = NonNegative(value, nameof(AngularDrag));
    }

    /// <summary>0..1: the share of the speed into a surface that comes back as a bounce (slow touches never bounce).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) && value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(Bounciness), value, "Bounciness must be between 0 and 1.");
    }

    /// <summary>How strongly sliding along a surface is slowed, as a share of how hard the body presses on it.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = NonNegative(value, nameof(Friction));
    }

    /// <summary>Axes along which the body neither moves nor turns.</summary>
    public RigidbodyConstraints Constraints { get; set; }

    public Vector3 Position => Transform.Position;

    /// <summary>Whether the physics world holds this body now (enabled and active in the hierarchy).</summary>
    public bool IsInPhysicsWorld => IsRegistered;

    internal PhysicsWorld? Physics { get; private set; }
    internal bool IsRegistered { get; set; }
    internal int Slot { get; set; }
    internal List<Collider> Colliders { get; } = [];
    /// <summary>Acceleration from forces and accelerations added since the last step.</summary>
    internal Vector3 PendingAcceleration { get; set; }

    internal bool IsDynamic => !IsKinematic;

    /// <summary>
    /// Pushes the body. <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> change the velocity at
    /// once; <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next fixed step.
    /// A kinematic body ignores it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        FiniteVector(force, nameof(force));
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Zeroes the velocity along the frozen position axes.</summary>
    internal Vector3 Constrain(Vector3 linear)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) linear.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) linear.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) linear.Z = 0f;
        return linear;
    }

    internal Vector3 ConstrainAngular(Vector3 angular)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) angular.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) angular.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) angular.Z = 0f;
        return angular;
    }

    internal void SetVelocityUnchecked(Vector3 velocity) => _velocity = velocity;

    internal void SetAngularVelocityUnchecked(Vector3 angular) => _angularVelocity = angular;

    private static Vector3 FiniteVector(Vector3 value, string name) =>
        Finite.Is(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");

    private static float NonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");

    private protected override void OnEngineEnable()
    {
        Physics = World.GetPhysicsWorld();
        Physics.Register(this);
    }

    private protected override void OnEngineDisable() => Physics?.Unregister(this);
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next step: mass matters.</summary>
    Force,
    /// <summary>Units per second squared over the next step: mass does not matter.</summary>
    Acceleration,
    /// <summary>An instant change of momentum: mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity: mass does not matter.</summary>
    VelocityChange,
}

/// <summary>Axes along which a body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
