using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Roomrise.Engine.Rendering.Mesh;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU once and hands out the uploaded copy on every later draw. Engine meshes are
/// immutable, so the mesh object itself is the key. Meshes not drawn for a while are released, so bodies with meshes
/// of their own do not pile up across levels.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];
    private long _frame;

    public int Count => _uploaded.Count;

    public Mesh Get(EngineMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        entry = new Entry(Upload(mesh)) { LastUsed = _frame };
        _uploaded.Add(mesh, entry);
        return entry.Gpu;
    }

    /// <summary>Called once per frame: releases meshes unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        foreach (var (mesh, entry) in _uploaded)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames) _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            Raylib.UnloadMesh(_uploaded[mesh].Gpu);
            _uploaded.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) Raylib.UnloadMesh(entry.Gpu);
        _uploaded.Clear();
    }

    /// <summary>A GPU copy of an engine mesh with white colours, so uniforms alone colour it.</summary>
    public static unsafe Mesh Upload(EngineMesh source)
    {
        var mesh = Allocate(source.VertexCount, source.TriangleCount);
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Positions).CopyTo(mesh.VerticesAs<float>());
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(source.Normals).CopyTo(mesh.NormalsAs<float>());
        mesh.ColorsAs<byte>().Fill(255);
        mesh.TangentsAs<float>().Fill(1f);
        var indices = mesh.IndicesAs<ushort>();
        var sourceIndices = source.Indices;
        for (var i = 0; i < sourceIndices.Length; i++) indices[i] = (ushort)sourceIndices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A raylib mesh with room for every attribute our shader reads, texture coordinates zeroed, not yet uploaded.</summary>
    public static Mesh Allocate(int vertices, int triangles)
    {
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTangents();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        mesh.TexCoordsAs<float>().Clear();
        return mesh;
    }

    private sealed class Entry(Mesh gpu)
    {
        public Mesh Gpu { get; } = gpu;
        public long LastUsed { get; set; }
    }
}
