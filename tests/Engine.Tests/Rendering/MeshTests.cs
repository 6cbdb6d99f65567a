/*
 * Checks the geometry of the built-in primitive meshes and of meshes made by MeshBuilder: size,
 * centring, winding, normals, and the simpler versions kept for round shapes. ForEachTriangle
 * hands the corners and vertex normals of each triangle to a check, and most geometric tests are
 * built on it. Front faces follow a left-handed winding, so an outward normal is the negated cross
 * product of two edges. Other tests cover the refusal of broken mesh data and the transforming of
 * bounds.
 */
using System.Numerics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Sizes are full extents, not half extents. Flat shapes have 0 along the axis they face, and
    /// the cylinder and capsule are 2 tall.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3> ShapesAndSizes => new()
    {
        { PrimitiveShape.Box, new(1f, 1f, 1f) },
        { PrimitiveShape.Sphere, new(1f, 1f, 1f) },
        { PrimitiveShape.Cylinder, new(1f, 2f, 1f) },
        { PrimitiveShape.Capsule, new(1f, 2f, 1f) },
        { PrimitiveShape.Cone, new(1f, 1f, 1f) },
        { PrimitiveShape.Plane, new(1f, 0f, 1f) },
        { PrimitiveShape.Quad, new(1f, 1f, 0f) },
        { PrimitiveShape.Disc, new(1f, 0f, 1f) },
        { PrimitiveShape.Ring, new(1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(ShapesAndSizes))]
    public void Primitives_are_centred_with_their_documented_size(PrimitiveShape shape, Vector3 size)
    {
        var bounds = PrimitiveMeshes.Get(shape).Bounds;
        AssertClose(Vector3.Zero, bounds.Center);
        AssertClose(size, bounds.Size);
        // The lookup must also work backwards, from the shared mesh to its shape.
        Assert.Equal(shape, PrimitiveMeshes.ShapeOf(PrimitiveMeshes.Get(shape)));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    public void Every_triangle_of_a_solid_faces_outward_and_agrees_with_its_vertex_normals(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        var checkedTriangles = 0;
        ForEachTriangle(mesh, (a, b, c, na, nb, nc) =>
        {
            // The solids are convex and centred on the origin, so the centroid of a triangle,
            // taken as a vector, points outward. A mesh built around another centre would need
            // that centre subtracted first.
            var outward = (a + b + c) / 3f;
            Assert.True(Mesh.IsFrontFacing(a, b, c, outward), $"{shape}: triangle at {outward} faces inward");
            // The winding's own normal is minus the cross product (left-handed front faces).
            var faceNormal = -Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(faceNormal, na + nb + nc) > 0f, $"{shape}: vertex normals at {outward} point against the face");
            checkedTriangles++;
        });
        // A mesh with no triangles would pass the checks above without running them. Twelve is
        // what a box has, two for each of its six sides.
        Assert.True(checkedTriangles >= 12);
    }

    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Disc, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Ring, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f)]
    public void Flat_shapes_face_their_documented_side(PrimitiveShape shape, float x, float y, float z)
    {
        var facing = new Vector3(x, y, z);
        ForEachTriangle(PrimitiveMeshes.Get(shape), (a, b, c, na, _, _) =>
        {
            Assert.True(Mesh.IsFrontFacing(a, b, c, facing));
            AssertClose(facing, na);
        });
    }

    [Fact]
    public void A_mirroring_transform_keeps_front_faces_in_front()
    {
        var builder = new MeshBuilder();
        // The negative x scale mirrors the mesh, which reverses the winding of its triangles.
        // AddMesh has to turn them back, or the box would be seen from the inside.
        builder.AddMesh(PrimitiveMeshes.Box, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f));
        var mesh = builder.Build("mirrored");

        AssertClose(new Vector3(3f, 0f, 0f), mesh.Bounds.Center);
        AssertClose(new Vector3(2f, 1f, 1f), mesh.Bounds.Size);
        ForEachTriangle(mesh, (a, b, c, na, _, _) =>
        {
            // The box now sits at x = 3, so its centre is subtracted to get an outward direction.
            Assert.True(Mesh.IsFrontFacing(a, b, c, (a + b + c) / 3f - mesh.Bounds.Center));
            Assert.True(Vector3.Dot(na, (a + b + c) / 3f - mesh.Bounds.Center) > 0f);
        });
    }

    /// <summary>
    /// The height includes the round ends, so it cannot be less than twice the radius. For radius
    /// 0.5 a height of 0.4 becomes 1, while 1.6 with radius 0.3 is kept as it is.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.6f, 1.6f)]
    [InlineData(0.5f, 0.4f, 1f)]
    public void A_capsule_of_its_own_keeps_round_ends_and_is_never_shorter_than_its_width(float radius, float height, float expectedHeight)
    {
        var bounds = PrimitiveMeshes.CreateCapsule(radius, height).Bounds;
        AssertClose(new Vector3(2f * radius, expectedHeight, 2f * radius), bounds.Size);
    }

    /// <summary>
    /// A box counts as flat because the corners of any one triangle share a normal, even though its
    /// sides differ from one another. Round sides have normals that vary within a triangle.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, true)]
    [InlineData(PrimitiveShape.Plane, true)]
    [InlineData(PrimitiveShape.Quad, true)]
    [InlineData(PrimitiveShape.Disc, true)]
    [InlineData(PrimitiveShape.Ring, true)]
    [InlineData(PrimitiveShape.Sphere, false)]
    [InlineData(PrimitiveShape.Cylinder, false)]
    [InlineData(PrimitiveShape.Capsule, false)]
    [InlineData(PrimitiveShape.Cone, false)]
    public void Only_meshes_whose_every_triangle_shares_one_normal_have_flat_faces(PrimitiveShape shape, bool flat) =>
        Assert.Equal(flat, PrimitiveMeshes.Get(shape).HasFlatFaces);

    public static TheoryData<string, float, float> RoundMeshes => new()
    {
        // Name, radius, half the length of the straight part between the round ends.
        { "Sphere", 0.5f, 0f },
        { "Capsule", 0.5f, 0.5f },
        { "Capsule 0.3×1.6", 0.3f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RoundMeshes))]
    public void Every_version_of_a_round_mesh_stays_within_its_deviation_of_the_true_shape_and_is_simpler_than_the_last(string name, float radius, float half)
    {
        var full = name switch
        {
            "Sphere" => PrimitiveMeshes.Sphere,
            "Capsule" => PrimitiveMeshes.Capsule,
            _ => PrimitiveMeshes.CreateCapsule(radius, 2f * (radius + half)),
        };
        Assert.True(full.SimplerVersions.Length >= 2, $"{name} has no simpler versions");
        // The full mesh goes first with its own deviation, so that it is measured like the rest
        // and the first simpler version has something to be compared with.
        var versions = new List<MeshDetail> { new(full, full.Deviation) };
        versions.AddRange(full.SimplerVersions.ToArray());
        for (var v = 0; v < versions.Count; v++)
        {
            var (mesh, deviation) = versions[v];
            // Each step must both save vertices and allow more deviation; a version failing either
            // would give no reason to switch to it.
            if (v > 0) Assert.True(mesh.VertexCount < versions[v - 1].Mesh.VertexCount && deviation > versions[v - 1].Deviation, $"{mesh.Name} is no simpler than the version before");
            // The true surface lies at the radius from the core segment on the axis: corners on it, faces within the deviation inside it.
            float FromCore(Vector3 p) => Vector3.Distance(p, new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f));
            var worst = 0f;
            ForEachTriangle(mesh, (a, b, c, _, _, _) =>
            {
                foreach (var corner in new[] { a, b, c }) Assert.InRange(FromCore(corner), radius - 1e-4f, radius + 1e-4f);
                // Steps of an eighth along two edges, with i + j at most 8, keep the samples
                // inside the triangle: 45 points including corners and edges. A flat face dips
                // furthest below the round surface away from its corners, so checking corners
                // alone would miss the error.
                for (var i = 0; i <= 8; i++)
                {
                    for (var j = 0; i + j <= 8; j++) worst = MathF.Max(worst, radius - FromCore(a + (b - a) * (i / 8f) + (c - a) * (j / 8f)));
                }
            });
            Assert.True(worst <= deviation + 1e-4f, $"{mesh.Name} strays {worst} from its shape, more than the {deviation} it claims");
            // The claim must not be too cautious either. If the measured error is under half of
            // it, the mesh is finer than its stated deviation calls for.
            Assert.True(worst >= deviation * 0.5f, $"{mesh.Name} claims {deviation} but strays only {worst}: a version simpler still would do");
        }
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_the_mesh_named()
    {
        var three = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var error = Assert.Throws<ArgumentException>(() => new Mesh("lid", three, three, [0, 1, 3]));
        Assert.Contains("'lid'", error.Message);
        Assert.Contains("index 3", error.Message);
        // There must be one normal for each position; here one normal meets three positions.
        error = Assert.Throws<ArgumentException>(() => new Mesh("lid", three, [Vector3.UnitY], [0, 1, 2]));
        Assert.Contains("normals", error.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("lid", three, three, [0, 1]));
    }

    [Fact]
    public void Bounds_follow_a_rotation_and_scale()
    {
        // Matrices apply from left to right, so the box is stretched to 2 along x before the
        // quarter turn carries that length to z. The size goes from (2, 1, 1) to (1, 1, 2), and
        // the translation moves only the centre.
        var bounds = PrimitiveMeshes.Box.Bounds.Transformed(
            Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 5f, 0f));
        AssertClose(new Vector3(0f, 5f, 0f), bounds.Center);
        AssertClose(new Vector3(1f, 1f, 2f), bounds.Size);
    }

    /// <summary>
    /// Corners are passed in index order, because that order is the winding under test. Each run of
    /// three indices is one triangle.
    /// </summary>
    private static void ForEachTriangle(Mesh mesh, Action<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> check)
    {
        var p = mesh.Positions.ToArray();
        var n = mesh.Normals.ToArray();
        var indices = mesh.Indices.ToArray();
        for (var i = 0; i < indices.Length; i += 3)
            check(p[indices[i]], p[indices[i + 1]], p[indices[i + 2]], n[indices[i]], n[indices[i + 1]], n[indices[i + 2]]);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
