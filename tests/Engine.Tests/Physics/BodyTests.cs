/*
 * Puts rigid bodies into small scenes and compares where they end up, and how fast, with values
 * worked out by hand. Each test builds a PhysicsScene, gives colliders a body through AddBody, and
 * lets time pass by Host.RunFrames, where one frame is one fixed step of 0.02 s. Impulses and
 * assigned velocities can be read back at once, whereas forces, gravity and contacts show after
 * the next frame. The expected numbers depend on that step length and on the default gravity,
 * friction and mass, so changing any of these shifts them.
 */
using System.Numerics;
using Roomrise.Engine.Physics;

namespace Roomrise.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("ball")]
    [InlineData("capsule")]
    public void A_dropped_body_bounces_a_little_and_comes_to_rest_on_a_floor_box(string shape)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        Collider collider = shape switch
        {
            "box" => scene.Box(new Vector3(0f, 2f, 0f), new Vector3(0.5f)),
            "ball" => scene.Sphere(new Vector3(0f, 2f, 0f), 0.25f),
            _ => scene.Capsule(new Vector3(0f, 2f, 0f), 0.25f, 1f),
        };
        // The centre rests half the shape's height above the floor's top at y = 0: 0.5 / 2 for the
        // box, the radius for the ball, 1 / 2 for the capsule.
        var restingY = shape == "capsule" ? 0.5f : 0.25f;
        var body = PhysicsScene.AddBody(collider);

        var heights = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            scene.Host.RunFrames(1);
            heights.Add(body.Position.Y);
        }

        var firstLanding = heights.FindIndex(y => y < restingY + 0.01f);
        // FindIndex gives -1 when no height came close enough, so this also catches a body that
        // stayed in the air.
        Assert.True(firstLanding > 0, "the body never reached the floor");
        // The highest point after the first landing, measured from the resting height, is the
        // height of the bounce.
        var bounce = heights.Skip(firstLanding).Max() - restingY;
        Assert.InRange(bounce, 0.02f, 0.5f);
        Assert.True(heights.Min() > restingY - 0.02f, $"sank into the floor down to {heights.Min()}");
        // At rest: the last second shows no movement at all.
        var last = heights.Skip(100).ToList();
        Assert.True(last.Max() - last.Min() < 1e-4f, $"jitters between {last.Min()} and {last.Max()}");
        Assert.Equal(restingY, last[^1], 2);
        // The limit leaves room for the speed that one step of gravity adds, 9.81 × 0.02 ≈ 0.196,
        // although the position stands still.
        Assert.True(body.Velocity.Length() < 0.25f, $"still moving at {body.Velocity}");
    }

    [Fact]
    public void A_body_pushed_into_a_wall_slides_along_it()
    {
        using var scene = new PhysicsScene();
        // A wall along z at x = 1.
        scene.Box(new Vector3(1.05f, 0.5f, 0f), new Vector3(0.1f, 1f, 20f), layer: 10);
        var player = scene.Capsule(new Vector3(0f, 1f, 0f), 0.3f, 2f, layer: 9);
        var body = PhysicsScene.AddBody(player, gravity: false);
        // The player's body: no friction and no bounce, so it glides along walls.
        body.Friction = 0f;
        body.Bounciness = 0f;

        for (var frame = 0; frame < 50; frame++)
        {
            // The contact takes away the speed into the wall, so it is set anew before each step,
            // as a player holding a direction would do.
            body.Velocity = new Vector3(3f, 0f, 3f);
            scene.Host.RunFrames(1);
            // The wall's face is at 1.05 - 0.05 = 1, so a capsule of radius 0.3 may come as far as
            // x = 0.7.
            Assert.True(body.Position.X <= 1f - 0.3f + 1e-3f, $"went into the wall: x = {body.Position.X}");
        }
        // Blocked across, free along: about 3 units per second along z for 1 s.
        Assert.Equal(0.7f, body.Position.X, 2);
        Assert.InRange(body.Position.Z, 2.9f, 3.05f);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Fact]
    public void Friction_slows_a_body_sliding_along_a_floor_and_stops_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor(40f);
        // The box starts with its underside exactly on the floor, so friction acts from the start
        // and no fall disturbs the distance.
        var body = PhysicsScene.AddBody(scene.Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.5f)));
        body.Velocity = new Vector3(4f, 0f, 0f);
        // Stopping takes about 4 / 3.92 ≈ 1 s; the 4 s run here also show that the body then stays
        // still.
        scene.Host.RunFrames(200);
        Assert.True(body.Velocity.Length() < 0.01f);
        // Deceleration about friction × gravity (0.4 × 9.81): 4² / (2 × 3.92) ≈ 2 units.
        Assert.InRange(body.Position.X, 1.6f, 2.5f);
    }

    [Fact]
    public void A_fast_body_does_not_pass_through_a_thin_wall()
    {
        using var scene = new PhysicsScene();
        scene.Box(new Vector3(3f, 0f, 0f), new Vector3(0.1f, 2f, 2f), name: "wall");
        var body = PhysicsScene.AddBody(scene.Sphere(Vector3.Zero, 0.1f), gravity: false);
        // At 0.8 units a step the ball would stand at 2.4 and then at 3.2, clear of the wall
        // (2.95..3.05) both times. A check of end positions alone would miss it, so the movement
        // between them has to be tested.
        body.Velocity = new Vector3(40f, 0f, 0f);
        scene.Host.RunFrames(20);
        Assert.True(body.Position.X < 3f, $"went through to x = {body.Position.X}");
    }

    [Fact]
    public void Two_dynamic_bodies_that_meet_push_each_other_apart_by_their_masses()
    {
        using var scene = new PhysicsScene();
        var light = PhysicsScene.AddBody(scene.Sphere(Vector3.Zero, 0.5f), gravity: false);
        var heavy = PhysicsScene.AddBody(scene.Sphere(new Vector3(0.9f, 0f, 0f), 0.5f), gravity: false);
        // The overlap is shared out in inverse proportion to mass: with 1 against 3 the light ball
        // moves 0.1 × 3/4 = 0.075 and the heavy one 0.025.
        heavy.Mass = 3f;
        scene.Host.RunFrames(1);
        Assert.True(Vector3.Distance(light.Position, heavy.Position) >= 1f - 1e-3f);
        // The light one took three quarters of the 0.1 overlap.
        Assert.Equal(-0.075f, light.Position.X, 3);
        Assert.Equal(0.925f, heavy.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moves_only_by_its_owner_and_pushes_dynamic_bodies_without_being_pushed()
    {
        using var scene = new PhysicsScene();
        var pusher = PhysicsScene.AddBody(scene.Sphere(Vector3.Zero, 0.5f, name: "pusher"));
        pusher.IsKinematic = true;
        // A kinematic body must ignore this speed, which would otherwise carry it 0.5 units in the
        // five frames below.
        pusher.Velocity = new Vector3(5f, 0f, 0f);
        var crate = PhysicsScene.AddBody(scene.Box(new Vector3(1.2f, 0f, 0f), Vector3.One, name: "crate"), gravity: false);

        scene.Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, pusher.Position);
        // The ball now reaches x = 0.9 while the crate begins at 0.7, so the crate alone gives way
        // by 0.2, to 1.4.
        pusher.Transform.Position = new Vector3(0.4f, 0f, 0f);
        scene.Host.RunFrames(1);
        Assert.Equal(new Vector3(0.4f, 0f, 0f), pusher.Position);
        Assert.Equal(1.4f, crate.Position.X, 3);
    }

    [Fact]
    public void Impulses_change_velocity_at_once_by_mass_and_forces_act_over_the_next_step()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.AddBody(scene.Sphere(Vector3.Zero, 0.2f), gravity: false);
        body.Mass = 2f;
        // An impulse is divided by the mass, 2 / 2 = 1 upward, while the velocity change below is
        // added as it is.
        body.AddForce(new Vector3(0f, 2f, 1f), ForceMode.Impulse);
        Assert.Equal(new Vector3(0f, 1f, 0.5f), body.Velocity);
        body.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(1f, 1f, 0.5f), body.Velocity);

        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(100f, 0f, 0f));
        // Without a mode the call adds a force, which is gathered and has no effect on the
        // velocity until a step runs.
        Assert.Equal(Vector3.Zero, body.Velocity);
        scene.Host.RunFrames(1);
        Assert.Equal(1f, body.Velocity.X, 4);   // 100 N / 2 kg × 0.02 s
        scene.Host.RunFrames(1);
        Assert.Equal(1f, body.Velocity.X, 4);   // the force was used up

        body.IsKinematic = true;
        // The impulse is dropped while the body is kinematic, and the velocity keeps its last
        // value.
        body.AddForce(Vector3.One, ForceMode.Impulse);
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn()
    {
        using var scene = new PhysicsScene();
        // There is no floor, and gravity is on: the frozen y axis is all that holds the box at
        // height 1.
        var body = PhysicsScene.AddBody(scene.Box(new Vector3(0f, 1f, 0f), Vector3.One));
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(1f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        scene.Host.RunFrames(50);
        Assert.Equal(1f, body.Position.Y, 5);
        Assert.Equal(1f, body.Position.X, 2);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        // Frozen axes also lose their speed; a spin given afterwards turns the body.
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // The locks are swapped: the body still has its speed along x but must stay at 1, while 3
        // rad/s over 0.2 s turns it by about 0.6 rad.
        body.Constraints = RigidbodyConstraints.FreezePosition;
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        scene.Host.RunFrames(10);
        Assert.Equal(1f, body.Position.X, 2);
        Assert.NotEqual(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void The_layer_matrix_decides_which_layers_push_each_other()
    {
        using var scene = new PhysicsScene();
        scene.Floor(layer: 8);
        var item = PhysicsScene.AddBody(scene.Sphere(new Vector3(0f, 1f, 0f), 0.2f, layer: 0));
        var ghost = PhysicsScene.AddBody(scene.Sphere(new Vector3(3f, 1f, 0f), 0.2f, layer: 12));
        // The mask replaces the whole row for layer 12, so leaving out 8 is what lets the ghost
        // fall through the floor.
        scene.Physics.LayerCollisions.SetMask(12, Roomrise.Engine.Mathematics.LayerMask.Of(9, 10, 11));

        scene.Host.RunFrames(60);
        Assert.Equal(0.2f, item.Position.Y, 2);
        Assert.True(ghost.Position.Y < -2f, "the bullet layer should fall through floors");
        // Asked in the opposite order to the one it was set in, because the matrix must be
        // symmetric.
        Assert.False(scene.Physics.LayerCollisions.Collides(8, 12));
        Assert.True(scene.Physics.LayerCollisions.Collides(12, 10));
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_above_it()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var root = new Roomrise.Engine.Scene.GameObject(scene.World, "enemy");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var limb = new Roomrise.Engine.Scene.GameObject("limb", root.Transform);
        limb.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var collider = limb.AddComponent<SphereCollider>();
        collider.Radius = 0.25f;

        // The collider finds its body by looking up through its parents.
        Assert.Same(body, collider.AttachedRigidbody);
        scene.Host.RunFrames(120);
        // The limb hangs 0.5 below the root and its radius is 0.25, so the root comes to rest at
        // 0.75.
        Assert.Equal(0.75f, root.Transform.Position.Y, 2);

        // Without its body the collider is static again.
        body.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        body.Enabled = true;
        Assert.Same(body, collider.AttachedRigidbody);
    }

    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-20f)]
    [InlineData(0f)]
    public void Gravity_is_the_world_s_setting_and_pulls_bodies_that_use_it(float gravity)
    {
        using var scene = new PhysicsScene();
        var physics = scene.Physics;
        physics.Gravity = new Vector3(0f, gravity, 0f);
        var falling = PhysicsScene.AddBody(scene.Sphere(Vector3.Zero, 0.2f));
        var floating = PhysicsScene.AddBody(scene.Sphere(new Vector3(5f, 0f, 0f), 0.2f), gravity: false);

        // For n = 25 the sum is 25 × 26 / 2 = 325, so gravity of -9.81 gives a drop of 9.81 ×
        // 0.0004 × 325 ≈ 1.275.
        scene.Host.RunFrames(25);
        // Velocity first, then position, each 0.02 s step: the drop after n steps is g × dt² × n(n + 1) / 2.
        Assert.Equal(gravity * 0.0004f * 325f, falling.Position.Y, 3);
        Assert.Equal(0f, floating.Position.Y);
    }

    [Fact]
    public void Invalid_body_settings_are_refused_with_the_name_of_the_setting()
    {
        using var scene = new PhysicsScene();
        var body = PhysicsScene.AddBody(scene.Sphere(Vector3.Zero, 1f));
        // The exception must name the property; inside a setter the parameter is called "value",
        // which would tell the caller little.
        Assert.Equal("Mass", Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f).ParamName);
        Assert.Equal("Velocity", Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN)).ParamName);
        Assert.Equal("Bounciness", Assert.Throws<ArgumentOutOfRangeException>(() => body.Bounciness = 2f).ParamName);
    }
}
