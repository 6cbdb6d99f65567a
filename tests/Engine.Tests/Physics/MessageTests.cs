/*
 * Checks which objects hear a physics message, how often, and in what order. Listener components
 * write what they hear into lists, the host runs a known number of fixed steps, and the tests
 * mostly compare whole lists, so a missing, extra or misplaced message fails alike. A pair reports
 * only if one side has a body and the layer matrix lets the two layers meet; triggers give enter
 * and exit, solid contacts also a stay for every further step. Several tests change the world from
 * inside a handler, by hiding, destroying, moving or throwing, to fix what the rest of that step
 * may still deliver.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Physics;

public sealed class MessageTests
{
    /// <summary>Writes every physics message it hears as "Kind other-name".</summary>
    private sealed class Listener : Component, ITriggerEnterHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
    {
        public List<string> Heard { get; } = [];
        /// <summary>
        /// Keeps the collision objects so that contacts can be read after the step; trigger
        /// messages add nothing here, so the indexes match those of Heard only while no trigger is
        /// involved.
        /// </summary>
        public List<Collision> Collisions { get; } = [];
        public Action<Collider>? OnEnter { get; set; }

        public void OnTriggerEnter(Collider other)
        {
            Heard.Add($"TriggerEnter {other.GameObject.Name}");
            // Runs after the message is written down, so a handler that destroys something or
            // throws still leaves its own entry in the list.
            OnEnter?.Invoke(other);
        }

        public void OnTriggerExit(Collider other) => Heard.Add($"TriggerExit {other.GameObject.Name}");

        public void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);
        public void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);
        public void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

        private void Record(string kind, Collision collision)
        {
            Heard.Add($"{kind} {collision.GameObject.Name}");
            Collisions.Add(collision);
        }
    }

    [Fact]
    public void Collision_messages_come_in_enter_stay_exit_order_with_the_contact_on_the_floor()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var crate = scene.Box(new Vector3(1f, 0.6f, 2f), new Vector3(0.5f), name: "crate");
        var body = PhysicsScene.AddBody(crate);
        // With any bounce the crate could leave the floor and land again, which would add exit and
        // enter messages to the list.
        body.Bounciness = 0f;
        var onCrate = crate.GameObject.AddComponent<Listener>();
        var onFloor = floor.GameObject.AddComponent<Listener>();

        // Stops at the frame of the first message, so the lists below hold the enter and not yet a
        // stay.
        scene.Host.RunUntil(() => onCrate.Heard.Count > 0, 100);
        Assert.Equal(["CollisionEnter floor"], onCrate.Heard);
        Assert.Equal(["CollisionEnter crate"], onFloor.Heard);
        var contact = onCrate.Collisions[0].GetContact(0);
        Assert.Same(floor, onCrate.Collisions[0].Collider);
        // The collision describes the other side, and the floor has no body.
        Assert.Null(onCrate.Collisions[0].Rigidbody);
        Assert.Same(crate, contact.ThisCollider);
        // The normal points from the other collider towards the one that hears the message: up for
        // the crate, down for the floor.
        Assert.True(Vector3.Distance(Vector3.UnitY, contact.Normal) < 1e-3f, $"normal {contact.Normal}");
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), contact.Point) < 0.01f, $"point {contact.Point}");
        Assert.True(Vector3.Distance(-Vector3.UnitY, onFloor.Collisions[0].GetContact(0).Normal) < 1e-3f);

        scene.Host.RunFrames(30);
        // One stay comes per step, and none in the step of the enter itself.
        Assert.Equal(["CollisionEnter floor", .. Enumerable.Repeat("CollisionStay floor", 30)], onCrate.Heard);

        // Lifted clear of the floor: one exit, then silence.
        body.IsKinematic = true;
        // Being kinematic, the crate stays where it is put instead of falling back, so the contact
        // ends once.
        crate.Transform.Position = new Vector3(1f, 3f, 2f);
        scene.Host.RunFrames(3);
        // Skips the one enter and the 30 stays checked above.
        Assert.Equal(["CollisionExit floor"], onCrate.Heard.Skip(31));
        Assert.Equal("CollisionExit crate", onFloor.Heard[^1]);
    }

    [Fact]
    public void A_trigger_tells_both_sides_when_a_body_enters_and_leaves_it()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box(new Vector3(3f, 0f, 0f), Vector3.One, trigger: true, name: "zone");
        var onZone = zone.GameObject.AddComponent<Listener>();
        var bullet = scene.Sphere(Vector3.Zero, 0.1f, trigger: true, name: "bullet");
        var onBullet = bullet.GameObject.AddComponent<Listener>();
        // The bullet moves 0.1 a step and touches the zone while its centre is between x 2.4 and
        // 3.6, so 60 steps carry it right through to x = 6. Both colliders are triggers, and the
        // pair still reports.
        PhysicsScene.AddBody(bullet, gravity: false).Velocity = new Vector3(5f, 0f, 0f);

        scene.Host.RunFrames(60);
        Assert.Equal(["TriggerEnter zone", "TriggerExit zone"], onBullet.Heard);
        Assert.Equal(["TriggerEnter bullet", "TriggerExit bullet"], onZone.Heard);
    }

    [Fact]
    public void Pairs_without_a_body_and_pairs_the_layer_matrix_parts_report_nothing()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box(Vector3.Zero, Vector3.One, trigger: true, name: "zone");
        var onZone = zone.GameObject.AddComponent<Listener>();
        // Overlaps the zone, but neither of the two has a body, so this pair has to stay silent
        // throughout.
        scene.Box(new Vector3(0.5f, 0f, 0f), Vector3.One, name: "static wall");
        var item = scene.Sphere(new Vector3(-0.5f, 0f, 0f), 0.2f, layer: 13, name: "item");
        PhysicsScene.AddBody(item, gravity: false);
        // The item has a body and overlaps the zone, so the layer matrix is the one thing that
        // keeps this pair quiet.
        scene.Physics.LayerCollisions.Set(0, 13, false);

        scene.Host.RunFrames(5);
        Assert.Empty(onZone.Heard);

        scene.Physics.LayerCollisions.Set(0, 13, true);
        // Nothing has moved: allowing the layers to meet is enough for the overlap to count as a
        // new entry.
        scene.Host.RunFrames(1);
        Assert.Equal(["TriggerEnter item"], onZone.Heard);
    }

    [Fact]
    public void A_kinematic_body_triggers_but_does_not_collide_with_static_colliders()
    {
        using var scene = new PhysicsScene();
        var player = scene.Capsule(Vector3.Zero, 0.3f, 2f, layer: 9, name: "player");
        PhysicsScene.AddBody(player).IsKinematic = true;
        var onPlayer = player.GameObject.AddComponent<Listener>();
        // The wall overlaps the player as the coin does, but a solid contact between a kinematic
        // body and a static collider is not reported.
        scene.Box(new Vector3(0.3f, 0f, 0f), Vector3.One, layer: 10, name: "wall");
        scene.Sphere(new Vector3(-0.3f, 0f, 0f), 0.2f, layer: 13, trigger: true, name: "coin");

        scene.Host.RunFrames(3);
        Assert.Equal(["TriggerEnter coin"], onPlayer.Heard);
    }

    /// <summary>Writes the contacts it hears into a log shared by several bodies, so the order of the pairs shows.</summary>
    private sealed class ContactLog : Component, ICollisionEnterHandler, ICollisionStayHandler
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// Enter and stay write the same text, because the log is about the order of the pairs and
        /// not about the kind of message.
        /// </summary>
        public void OnCollisionEnter(Collision collision) => Log.Add($"{GameObject.Name}-{collision.GameObject.Name}");
        public void OnCollisionStay(Collision collision) => Log.Add($"{GameObject.Name}-{collision.GameObject.Name}");
    }

    [Fact]
    public void A_still_body_that_turns_dynamic_where_it_stands_keeps_its_pairs_in_the_order_of_the_bodies()
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        var still = scene.Capsule(Vector3.Zero, 0.3f, 2f, name: "still");
        // While both capsules are kinematic they make no contact pair, so the first two steps log
        // the crate alone.
        PhysicsScene.AddBody(still, gravity: false).IsKinematic = true;
        still.GameObject.AddComponent(new ContactLog { Log = log });
        scene.Box(new Vector3(10f, 0f, 0f), Vector3.One, name: "wall");
        // The crate reaches 0.005 into the wall, which gives a steady contact in every step to
        // compare the order with.
        var crate = scene.Box(new Vector3(10.995f, 0f, 0f), Vector3.One, name: "crate");
        PhysicsScene.AddBody(crate, gravity: false);
        crate.GameObject.AddComponent(new ContactLog { Log = log });
        // Within touching distance of the still capsule but not inside it, so nothing pushes it and it never moves.
        var waking = scene.Capsule(new Vector3(0.605f, 0f, 0f), 0.3f, 2f, name: "waking");
        var body = PhysicsScene.AddBody(waking, gravity: false);
        body.IsKinematic = true;

        scene.Host.RunFrames(2);
        Assert.Equal(["crate-wall", "crate-wall"], log);

        log.Clear();
        // The capsule changes its kind without moving, so the pair has to be found although no
        // position changed. Appending it after the known pairs would put crate-wall first.
        body.IsKinematic = false;
        scene.Host.RunFrames(2);
        // The first body in the world finds the pair first, as it would had the other been dynamic from the start.
        Assert.Equal(["still-waking", "crate-wall", "still-waking", "crate-wall"], log);
        // Compared exactly: the gap of 0.605 - 0.6 = 0.005 counts as touching but must not lead to
        // any push.
        Assert.Equal(new Vector3(0.605f, 0f, 0f), waking.Transform.Position);
    }

    [Fact]
    public void Messages_for_a_collider_below_a_body_reach_the_collider_object_and_the_body_object()
    {
        using var scene = new PhysicsScene();
        var player = new GameObject(scene.World, "player");
        var onPlayer = player.AddComponent<Listener>();
        PhysicsScene.AddBody(player.AddComponent<CapsuleCollider>(), gravity: false);
        var sensor = new GameObject("sensor", player.Transform);
        var onSensor = sensor.AddComponent<Listener>();
        // This collider has no body on its own object and belongs to the one on the player above
        // it.
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        scene.Sphere(new Vector3(0f, 0f, 3f), 0.2f, trigger: true, name: "item");

        player.Transform.Position = new Vector3(0f, 0f, 2.5f);
        scene.Host.RunFrames(1);
        // The body's own capsule and the sensor both overlap the item; the body object hears both.
        Assert.Equal(["TriggerEnter item"], onSensor.Heard);
        // One message comes from the capsule and one from the sensor. The capsule sits on the body
        // object itself, and its message must not arrive there twice.
        Assert.Equal(["TriggerEnter item", "TriggerEnter item"], onPlayer.Heard);
    }

    [Fact]
    public void A_collider_that_leaves_gets_no_message_and_its_partner_hears_the_exit()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box(Vector3.Zero, new Vector3(4f), trigger: true, name: "zone");
        var onZone = zone.GameObject.AddComponent<Listener>();
        var bullet = scene.Sphere(Vector3.Zero, 0.1f, trigger: true, name: "bullet");
        var onBullet = bullet.GameObject.AddComponent<Listener>();
        PhysicsScene.AddBody(bullet, gravity: false);
        scene.Host.RunFrames(1);

        bullet.GameObject.SetActive(false);
        // The second frame shows that the exit is sent once and not repeated.
        scene.Host.RunFrames(2);
        Assert.Equal(["TriggerEnter bullet", "TriggerExit bullet"], onZone.Heard);
        // The hidden bullet has heard its entry but gets no exit, so code that pairs the two must
        // not count on one after being switched off.
        Assert.Equal(["TriggerEnter zone"], onBullet.Heard);

        // Shown again inside the zone: a new entry.
        bullet.GameObject.SetActive(true);
        scene.Host.RunFrames(1);
        Assert.Equal("TriggerEnter bullet", onZone.Heard[^1]);
        Assert.Equal("TriggerEnter zone", onBullet.Heard[^1]);
    }

    [Fact]
    public void No_message_reaches_an_object_queued_for_destruction_or_destroyed()
    {
        using var scene = new PhysicsScene();
        // The player: a solid ball on its body and a wider trigger on a child; both reach the coin.
        var player = new GameObject(scene.World, "player");
        // The body sits on the player object, so the messages of the ball and of the child trigger
        // both come to the listener there.
        PhysicsScene.AddBody(player.AddComponent<SphereCollider>(), gravity: false);
        var onPlayer = player.AddComponent<Listener>();
        var reach = new GameObject("reach", player.Transform).AddComponent<SphereCollider>();
        reach.Radius = 0.8f;
        reach.IsTrigger = true;
        var coin = scene.Sphere(new Vector3(0.6f, 0f, 0f), 0.2f, trigger: true, name: "coin");
        var onCoin = coin.GameObject.AddComponent<Listener>();
        // Taking a coin destroys it.
        onPlayer.OnEnter = other => other.GameObject.Destroy();

        // The handler runs while the step is still giving out messages. The player hears its side
        // first and queues the coin for destruction, which silences the coin's own side and the
        // second pair.
        scene.Host.RunFrames(1);
        // Two player colliders entered the coin in the same step, yet the coin is taken once and hears nothing.
        Assert.Equal(["TriggerEnter coin"], onPlayer.Heard);
        Assert.Empty(onCoin.Heard);

        // By now the destruction is carried out. The pair that had been announced ends with one
        // exit, and the one that was held back ends in silence.
        scene.Host.RunFrames(2);
        Assert.False(coin.GameObject.IsAlive);
        Assert.Empty(onCoin.Heard);
        // Only the pair that was heard starting is heard ending.
        Assert.Equal(["TriggerEnter coin", "TriggerExit coin"], onPlayer.Heard);
    }

    [Fact]
    public void Once_one_side_of_an_entry_destroys_the_other_the_rest_of_the_step_leaves_it_alone()
    {
        using var scene = new PhysicsScene();
        var bullet = scene.Sphere(Vector3.Zero, 0.3f, trigger: true, name: "bullet");
        PhysicsScene.AddBody(bullet, gravity: false);
        var onBullet = bullet.GameObject.AddComponent<Listener>();
        // The centres are 0.5 apart and the radii add up to 0.6, so the bullet touches both
        // enemies from the first step.
        var enemyA = scene.Sphere(new Vector3(0.5f, 0f, 0f), 0.3f, name: "enemy A");
        var enemyB = scene.Sphere(new Vector3(-0.5f, 0f, 0f), 0.3f, name: "enemy B");
        var onA = enemyA.GameObject.AddComponent<Listener>();
        var onB = enemyB.GameObject.AddComponent<Listener>();
        // The bullet hides on its first hit: the second enemy is not hit in the same step.
        onBullet.OnEnter = _ => bullet.GameObject.SetActive(false);

        scene.Host.RunFrames(3);
        // Exactly one entry is asked for without naming the enemy, so the test does not depend on
        // which pair comes first.
        Assert.Single(onBullet.Heard, h => h.StartsWith("TriggerEnter enemy"));
        // The enemies never heard the bullet start touching them, so they hear no end either.
        Assert.Empty(onA.Heard);
        Assert.Empty(onB.Heard);
    }

    [Fact]
    public void A_dropped_item_lands_on_the_first_floor_contact_and_becomes_a_resting_trigger()
    {
        using var scene = new PhysicsScene();
        scene.Floor(layer: 8);
        // Starts as an item lying about: a trigger on layer 13 without gravity. The lines below
        // turn it into a solid falling body and the landing turns it back.
        var item = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(0.3f), layer: 13, trigger: true, name: "dollars");
        var body = PhysicsScene.AddBody(item, gravity: false);
        item.GameObject.AddComponent<LandingItem>();
        // Drop: impulse, gravity, default layer, solid.
        body.AddForce(new Vector3(1f, 2f, -0.5f) * 1.5f, ForceMode.Impulse);
        body.UseGravity = true;
        item.GameObject.Layer = 0;
        item.IsTrigger = false;
        // Layer 0 must be able to meet layer 8, or the item would fall past the floor and the
        // landing handler would not run.
        scene.Physics.LayerCollisions.SetMask(0, LayerMask.Of(8, 10));

        // The flight takes less than a second, so most of the 2.4 s check that the item stays put
        // after landing.
        scene.Host.RunFrames(120);
        Assert.True(item.IsTrigger);
        Assert.Equal(13, item.GameObject.Layer);
        // The centre of a solid box this size would rest at 0.15; 0.05 is the height set by the
        // handler, and it holds because the item no longer collides.
        Assert.Equal(0.05f, item.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Finding the item by its new layer shows that the queries follow a layer changed from
        // inside a message.
        Assert.Single(scene.Physics.OverlapSphere(item.Transform.Position, 0.1f, LayerMask.Of(13)));
    }

    /// <summary>An item at rest after its flight: lands on the first floor square it touches.</summary>
    private sealed class LandingItem : Component, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision)
        {
            // Contacts with other layers are ignored, so an item that hits a wall flies on until
            // it meets the floor.
            if (collision.GameObject.Layer != 8) return;
            var body = GetComponent<Rigidbody>()!;
            body.Velocity = Vector3.Zero;
            // Gravity has to go together with the solid shape: a trigger is not held up by the
            // floor and would sink through it.
            body.UseGravity = false;
            Transform.Position = Transform.Position with { Y = 0.05f };
            GameObject.Layer = 13;
            GetComponent<Collider>()!.IsTrigger = true;
        }
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_other_messages_of_the_step_still_go_out()
    {
        using var scene = new PhysicsScene();
        // By default a failure would be thrown out of RunFrames and end the test; switched off, it
        // is counted and the step carries on.
        scene.World.Failures.Rethrow = false;
        using var capture = Roomrise.Engine.Diagnostics.Logger.BeginCapture();
        var zone = scene.Box(Vector3.Zero, new Vector3(4f), trigger: true, name: "zone");
        zone.GameObject.AddComponent<Listener>().OnEnter = _ => throw new InvalidOperationException("boom");
        var bullet = scene.Sphere(Vector3.Zero, 0.1f, name: "bullet");
        PhysicsScene.AddBody(bullet, gravity: false);
        var onBullet = bullet.GameObject.AddComponent<Listener>();

        scene.Host.RunFrames(1);
        // One count for the one throwing call; the other side of the same pair must still get its
        // message.
        Assert.Equal(1, scene.World.Failures.Count);
        Assert.Equal(["TriggerEnter zone"], onBullet.Heard);
    }
}
