using System.Numerics;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// A small triangle mesh in an object's local space: positions, one normal per vertex, and three vertex indices per
/// triangle. A triangle faces the side from which its corners run counter-clockwise on screen, which in our
/// left-handed world means <c>Vector3.Dot(Vector3.Cross(b - a, c - a), normal) &lt; 0</c> (see <see cref="IsFrontFacing"/>).
/// Meshes are immutable once made, so renderers and the desktop's GPU cache can share them freely.
/// </summary>
public sealed class Mesh
{
    /// <summary>The desktop draws meshes with 16-bit indices.</summary>
    public const int MaxVertexCount = ushort.MaxValue;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly int[] _indices;
    private MeshDetail[] _simpler = [];

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length != normals.Length)
            throw new ArgumentException($"Mesh '{name}': {positions.Length} positions but {normals.Length} normals.", nameof(normals));
        if (positions.Length > MaxVertexCount)
            throw new ArgumentException($"Mesh '{name}': {positions.Length} vertices, more than the {MaxVertexCount} a mesh may hold.", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {index} is outside its {positions.Length} vertices.", nameof(indices));
        }

        Name = name;
        _positions = positions;
        _normals = normals;
        _indices = indices;
        Bounds = MeshBounds.Of(positions);
        HasFlatFaces = AllFlat(normals, indices);
    }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<int> Indices => _indices;
    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around every vertex, in local space.</summary>
    public MeshBounds Bounds { get; }

    /// <summary>Whether the three corners of every triangle share one normal (a box, a floor), so the triangle is lit alike all over.</summary>
    public bool HasFlatFaces { get; }

    /// <summary>How far this mesh's surface strays from the round shape it stands for, in its own units; 0 for one that is not round.</summary>
    public float Deviation { get; private set; }

    /// <summary>Versions of this mesh with fewer vertices, each coarser than the one before, for drawing it small; empty for most meshes.</summary>
    public ReadOnlySpan<MeshDetail> SimplerVersions => _simpler;

    /// <summary>Gives a round mesh, as it is made and before anyone shares it, its deviation and its simpler versions.</summary>
    internal Mesh WithDetail(float deviation, params MeshDetail[] simpler)
    {
        for (var i = 0; i < simpler.Length; i++)
        {
            var finer = i == 0 ? deviation : simpler[i - 1].Deviation;
            if (simpler[i].Deviation < finer || simpler[i].Mesh.VertexCount >= (i == 0 ? VertexCount : simpler[i - 1].Mesh.VertexCount))
                throw new ArgumentException($"Mesh '{Name}': simpler version {i} ('{simpler[i].Mesh.Name}') is not coarser than the one before it.", nameof(simpler));
        }
        Deviation = deviation;
        _simpler = simpler;
        return this;
    }

    /// <summary>Whether a triangle with these corners is seen from the side <paramref name="normal"/> points to.</summary>
    public static bool IsFrontFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f;

    private static bool AllFlat(Vector3[] normals, int[] indices)
    {
        for (var i = 0; i < indices.Length; i += 3)
        {
            var first = normals[indices[i]];
            if (normals[indices[i + 1]] != first || normals[indices[i + 2]] != first) return false;
        }
        return true;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>An axis-aligned box given by its centre and half sizes.</summary>
public readonly record struct MeshBounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    public static MeshBounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public static MeshBounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    /// <summary>The box that holds this one after <paramref name="matrix"/> (row-vector convention) moves it.</summary>
    public MeshBounds Transformed(in Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);
        // Each world axis extent is the sum of the absolute projections of the local half sizes.
        var x = MathF.Abs(matrix.M11) * Extents.X + MathF.Abs(matrix.M21) * Extents.Y + MathF.Abs(matrix.M31) * Extents.Z;
        var y = MathF.Abs(matrix.M12) * Extents.X + MathF.Abs(matrix.M22) * Extents.Y + MathF.Abs(matrix.M32) * Extents.Z;
        var z = MathF.Abs(matrix.M13) * Extents.X + MathF.Abs(matrix.M23) * Extents.Y + MathF.Abs(matrix.M33) * Extents.Z;
        return new MeshBounds(center, new Vector3(x, y, z));
    }

    public MeshBounds Encapsulate(MeshBounds other) =>
        FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}
