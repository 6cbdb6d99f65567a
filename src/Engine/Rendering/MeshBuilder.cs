using System.Numerics;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles into a <see cref="Mesh"/>. Triangles are given with the side they face, and the
/// builder orders their corners to match the mesh winding rule, so shape code never has to think about winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices facing <paramref name="facing"/>; a triangle with no area is left out.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        var pa = _positions[a];
        var pb = _positions[b];
        var pc = _positions[c];
        var cross = Vector3.Cross(pb - pa, pc - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        if (Mesh.IsFrontFacing(pa, pb, pc, facing)) _indices.AddRange([a, b, c]);
        else _indices.AddRange([a, c, b]);
    }

    /// <summary>A flat quad with its own four vertices; the corners go round its edge in either direction.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var ia = AddVertex(a, normal);
        var ib = AddVertex(b, normal);
        var ic = AddVertex(c, normal);
        var id = AddVertex(d, normal);
        AddTriangle(ia, ib, ic, normal);
        AddTriangle(ia, ic, id, normal);
    }

    /// <summary>Copies every vertex and triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/> (row-vector convention).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        var normalMatrix = NormalMatrix(transform);
        var first = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (var i = 0; i < positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(positions[i], transform));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)));
        }
        var mirrored = transform.GetDeterminant() < 0f;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            // A mirroring transform turns the winding round: swap two corners to keep the front side in front.
            _indices.Add(first + indices[i]);
            _indices.Add(first + indices[mirrored ? i + 2 : i + 1]);
            _indices.Add(first + indices[mirrored ? i + 1 : i + 2]);
        }
    }

    public Mesh Build(string name) => new(name, [.. _positions], [.. _normals], [.. _indices]);

    /// <summary>The matrix that carries normals along with <paramref name="transform"/>: its inverse transpose.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 transform)
    {
        transform.Translation = Vector3.Zero;
        return Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
    }
}
