/*
 * Gives physics tests a World with a HeadlessHost around it, ready to fill with colliders and
 * query. The shape helpers create a GameObject, pose it, then add and size one collider, which
 * they return so that a test can move, disable or destroy it later. AddBody puts a Rigidbody on
 * the object such a collider sits on. Time advances when a test runs frames through Host, and
 * disposing the scene disposes the World.
 */
using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>A world with helpers to place colliders and bodies, stepped one fixed step per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        // Property initializers run before this body, so World already exists when the host
        // receives it.
        Host = new HeadlessHost(World, Step);
    }

    public World World { get; } = new();
    public HeadlessHost Host { get; }
    public Roomrise.Engine.Physics.Physics Physics => World.Physics();

    public BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, bool trigger = false, string name = "box", Quaternion? rotation = null)
    {
        var go = new GameObject(World, name) { Layer = layer };
        // The default of a Quaternion is all zeros, not the identity, hence the nullable parameter
        // and this fallback.
        go.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(Vector3 center, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = center;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Height includes both caps: radius 0.5 and height 2 reach from y = -1 to 1 around the centre.
    /// </summary>
    public CapsuleCollider Capsule(Vector3 center, float radius, float height, int layer = 0, string name = "capsule")
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = center;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>A 0.2 thick slab whose top face is at y = 0, spanning x and z from -size/2 to size/2.</summary>
    public BoxCollider Floor(float size = 20f, int layer = 0) => Box(new Vector3(0f, -0.1f, 0f), new Vector3(size, 0.2f, size), layer, name: "floor");

    public static Rigidbody AddBody(Collider collider, bool gravity = true)
    {
        var body = collider.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        return body;
    }

    public void Dispose() => World.Dispose();
}
