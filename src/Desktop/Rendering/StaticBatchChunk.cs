using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Merged vertex data of part of a batch (static: in the batch root's local space; dynamic: in the world), small enough
/// for 16-bit indices.
/// Colours are per vertex (main colour in <see cref="Colors"/>, shadow colour in <see cref="ShadowColors"/>), so one
/// draw covers squares of many colours and a recolour rewrites only the colour buffers.
/// </summary>
internal sealed class StaticBatchChunk
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>The indices a chunk may hold, so that a GPU buffer of this size takes any chunk.</summary>
    public const int MaxIndices = MaxVertices * 6;

    public Vector3[] Positions { get; private set; } = new Vector3[256];
    public Vector3[] Normals { get; private set; } = new Vector3[256];

    /// <summary>RGBA bytes, four per vertex.</summary>
    public byte[] Colors { get; private set; } = new byte[256 * 4];

    /// <summary>RGBA floats, four per vertex (uploaded as the tangent attribute, which our shader reads as the shadow colour).</summary>
    public float[] ShadowColors { get; private set; } = new float[256 * 4];

    public ushort[] Indices { get; private set; } = new ushort[384];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>False for a chunk of surfaces that lie below the see-through floor and so can never hide the kept point.</summary>
    public bool CanOcclude { get; set; } = true;

    /// <summary>True for a chunk of meshes whose faces are all flat, which may be lit per corner.</summary>
    public bool IsFlat { get; set; }

    /// <summary>Set when the geometry changed and the GPU copy must be rebuilt.</summary>
    public bool GeometryChanged { get; set; }

    /// <summary>Set when only colours changed and the GPU colour buffers must be rewritten.</summary>
    public bool ColorsChanged { get; set; }

    public bool CanTake(int vertices, int indices) => VertexCount + vertices <= MaxVertices && IndexCount + indices <= MaxIndices;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Makes room for more vertices and indices and returns the first new vertex.</summary>
    public int Reserve(int vertices, int indices)
    {
        EnsureVertices(VertexCount + vertices);
        EnsureIndices(IndexCount + indices);
        var first = VertexCount;
        VertexCount += vertices;
        return first;
    }

    public void AddIndex(int vertex) => Indices[IndexCount++] = (ushort)vertex;

    /// <summary>Appends <paramref name="mesh"/> placed by <paramref name="placement"/>; returns its first vertex.</summary>
    public int Append(Mesh mesh, in Matrix4x4 placement)
    {
        var normalMatrix = GlMatrices.NormalMatrix(placement);
        var mirrored = placement.GetDeterminant() < 0f;
        var first = Reserve(mesh.VertexCount, mesh.Indices.Length);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (var i = 0; i < positions.Length; i++)
        {
            Positions[first + i] = Vector3.Transform(positions[i], placement);
            Normals[first + i] = Vector3.SafeNormalize(Vector3.TransformNormal(normals[i], normalMatrix));
        }
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            // A mirroring placement turns the winding round: swap two corners to keep the outside facing out.
            AddIndex(first + indices[i]);
            AddIndex(first + indices[mirrored ? i + 2 : i + 1]);
            AddIndex(first + indices[mirrored ? i + 1 : i + 2]);
        }
        return first;
    }

    public void SetColors(int first, int count, Engine.Mathematics.Color main, Engine.Mathematics.Color shadow)
    {
        var r = ToByte(main.R);
        var g = ToByte(main.G);
        var b = ToByte(main.B);
        for (var i = first; i < first + count; i++)
        {
            Colors[i * 4] = r;
            Colors[i * 4 + 1] = g;
            Colors[i * 4 + 2] = b;
            Colors[i * 4 + 3] = 255;
            ShadowColors[i * 4] = shadow.R;
            ShadowColors[i * 4 + 1] = shadow.G;
            ShadowColors[i * 4 + 2] = shadow.B;
            ShadowColors[i * 4 + 3] = 1f;
        }
    }

    private void EnsureVertices(int needed)
    {
        if (needed <= Positions.Length) return;
        var size = Math.Max(needed, Positions.Length * 2);
        Positions = Grow(Positions, size);
        Normals = Grow(Normals, size);
        Colors = Grow(Colors, size * 4);
        ShadowColors = Grow(ShadowColors, size * 4);
    }

    private void EnsureIndices(int needed)
    {
        if (needed > Indices.Length) Indices = Grow(Indices, Math.Max(needed, Indices.Length * 2));
    }

    private static T[] Grow<T>(T[] array, int size)
    {
        Array.Resize(ref array, size);
        return array;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
