/*
 * Checks that the numbers the renderer draws with agree with the engine's camera. Tests that need
 * a view build a tilted camera with NewCamera, turn it into one matrix with
 * GlMatrices.ViewProjection, and then test pixels, triangle winding or boxes against that matrix.
 * The window test works on ScreenMapping alone and the normal matrix test on plain transforms, so
 * neither needs a world. The worlds are made and disposed inside the tests; what the tests share
 * is the read-only design size and the data rows.
 */
using System.Numerics;
using Roomrise.Desktop.Rendering;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Tests.Rendering;

public sealed class ProjectionTests
{
    /// <summary>
    /// Used both as the camera's ViewportSize and as the viewport for turning points into pixels.
    /// The two must match, because ViewProjection is given only the camera and has no other source
    /// for the shape of the view.
    /// </summary>
    private static readonly Vector2 Design = new(720f, 1280f);

    /// <summary>
    /// Each row is the orthographic flag and then x, y and z. Both projections get the origin and
    /// points on either side of it, off the ground and at differing depths, so a flipped axis or a
    /// missing divide by depth would move at least one of them.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 0f },
        { false, 3f, 0f, 2f },
        { false, -2.5f, 1f, -1f },
        { true, 0f, 0f, 0f },
        { true, 3f, 0.5f, 4f },
        { true, -4f, 2f, -2f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_gpu_path_puts_a_world_point_where_the_camera_says_it_is(bool orthographic, float x, float y, float z)
    {
        using var world = new World();
        var camera = NewCamera(world, orthographic);
        var point = new Vector3(x, y, z);

        var gpu = GlMatrices.ToViewportPixels(GlMatrices.ViewProjection(camera), point, Design);
        var engine = camera.WorldToScreenPoint(point, Design);

        // A null result means the point is not shown, so this has to hold before Value is read
        // below.
        Assert.NotNull(gpu);
        // The two paths do their arithmetic in different orders, so they are held to a hundredth
        // of a pixel and not to equality.
        Assert.InRange(gpu.Value.X, engine.X - 0.01f, engine.X + 0.01f);
        Assert.InRange(gpu.Value.Y, engine.Y - 0.01f, engine.Y + 0.01f);
    }

    [Fact]
    public void Plus_x_shows_on_the_right_and_points_behind_the_camera_are_not_shown()
    {
        using var world = new World();
        var camera = NewCamera(world, orthographic: false);
        var viewProjection = GlMatrices.ViewProjection(camera);

        var left = GlMatrices.ToViewportPixels(viewProjection, new Vector3(-1f, 0f, 0f), Design)!.Value;
        var right = GlMatrices.ToViewportPixels(viewProjection, new Vector3(1f, 0f, 0f), Design)!.Value;
        // Pixel x grows to the right. The margin of 50 pixels asks for a clear gap, so rounding
        // alone could not pass the test.
        Assert.True(right.X > left.X + 50f);
        // The point lies behind the camera along its line of sight. There the perspective divisor
        // is negative, and dividing by it would mirror the point back onto the screen, which is
        // why null is expected.
        Assert.Null(GlMatrices.ToViewportPixels(viewProjection, camera.Transform.Position - camera.Transform.Forward, Design));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Faces_turned_to_the_camera_wind_counter_clockwise_on_screen_so_culling_keeps_them(bool orthographic)
    {
        using var world = new World();
        var camera = NewCamera(world, orthographic);
        var viewProjection = GlMatrices.ViewProjection(camera);
        var mesh = PrimitiveMeshes.Box;
        // The box is turned and moved off centre so that no side is seen exactly edge-on. An
        // edge-on triangle has an area of zero and would fail whichever assertion it reached.
        var model = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(1f, 0.5f, 1f);
        var eye = camera.Transform.Position;
        var facing = 0;
        var away = 0;
        var p = mesh.Positions.ToArray();
        var indices = mesh.Indices.ToArray();
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = Vector3.Transform(p[indices[i]], model);
            var b = Vector3.Transform(p[indices[i + 1]], model);
            var c = Vector3.Transform(p[indices[i + 2]], model);
            // The cross product is negated because the mesh winds its triangles the other way
            // round. With a at the origin, b one unit along x and c one unit along z, the cross
            // product is (0, -1, 0), and the negated normal points up.
            var normal = -Vector3.Cross(b - a, c - a);
            // An orthographic camera sees along parallel lines, so one direction serves the whole
            // mesh. In perspective it runs from the triangle to the eye, and corner a will do,
            // since any point of the plane gives the dot product the same sign.
            var toEye = orthographic ? -camera.Transform.Forward : eye - a;
            var visible = Vector3.Dot(normal, toEye) > 0f;
            var area = SignedArea(Ndc(viewProjection, a), Ndc(viewProjection, b), Ndc(viewProjection, c));
            if (visible) { Assert.True(area > 0f, "a face toward the camera would be culled"); facing++; }
            else { Assert.True(area < 0f, "a face away from the camera would be drawn"); away++; }
        }
        // Proves that the loop met triangles of both kinds; otherwise one of the two assertions
        // above might never have run.
        Assert.True(facing >= 4 && away >= 4);
    }

    /// <summary>
    /// Each row is the window's width and height, then the canvas expected for it. A wide window is
    /// measured against 1280 by 720 and a tall one against 720 by 1280, and the smaller ratio sets
    /// the scale: 1024 by 768 gives 0.8 and 1.07, so the canvas is 1024 / 0.8 = 1280 by 768 / 0.8 =
    /// 960.
    /// </summary>
    public static TheoryData<int, int, float, float> Windows => new()
    {
        { 720, 1280, 720f, 1280f },
        { 540, 960, 720f, 1280f },
        { 1920, 1080, 1280f, 720f },
        { 2560, 1080, 1706.7f, 720f },
        { 1024, 768, 1280f, 960f },
        { 720, 1600, 720f, 1600f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_takes_the_window_shape_with_at_least_the_design_on_each_side(int width, int height, float canvasWidth, float canvasHeight)
    {
        var screen = ScreenMapping.Fill(width, height);
        Assert.Equal(canvasWidth, screen.DesignWidth, 0.1f);
        Assert.Equal(canvasHeight, screen.DesignHeight, 0.1f);
        // The world fills the whole window, with no bars at the sides, whatever its shape.
        Assert.Equal(new PixelRect(0, 0, width, height), WindowHost.WorldViewport(screen));
        var corner = screen.DesignToWindow(new Vector2(screen.DesignWidth, screen.DesignHeight));
        Assert.Equal(new Vector2(width, height), corner);
        Assert.Equal(new Vector2(360f, 640f), screen.WindowToDesign(screen.DesignToWindow(new Vector2(360f, 640f))));
        // A larger interface size: fewer units over the same pixels.
        Assert.Equal(canvasWidth / 1.2f, ScreenMapping.Fill(width, height, 1.2f).DesignWidth, 0.1f);
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_aside()
    {
        using var world = new World();
        var camera = NewCamera(world, orthographic: false);
        var frustum = new ViewFrustum(GlMatrices.ViewProjection(camera));
        var unit = new Vector3(0.5f, 0.5f, 0.5f);

        Assert.True(frustum.Intersects(new MeshBounds(Vector3.Zero, unit)));
        Assert.False(frustum.Intersects(new MeshBounds(camera.Transform.Position - camera.Transform.Forward * 3f, unit)));
        // The same centre is tested twice. With a half size of 0.5 the box stays far to the side,
        // but with a half size of 40 along x it reaches from 0 to 80 and so touches the view. A
        // test of centres alone would drop the second box.
        Assert.False(frustum.Intersects(new MeshBounds(new Vector3(40f, 0f, 0f), unit)));
        Assert.True(frustum.Intersects(new MeshBounds(new Vector3(40f, 0f, 0f), new Vector3(40f, 1f, 1f))));
    }

    [Fact]
    public void A_flattened_placement_still_has_a_usable_normal_matrix()
    {
        // A height of zero gives a matrix without an inverse, while normals are usually carried by
        // the inverse transpose. The result must still be finite and point up.
        var flat = Matrix4x4.CreateScale(1f, 0f, 1f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(2f, 0f, 0f);
        var normal = Vector3.TransformNormal(Vector3.UnitY, GlMatrices.NormalMatrix(flat));
        Assert.True(float.IsFinite(normal.X) && float.IsFinite(normal.Y) && float.IsFinite(normal.Z));
        Assert.InRange(normal.Y, 0.99f, 1.01f);

        // Stretching y by 4 must shrink the y of a normal by 4. The slope (0.71, 0.71) becomes
        // about (0.71, 0.18), so x ends up four times y, well over the factor of 3 asked for.
        var stretched = GlMatrices.NormalMatrix(Matrix4x4.CreateScale(1f, 4f, 1f));
        var slope = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(new Vector3(1f, 1f, 0f)), stretched));
        Assert.True(slope.X > slope.Y * 3f);
    }

    /// <summary>
    /// Looks steeply down towards the origin from above and behind, turned a little to the side so
    /// that no axis lines up with the screen. The world owns the camera's object, so it must
    /// outlive the returned camera.
    /// </summary>
    private static Camera NewCamera(World world, bool orthographic)
    {
        var go = GameObject.Create(world, "camera", null, new Vector3(0.5f, 12f, -7f), Quaternion.Euler(60f, 10f, 0f));
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 7f;
        camera.ViewportSize = Design;
        return camera;
    }

    /// <summary>
    /// Divides by W without a check, so it suits only points in front of the camera, as the corners
    /// of the box are.
    /// </summary>
    private static Vector2 Ndc(in Matrix4x4 viewProjection, Vector3 p)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>
    /// Gives twice the triangle's area, positive when the corners run counter-clockwise with y up.
    /// For (0,0), (1,0), (0,1) it is 1, and with the last two swapped it is -1. The callers use
    /// only the sign.
    /// </summary>
    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
}
