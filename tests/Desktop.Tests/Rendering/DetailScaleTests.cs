/*
 * Checks which version of a mesh DetailScale picks for a camera, from the mesh's size on a picture
 * 1080 pixels high. Each case places one scaled shape ahead of a camera at the origin and compares
 * the name of the version picked. When a simpler version is picked, the test works out for itself
 * how many pixels it strays and holds that against the tolerance.
 */
using System.Numerics;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Tests.Rendering;

public sealed class DetailScaleTests
{
    private const float PictureHeight = 1080f;

    public static TheoryData<string, bool, float, float, string> Cases => new()
    {
        // Mesh, orthographic, its size, its distance ahead of the eye, the version expected.
        { "Sphere", false, 0.32f, 10f, "Sphere (16 segments)" },
        { "Sphere", false, 0.13f, 10f, "Sphere (12 segments)" },
        { "Sphere", false, 0.13f, 12f, "Sphere (8 segments)" },
        { "Sphere", false, 4f, 10f, "Sphere" },
        // Reaching behind the eye: nothing to measure it by, so drawn whole.
        { "Sphere", false, 0.5f, -3f, "Sphere" },
        { "Sphere", true, 0.08f, 10f, "Sphere (8 segments)" },
        { "Sphere", true, 1f, 10f, "Sphere" },
        { "Cylinder", false, 0.1f, 10f, "Cylinder (8 segments)" },
        { "Box", false, 0.1f, 10f, "Box" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_round_mesh_is_drawn_in_the_simplest_version_that_strays_under_a_pixel_at_its_size(string shape, bool orthographic, float size, float distance, string expected)
    {
        using var world = new World();
        var camera = GameObject.Create(world, "camera", null, Vector3.Zero, Quaternion.Identity).AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 60f;
        var mesh = PrimitiveMeshes.Get(Enum.Parse<PrimitiveShape>(shape));
        // Scaling comes first, so the size doesn't stretch the distance.
        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(camera.Transform.Forward * distance);

        var picked = DetailScale.For(camera, PictureHeight).Pick(mesh, model);

        Assert.Equal(expected, picked.Name);
        if (ReferenceEquals(picked, mesh)) return;
        // Measured apart from the picker: how far a simpler version picked strays, in pixels, where it stands.
        var pixelsPerUnit = orthographic ? PictureHeight / (2f * camera.OrthographicSize) : PictureHeight / (2f * MathF.Tan(MathF.PI / 6f) * distance);
        // Half of the 60 degree view is PI / 6. At distance 10 that gives 1080 / (2 * 0.577 * 10),
        // about 93.5 pixels per unit, so a sphere of size 0.13 spans about 12 pixels. The
        // orthographic camera gives 1080 / 10 = 108 at any distance.
        Assert.True(picked.Deviation * size * pixelsPerUnit <= DetailScale.TolerancePixels, $"{picked.Name} strays {picked.Deviation * size * pixelsPerUnit} px");
    }
}
