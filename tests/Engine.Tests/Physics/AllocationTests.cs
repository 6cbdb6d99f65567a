/*
 * Measures the bytes allocated by physics queries and by whole fixed steps, and expects zero. Both
 * tests build a scene, run the work beforehand to warm it up, and then hand the same work to
 * WarmAllocations.Of. The step test also counts the messages delivered, so that a scene in which
 * nothing happens cannot pass.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>The frame loop must not feed the garbage collector: queries and warm fixed steps allocate nothing.</summary>
public sealed class AllocationTests
{
    /// <summary>
    /// Listens to all five kinds of message, so that the delivery of each is part of what is
    /// measured.
    /// </summary>
    private sealed class Counter : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public int Messages { get; private set; }
        public void OnTriggerEnter(Collider other) => Messages++;
        public void OnTriggerExit(Collider other) => Messages++;
        public void OnCollisionEnter(Collision collision)
        {
            // Reading the contact is part of what must not allocate.
            if (collision.GetContact(0).Normal != Vector3.Zero) Messages++;
        }
        public void OnCollisionStay(Collision collision) => Messages++;
        public void OnCollisionExit(Collision collision) => Messages++;
    }

    [Fact]
    public void Buffer_queries_and_rays_allocate_nothing()
    {
        using var scene = new PhysicsScene();
        for (var x = 0; x < 16; x++)
        {
            for (var z = 0; z < 16; z++) scene.Box(new Vector3(x + 0.5f, -0.05f, z + 0.5f), new Vector3(1f, 0.1f, 1f), layer: 8);
        }
        scene.Sphere(new Vector3(3f, 0.5f, 3f), 0.4f, layer: 13, trigger: true);
        // The sphere query below overlaps at least 16 squares (x and z from 1 to 5), more than the
        // 8 slots, so a full buffer is covered too.
        var buffer = new Collider[8];
        var physics = scene.Physics;
        Query();

        Assert.Equal(0, WarmAllocations.Of(() =>
        {
            for (var i = 0; i < 100; i++) Query();
        }));

        void Query()
        {
            physics.OverlapSphere(new Vector3(3f, 0f, 3f), 2f, buffer, LayerMask.Everything);
            physics.OverlapBox(new Vector3(5f, 0f, 5f), new Vector3(1f), Quaternion.Euler(0f, 30f, 0f), buffer, LayerMask.Of(8));
            physics.Raycast(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1f, -0.1f, 1f), out _, 20f, LayerMask.Everything);
        }
    }

    [Fact]
    public void A_warm_fixed_step_with_moving_bodies_triggers_and_messages_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Floor(30f, layer: 8);
        var counters = new List<Counter>();
        for (var i = 0; i < 20; i++)
        {
            var zone = scene.Sphere(new Vector3(i - 10f, 0.5f, 0f), 0.4f, layer: 13, trigger: true);
            counters.Add(zone.GameObject.AddComponent<Counter>());
        }
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 20; i++)
        {
            // Starting at z -1, 0 or 1 in turn, the walkers reach their triggers at different
            // times.
            var walker = scene.Sphere(new Vector3(i - 10f, 0.3f, (i % 3) - 1f), 0.3f, layer: 11);
            counters.Add(walker.GameObject.AddComponent<Counter>());
            bodies.Add(PhysicsScene.AddBody(walker));
        }
        // Walk back and forth across the row of triggers, a second each way.
        void Frame(int frame)
        {
            var along = (frame / 50) % 2 == 0 ? 1f : -1f;
            // The vertical speed is kept, so gravity and the floor contact go on acting.
            foreach (var body in bodies) body.Velocity = new Vector3(0f, body.Velocity.Y, along * 2f);
            scene.Host.RunFrames(1);
        }
        for (var frame = 0; frame < 400; frame++) Frame(frame);
        var heard = counters.Sum(c => c.Messages);

        // The count goes on from the warm-up and is captured by the lambda, so a repeated run
        // would continue the walk instead of jumping back to its start.
        var next = 400;
        Assert.Equal(0, WarmAllocations.Of(() =>
        {
            for (var end = next + 200; next < end; next++) Frame(next);
        }));
        // One stay message per walker and step would already make 20 × 200 = 4000, so 1000 is a
        // cautious limit.
        Assert.True(counters.Sum(c => c.Messages) > heard + 1000, "the steps measured should carry messages");
    }
}
