using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Finds, after each fixed step, which collider pairs touch (solid pairs with a dynamic body on one side) or overlap
/// (pairs with a trigger and a body on at least one side), compares them with the previous step, and sends enter,
/// stay and exit messages. Ended pairs are reported first, so a body that moved from one contact to another ends up
/// knowing about the new one.
/// PERF: pairs live in a dictionary keyed by the two collider ids and events in reused lists; no allocation once warm.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld physics)
{
    /// <summary>Solid colliders this close still count as touching, so a body resting on a floor stays in contact.</summary>
    public const float ContactOffset = 0.01f;

    private readonly Dictionary<long, ContactPair> _pairs = [];
    private readonly List<PairEvent> _exits = [];
    private readonly List<PairEvent> _events = [];
    private readonly List<long> _ended = [];
    private int _step;
    // Pairs found touching in this step; when it is all of them, no pair ended and the sweep for ended ones is skipped.
    private int _touched;

    public int PairCount => _pairs.Count;

    public void Detect()
    {
        _step++;
        _touched = 0;
        _exits.Clear();
        _events.Clear();
        var bodies = physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            for (var c = 0; c < body.Colliders.Count; c++)
            {
                var collider = body.Colliders[c];
                // PERF: a still body's solid collider reports only triggers and dynamic bodies; with none near it, the
                // search would find nothing (most of a crowd stands idle, far from any bullet).
                if (!body.IsDynamic && !collider.IsTrigger && !physics.Grid.AnyAwakeNear(SearchBounds(collider))) continue;
                DetectAround(body, collider);
            }
        }
        if (_touched == _pairs.Count) return;
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _step) continue;
            _ended.Add(key);
            _exits.Add(new PairEvent(PairEventKind.Exit, key, pair));
        }
        foreach (var key in _ended) _pairs.Remove(key);
        _ended.Clear();
    }

    public void Dispatch()
    {
        try
        {
            for (var i = 0; i < _exits.Count; i++) Deliver(_exits[i]);
            for (var i = 0; i < _events.Count; i++) Deliver(_events[i]);
        }
        finally
        {
            _exits.Clear();
            _events.Clear();
        }
    }

    private void DetectAround(Rigidbody body, Collider collider)
    {
        var layer = collider.GameObject.Layer;
        var matrix = physics.LayerCollisions;
        var bounds = SearchBounds(collider);
        // Candidates are judged as the grid yields them: nothing here moves a collider. The grid's layer filter is the
        // matrix's row, and its copies of layer and trigger flag are current, as every collider was placed this step.
        foreach (var entry in physics.Grid.Candidates(bounds, physics.NextStamp(), matrix.RowOf(layer)))
        {
            var other = entry.Collider;
            if (other == collider || other.AttachedRigidbody == body) continue;
            var trigger = collider.IsTrigger || entry.IsTrigger;
            // Solid contacts need something that is pushed: a kinematic body touching a wall reports nothing.
            if (!trigger && !body.IsDynamic && other.AttachedRigidbody is not { IsDynamic: true }) continue;
            var margin = trigger ? ShapeContact.TouchTolerance : ContactOffset;
            if (!ShapeContact.Test(collider.WorldShape, other.WorldShape, margin, out var normal, out var depth, out var point)) continue;
            Record(collider, other, trigger, normal, point + normal * (depth * 0.5f), -depth);
        }
    }

    private static Bounds SearchBounds(Collider collider) => collider.WorldBounds.Expanded(ContactOffset + SpatialGrid.QueryMargin);

    /// <summary>Notes that the pair touches in this step; the normal points from <c>other</c> toward <c>collider</c>.</summary>
    private void Record(Collider collider, Collider other, bool trigger, Vector3 normal, Vector3 point, float separation)
    {
        var (a, b) = collider.Id < other.Id ? (collider, other) : (other, collider);
        if (a != collider) normal = -normal;
        var key = ((long)a.Id << 32) | (uint)b.Id;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var exists);
        if (exists)
        {
            // Both sides of a pair with two bodies find it; the first one counts.
            if (pair.Stamp == _step) return;
            if (pair.GenerationA == a.Generation && pair.GenerationB == b.Generation && pair.IsTrigger == trigger)
            {
                pair.Stamp = _step;
                _touched++;
                pair.Normal = normal;
                pair.Point = point;
                pair.Separation = separation;
                if (!trigger) _events.Add(new PairEvent(PairEventKind.Stay, key, pair));
                return;
            }
            // A collider left and came back, or turned from solid to trigger: the old pair ended.
            _exits.Add(new PairEvent(PairEventKind.Exit, key, pair));
        }
        _touched++;
        pair = new ContactPair
        {
            A = a,
            B = b,
            GenerationA = a.Generation,
            GenerationB = b.Generation,
            IsTrigger = trigger,
            Stamp = _step,
            Normal = normal,
            Point = point,
            Separation = separation,
        };
        _events.Add(new PairEvent(PairEventKind.Enter, key, pair));
    }

    /// <summary>
    /// Sends one event to both sides. A start reaches a side only while both sides are still there; stays and the end
    /// reach only the sides that heard the start, so no one hears an end without a beginning.
    /// </summary>
    private void Deliver(in PairEvent e)
    {
        var pair = e.Pair;
        if (e.Kind == PairEventKind.Enter)
        {
            if (!BothPresent(pair)) return;
            if (Send(e, pair.A, pair.GenerationA, pair.B, pair.Normal)) MarkHeard(e.Key, pair, sideA: true);
            if (!BothPresent(pair)) return;
            if (Send(e, pair.B, pair.GenerationB, pair.A, -pair.Normal)) MarkHeard(e.Key, pair, sideA: false);
            return;
        }
        if (e.Kind == PairEventKind.Stay && !BothPresent(pair)) return;
        if (pair.HeardByA) Send(e, pair.A, pair.GenerationA, pair.B, pair.Normal);
        if (e.Kind == PairEventKind.Stay && !BothPresent(pair)) return;
        if (pair.HeardByB) Send(e, pair.B, pair.GenerationB, pair.A, -pair.Normal);
    }

    private static bool BothPresent(in ContactPair pair) => IsPresent(pair.A, pair.GenerationA) && IsPresent(pair.B, pair.GenerationB);

    private void MarkHeard(long key, in ContactPair sent, bool sideA)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (Unsafe.IsNullRef(ref pair) || pair.GenerationA != sent.GenerationA || pair.GenerationB != sent.GenerationB) return;
        if (sideA) pair.HeardByA = true;
        else pair.HeardByB = true;
    }

    /// <summary>Hands the event to the receiver's handlers; false when the receiver is no longer there to hear it.</summary>
    private bool Send(in PairEvent e, Collider receiver, int generation, Collider other, Vector3 normal)
    {
        if (!IsPresent(receiver, generation)) return false;
        var contact = new ContactPoint(e.Pair.Point, normal, e.Pair.Separation, receiver, other);
        var handlers = receiver.Handlers.Of(receiver);
        for (var i = 0; i < handlers.Length; i++)
        {
            var handler = handlers[i];
            if (!handler.IsActiveAndEnabled || !IsPresent(receiver, generation)) continue;
            try
            {
                Invoke(handler, e.Kind, e.Pair.IsTrigger, other, contact);
            }
            catch (Exception exception) when (physics.World.Failures.Handle(exception, handler.ToString()))
            {
                // Reported; the other messages of this step still go out.
            }
        }
        return true;
    }

    private static void Invoke(Component handler, PairEventKind kind, bool trigger, Collider other, in ContactPoint contact)
    {
        if (trigger)
        {
            if (kind == PairEventKind.Enter && handler is ITriggerEnterHandler enter) enter.OnTriggerEnter(other);
            else if (kind == PairEventKind.Exit && handler is ITriggerExitHandler exit) exit.OnTriggerExit(other);
            return;
        }
        switch (kind)
        {
            case PairEventKind.Enter when handler is ICollisionEnterHandler enter:
                enter.OnCollisionEnter(new Collision(contact));
                break;
            case PairEventKind.Stay when handler is ICollisionStayHandler stay:
                stay.OnCollisionStay(new Collision(contact));
                break;
            case PairEventKind.Exit when handler is ICollisionExitHandler exit:
                exit.OnCollisionExit(new Collision(contact));
                break;
        }
    }

    /// <summary>Still in the physics world as the same incarnation, and not on its way out of the scene.</summary>
    private static bool IsPresent(Collider collider, int generation)
    {
        if (!collider.IsRegistered || collider.Generation != generation) return false;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyQueued) return false;
        }
        return true;
    }

    private struct ContactPair
    {
        public Collider A, B;
        public int GenerationA, GenerationB;
        public bool IsTrigger;
        public int Stamp;
        /// <summary>From B toward A.</summary>
        public Vector3 Normal;
        public Vector3 Point;
        public float Separation;
        public bool HeardByA, HeardByB;
    }

    private enum PairEventKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct PairEvent(PairEventKind Kind, long Key, ContactPair Pair);
}
