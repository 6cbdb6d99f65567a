using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Groups the world's static renderers into batches, one per batch root (the nearest <see cref="StaticBatchRoot"/>
/// above a renderer, else its topmost ancestor), and keeps each batch's merged geometry up to date.
/// Each frame it only compares versions; a batch is rebuilt when a renderer below its root comes, goes, changes mesh or
/// moves relative to the root, and only its colour buffers are rewritten when a material is recoloured. Moving or
/// scaling the root itself (a room rising out of the floor) changes nothing here: the batch is drawn with the root's
/// placement. Pure C#: the GPU side (<see cref="StaticBatchRenderer"/>) uploads what changed.
/// </summary>
internal sealed class StaticBatchSet
{
    private readonly Dictionary<MeshRenderer, StaticBatchMember> _members = [];
    private readonly Dictionary<Transform, StaticBatch> _batches = [];
    private readonly List<StaticBatch> _removed = [];
    private int _seenRenderersVersion = -1;
    private int _seenRootsVersion = -1;
    private int _stamp;
    private float _seenSeeThroughFloor = float.NaN;

    /// <summary>PERF: the concrete collection, so walking it each frame boxes no enumerator.</summary>
    public Dictionary<Transform, StaticBatch>.ValueCollection Batches => _batches.Values;

    /// <summary>Batches that lost their last renderer since the last <see cref="ForgetRemoved"/>: their GPU copies can go.</summary>
    public int RemovedCount => _removed.Count;

    public void ForgetRemoved() => _removed.Clear();

    /// <summary>Brings every batch up to date with the registry; returns the number of batches rebuilt.</summary>
    public int Refresh(RenderRegistry registry)
    {
        var regroup = registry.StaticRenderers.Version != _seenRenderersVersion || registry.BatchRootsVersion != _seenRootsVersion;
        if (!regroup)
        {
            foreach (var batch in _batches.Values)
            {
                if (batch.CheckMembers()) { regroup = true; break; }
            }
        }
        if (regroup) Regroup(registry);
        var seeThroughFloor = registry.Settings.KeepVisibleAbove;
        if (seeThroughFloor != _seenSeeThroughFloor)
        {
            _seenSeeThroughFloor = seeThroughFloor;
            foreach (var batch in _batches.Values) batch.MarkGeometryDirty();
        }

        var rebuilt = 0;
        foreach (var batch in _batches.Values)
        {
            if (batch.GeometryDirty)
            {
                batch.Rebuild(seeThroughFloor);
                rebuilt++;
            }
            else if (batch.ColorsDirty)
            {
                batch.RewriteColors();
            }
        }
        return rebuilt;
    }

    /// <summary>The transform whose placement a static renderer is drawn with.</summary>
    public static Transform FindRoot(Transform transform)
    {
        for (var t = transform; ; t = t.Parent)
        {
            if (t.GameObject.GetComponent<StaticBatchRoot>() is { IsActiveAndEnabled: true }) return t;
            if (t.Parent is null) return t;
        }
    }

    private void Regroup(RenderRegistry registry)
    {
        _seenRenderersVersion = registry.StaticRenderers.Version;
        _seenRootsVersion = registry.BatchRootsVersion;
        _stamp++;
        foreach (var renderer in registry.StaticRenderers.AsSpan())
        {
            if (!_members.TryGetValue(renderer, out var member))
            {
                member = new StaticBatchMember(renderer);
                _members.Add(renderer, member);
            }
            member.Stamp = _stamp;
            var root = FindRoot(renderer.Transform);
            if (!_batches.TryGetValue(root, out var batch))
            {
                batch = new StaticBatch(root);
                _batches.Add(root, batch);
            }
            if (!ReferenceEquals(member.Batch, batch))
            {
                member.Batch?.MarkGeometryDirty();
                batch.MarkGeometryDirty();
                member.Batch = batch;
            }
        }

        List<MeshRenderer>? gone = null;
        foreach (var (renderer, member) in _members)
        {
            if (member.Stamp == _stamp) continue;
            member.Batch?.MarkGeometryDirty();
            (gone ??= []).Add(renderer);
        }
        if (gone is not null) foreach (var renderer in gone) _members.Remove(renderer);

        foreach (var batch in _batches.Values) batch.Members.Clear();
        foreach (var member in _members.Values) member.Batch!.Members.Add(member);

        List<Transform>? empty = null;
        foreach (var (root, batch) in _batches)
        {
            if (batch.Members.Count > 0) continue;
            (empty ??= []).Add(root);
            _removed.Add(batch);
        }
        if (empty is not null) foreach (var root in empty) _batches.Remove(root);
    }
}

/// <summary>What a batch remembers of one renderer, to notice when it changes.</summary>
internal sealed class StaticBatchMember(MeshRenderer renderer)
{
    public MeshRenderer Renderer { get; } = renderer;
    public StaticBatch? Batch { get; set; }
    public int Stamp { get; set; }
    public int TransformVersion { get; set; } = -1;
    public int RendererVersion { get; set; } = -1;
    public Material? Material { get; set; }
    public int MaterialVersion { get; set; } = -1;
    public Mesh? Mesh { get; set; }
    public Matrix4x4 LocalToRoot { get; set; }
    public int Chunk { get; set; }
    public int FirstVertex { get; set; }
}

/// <summary>The merged static geometry under one root, split into chunks that fit 16-bit indices.</summary>
internal sealed class StaticBatch(Transform root)
{
    private readonly List<StaticBatchChunk> _chunks = [];

    public Transform Root { get; } = root;
    public List<StaticBatchMember> Members { get; } = [];

