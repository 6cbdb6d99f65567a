using System.Numerics;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// The built-in meshes, centred on the origin and shared by every renderer that shows them:
/// <list type="bullet">
/// <item><see cref="Box"/>: 1 × 1 × 1.</item>
/// <item><see cref="Sphere"/>: diameter 1.</item>
/// <item><see cref="Cylinder"/> and <see cref="Capsule"/>: diameter 1, height 2, upright along y.</item>
/// <item><see cref="Plane"/>: a 1 × 1 floor tile in the x–z plane facing up; <see cref="Quad"/>: 1 × 1 in the x–y plane facing −z (the default camera).</item>
/// <item><see cref="Cone"/>: base diameter 1 at y = −0.5, tip at y = +0.5.</item>
/// <item><see cref="Disc"/> and <see cref="Ring"/> (inner diameter 0.7): flat in the x–z plane, diameter 1, facing up.</item>
/// </list>
/// </summary>
public static class PrimitiveMeshes
{
    private const int RoundSegments = 24;

    // The simpler versions of round shapes, finest first: segments round, and rows from pole to pole for a sphere.
    private static readonly (int Segments, int Rows)[] SimplerSpheres = [(16, 8), (12, 6), (8, 4)];
    private static readonly int[] SimplerSegments = [16, 12, 8];
    private const int CapsuleEndRows = 6;
    private static readonly (int Segments, int EndRows)[] SimplerCapsules = [(16, 4), (12, 3), (8, 2)];

