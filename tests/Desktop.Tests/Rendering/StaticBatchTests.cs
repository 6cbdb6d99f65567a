/*
 * Checks how StaticBatchSet merges static renderers into batches and when it has to build them
 * again. Refresh compares the world with what the set already holds and returns how many batches
 * it built, so tests of a change call it once first, make the change and call it again. The nested
 * Level supplies two rooms of known content, and AddStatic makes the renderers. The remaining
 * tests build a world of their own to look at the merged geometry: chunk size, winding and the
 * split at the see-through floor.
 */
using System.Numerics;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Tests.Rendering;

public sealed class StaticBatchTests
{
    private static readonly Color Stone = new(0.5f, 0.5f, 0.5f);

    /// <summary>Two rooms of floor tiles with a wall each, under one level, as the level builder lays them out.</summary>
    private sealed class Level
    {
        /// <summary>
        /// Property initialisers run before this body, so World is ready here. Without the roots,
        /// the rooms have nothing to separate them and fall under the topmost object.
        /// </summary>
        public Level(bool withRoots = true)
        {
            var level = new GameObject(World, "level");
            Rooms = [NewRoom(level, "room a", 0f, withRoots), NewRoom(level, "room b", 10f, withRoots)];
        }

        public World World { get; } = new();
        public StaticBatchSet Set { get; } = new();
        public GameObject[] Rooms { get; }

        /// <summary>
        /// Returns the number of batches built by this call: 2 for a fresh level with roots, 0 when
        /// nothing needs building. Dropping a batch does not count.
        /// </summary>
        public int Refresh() => Set.Refresh(World.Rendering);

        /// <summary>
        /// Throws when the room has no batch or more than one, so each use also checks that there
        /// is exactly one.
        /// </summary>
        public StaticBatch BatchOf(GameObject room) => Set.Batches.Single(b => ReferenceEquals(b.Root, room.Transform));

