using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Moves the dynamic bodies of one fixed step: velocity from gravity, forces and drag, then the move in short enough
/// pieces that nothing skips through a thin wall, each piece followed by pushing the body out of the solid colliders
/// it entered. Speed into a surface is removed (bouncing back a little when it was fast), speed along it is kept but
/// slowed by friction: bodies slide along walls and settle on floors.
/// </summary>
internal sealed class BodySolver(PhysicsWorld physics)
{
    /// <summary>Slower impacts than this (units per second) do not bounce, so resting bodies stay still.</summary>
    public const float BounceThreshold = 1f;
    private const int MaxSubsteps = 8;
    private const int Iterations = 4;
    private const float MinimumDepth = 1e-5f;

    private readonly List<Collider> _candidates = [];

    public void Step(float deltaTime)
    {
        var bodies = physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsDynamic) Advance(body, deltaTime);
        }
    }

    private void Advance(Rigidbody body, float deltaTime)
    {
        if (!Finite.Is(body.Transform.Position)) return;
        var velocity = body.Velocity + body.PendingAcceleration * deltaTime;
        if (body.UseGravity) velocity += physics.Gravity * deltaTime;
        body.PendingAcceleration = Vector3.Zero;
        if (body.Drag > 0f) velocity *= 1f / (1f + body.Drag * deltaTime);
        body.SetVelocityUnchecked(body.Constrain(velocity));

        var pieces = Substeps(body, body.Velocity.Length() * deltaTime);
        var pieceTime = deltaTime / pieces;
        for (var piece = 0; piece < pieces; piece++)
        {
            var move = body.Velocity * pieceTime;
            if (move != Vector3.Zero) Translate(body, move);
            for (var i = 0; i < Iterations; i++)
            {
                if (!ResolveContacts(body)) break;
            }
        }
        Turn(body, deltaTime);
    }

    private static int Substeps(Rigidbody body, float travel)
    {
        var smallest = float.MaxValue;
        foreach (var collider in body.Colliders)
        {
            if (!collider.IsTrigger) smallest = MathF.Min(smallest, collider.WorldShape.SmallestHalfSize);
        }
        if (smallest == float.MaxValue) return 1;
        var pieces = MathF.Ceiling(travel / MathF.Max(smallest, 0.01f));
        return pieces >= MaxSubsteps ? MaxSubsteps : Math.Max(1, (int)pieces);
    }

    /// <summary>Pushes the body out of every solid collider it overlaps; true when it overlapped any.</summary>
    private bool ResolveContacts(Rigidbody body)
    {
        var any = false;
        var matrix = physics.LayerCollisions;
        for (var c = 0; c < body.Colliders.Count; c++)
        {
            var collider = body.Colliders[c];
            if (collider.IsTrigger) continue;
            var layer = collider.GameObject.Layer;
            var bounds = collider.WorldBounds.Expanded(SpatialGrid.QueryMargin);
            _candidates.Clear();
            // Collected first: pushing the body moves it in the grid. Triggers never push, and the grid's copy of the
            // flag is current, as is its layer filter, the matrix's row.
            foreach (var other in physics.Grid.Candidates(bounds, physics.NextStamp(), matrix.RowOf(layer)))
            {
                if (!other.IsTrigger) _candidates.Add(other.Collider);
            }
            foreach (var other in _candidates)
            {
                if (other.AttachedRigidbody == body || !other.IsRegistered) continue;
                // Earlier pushes in this loop moved the body: test against its current shape.
                if (!ShapeContact.Test(collider.WorldShape, other.WorldShape, 0f, out var normal, out var depth, out _)) continue;
                if (!(depth > MinimumDepth)) continue;
                any = true;
                Separate(body, other.AttachedRigidbody, normal, depth);
            }
        }
        return any;
    }

    /// <summary>Moves the body (and a dynamic other body) apart along the normal and removes their closing speed.</summary>
    private void Separate(Rigidbody body, Rigidbody? other, Vector3 normal, float depth)
    {
        var otherMoves = other is { IsDynamic: true, IsRegistered: true };
        var wa = 1f / body.Mass;
        var wb = otherMoves ? 1f / other!.Mass : 0f;
        var share = wa / (wa + wb);
        Push(body, normal * (depth * share));
        if (otherMoves) Push(other!, -normal * (depth * (1f - share)));

        var va = body.Velocity;
        var vb = otherMoves ? other!.Velocity : Vector3.Zero;
        var closing = Vector3.Dot(va - vb, normal);
        if (!(closing < 0f)) return;
        var bounce = -closing > BounceThreshold ? (otherMoves ? (body.Bounciness + other!.Bounciness) * 0.5f : body.Bounciness) : 0f;
        var stop = -closing / (wa + wb);
        var impulse = stop * (1f + bounce);
        va += normal * (impulse * wa);
        vb -= normal * (impulse * wb);

        // Friction: slow the sliding in proportion to how hard the body pressed into the surface.
        var relative = va - vb;
        var tangent = relative - normal * Vector3.Dot(relative, normal);
        var sliding = tangent.Length();
        if (sliding > 1e-6f)
        {
            var friction = otherMoves ? (body.Friction + other!.Friction) * 0.5f : body.Friction;
            var slow = MathF.Min(sliding / (wa + wb), friction * stop);
            var along = tangent / sliding;
            va -= along * (slow * wa);
            vb += along * (slow * wb);
        }
        body.SetVelocityUnchecked(body.Constrain(va));
        if (otherMoves) other!.SetVelocityUnchecked(other.Constrain(vb));
    }

    private void Push(Rigidbody body, Vector3 offset)
    {
        offset = body.Constrain(offset);
        if (offset != Vector3.Zero) Translate(body, offset);
    }

    private void Translate(Rigidbody body, Vector3 offset)
    {
        body.Transform.Position += offset;
        SyncColliders(body);
    }

    private void Turn(Rigidbody body, float deltaTime)
    {
        var angular = body.ConstrainAngular(body.AngularVelocity);
        if (body.AngularDrag > 0f) angular *= 1f / (1f + body.AngularDrag * deltaTime);
        body.SetAngularVelocityUnchecked(angular);
        var speed = angular.Length();
        if (!(speed * deltaTime > 1e-7f)) return;
        var turn = Quaternion.CreateFromAxisAngle(angular / speed, speed * deltaTime);
        body.Transform.Rotation = Quaternion.Normalize(turn * body.Transform.Rotation);
        SyncColliders(body);
    }

    private void SyncColliders(Rigidbody body)
    {
        // Index loop: a collider that changed parent leaves the list while it is synced.
        for (var i = body.Colliders.Count - 1; i >= 0; i--) physics.Sync(body.Colliders[i]);
    }
}