    private static readonly Lazy<Mesh> BoxMesh = new(() => CreateBox());
    private static readonly Lazy<Mesh> SphereMesh = new(CreateRoundSphere);
    private static readonly Lazy<Mesh> CylinderMesh = new(() => WithSimpler(CreateCylinder(0.5f, 2f, RoundSegments), RoundSegments, n => CreateCylinder(0.5f, 2f, n)));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => CreateCapsule(0.5f, 2f));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => CreatePlane());
    private static readonly Lazy<Mesh> QuadMesh = new(() => CreateQuad());
    private static readonly Lazy<Mesh> ConeMesh = new(() => WithSimpler(CreateCone(0.5f, 1f, RoundSegments), RoundSegments, n => CreateCone(0.5f, 1f, n)));
    private static readonly Lazy<Mesh> DiscMesh = new(() => CreateRing("Disc", 0f, 0.5f, 32));
    private static readonly Lazy<Mesh> RingMesh = new(() => CreateRing("Ring", 0.35f, 0.5f, 32));

    public static Mesh Box => BoxMesh.Value;
    public static Mesh Sphere => SphereMesh.Value;
    public static Mesh Cylinder => CylinderMesh.Value;
    public static Mesh Capsule => CapsuleMesh.Value;
    public static Mesh Plane => PlaneMesh.Value;
    public static Mesh Quad => QuadMesh.Value;
    public static Mesh Cone => ConeMesh.Value;
    public static Mesh Disc => DiscMesh.Value;
    public static Mesh Ring => RingMesh.Value;

    public static Mesh Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Disc => Disc,
        PrimitiveShape.Ring => Ring,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape."),
    };

    /// <summary>The built-in shape that <paramref name="mesh"/> is, if it is one.</summary>
    public static PrimitiveShape? ShapeOf(Mesh mesh)
    {
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            if (ReferenceEquals(Get(shape), mesh)) return shape;
        }
        return null;
    }

    /// <summary>
    /// A capsule of the given radius and total height (at least twice the radius), upright along y and centred.
    /// Bodies use it instead of scaling the unit capsule, which would squash its round ends.
    /// </summary>
    public static Mesh CreateCapsule(float radius, float height)
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A capsule needs a positive radius.");
        height = MathF.Max(height, 2f * radius);
        var simpler = new MeshDetail[SimplerCapsules.Length];
        for (var i = 0; i < simpler.Length; i++)
        {
            var (segments, endRows) = SimplerCapsules[i];
            simpler[i] = new(BuildCapsule(radius, height, segments, endRows), CapsuleDeviation(radius, segments, endRows));
        }
        return BuildCapsule(radius, height, RoundSegments, CapsuleEndRows).WithDetail(CapsuleDeviation(radius, RoundSegments, CapsuleEndRows), simpler);
    }

    // Each round end is a quarter turn of rows: its faces stray more than the straight side's.
    private static float CapsuleDeviation(float radius, int segments, int endRows) => MeshDetail.OfBall(radius, segments, endRows * 2);

    private static Mesh BuildCapsule(float radius, float height, int segments, int rings)
    {
        var half = height / 2f - radius;
        var builder = new MeshBuilder();
        // Rows from the top pole down to the bottom pole; the two middle rows bound the straight part.
        var rows = new List<(float y, float ringRadius, float normalY)>();
        for (var i = 0; i <= rings; i++)
        {
            var angle = MathF.PI / 2f * (1f - i / (float)rings);
            rows.Add((half + MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, MathF.Sin(angle)));
        }
        for (var i = 0; i <= rings; i++)
        {
            var angle = -MathF.PI / 2f * (i / (float)rings);
            rows.Add((-half + MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, MathF.Sin(angle)));
        }
        AddLathe(builder, rows, segments, centreY: row => row.normalY > 0f ? half : row.normalY < 0f ? -half : row.y);
        var detail = segments == RoundSegments ? "" : $" ({segments} segments)";
        return builder.Build($"Capsule {radius:0.###}×{height:0.###}{detail}");
    }

    private static Mesh CreateBox()
    {
        var builder = new MeshBuilder();
        AddBox(builder, Vector3.Zero, Vector3.One);
        return builder.Build("Box");
    }

    /// <summary>Adds a box with flat faces; used by the unit box and by composed shapes.</summary>
    public static void AddBox(MeshBuilder builder, Vector3 center, Vector3 size)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        builder.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        builder.AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        builder.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        builder.AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        builder.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        builder.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
    }

    private static Mesh CreatePlane()
    {
        var builder = new MeshBuilder();
        builder.AddQuad(new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f), Vector3.UnitY);
        return builder.Build("Plane");
    }

    private static Mesh CreateQuad()
    {
        var builder = new MeshBuilder();
        builder.AddQuad(new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
        return builder.Build("Quad");
    }

    private static Mesh CreateRoundSphere()
    {
        const int rows = 14;
        var simpler = SimplerSpheres.Select(v => new MeshDetail(CreateSphere(0.5f, v.Segments, v.Rows), SphereDeviation(v.Segments, v.Rows))).ToArray();
        return CreateSphere(0.5f, RoundSegments, rows).WithDetail(SphereDeviation(RoundSegments, rows), simpler);
    }

    private static float SphereDeviation(int segments, int rows) => MeshDetail.OfBall(0.5f, segments, rows);

    /// <summary>Gives a shape of unit diameter, swept round in <paramref name="segments"/>, its versions of fewer segments.</summary>
    private static Mesh WithSimpler(Mesh mesh, int segments, Func<int, Mesh> create) =>
        mesh.WithDetail(MeshDetail.OfCircle(0.5f, segments), [.. SimplerSegments.Select(n => new MeshDetail(create(n), MeshDetail.OfCircle(0.5f, n)))]);

    private static Mesh CreateSphere(float radius, int segments, int rings)
    {
        var builder = new MeshBuilder();
        var rows = new List<(float y, float ringRadius, float normalY)>();
        for (var i = 0; i <= rings; i++)
        {
            var angle = MathF.PI / 2f - MathF.PI * i / rings;
            rows.Add((MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, MathF.Sin(angle)));
        }
        AddLathe(builder, rows, segments, centreY: _ => 0f);
        return builder.Build(segments == RoundSegments ? "Sphere" : $"Sphere ({segments} segments)");
    }

    private static Mesh CreateCylinder(float radius, float height, int segments)
    {
        var builder = new MeshBuilder();
        var half = height / 2f;
        var bottom = new int[segments + 1];
        var top = new int[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var (x, z) = Around(i, segments);
            var normal = new Vector3(x, 0f, z);
            bottom[i] = builder.AddVertex(new(x * radius, -half, z * radius), normal);
            top[i] = builder.AddVertex(new(x * radius, half, z * radius), normal);
        }
        for (var i = 0; i < segments; i++)
        {
            var outward = Outward(i, segments);
            builder.AddTriangle(bottom[i], bottom[i + 1], top[i + 1], outward);
            builder.AddTriangle(bottom[i], top[i + 1], top[i], outward);
        }
        AddCap(builder, half, radius, segments, Vector3.UnitY);
        AddCap(builder, -half, radius, segments, -Vector3.UnitY);
        return builder.Build(segments == RoundSegments ? "Cylinder" : $"Cylinder ({segments} segments)");
    }

    private static Mesh CreateCone(float radius, float height, int segments)
    {
        var builder = new MeshBuilder();
        var half = height / 2f;
        // The slanted side leans its normals up by the cone's slope.
        var slope = radius / height;
        for (var i = 0; i < segments; i++)
        {
            var (x0, z0) = Around(i, segments);
            var (x1, z1) = Around(i + 1, segments);
            var (xm, zm) = Around(i + 0.5f, segments);
            var a = builder.AddVertex(new(x0 * radius, -half, z0 * radius), new(x0, slope, z0));
            var b = builder.AddVertex(new(x1 * radius, -half, z1 * radius), new(x1, slope, z1));
            var tip = builder.AddVertex(new(0f, half, 0f), new(xm, slope, zm));
            builder.AddTriangle(a, b, tip, new Vector3(xm, slope, zm));
        }
        AddCap(builder, -half, radius, segments, -Vector3.UnitY);
        return builder.Build(segments == RoundSegments ? "Cone" : $"Cone ({segments} segments)");
    }

    private static Mesh CreateRing(string name, float inner, float outer, int segments)
    {
        var builder = new MeshBuilder();
        if (inner <= 0f)
        {
            AddCap(builder, 0f, outer, segments, Vector3.UnitY);
            return builder.Build(name);
        }
        for (var i = 0; i < segments; i++)
        {
            var (x0, z0) = Around(i, segments);
            var (x1, z1) = Around(i + 1, segments);
            builder.AddQuad(new(x0 * inner, 0f, z0 * inner), new(x0 * outer, 0f, z0 * outer), new(x1 * outer, 0f, z1 * outer), new(x1 * inner, 0f, z1 * inner), Vector3.UnitY);
        }
        return builder.Build(name);
    }

    private static void AddCap(MeshBuilder builder, float y, float radius, int segments, Vector3 normal)
    {
        var centre = builder.AddVertex(new(0f, y, 0f), normal);
        var rim = new int[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var (x, z) = Around(i, segments);
            rim[i] = builder.AddVertex(new(x * radius, y, z * radius), normal);
        }
        for (var i = 0; i < segments; i++) builder.AddTriangle(centre, rim[i], rim[i + 1], normal);
    }

    /// <summary>
    /// Sweeps rows of (height, radius, normal's vertical part) round the y axis, with smooth normals. A pole is one
    /// vertex and the seam shares its first column: every vertex counts when a software renderer shades them.
    /// </summary>
    private static void AddLathe(MeshBuilder builder, List<(float y, float ringRadius, float normalY)> rows, int segments, Func<(float y, float ringRadius, float normalY), float> centreY)
    {
        var grid = new int[rows.Count, segments + 1];
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            var horizontal = MathF.Sqrt(MathF.Max(0f, 1f - row.normalY * row.normalY));
            var pole = MathF.Abs(row.ringRadius) < 1e-5f;
            for (var i = 0; i < segments; i++)
            {
                if (pole && i > 0)
                {
                    grid[r, i] = grid[r, 0];
                    continue;
                }
                var (x, z) = Around(i, segments);
                var normal = new Vector3(x * horizontal, row.normalY, z * horizontal);
                grid[r, i] = builder.AddVertex(new(x * row.ringRadius, row.y, z * row.ringRadius), normal);
            }
            grid[r, segments] = grid[r, 0];
        }
        for (var r = 0; r < rows.Count - 1; r++)
        {
            var midY = centreY(rows[r]) * 0.5f + centreY(rows[r + 1]) * 0.5f;
            for (var i = 0; i < segments; i++)
            {
                // Outward from the axis point at the band's height: right for spheres, caps and straight sides alike.
                var (xm, zm) = Around(i + 0.5f, segments);
                var bandY = (rows[r].y + rows[r + 1].y) / 2f;
                var bandRadius = (rows[r].ringRadius + rows[r + 1].ringRadius) / 2f;
                var outward = new Vector3(xm * bandRadius, bandY - midY, zm * bandRadius);
                builder.AddTriangle(grid[r, i], grid[r + 1, i], grid[r + 1, i + 1], outward);
                builder.AddTriangle(grid[r, i], grid[r + 1, i + 1], grid[r, i + 1], outward);
            }
        }
    }

    private static (float x, float z) Around(float step, int segments)
    {
        var angle = step / segments * MathF.Tau;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    private static Vector3 Outward(int step, int segments)
    {
        var (x, z) = Around(step + 0.5f, segments);
        return new Vector3(x, 0f, z);
    }
}