        /// <summary>
        /// A room holds squares 0 to 2 as its children, and the wall is a child of square 0. The
        /// tests find their objects by these child indices, so the order of creation matters.
        /// </summary>
        private static GameObject NewRoom(GameObject level, string name, float x, bool withRoot)
        {
            var room = new GameObject(name, level.Transform);
            room.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            if (withRoot) room.AddComponent<StaticBatchRoot>();
            var floor = new Material(Stone, $"{name} floor");
            for (var i = 0; i < 3; i++)
            {
                var square = new GameObject($"square {i}", room.Transform);
                square.Transform.LocalPosition = new Vector3(i, 0f, 0f);
                // Each square gets its own copy of the material, so that recolouring one leaves
                // its neighbours as they are.
                AddStatic(square, PrimitiveShape.Plane, floor.Copy());
            }
            var wall = new GameObject("wall", room.Transform.GetChild(0));
            // Raised by half its height, so the wall stands on y = 0 and reaches up to y = 1.
            wall.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.5f);
            AddStatic(wall, PrimitiveShape.Box, new Material(Color.White, "wall"));
            return room;
        }
    }

    [Fact]
    public void Flat_faces_and_round_surfaces_are_merged_into_chunks_of_their_own_on_each_side_of_the_see_through_floor()
    {
        var level = new Level();
        var room = level.Rooms[0];
        var ball = new GameObject("ball", room.Transform);
        ball.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        // Added before the first Refresh, so the ball is part of the first build.
        AddStatic(ball, PrimitiveShape.Sphere, new Material(Stone, "ball"));
        level.Refresh();

        var batch = level.BatchOf(room);
        var chunks = Enumerable.Range(0, batch.ChunkCount).Select(batch.GetChunk).ToArray();
        // The floor tiles lie below the see-through floor; the wall and the ball stand above it.
        Assert.Equal([(false, true), (true, true), (true, false)], chunks.Select(c => (c.CanOcclude, c.IsFlat)));
        // The counts follow the order of the chunks checked above: three planes share one chunk,
        // while the box and the sphere have one each.
        Assert.Equal([3 * PrimitiveMeshes.Plane.VertexCount, PrimitiveMeshes.Box.VertexCount, PrimitiveMeshes.Sphere.VertexCount], chunks.Select(c => c.VertexCount));
    }

    [Fact]
    public void Each_batch_root_gets_one_batch_holding_its_renderers_in_its_own_space()
    {
        var level = new Level();
        Assert.Equal(2, level.Refresh());

        Assert.Equal(2, level.Set.Batches.Count);
        var b = level.BatchOf(level.Rooms[1]);
        Assert.Equal(4, b.Members.Count);
        // Summed over the chunks, because the floor and the wall of one room land in different
        // ones.
        var vertices = Enumerable.Range(0, b.ChunkCount).Sum(i => b.GetChunk(i).VertexCount);
        Assert.Equal(3 * PrimitiveMeshes.Plane.VertexCount + PrimitiveMeshes.Box.VertexCount, vertices);
        // Room b stands 10 units along x, but its batch is kept relative to the room: x runs from -0.5 to 2.5.
        Assert.InRange(b.LocalBounds.Min.X, -0.51f, -0.49f);
        Assert.InRange(b.LocalBounds.Max.X, 2.49f, 2.51f);
        // The height comes from the wall, whose centre is at 0.5 and whose half height is 0.5.
        Assert.InRange(b.LocalBounds.Max.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void Raising_a_room_by_its_root_rebuilds_nothing()
    {
        var level = new Level();
        level.Refresh();
        var room = level.Rooms[0];

        // Flat at height zero, the room's matrix has no inverse, yet its batch must still count as
        // unchanged. The members' places relative to the root stay the same.
        room.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        Assert.Equal(0, level.Refresh());
        // The room grows from a fifth to its full height and also moves up by 0.1 each time. Both
        // changes are on the root, so the merged vertices remain valid.
        for (var step = 1; step <= 5; step++)
        {
            room.Transform.LocalScale = new Vector3(1f, step / 5f, 1f);
            room.Transform.Position += new Vector3(0f, 0.1f, 0f);
            Assert.Equal(0, level.Refresh());
        }
        // The one build is that of the first Refresh.
        Assert.Equal(1, level.BatchOf(room).BuildCount);
    }

    [Fact]
    public void Moving_or_reshaping_a_renderer_rebuilds_only_its_own_batch()
    {
        var level = new Level();
        level.Refresh();
        // The wall is reached as the first child of the room's first square.
        var wall = level.Rooms[0].Transform.GetChild(0).GetChild(0);

        wall.LocalPosition += new Vector3(0f, 0f, 0.2f);
        Assert.Equal(1, level.Refresh());
        // The count is 2 for the room that holds the wall and stays 1 for the other, so the single
        // build reported above went to the right room.
        Assert.Equal(2, level.BatchOf(level.Rooms[0]).BuildCount);
        Assert.Equal(1, level.BatchOf(level.Rooms[1]).BuildCount);

        // Moves of a plain object between the root and a renderer reach the renderer, the second as well as the first.
        var holder = new GameObject("holder", level.Rooms[0].Transform);
        // A new static renderer changes what the batch holds, so the next Refresh builds that room
        // again.
        AddStatic(new GameObject("pillar", holder.Transform), PrimitiveShape.Cylinder, new Material(Stone));
        Assert.Equal(1, level.Refresh());
        holder.Transform.LocalPosition += new Vector3(0f, 0f, 1f);
        Assert.Equal(1, level.Refresh());
        holder.Transform.LocalPosition += new Vector3(0f, 0f, 1f);
        Assert.Equal(1, level.Refresh());

        wall.GameObject.GetComponent<MeshRenderer>()!.Shape = PrimitiveShape.Cylinder;
        Assert.Equal(1, level.Refresh());
        // A change is answered once; a further Refresh with nothing new builds nothing.
        Assert.Equal(0, level.Refresh());
    }

    [Fact]
    public void Recolouring_a_square_rewrites_its_colours_without_a_rebuild()
    {
        var level = new Level();
        level.Refresh();
        var batch = level.BatchOf(level.Rooms[0]);
        var square = level.Rooms[0].Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>()!;
        var member = batch.Members.Single(m => m.Renderer == square);
        // Another floor square of the same room. It shares the chunk with the first, so it shows
        // whether the new colour spills over.
        var other = batch.Members.Single(m => m.Renderer == level.Rooms[0].Transform.GetChild(2).GameObject.GetComponent<MeshRenderer>());

        square.SharedMaterial.Color = new Color(1f, 0f, 0f);
        Assert.Equal(0, level.Refresh());

        var chunk = batch.GetChunk(member.Chunk);
        // The flag reports rewritten colours while BuildCount stays at 1, so the change went into
        // the existing chunk.
        Assert.True(chunk.ColorsChanged);
        Assert.Equal(1, batch.BuildCount);
        // Colours take four bytes a vertex, starting at FirstVertex * 4, with red first, then
        // green at + 1 and blue at + 2.
        Assert.Equal((byte)255, chunk.Colors[member.FirstVertex * 4]);
        Assert.Equal((byte)0, chunk.Colors[member.FirstVertex * 4 + 1]);
        // The neighbour keeps its grey: 0.5 * 255 = 127.5, stored as 128.
        Assert.Equal((byte)128, chunk.Colors[other.FirstVertex * 4 + 1]);
        // The shadow colour is the colour times the shadow factor, and with red at 1 that leaves
        // the factor itself.
        Assert.InRange(chunk.ShadowColors[member.FirstVertex * 4], Material.DefaultShadowFactor - 0.01f, Material.DefaultShadowFactor + 0.01f);

        // Exchanging the whole material must be noticed like a changed colour. The chunk fetched
        // earlier is read again, so the new colour has to be written into that same chunk.
        square.SharedMaterial = new Material(new Color(0f, 0f, 1f));
        Assert.Equal(0, level.Refresh());
        Assert.Equal((byte)255, chunk.Colors[member.FirstVertex * 4 + 2]);
    }

    [Fact]
    public void Hiding_a_room_drops_its_batch_and_showing_it_builds_it_once()
    {
        var level = new Level();
        level.Refresh();

        level.Rooms[1].SetActive(false);
        // The batch goes away but nothing is built, hence 0. The removal shows in RemovedCount,
        // which is read before ForgetRemoved is called.
        Assert.Equal(0, level.Refresh());
        Assert.Single(level.Set.Batches);
        Assert.Equal(1, level.Set.RemovedCount);
        level.Set.ForgetRemoved();

        level.Rooms[1].SetActive(true);
        Assert.Equal(1, level.Refresh());
        Assert.Equal(2, level.Set.Batches.Count);

        var wall = level.Rooms[0].Transform.GetChild(0).GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        // A disabled renderer leaves its batch, so the room is built again with three members
        // instead of four.
        wall.Enabled = false;
        Assert.Equal(1, level.Refresh());
        Assert.Equal(3, level.BatchOf(level.Rooms[0]).Members.Count);
    }

    [Fact]
    public void Without_batch_roots_the_topmost_ancestor_holds_the_batch_and_reparenting_regroups()
    {
        var level = new Level(withRoots: false);
        level.Refresh();
        // Both rooms hang under one object, so their 2 * 4 renderers form one batch.
        var only = Assert.Single(level.Set.Batches);
        Assert.Equal("level", only.Root.GameObject.Name);
        Assert.Equal(8, only.Members.Count);

        var loner = new GameObject(level.World, "pillar");
        // The last square carries no wall, so moving it takes one renderer along: 8 - 1 = 7 stay
        // behind. Its new parent is a topmost object and so gets a batch of its own.
        var square = level.Rooms[1].Transform.GetChild(2);
        square.SetParent(loner.Transform);
        level.Refresh();
        Assert.Equal(2, level.Set.Batches.Count);
        Assert.Equal(7, level.Set.Batches.Single(b => b.Root.GameObject.Name == "level").Members.Count);

        // A root added later splits its room off, leaving three batches: the level, the pillar and
        // this room.
        level.Rooms[0].AddComponent<StaticBatchRoot>();
        level.Refresh();
        Assert.Equal(3, level.Set.Batches.Count);
    }

    [Fact]
    public void A_batch_too_big_for_16_bit_indices_is_split_into_chunks()
    {
        using var world = new World();
        var root = new GameObject(world, "big");
        var material = new Material(Stone);
        // 2,800 boxes of 24 vertices: more than one chunk can hold.
        for (var i = 0; i < 2800; i++)
        {
            var go = new GameObject("box", root.Transform);
            // Lays the boxes out in rows of 53; i / 53 is a whole-number division and gives the
            // row.
            go.Transform.LocalPosition = new Vector3(i % 53, 0f, i / 53);
            AddStatic(go, PrimitiveShape.Box, material);
        }
        var set = new StaticBatchSet();
        set.Refresh(world.Rendering);

        var batch = Assert.Single(set.Batches);
        // 2,800 * 24 = 67,200 vertices, more than the 65,536 that a 16-bit index can tell apart
        // but fewer than twice that, so two chunks are enough.
        Assert.Equal(2, batch.ChunkCount);
        var total = 0;
        for (var i = 0; i < batch.ChunkCount; i++)
        {
            var chunk = batch.GetChunk(i);
            Assert.True(chunk.VertexCount <= StaticBatchChunk.MaxVertices);
            // Indices count from the start of their own chunk. Counted over the whole batch, those
            // in the second chunk would run past its vertices.
            for (var k = 0; k < chunk.IndexCount; k++) Assert.True(chunk.Indices[k] < chunk.VertexCount);
            total += chunk.VertexCount;
        }
        // The split neither loses nor repeats a vertex.
        Assert.Equal(2800 * 24, total);
    }

    [Fact]
    public void A_mirrored_static_renderer_keeps_its_outside_facing_out()
    {
        using var world = new World();
        var root = new GameObject(world, "root");
        var go = new GameObject("mirrored", root.Transform);
        // A negative scale on one axis turns the winding of every triangle round, so merging has
        // to turn it back or the box would show its inside.
        go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        AddStatic(go, PrimitiveShape.Box, new Material(Stone));
        var set = new StaticBatchSet();
        set.Refresh(world.Rendering);

        var chunk = set.Batches.Single().GetChunk(0);
        for (var i = 0; i < chunk.IndexCount; i += 3)
        {
            var a = chunk.Positions[chunk.Indices[i]];
            var b = chunk.Positions[chunk.Indices[i + 1]];
            var c = chunk.Positions[chunk.Indices[i + 2]];
            // The box is centred on the origin, so the middle of a triangle is also a direction
            // pointing outwards. It serves as the viewpoint here and as the expected side of the
            // normal below.
            Assert.True(Mesh.IsFrontFacing(a, b, c, (a + b + c) / 3f));
            Assert.True(Vector3.Dot(chunk.Normals[chunk.Indices[i]], (a + b + c) / 3f) > 0f);
        }
    }

    [Fact]
    public void Floors_below_the_see_through_floor_are_merged_apart_from_what_may_hide_the_hero()
    {
        using var world = new World();
        var root = new GameObject(world, "room");
        root.AddComponent<StaticBatchRoot>();
        for (var i = 0; i < 3; i++)
        {
            var floor = new GameObject($"floor {i}", root.Transform);
            // The floor is 0.2 high and centred at -0.1, so it spans -0.2 to 0, while the walls
            // reach from 0 to 1. They meet at y = 0 and must still be told apart.
            floor.Transform.LocalPosition = new Vector3(i, -0.1f, 0f);
            floor.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
            AddStatic(floor, PrimitiveShape.Box, new Material(Stone));
            var wall = new GameObject($"wall {i}", root.Transform);
            wall.Transform.LocalPosition = new Vector3(i, 0.5f, 0.45f);
            wall.Transform.LocalScale = new Vector3(1f, 1f, 0.1f);
            AddStatic(wall, PrimitiveShape.Box, new Material(Stone));
        }
        var set = new StaticBatchSet();
        set.Refresh(world.Rendering);

        var batch = set.Batches.Single();
        var chunks = Enumerable.Range(0, batch.ChunkCount).Select(batch.GetChunk).ToArray();
        var low = chunks.Where(c => !c.CanOcclude).ToArray();
        var tall = chunks.Where(c => c.CanOcclude).ToArray();
        // Three boxes of 24 vertices on each side, so no floor is merged with the walls and no
        // wall with the floors.
        Assert.Equal(3 * 24, low.Sum(c => c.VertexCount));
        Assert.Equal(3 * 24, tall.Sum(c => c.VertexCount));
        // Only the first VertexCount positions belong to the chunk, so the array is cut to that
        // length before the check.
        Assert.All(low, c => Assert.All(c.Positions[..c.VertexCount], p => Assert.True(p.Y <= 0f)));
    }

    private static void AddStatic(GameObject go, PrimitiveShape shape, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
    }
}