    /// <summary>Chunks in use (the list may hold spare ones after a batch shrinks).</summary>
    public int ChunkCount { get; private set; }

    public StaticBatchChunk GetChunk(int index) => _chunks[index];

    /// <summary>Box around the batch in its root's local space.</summary>
    public MeshBounds LocalBounds { get; private set; }

    public bool GeometryDirty { get; private set; } = true;
    public bool ColorsDirty { get; private set; }

    /// <summary>Times the geometry was merged; for tests and statistics.</summary>
    public int BuildCount { get; private set; }

    public void MarkGeometryDirty() => GeometryDirty = true;

    /// <summary>Notes what changed since the last look; true when a renderer moved under another root.</summary>
    public bool CheckMembers()
    {
        foreach (var member in Members)
        {
            var renderer = member.Renderer;
            if (renderer.Version != member.RendererVersion)
            {
                member.RendererVersion = renderer.Version;
                if (!ReferenceEquals(renderer.Mesh, member.Mesh)) GeometryDirty = true;
                if (!ReferenceEquals(renderer.SharedMaterial, member.Material)) ColorsDirty = true;
            }
            if (!ReferenceEquals(renderer.SharedMaterial, member.Material) || renderer.SharedMaterial.Version != member.MaterialVersion) ColorsDirty = true;

            var transform = renderer.Transform;
            if (transform.Version == member.TransformVersion) continue;
            // Reading the world matrix leaves the chain clean, so any later move above it grows this version again.
            _ = transform.LocalToWorldMatrix;
            member.TransformVersion = transform.Version;
            if (!ReferenceEquals(StaticBatchSet.FindRoot(transform), Root)) return true;
            if (LocalToRoot(transform, Root) != member.LocalToRoot) GeometryDirty = true;
        }
        return false;
    }

    /// <summary>
    /// Merges the members' geometry anew. Members lying wholly below <paramref name="seeThroughFloor"/> (in the world,
    /// as the root stands now) can never hide the kept point: they go first, in chunks of their own that are drawn
    /// without the see-through test.
    /// </summary>
    public void Rebuild(float seeThroughFloor)
    {
        for (var i = 0; i < ChunkCount; i++) _chunks[i].Clear();
        ChunkCount = 0;
        var bounds = default(MeshBounds);
        var anyBounds = false;
        var rootHeight = Root.Position.Y;
        // Four passes: below the floor then above it, each flat faces then round surfaces, as each kind has its program.
        for (var pass = 0; pass < 4; pass++)
        {
            var canOcclude = pass >= 2;
            var flat = pass % 2 == 0;
            foreach (var member in Members)
            {
                var renderer = member.Renderer;
                var mesh = renderer.Mesh;
                if (mesh.HasFlatFaces != flat) continue;
                var localToRoot = LocalToRoot(renderer.Transform, Root);
                var placed = mesh.Bounds.Transformed(localToRoot);
                if (rootHeight + placed.Max.Y >= seeThroughFloor != canOcclude) continue;

                var material = renderer.SharedMaterial;
                _ = renderer.Transform.LocalToWorldMatrix;
                member.TransformVersion = renderer.Transform.Version;
                member.RendererVersion = renderer.Version;
                member.Mesh = mesh;
                member.Material = material;
                member.MaterialVersion = material.Version;
                member.LocalToRoot = localToRoot;

                var chunk = ChunkFor(mesh.VertexCount, mesh.Indices.Length, canOcclude, flat);
                member.Chunk = ChunkCount - 1;
                member.FirstVertex = chunk.Append(mesh, localToRoot);
                chunk.SetColors(member.FirstVertex, mesh.VertexCount, material.Color, material.ShadowColor);

                bounds = anyBounds ? bounds.Encapsulate(placed) : placed;
                anyBounds = true;
            }
        }
        for (var i = 0; i < ChunkCount; i++) _chunks[i].GeometryChanged = true;
        LocalBounds = bounds;
        GeometryDirty = false;
        ColorsDirty = false;
        BuildCount++;
    }

    public void RewriteColors()
    {
        foreach (var member in Members)
        {
            var material = member.Renderer.SharedMaterial;
            if (ReferenceEquals(material, member.Material) && material.Version == member.MaterialVersion) continue;
            member.Material = material;
            member.MaterialVersion = material.Version;
            var chunk = _chunks[member.Chunk];
            chunk.SetColors(member.FirstVertex, member.Mesh!.VertexCount, material.Color, material.ShadowColor);
            chunk.ColorsChanged = true;
        }
        ColorsDirty = false;
    }

    /// <summary>The renderer's placement relative to the root, from local values only (the root may be flattened to zero scale).</summary>
    public static Matrix4x4 LocalToRoot(Transform transform, Transform root)
    {
        var matrix = Matrix4x4.Identity;
        for (var t = transform; t is not null && !ReferenceEquals(t, root); t = t.Parent)
        {
            matrix *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }
        return matrix;
    }

    private StaticBatchChunk ChunkFor(int vertices, int indices, bool canOcclude, bool flat)
    {
        if (ChunkCount > 0 && _chunks[ChunkCount - 1] is var last && last.CanOcclude == canOcclude && last.IsFlat == flat && last.CanTake(vertices, indices)) return last;
        if (ChunkCount == _chunks.Count) _chunks.Add(new StaticBatchChunk());
        var chunk = _chunks[ChunkCount++];
        chunk.Clear();
        chunk.CanOcclude = canOcclude;
        chunk.IsFlat = flat;
        return chunk;
    }
}
