/*
 * Checks how DynamicBatch gathers the meshes of a frame into shared chunks of vertices. A frame
 * starts with Begin, then Add merges a mesh into a chunk and AddAlone puts in a renderer that
 * keeps its own draw. Steps then lists the draws in order, each pointing at a chunk or at a lone
 * renderer. The tests cover that order, which meshes may share a chunk, the merged vertices and
 * colours, and the limit on a chunk's size.
 */
using System.Numerics;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Tests.Rendering;

public sealed class DynamicBatchTests
{
    private static readonly Color Red = new(0.8f, 0.2f, 0.2f);

    [Fact]
    public void A_mesh_drawn_alone_keeps_its_turn_between_merged_ones()
    {
        using var world = new World();
        var alone = new GameObject(world, "glow").AddComponent<MeshRenderer>();
        var batch = new DynamicBatch();
        batch.Begin();
        batch.Add(PrimitiveMeshes.Box, Matrix4x4.Identity, Red, Red, seeThrough: true);
        batch.Add(PrimitiveMeshes.Box, Matrix4x4.Identity, Red, Red, seeThrough: true);
        batch.AddAlone(alone, Matrix4x4.Identity);
        batch.Add(PrimitiveMeshes.Box, Matrix4x4.Identity, Red, Red, seeThrough: true);

        // A step with chunk -1 is a lone renderer. The first two boxes share chunk 0, but the
        // third opens chunk 1: added to chunk 0, it would be drawn before the lone renderer
        // instead of after it.
        Assert.Equal([0, -1, 1], batch.Steps.Select(s => s.Chunk));
        Assert.Same(alone, batch.Steps[1].Alone);

        // A new frame starts from nothing.
        batch.Begin();
        batch.Add(PrimitiveMeshes.Box, Matrix4x4.Identity, Red, Red, seeThrough: true);
        Assert.Equal([0], batch.Steps.Select(s => s.Chunk));
    }

    [Fact]
    public void Flat_faces_and_round_surfaces_of_each_kind_share_chunks_of_their_own()
    {
        var batch = new DynamicBatch();
        batch.Begin();
        batch.Add(PrimitiveMeshes.Box, Matrix4x4.Identity, Red, Red, seeThrough: true);
        batch.Add(PrimitiveMeshes.Sphere, Matrix4x4.Identity, Red, Red, seeThrough: true);
        batch.Add(PrimitiveMeshes.Plane, Matrix4x4.Identity, Red, Red, seeThrough: true);
        batch.Add(PrimitiveMeshes.Box, Matrix4x4.Identity, Red, Red, seeThrough: false);
        batch.Add(PrimitiveMeshes.Capsule, Matrix4x4.Identity, Red, Red, seeThrough: true);

        var chunks = batch.Steps.Select(s => batch.Chunk(s.Chunk)).ToArray();
        // Five meshes make three chunks, in the order each kind first appeared. The plane joins
        // the first box and the capsule joins the sphere, although other kinds were added in
        // between; the second box stands apart only through its seeThrough value.
        Assert.Equal([(true, true), (true, false), (false, true)], chunks.Select(c => (c.CanOcclude, c.IsFlat)));
        Assert.Equal(PrimitiveMeshes.Box.VertexCount + PrimitiveMeshes.Plane.VertexCount, chunks[0].VertexCount);
        Assert.Equal(PrimitiveMeshes.Sphere.VertexCount + PrimitiveMeshes.Capsule.VertexCount, chunks[1].VertexCount);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(false, 0.5f, false)]
    public void Only_meshes_that_look_the_same_merged_are_merged(bool unlit, float alpha, bool merged)
    {
        // An unlit material and one with an alpha below 1 are each enough to rule out merging.
        var material = new Material(Red.WithAlpha(alpha)) { Unlit = unlit };
        Assert.Equal(merged, DynamicBatch.CanMerge(PrimitiveMeshes.Box, material));
    }

    [Fact]
    public void Merged_vertices_stand_where_the_mesh_stands_and_carry_its_colours()
    {
        var batch = new DynamicBatch();
        batch.Begin();
        var shadow = new Color(0.1f, 0.2f, 0.3f);
        // Scaled first and then moved: a point at x = 0.5 lands at 0.5 * 2 + 5 = 6.
        var model = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 0f, -3f);
        batch.Add(PrimitiveMeshes.Box, model, Red, shadow, seeThrough: true);

        var chunk = batch.Chunk(0);
        var box = PrimitiveMeshes.Box;
        Assert.Equal(box.VertexCount, chunk.VertexCount);
        for (var i = 0; i < box.VertexCount; i++) Assert.Equal(Vector3.Transform(box.Positions[i], model), chunk.Positions[i]);
        // Colours are stored as bytes, 0.8 * 255 = 204 and 0.2 * 255 = 51, whereas shadow colours
        // stay floats. Both hold four values per vertex, so this looks at the first vertex.
        Assert.Equal(new byte[] { 204, 51, 51, 255 }, chunk.Colors[..4]);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 1f }, chunk.ShadowColors[..4]);
    }

    [Fact]
    public void A_frame_of_many_meshes_is_split_into_chunks_that_fit_short_indices()
    {
        var batch = new DynamicBatch();
        batch.Begin();
        var sphere = PrimitiveMeshes.Sphere;
        // The whole number of spheres that fit one chunk, times three, so at least three chunks
        // are needed.
        var count = StaticBatchChunk.MaxVertices / sphere.VertexCount * 3;
        for (var i = 0; i < count; i++) batch.Add(sphere, Matrix4x4.CreateTranslation(i, 0f, 0f), Red, Red, seeThrough: true);

        Assert.True(batch.Steps.Count >= 3);
        var total = 0;
        foreach (var step in batch.Steps)
        {
            var chunk = batch.Chunk(step.Chunk);
            // Indices count from the start of their own chunk, so one at or past its vertex count
            // would point outside it.
            for (var k = 0; k < chunk.IndexCount; k++) Assert.True(chunk.Indices[k] < chunk.VertexCount);
            total += chunk.VertexCount;
        }
        // The sum shows that no sphere was lost or added twice where one chunk ends and the next
        // begins.
        Assert.Equal(count * sphere.VertexCount, total);
    }
}
