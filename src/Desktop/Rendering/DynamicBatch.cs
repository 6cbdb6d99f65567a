using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Roomrise.Engine.Rendering;
using Color = Roomrise.Engine.Mathematics.Color;
using Material = Roomrise.Engine.Rendering.Material;
using Mesh = Roomrise.Engine.Rendering.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// The solid moving meshes of one frame, merged into a few draws: each frame the meshes are placed in the world on the
/// CPU, with their colours in the vertices as the static batches carry them, and written into GPU buffers kept from
/// frame to frame. A fighter is a dozen body parts, so 200 fighters drawn one part at a time were thousands of draw
/// calls, each costly for a software renderer; placing their vertices here costs far less.
/// Meshes that cannot share a draw (an unlit or a partly clear colour, a mesh of more triangles than a chunk takes) are drawn alone
/// in their turn, so the order of drawing stays that of the scene.
/// </summary>
internal sealed class DynamicBatch : IDisposable
{
    private readonly List<StaticBatchChunk> _chunks = [];
    private readonly List<RaylibMesh> _gpu = [];
    private readonly List<DynamicDrawStep> _steps = [];
    private int _used;

    // The chunk still taking meshes for each program (−1: none), by whether the see-through test may open them and
    // whether their faces are flat.
    private readonly int[] _open = [-1, -1, -1, -1];

    /// <summary>What to draw this frame, in order: a merged chunk, or one renderer drawn alone.</summary>
    public List<DynamicDrawStep> Steps => _steps;

    /// <summary>Merged chunk <paramref name="index"/> of this frame, as the CPU holds it.</summary>
    public StaticBatchChunk Chunk(int index) => _chunks[index];

    public void Begin()
    {
        _used = 0;
        Array.Fill(_open, -1);
        _steps.Clear();
    }

    /// <summary>Whether a mesh with this material gives the same picture merged as drawn alone.</summary>
    public static bool CanMerge(Mesh mesh, Material material) =>
        !material.Unlit && material.Color.A >= 1f && mesh.Indices.Length <= StaticBatchChunk.MaxIndices;

    /// <param name="seeThrough">Whether the see-through test may open this mesh; the kinds (and flat or round meshes) go in separate chunks.</param>
    public void Add(Mesh mesh, in Matrix4x4 model, Color main, Color shadow, bool seeThrough)
    {
        ref var open = ref _open[(seeThrough ? 2 : 0) + (mesh.HasFlatFaces ? 1 : 0)];
        if (open < 0 || !_chunks[open].CanTake(mesh.VertexCount, mesh.Indices.Length)) open = OpenChunk(seeThrough, mesh.HasFlatFaces);
        var chunk = _chunks[open];
        var first = chunk.Append(mesh, model);
        chunk.SetColors(first, mesh.VertexCount, main, shadow);
    }

    /// <summary>Draws <paramref name="renderer"/> alone in its turn; what is merged after it goes in later draws.</summary>
    public void AddAlone(MeshRenderer renderer, in Matrix4x4 model)
    {
        Array.Fill(_open, -1);
        _steps.Add(new DynamicDrawStep(-1, renderer, model));
    }

    /// <summary>Writes this frame's chunks into their GPU buffers.</summary>
    public void Upload()
    {
        for (var i = 0; i < _used; i++)
        {
            if (i == _gpu.Count) _gpu.Add(CreateGpuMesh());
            var chunk = _chunks[i];
            var mesh = _gpu[i];
            var vertices = chunk.VertexCount;
            Raylib.UpdateMeshBuffer<float>(mesh, RaylibMesh.VboIdIndexVertices, MemoryMarshal.Cast<Vector3, float>(chunk.Positions.AsSpan(0, vertices)), 0);
            Raylib.UpdateMeshBuffer<float>(mesh, RaylibMesh.VboIdIndexNormals, MemoryMarshal.Cast<Vector3, float>(chunk.Normals.AsSpan(0, vertices)), 0);
            Raylib.UpdateMeshBuffer<byte>(mesh, RaylibMesh.VboIdIndexColors, chunk.Colors.AsSpan(0, vertices * 4), 0);
            Raylib.UpdateMeshBuffer<float>(mesh, RaylibMesh.VboIdIndexTangents, chunk.ShadowColors.AsSpan(0, vertices * 4), 0);
            Raylib.UpdateMeshBuffer<ushort>(mesh, RaylibMesh.VboIdIndexIndices, chunk.Indices.AsSpan(0, chunk.IndexCount), 0);
        }
    }

    /// <summary>Draws merged chunk <paramref name="index"/> (its vertices are in the world and carry their colours) with the program its kind needs.</summary>
    public void DrawChunk(int index, SurfacePrograms programs)
    {
        var mesh = _gpu[index];
        var chunk = _chunks[index];
        mesh.VertexCount = chunk.VertexCount;
        mesh.TriangleCount = chunk.IndexCount / 3;
        var shader = programs.For(chunk.CanOcclude, chunk.IsFlat);
        shader.SetSurface(Color.White, Color.White, unlit: false, Matrix4x4.Identity);
        Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        foreach (var mesh in _gpu) Raylib.UnloadMesh(mesh);
        _gpu.Clear();
    }

    private int OpenChunk(bool seeThrough, bool flat)
    {
        if (_used == _chunks.Count) _chunks.Add(new StaticBatchChunk());
        var chunk = _chunks[_used];
        chunk.Clear();
        chunk.CanOcclude = seeThrough;
        chunk.IsFlat = flat;
        _steps.Add(new DynamicDrawStep(_used, null, default));
        return _used++;
    }

    /// <summary>GPU buffers large enough for any chunk, written anew each frame.</summary>
    private static RaylibMesh CreateGpuMesh()
    {
        var mesh = GpuMeshes.Allocate(StaticBatchChunk.MaxVertices, StaticBatchChunk.MaxIndices / 3);
        mesh.IndicesAs<ushort>().Clear();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }
}

/// <summary>One draw of the frame's moving meshes: merged chunk <see cref="Chunk"/>, or (when it is −1) <see cref="Alone"/> placed by <see cref="Model"/>.</summary>
internal readonly record struct DynamicDrawStep(int Chunk, MeshRenderer? Alone, Matrix4x4 Model);
