/*
 * Exercises the overlap and ray queries of Physics, with a new PhysicsScene in each test so that
 * no collider carries over. The hand-placed tests put shapes at known gaps and check counts,
 * identities, order of arrival in a buffer or hit data. Two seeded tests move colliders about at
 * random and hand each round to AssertAnswersLikeAScan, which compares the grid's answers with a
 * plain test of every collider; GridOrder supplies the order in which overlaps must come back.
 * Queries are often made with no frame run after a change, because changes must show at once.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Physics;

public sealed class QueryTests
{
    private static readonly LayerMask All = LayerMask.Everything;

    /// <summary>
    /// Theory data is built without a scene, so a case names its shape by one of these values and
    /// Place turns it into a collider inside the test.
    /// </summary>
    public enum Target { UnitBox, Ball, StandingCapsule, TurnedBox }

    /// <summary>Query balls placed at a given gap from the surface of each target shape (negative: overlapping).</summary>
    public static TheoryData<Target, Vector3, float, bool> SphereCases => new()
    {
        // A unit box at the origin: faces at ±0.5.
        { Target.UnitBox, new Vector3(1.5f, 0f, 0f), 1f, true },          // touches the +x face exactly
        { Target.UnitBox, new Vector3(1.502f, 0f, 0f), 1f, false },       // 2 mm short
        { Target.UnitBox, new Vector3(0f, 0f, 0f), 0.1f, true },          // inside
        { Target.UnitBox, new Vector3(1.2f, 1.2f, 0f), 1f, true },        // reaches the edge (distance 0.99)
        { Target.UnitBox, new Vector3(1.3f, 1.3f, 0f), 1f, false },       // corner region: centre inside the bounds test, shape misses
        // A ball of radius 0.5 at the origin.
        { Target.Ball, new Vector3(0f, 0f, 1.5f), 1f, true },
        { Target.Ball, new Vector3(0f, 0f, 1.51f), 1f, false },
        // A capsule standing on y: radius 0.5, height 2 (segment from y -0.5 to 0.5).
        { Target.StandingCapsule, new Vector3(0f, 1.5f, 0f), 0.5f, true },  // touches the top cap
        { Target.StandingCapsule, new Vector3(1f, 0f, 0f), 0.5f, true },  // touches the side
        { Target.StandingCapsule, new Vector3(1.01f, 0f, 0f), 0.5f, false },
        // A unit box turned 45° about y: its corner reaches x = 0.707.
        { Target.TurnedBox, new Vector3(1.2f, 0f, 0f), 0.5f, true },
        { Target.TurnedBox, new Vector3(1.22f, 0f, 0f), 0.5f, false },
    };

    /// <summary>
    /// The shape is alone in the scene, so the count must be 1 or 0; a buffer of four leaves room
    /// for a wrong second entry to show. The corner case needs a true shape test: from (1.3, 1.3,
    /// 0) the nearest point of the box is (0.5, 0.5, 0), 1.131 away and beyond radius 1, although
    /// the bounds overlap. For the turned box the limit is 0.7071 + 0.5 = 1.2071, so 1.2 touches
    /// and 1.22 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereCases))]
    public void A_ball_finds_a_shape_when_the_shapes_touch_not_when_the_centre_is_near(Target target, Vector3 center, float radius, bool found)
    {
        using var scene = new PhysicsScene();
        Place(scene, target);
        var buffer = new Collider[4];
        Assert.Equal(found ? 1 : 0, scene.Physics.OverlapSphere(center, radius, buffer, All));
    }

    /// <summary>
    /// The query size is given as half extents: 0.5 for the query plus 0.5 for the unit box makes
    /// faces meet at a centre distance of 1.0. Turned by 45°, the query reaches 0.5 × √2 = 0.7071,
    /// which moves the limit to 1.2071, and 1.215 leaves a gap of about 0.008.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, true)]      // face against face
    [InlineData(1.002f, 0f, false)]
    [InlineData(1.2071f, 45f, true)]  // a query box turned 45° reaches 0.7071 along x: its edge touches the face
    [InlineData(1.1f, 45f, true)]
    [InlineData(1.215f, 45f, false)]
    public void A_box_query_counts_touching_shapes_and_can_be_turned(float centerX, float queryYaw, bool found)
    {
        using var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, Vector3.One);
        var buffer = new Collider[2];
        var count = scene.Physics.OverlapBox(new Vector3(centerX, 0f, 0f), new Vector3(0.5f), Quaternion.Euler(0f, queryYaw, 0f), buffer, All);
        Assert.Equal(found ? 1 : 0, count);
    }

    [Fact]
    public void The_world_axis_box_query_ignores_the_rotation_of_what_it_is_centred_on()
    {
        // The portal's pop-up box: 1 unit to either side along x, 0.25 along z.
        using var scene = new PhysicsScene();
        // The ball reaches back to x = 0.9, inside the query's half width of 1. After its move to
        // z = 0.6 it only reaches z = 0.3, past the half depth of 0.25, so the same query must
        // miss it.
        var player = scene.Sphere(new Vector3(1.2f, 1f, 0f), 0.3f, layer: 9);
        var buffer = new Collider[1];
        Assert.Equal(1, scene.Physics.OverlapBox(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0.25f), buffer, LayerMask.Of(9)));
        player.Transform.Position = new Vector3(0f, 1f, 0.6f);
        Assert.Equal(0, scene.Physics.OverlapBox(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0.25f), buffer, LayerMask.Of(9)));
    }

    [Fact]
    public void Masks_and_triggers_filter_what_a_query_returns()
    {
        using var scene = new PhysicsScene();
        // All four shapes come within 1 unit of the origin, so any that a query below leaves out
        // was dropped by its mask or the trigger flag, not by distance.
        var floor = scene.Box(new Vector3(0f, -0.05f, 0f), new Vector3(1f, 0.1f, 1f), layer: 8, name: "floor");
        var enemy = scene.Sphere(Vector3.Zero, 0.5f, layer: 11, name: "enemy");
        var item = scene.Sphere(new Vector3(0.2f, 0f, 0f), 0.2f, layer: 13, trigger: true, name: "item");
        var wall = scene.Box(new Vector3(0.5f, 0.5f, 0f), new Vector3(0.1f, 1f, 1f), layer: 10, name: "wall");

        Assert.Equal([enemy], scene.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Of(11)));
        // Triggers are included unless the caller says otherwise; the next query has the same ball
        // and mask and turns them off.
        Assert.Equal([item], scene.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Of(13)));
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Of(13), includeTriggers: false));
        // Compared as sets, since this test is about which colliders pass the mask and not about
        // their order.
        Assert.Equal(new HashSet<Collider> { floor, wall }, scene.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Of(8, 10)).ToHashSet());
        Assert.Equal(4, scene.Physics.OverlapSphere(Vector3.Zero, 1f, All).Length);
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 1f, LayerMask.Nothing));
    }

    [Fact]
    public void A_buffer_query_stops_when_the_buffer_is_full_and_leaves_the_rest_of_it_alone()
    {
        using var scene = new PhysicsScene();
        for (var i = 0; i < 5; i++) scene.Sphere(new Vector3(i * 0.1f, 0f, 0f), 0.5f);
        // The marker has two uses: it is too far away to be a match, and it fills the array
        // beforehand so that an untouched slot can be recognised.
        var marker = scene.Sphere(new Vector3(50f, 0f, 0f), 0.5f, name: "far");
        var two = new Collider[] { marker, marker, marker };

        // Five balls match, but the span covers only two of the three slots, so the result is the
        // number written, not the number of matches. The third slot lies outside the span and must
        // still hold the marker.
        Assert.Equal(2, scene.Physics.OverlapSphere(Vector3.Zero, 1f, two.AsSpan(0, 2), All));
        Assert.NotSame(marker, two[0]);
        Assert.NotSame(two[0], two[1]);
        Assert.Same(marker, two[2]);
        Assert.Equal(5, scene.Physics.OverlapSphere(Vector3.Zero, 1f, new Collider[8], All));
    }

    [Fact]
    public void Queries_see_colliders_created_moved_enabled_and_activated_earlier_in_the_same_frame()
    {
        using var scene = new PhysicsScene();
        var buffer = new Collider[4];
        var mask = LayerMask.Of(8);
        // Frames run only here, before any collider exists. From this point on no step happens, so
        // each query must pick up the preceding change by itself.
        scene.Host.RunFrames(2);

        // Created at once where the transform says, including a position set after the component was added.
        var square = scene.Box(Vector3.Zero, Vector3.One, layer: 8);
        Assert.Equal(1, scene.Physics.OverlapSphere(Vector3.Zero, 0.25f, buffer, mask));
        square.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(0, scene.Physics.OverlapSphere(Vector3.Zero, 0.25f, buffer, mask));
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.25f, buffer, mask));

        // A collider on a child follows its parent's move, rotation and scale.
        var room = new GameObject(scene.World, "room");
        var child = new GameObject("square", room.Transform) { Layer = 8 };
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent<BoxCollider>();
        room.Transform.Position = new Vector3(0f, 0f, 20f);
        // The child's world position is its local x = 2 plus the room's z = 20.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(2f, 0f, 20f), 0.1f, buffer, mask));
        room.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        // A yaw of 90° turns the child's offset (2, 0, 0) into (0, 0, -2), and 20 - 2 = 18.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0f, 0f, 18f), 0.1f, buffer, mask));
        room.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        // A y scale of zero flattens the box onto y = 0, while the lowest point of this ball is y
        // = 0.2. The zero scale must be handled without an exception.
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0f, 0.3f, 18f), 0.1f, buffer, mask));

        // Disabling or deactivating takes it out at once; enabling or activating brings it back at once.
        square.Enabled = false;
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.25f, buffer, mask));
        square.Enabled = true;
        square.GameObject.SetActive(false);
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.25f, buffer, mask));
        // Moved while inactive, so activation has to enter the collider at its present position
        // and not at the x = 10 it left from.
        square.Transform.Position = new Vector3(30f, 0f, 0f);
        square.GameObject.SetActive(true);
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(30f, 0f, 0f), 0.25f, buffer, mask));

        // A size change counts as well, and so do a new layer and a new trigger flag.
        square.Size = new Vector3(4f, 1f, 1f);
        // A width of 4 around x = 30 ends at x = 32, which covers 31.8; the former width of 1
        // ended at 30.5.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(31.8f, 0f, 0f), 0.1f, buffer, mask));
        square.GameObject.Layer = 13;
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(30f, 0f, 0f), 0.25f, buffer, mask));
        // The layer change must take the collider out of the answers for layer 8 and put it into
        // those for layer 13, with its position unchanged.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(30f, 0f, 0f), 0.25f, buffer, LayerMask.Of(13)));
        square.IsTrigger = true;
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(30f, 0f, 0f), 0.25f, buffer, LayerMask.Of(13), includeTriggers: false));
    }

    [Fact]
    public void Every_collider_of_an_object_follows_its_moves_and_layer_while_the_others_come_and_go()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject(scene.World, "fighter") { Layer = 8 };
        var trunk = go.AddComponent<BoxCollider>();
        // The offset of 2 along y keeps the two colliders apart, so the 0.1 ball used by At can
        // touch one without the other and the result tells which of them was updated.
        var head = go.AddComponent(new SphereCollider { Radius = 0.2f, Center = new Vector3(0f, 2f, 0f) });
        Collider[] At(Vector3 place, int layer = 8) => scene.Physics.OverlapSphere(place, 0.1f, LayerMask.Of(layer));

        // With the head out of the world, the move must still reach the trunk. The head is then
        // expected at the new place as soon as it is enabled, although it was absent during the
        // move.
        head.Enabled = false;
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal([trunk], At(new Vector3(10f, 0f, 0f)));
        head.Enabled = true;
        Assert.Equal([head], At(new Vector3(10f, 2f, 0f)));

        // The one left behind still hears the object's moves and its new layer.
        trunk.Enabled = false;
        go.Transform.Position = new Vector3(20f, 0f, 0f);
        go.Layer = 9;
        Assert.Equal([head], At(new Vector3(20f, 2f, 0f), layer: 9));
        // The trunk missed both the move to x = 20 and the change to layer 9. Finding it on layer
        // 9 after the next move shows that it takes the object's current layer on its return.
        trunk.Enabled = true;
        go.Transform.Position = new Vector3(30f, 0f, 0f);
        Assert.Equal([trunk], At(new Vector3(30f, 0f, 0f), layer: 9));
        Assert.Equal([head], At(new Vector3(30f, 2f, 0f), layer: 9));

        // With none of them in the world, the object moves on unheard; one that comes back is found where it now is.
        trunk.Enabled = false;
        head.Enabled = false;
        go.Transform.Position = new Vector3(40f, 0f, 0f);
        head.Enabled = true;
        Assert.Equal([head], At(new Vector3(40f, 2f, 0f), layer: 9));
        // The place where the head was last in the world must be empty too, or a stale entry would
        // have survived the unheard move.
        Assert.Empty(At(new Vector3(30f, 2f, 0f), layer: 9));
    }

    [Fact]
    public void A_destroyed_collider_is_found_until_the_end_of_its_frame_and_never_after()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box(Vector3.Zero, Vector3.One);
        // Destruction is deferred: the collider stays in the physics world until a frame has run,
        // so the query right after this call still returns it.
        box.GameObject.Destroy();
        Assert.Single(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, All));
        scene.Host.RunFrames(1);
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 0.1f, All));
        Assert.False(box.IsInPhysicsWorld);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        using var scene = new PhysicsScene();
        // The near face is at x = 3 - 0.5 = 2.5, which gives the expected point and distance. The
        // normal points back towards the origin of the ray.
        var near = scene.Box(new Vector3(3f, 0f, 0f), Vector3.One, layer: 10, name: "near wall");
        scene.Box(new Vector3(6f, 0f, 0f), Vector3.One, layer: 10, name: "far wall");
        var enemy = scene.Capsule(new Vector3(4.5f, 0f, 0f), 0.25f, 2f, layer: 11);
        var origin = new Vector3(0f, 0f, 0f);

        Assert.True(scene.Physics.Raycast(new Ray(origin, Vector3.UnitX), out var hit, 20f, LayerMask.Of(10)));
        Assert.Same(near, hit.Collider);
        AssertClose(new Vector3(2.5f, 0f, 0f), hit.Point);
        AssertClose(new Vector3(-1f, 0f, 0f), hit.Normal);
        Assert.Equal(2.5f, hit.Distance, 4);

        // The direction has length 5, yet the distance is 4.5 - 0.25 = 4.25 in world units and not
        // a multiple of the direction. The near wall stands in front of the capsule but is not on
        // layer 11, so it does not block the ray.
        Assert.True(scene.Physics.Raycast(origin, new Vector3(5f, 0f, 0f), out hit, 20f, LayerMask.Of(11)));
        Assert.Same(enemy, hit.Collider);
        Assert.Equal(4.25f, hit.Distance, 4);

        // Too short, or wrong layer, or pointing away: nothing.
        Assert.False(scene.Physics.Raycast(origin, Vector3.UnitX, out _, 2.4f, LayerMask.Of(10)));
        Assert.False(scene.Physics.Raycast(origin, -Vector3.UnitX, out _, 20f, All));
        Assert.False(scene.Physics.Raycast(origin, Vector3.UnitX, out _, 20f, LayerMask.Of(12)));
        // No length limit.
        Assert.True(scene.Physics.Raycast(origin, Vector3.UnitX, out _, float.PositiveInfinity, LayerMask.Of(10)));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_through_it_and_triggers_can_be_left_out()
    {
        using var scene = new PhysicsScene();
        // The ray starts at the centre of this ball and has to ignore it, so the first hit is the
        // zone at x = 1.5, or the wall at x = 3.5 once triggers are left out.
        var own = scene.Sphere(Vector3.Zero, 0.5f, name: "own body");
        var zone = scene.Box(new Vector3(2f, 0f, 0f), Vector3.One, trigger: true, name: "zone");
        var wall = scene.Box(new Vector3(4f, 0f, 0f), Vector3.One, name: "wall");

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 10f, All));
        Assert.Same(zone, hit.Collider);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 10f, All, includeTriggers: false));
        Assert.Same(wall, hit.Collider);
        Assert.NotSame(own, hit.Collider);
    }

    [Fact]
    public void Rays_find_colliders_across_many_cells_and_in_any_direction()
    {
        using var scene = new PhysicsScene();
        var target = scene.Sphere(new Vector3(-30f, 5f, 17f), 1f);
        var origin = new Vector3(10f, 0f, -9f);
        // Passed to Raycast without being normalised. The offset is (-40, 5, 26), about 47.97
        // long, and the ball's radius of 1 comes off that for the expected distance.
        var toTarget = target.Transform.Position - origin;

        Assert.True(scene.Physics.Raycast(origin, toTarget, out var hit, 100f, All));
        Assert.Same(target, hit.Collider);
        Assert.Equal(toTarget.Length() - 1f, hit.Distance, 3);
        // Straight down onto a floor.
        var floor = scene.Floor();
        Assert.True(scene.Physics.Raycast(new Vector3(3f, 10f, 3f), -Vector3.UnitY, out hit, 100f, All));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(10f, hit.Distance, 4);
    }

    /// <summary>
    /// Each entry is a delegate, because the scene it queries is created later, inside the test. It
    /// returns true if anything was found. The test box spans -1 to 1 on each axis and the rays
    /// start 4 units from its face, so a valid value in the same place would give a hit, and a
    /// false result comes from the bad value or the empty buffer.
    /// </summary>
    public static TheoryData<string, Func<Roomrise.Engine.Physics.Physics, bool>> BadInput => new()
    {
        { "NaN centre", p => p.OverlapSphere(new Vector3(float.NaN, 0f, 0f), 1f, new Collider[4], All) > 0 },
        { "infinite centre", p => p.OverlapSphere(new Vector3(float.PositiveInfinity, 0f, 0f), 1f, new Collider[4], All) > 0 },
        { "NaN radius", p => p.OverlapSphere(Vector3.Zero, float.NaN, new Collider[4], All) > 0 },
        { "infinite radius", p => p.OverlapSphere(Vector3.Zero, float.PositiveInfinity, All).Length > 0 },
        { "negative radius", p => p.OverlapSphere(Vector3.Zero, -1f, new Collider[4], All) > 0 },
        { "empty buffer", p => p.OverlapSphere(Vector3.Zero, 1f, Span<Collider>.Empty, All) > 0 },
        { "empty box buffer", p => p.OverlapBox(Vector3.Zero, Vector3.One, [], All) > 0 },
        { "NaN box", p => p.OverlapBox(Vector3.Zero, new Vector3(float.NaN), new Collider[4], All) > 0 },
        { "negative box", p => p.OverlapBox(Vector3.Zero, -Vector3.One, All).Length > 0 },
        { "zero rotation", p => p.OverlapBox(Vector3.Zero, Vector3.One, default(Quaternion), new Collider[4], All) > 0 },
        { "zero ray direction", p => p.Raycast(new Vector3(-5f, 0f, 0f), Vector3.Zero, out _, 10f, All) },
        { "zero ray", p => p.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.Zero), out _, 10f, All) },
        { "NaN ray direction", p => p.Raycast(new Vector3(-5f, 0f, 0f), new Vector3(float.NaN, 0f, 0f), out _, 10f, All) },
        { "NaN ray origin", p => p.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _, 10f, All) },
        { "NaN ray length", p => p.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, float.NaN, All) },
        { "negative ray length", p => p.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, -1f, All) },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_finds_nothing_and_never_throws(string what, Func<Roomrise.Engine.Physics.Physics, bool> query)
    {
        using var scene = new PhysicsScene();
        scene.Box(Vector3.Zero, new Vector3(2f));
        // The entry's name is passed as the failure message, to tell which input found something.
        // A query that throws fails the test as well.
        Assert.False(query(scene.Physics), what);
    }

    [Fact]
    public void A_collider_with_a_position_that_is_not_finite_is_never_found_and_breaks_nothing()
    {
        using var scene = new PhysicsScene();
        var lost = scene.Sphere(Vector3.Zero, 0.5f, name: "lost");
        // The ball enters the world at a valid position and becomes NaN afterwards, so it also has
        // to leave the place it held. The second ball sits exactly there and must be the only one
        // found.
        lost.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        var kept = scene.Sphere(Vector3.Zero, 0.5f, name: "kept");

        Assert.Equal([kept], scene.Physics.OverlapSphere(Vector3.Zero, 1f, All));
        Assert.True(scene.Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit, 10f, All));
        Assert.Same(kept, hit.Collider);
        // No assertion follows: the frames only have to run without an exception while the NaN
        // collider is still in the world.
        scene.Host.RunFrames(2);
    }

    [Fact]
    public void The_grid_answers_like_a_scan_of_every_collider_while_colliders_move_and_the_grid_grows()
    {
        using var scene = new PhysicsScene();
        // A fixed seed repeats the same layout and moves on each run, so a failing round can be
        // reproduced.
        var random = new Random(7);
        var colliders = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 2f, random.NextSingle() * 60f - 30f);
            colliders.Add((i % 3) switch
            {
                0 => scene.Sphere(at, 0.2f + random.NextSingle()),
                1 => scene.Box(at, new Vector3(0.1f + random.NextSingle() * 3f, 1f, 0.1f + random.NextSingle()), rotation: Quaternion.Euler(0f, random.NextSingle() * 360f, 0f)),
                _ => scene.Capsule(at, 0.3f, 1f + random.NextSingle() * 2f),
            });
        }
        // Must stay last in the list, because the moves below choose an index under Count - 1 and
        // so leave this slab in place.
        colliders.Add(scene.Box(Vector3.Zero, new Vector3(200f, 0.1f, 200f), name: "huge"));

        for (var round = 0; round < 40; round++)
        {
            // Move a few, some far out so the grid has to grow.
            for (var k = 0; k < 10; k++)
            {
                var c = colliders[random.Next(colliders.Count - 1)];
                // Rounds 0 to 20 keep colliders within ±30 on x and z; from round 21 on they land
                // anywhere within ±200. Query centres stay within ±30, so a collider thrown far
                // out must also vanish from the cells near the centre.
                var spread = round > 20 ? 400f : 60f;
                c.Transform.Position = new Vector3(random.NextSingle() * spread - spread / 2f, random.NextSingle() * 2f, random.NextSingle() * spread - spread / 2f);
            }
            var center = new Vector3(random.NextSingle() * 60f - 30f, 1f, random.NextSingle() * 60f - 30f);
            var radius = random.NextSingle() * 6f;
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f));
            // The ray is horizontal at y = 1.5, well above the slab's top at 0.05; at slab height
            // it would start inside or run along it.
            AssertAnswersLikeAScan(scene, colliders, All, center, radius, center with { Y = 1.5f }, direction, 50f);
        }
    }

    [Fact]
    public void A_query_for_some_layers_answers_like_a_scan_while_colliders_move_and_change_layer()
    {
        // Cells skip layers they do not hold: a collider that changes layer or leaves a cell must not be missed.
        using var scene = new PhysicsScene();
        var random = new Random(11);
        var colliders = new List<Collider>();
        for (var i = 0; i < 200; i++)
        {
            var at = new Vector3(random.NextSingle() * 40f - 20f, 0.5f, random.NextSingle() * 40f - 20f);
            // The remainders start even indexes as balls on layers 0 and 2 and odd ones as boxes
            // on layers 1 and 3; the changes below then mix shapes and layers.
            colliders.Add(i % 2 == 0 ? scene.Sphere(at, 0.3f + random.NextSingle(), layer: i % 4) : scene.Box(at, new Vector3(1f, 1f, 0.2f + random.NextSingle() * 3f), layer: i % 4));
        }

        for (var round = 0; round < 60; round++)
        {
            for (var k = 0; k < 6; k++)
            {
                var c = colliders[random.Next(colliders.Count)];
                // Of the six picks in a round, three change layer and three move. The same
                // collider may be picked twice and undergo both before the query.
                if (k % 2 == 0) c.GameObject.Layer = random.Next(4);
                else c.Transform.Position = new Vector3(random.NextSingle() * 40f - 20f, 0.5f, random.NextSingle() * 40f - 20f);
            }
            var layer = random.Next(4);
            var mask = LayerMask.Of(layer);
            var center = new Vector3(random.NextSingle() * 40f - 20f, 0.5f, random.NextSingle() * 40f - 20f);
            var radius = random.NextSingle() * 5f;
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f));
            AssertAnswersLikeAScan(scene, colliders, mask, center, radius, center, direction, 40f);
        }
    }

    /// <summary>
    /// A ball and a ray find what testing every collider on the mask's layers finds, the ball in the order seeded games
    /// rely on: the oversized list first, then cell rows from low z to high, low x to high, each cell's entries in the
    /// order it holds them, each collider where it is first met.
    /// </summary>
    private static void AssertAnswersLikeAScan(PhysicsScene scene, List<Collider> colliders, LayerMask mask, Vector3 center, float radius,
        Vector3 origin, Vector3 direction, float reach)
    {
        // The reference answer reads the layer and shape from the colliders themselves and does
        // not consult the grid, so stale grid data shows up as a difference.
        var candidates = colliders.Where(c => mask.Contains(c.Layer)).ToList();
        var expected = candidates.Where(c => ShapeContact.Overlaps(WorldShape.Sphere(center, radius), c.ComputeShape())).ToHashSet();
        var found = scene.Physics.OverlapSphere(center, radius, mask);
        // The first comparison checks which colliders were found. The second compares sequences,
        // so it checks the order and also catches a collider returned twice, which the set would
        // hide.
        Assert.Equal(expected, found.ToHashSet());
        Assert.Equal(GridOrder(scene, center, radius).Where(expected.Contains), found);

        // float.MaxValue stands for a miss. DefaultIfEmpty supplies it when no collider is on the
        // mask's layers, because Min throws on an empty sequence of floats.
        var nearest = candidates
            .Select(c => ShapeRaycast.Cast(c.ComputeShape(), origin, direction, reach, out var d, out _) ? d : float.MaxValue)
            .DefaultIfEmpty(float.MaxValue).Min();
        var hitSomething = scene.Physics.Raycast(origin, direction, out var hit, reach, mask);
        Assert.Equal(nearest < float.MaxValue, hitSomething);
        // Only the distance is compared, not the collider, so two shapes hit at the same distance
        // may be reported either way.
        if (hitSomething) Assert.Equal(nearest, hit.Distance, 3);
    }

    /// <summary>
    /// Lists what the grid holds around the ball in the order a query should meet it, without
    /// testing shape or layer; the caller filters the list down to the expected hits.
    /// </summary>
    private static List<Collider> GridOrder(PhysicsScene scene, Vector3 center, float radius)
    {
        var grid = scene.World.GetPhysicsWorld().Grid;
        // Copied into a new list, so that adding to it leaves the grid's own list unchanged.
        var met = new List<Collider>(grid.Oversized);
        // The ball's bounds are widened by the grid's own query margin before being turned into
        // cells. A different margin could visit other cells and change where a collider is first
        // met.
        grid.Range(WorldShape.Sphere(center, radius).ComputeBounds().Expanded(SpatialGrid.QueryMargin), out var minX, out var minZ, out var maxX, out var maxZ);
        // Rows are the outer loop, and both limits are inclusive: cell x = 3, z = 5 comes before x
        // = 2, z = 6.
        for (var z = minZ; z <= maxZ; z++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                foreach (var entry in grid.EntriesAt(x, z))
                {
                    // A collider can have entries in several cells, and the oversized ones are
                    // already listed. Keeping the first meeting matches a query that reports each
                    // collider once.
                    if (!met.Contains(entry.Collider)) met.Add(entry.Collider);
                }
            }
        }
        return met;
    }

    [Fact]
    public void Invalid_collider_settings_are_refused_with_the_name_of_the_setting()
    {
        using var scene = new PhysicsScene();
        var sphere = scene.Sphere(Vector3.Zero, 1f);
        // The exception must carry the name of the property being set, so a caller can tell which
        // setting was refused.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = -1f);
        Assert.Equal("Radius", error.ParamName);
        // The helper assigns Size after adding the component, so the exception comes out of the
        // helper itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Box(Vector3.Zero, new Vector3(1f, float.NaN, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Center = new Vector3(float.PositiveInfinity, 0f, 0f));
    }

    /// <summary>
    /// Sizes and poses here are the ones the distances in SphereCases are worked out from, so
    /// change both together. A new Target value needs its own case, as an unmatched value places
    /// nothing.
    /// </summary>
    private static void Place(PhysicsScene scene, Target target)
    {
        switch (target)
        {
            case Target.UnitBox: scene.Box(Vector3.Zero, Vector3.One); break;
            case Target.Ball: scene.Sphere(Vector3.Zero, 0.5f); break;
            case Target.StandingCapsule: scene.Capsule(Vector3.Zero, 0.5f, 2f); break;
            case Target.TurnedBox: scene.Box(Vector3.Zero, Vector3.One, rotation: Quaternion.Euler(0f, 45f, 0f)); break;
        }
    }

    /// <summary>
    /// Compares the distance between the two points and not each component, and a difference of
    /// exactly the tolerance passes. A NaN in either vector fails, since the comparison is then
    /// false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
