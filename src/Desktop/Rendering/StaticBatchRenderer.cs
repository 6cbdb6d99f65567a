using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Roomrise.Engine.Rendering;
using Color = Roomrise.Engine.Mathematics.Color;
using RaylibMesh = Raylib_cs.Mesh;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Keeps GPU copies of the static batches and draws each batch chunk with one call, placed by its root.
/// PERF: geometry is uploaded only when a batch was rebuilt; a recolour rewrites the colour buffers in place.
/// </summary>
internal sealed class StaticBatchRenderer : IDisposable
{
    private readonly StaticBatchSet _set = new();
    private readonly Dictionary<StaticBatchChunk, RaylibMesh> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatchChunk> _liveChunks = [];
    private readonly HashSet<StaticBatchChunk> _inUse = new(ReferenceEqualityComparer.Instance);

    public StaticBatchSet Set => _set;

    /// <summary>Draw calls made by the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices sent by the last <see cref="Draw"/>.</summary>
    public int LastVertices { get; private set; }

    /// <summary>Brings the GPU copies up to date; returns the number of batches rebuilt this frame.</summary>
    public int Update(RenderRegistry registry)
    {
        var rebuilt = _set.Refresh(registry);
        if (rebuilt == 0 && _set.RemovedCount == 0 && !AnyColorsChanged()) return 0;

        _inUse.Clear();
        foreach (var batch in _set.Batches)
        {
            for (var i = 0; i < batch.ChunkCount; i++)
            {
                var chunk = batch.GetChunk(i);
                _inUse.Add(chunk);
                if (chunk.GeometryChanged) Upload(chunk);
                else if (chunk.ColorsChanged) UploadColors(chunk);
                chunk.GeometryChanged = false;
                chunk.ColorsChanged = false;
            }
        }
        _set.ForgetRemoved();
        // Chunks no batch uses any more (a room emptied, a batch shrank) give their GPU memory back.
        _liveChunks.Clear();
        _liveChunks.AddRange(_gpu.Keys);
        foreach (var chunk in _liveChunks)
        {
            if (_inUse.Contains(chunk)) continue;
            Raylib.UnloadMesh(_gpu[chunk]);
            _gpu.Remove(chunk);
        }
        return rebuilt;
    }

    /// <summary>
    /// Draws every batch in view: chunks that may hide the kept point with the see-through programs, the rest (the
    /// floors, and whole batches out of the <paramref name="zone"/>) without; chunks of flat faces lit per corner.
    /// </summary>
    public void Draw(SurfacePrograms programs, in ViewFrustum frustum, in SeeThroughZone zone)
    {
        LastDrawCalls = 0;
        LastVertices = 0;
        foreach (var batch in _set.Batches)
        {
            if (batch.ChunkCount == 0) continue;
            var placement = batch.Root.LocalToWorldMatrix;
            var bounds = batch.LocalBounds.Transformed(placement);
            if (!frustum.Intersects(bounds)) continue;
            var mayOpen = zone.MayOpen(bounds);
            programs.SetSurface(Color.White, Color.White, unlit: false, placement);
            var transform = GlMatrices.ToRaylib(placement);
            for (var i = 0; i < batch.ChunkCount; i++)
            {
                var chunk = batch.GetChunk(i);
                if (!_gpu.TryGetValue(chunk, out var mesh)) continue;
                Raylib.DrawMesh(mesh, programs.For(mayOpen && chunk.CanOcclude, chunk.IsFlat).Material, transform);
                LastDrawCalls++;
                LastVertices += chunk.VertexCount;
            }
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _gpu.Values) Raylib.UnloadMesh(mesh);
        _gpu.Clear();
    }

    private bool AnyColorsChanged()
    {
        foreach (var batch in _set.Batches)
        {
            for (var i = 0; i < batch.ChunkCount; i++)
            {
                if (batch.GetChunk(i).ColorsChanged) return true;
            }
        }
        return false;
    }

    private unsafe void Upload(StaticBatchChunk chunk)
    {
        if (_gpu.Remove(chunk, out var old)) Raylib.UnloadMesh(old);
        var mesh = GpuMeshes.Allocate(chunk.VertexCount, chunk.IndexCount / 3);
        MemoryMarshal.Cast<Vector3, float>(chunk.Positions.AsSpan(0, chunk.VertexCount)).CopyTo(mesh.VerticesAs<float>());
        MemoryMarshal.Cast<Vector3, float>(chunk.Normals.AsSpan(0, chunk.VertexCount)).CopyTo(mesh.NormalsAs<float>());
        chunk.Colors.AsSpan(0, chunk.VertexCount * 4).CopyTo(mesh.ColorsAs<byte>());
        chunk.ShadowColors.AsSpan(0, chunk.VertexCount * 4).CopyTo(mesh.TangentsAs<float>());
        chunk.Indices.AsSpan(0, chunk.IndexCount).CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        _gpu[chunk] = mesh;
    }

    private void UploadColors(StaticBatchChunk chunk)
    {
        if (!_gpu.TryGetValue(chunk, out var mesh)) return;
        Raylib.UpdateMeshBuffer<byte>(mesh, RaylibMesh.VboIdIndexColors, chunk.Colors.AsSpan(0, chunk.VertexCount * 4), 0);
        Raylib.UpdateMeshBuffer<float>(mesh, RaylibMesh.VboIdIndexTangents, chunk.ShadowColors.AsSpan(0, chunk.VertexCount * 4), 0);
    }
}
