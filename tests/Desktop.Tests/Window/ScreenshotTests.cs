/*
 * Runs real windows for a few frames and checks what came out: pixels, PNG files, frame counts and
 * draw statistics. Most tests fill a world with a TestScene, run a WindowHost to its frame limit
 * or screenshot moment, and read the last frame from its report. Pixel carries a world point
 * through the camera to a window pixel, so a test can sample where an object should stand, and the
 * small helpers at the end turn pixels and colours into comparable numbers. The fixed step of 1/60
 * s makes movement the same in each run.
 */
using System.Numerics;
using Roomrise.Desktop.Rendering;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Testing;
using StbImageSharp;

namespace Roomrise.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    private const int Width = 540;
    private const int Height = 960;

    [SkippableFact]
    public void A_screenshot_shows_the_arena_with_plus_x_on_the_right_and_shadows_on_the_floor()
    {
        Display.Require();
        using var world = new World();
        var scene = new TestScene(world);
        // This point is the centre of a floor tile (x index 2, z index 1), and a radius of 0.5
        // just fits inside it.
        var probe = GameObject.Create(world, "shadow probe", null, new Vector3(-1.5f, 0f, -2.5f), Quaternion.Identity).AddComponent<BlobShadow>();
        probe.Radius = 0.5f;
        using var folder = new TempFolder("arena");
        var path = folder.File("arena.png");

        var report = Run(world, path);

        Assert.Equal(path, report.ScreenshotWritten);
        var frame = report.LastFrame!;
        using (var file = File.OpenRead(path))
        {
            var png = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((Width, Height), (png.Width, png.Height));
            // The file and the captured frame must be the same picture, so the checks below on the
            // frame hold for the PNG as well.
            Assert.Equal(frame.Rgba, png.Data);
        }
        // The arena has only eight material colours; shading and soft edges have to supply the
        // rest, so a blank frame fails.
        Assert.True(DistinctColours(frame) > 200, "the frame is (nearly) one flat colour");

        var screen = ScreenMapping.Fill(Width, Height);
        var hero = Pixel(scene.Camera, screen, scene.Hero.Transform.Position);
        var marker = Pixel(scene.Camera, screen, scene.Marker.Transform.Position);
        AssertNear(frame, hero, TestScene.HeroColor);
        AssertNear(frame, marker, TestScene.MarkerColor);
        Assert.True(hero.X > Width / 2 && marker.X < Width / 2, $"+x should show on the right: hero at {hero}, marker at {marker}");

        // The probe's shadow darkens its floor tile; the tile two squares along, of the same colour, is untouched.
        var shaded = Luminance(frame[Pixel(scene.Camera, screen, probe.Transform.Position).X, Pixel(scene.Camera, screen, probe.Transform.Position).Y]);
        // Two along in x is tile (4, 1). Its indices add up to 5 and the probe's to 3, both odd,
        // so both tiles have the second floor colour.
        var bare = Pixel(scene.Camera, screen, probe.Transform.Position + new Vector3(2f, 0f, 0f));
        // The shaded tile must be at least a fifth darker: a bare luminance of 120 asks for less
        // than 96.
        Assert.True(shaded < Luminance(frame[bare.X, bare.Y]) * 0.8f, "no blob shadow on the floor");
    }

    [SkippableFact]
    public void A_screenshot_waiting_for_a_moment_is_taken_in_the_frame_it_comes_and_the_run_stops_there()
    {
        Display.Require();
        using var world = new World();
        // The scene object need not be kept, since what it built lives in the world.
        _ = new TestScene(world);
        using var folder = new TempFolder("moment");
        var path = folder.File("moment.png");

        // No FrameLimit is given here: the stop is to come from the moment itself, when the clock
        // has counted four frames.
        var report = new WindowHost(world, new WindowOptions
        {
            Width = 360,
            Height = 640,
            FixedFrameSeconds = 1f / 60f,
            ScreenshotPath = path,
            CaptureLastFrame = true,
            ScreenshotWhen = () => world.Clock.FrameCount == 4,
        }).Run();

        Assert.Equal(4, report.FramesRun);
        Assert.Equal(path, report.ScreenshotWritten);
        Assert.True(File.Exists(path));
        // The second run is given the same path, so the file must go first or the last check would
        // find this one.
        File.Delete(path);

        // A moment that never comes: the frame count caps the wait and nothing is written.
        using var other = new World();
        _ = new TestScene(other);
        var missed = new WindowHost(other, new WindowOptions
        {
            Width = 360,
            Height = 640,
            FrameLimit = 5,
            FixedFrameSeconds = 1f / 60f,
            ScreenshotPath = path,
            ScreenshotWhen = () => false,
        }).Run();

        Assert.Equal(5, missed.FramesRun);
        Assert.Null(missed.ScreenshotWritten);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// One window is wide and one tall, so a picture held to a single fixed aspect ratio would
    /// leave bars in at least one of them.
    /// </summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(600, 900)]
    public void The_world_is_drawn_edge_to_edge_in_a_window_of_any_shape(int width, int height)
    {
        Display.Require();
        using var world = new World();
        var scene = new TestScene(world);
        var report = new WindowHost(world, new WindowOptions { Width = width, Height = height, FrameLimit = 3, FixedFrameSeconds = 1f / 60f, CaptureLastFrame = true }).Run();
        var frame = report.LastFrame!;

        Assert.Equal((width, height), (frame.Width, frame.Height));
        // The viewport is worked out without the window, so this checks the arithmetic and the
        // pixels below check the drawing.
        Assert.Equal(new PixelRect(0, 0, width, height), WindowHost.WorldViewport(ScreenMapping.Fill(width, height)));
        // No bars: the window's corners and edges show the camera's background or the world, never black.
        foreach (var (x, y) in new[] { (2, 2), (width - 3, 2), (2, height / 2), (width - 3, height / 2) })
            Assert.NotEqual((0, 0, 0), Rgb(frame[x, y]));
        // The top middle looks over the far wall to bare background, which no light shades, so the
        // colour must match exactly.
        Assert.Equal(Bytes(scene.Camera.BackgroundColor), Rgb(frame[width / 2, 2]));
    }

    [SkippableFact]
    public void Static_batches_are_uploaded_once_and_the_frame_takes_few_draw_calls()
    {
        Display.Require();
        using var world = new World();
        _ = new TestScene(world);
        // The host is kept in a variable because the draw statistics are read from it after the
        // run.
        var host = new WindowHost(world, new WindowOptions { Width = 360, Height = 640, FrameLimit = 8, FixedFrameSeconds = 1f / 60f, RecordDrawTimes = true });
        var report = host.Run();

        Assert.Equal(8, report.FramesRun);
        Assert.Equal(8, report.DrawMilliseconds.Count);
        Assert.False(report.ClosedByUser);
        var stats = host.LastDrawStats;
        Assert.Equal(1, stats.StaticBatches);
        // These are the last frame's figures: none rebuilt by then means that the batch made
        // earlier is being reused.
        Assert.Equal(0, stats.BatchesRebuilt);
        // 64 floor squares and 24 walls arrive as one batch: two draws, the floor apart from the walls that may hide the
        // hero; the five solid bodies are merged into two more, the crate's flat faces apart from the round bodies.
        Assert.Equal(2 + 2, stats.DrawCalls);
    }

    [SkippableFact]
    public void Lines_trails_and_particles_are_drawn_where_they_stand()
    {
        Display.Require();
        using var folder = new TempFolder("effects");
        using var world = new World();
        // Looking straight down without perspective, a point's pixel depends on its x and z but
        // not on its height.
        var camera = GameObject.Create(world, "camera", null, new Vector3(0f, 10f, 0f), Quaternion.Euler(90f, 0f, 0f)).AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        // Additive particles over black show their own colour, and a spot where nothing is drawn
        // reads exactly zero.
        camera.BackgroundColor = Color.Black;

        var line = new GameObject(world, "line").AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.Flat;
        line.WidthMultiplier = 0.6f;
        line.Color = new Color(1f, 0.1f, 0.1f);
        line.SetPositions([new Vector3(-3f, 0f, 4f), new Vector3(3f, 0f, 4f)]);

        // With no speed both particles stay on the emitter, and ten seconds of life outlast the
        // run of 20/60 s. Where they overlap, green adds up to 1.6 and is cut off at full, while
        // red reaches only about 0.2, or 51 of 255.
        var effect = GameObject.Create(world, "burst", null, new Vector3(-2f, 0f, -4f), Quaternion.Identity).AddComponent(new ParticleEffect
        {
            BurstCount = 2,
            Speed = 0f,
            Lifetime = 10f,
            Size = 1.5f,
            Looping = false,
            Blend = ParticleBlend.Additive,
            StartColor = new Color(0.1f, 0.8f, 0.2f),
            EndColor = new Color(0.1f, 0.8f, 0.2f),
        });

        var bullet = GameObject.Create(world, "bullet", null, new Vector3(1f, 0f, -6f), Quaternion.Identity);
        var trail = bullet.AddComponent<TrailRenderer>();
        // Five seconds outlast the run, so no part of the trail has expired when the frame is
        // read. Equal widths and colours at both ends make the sample independent of the trail's
        // age.
        trail.Time = 5f;
        trail.StartWidth = 0.8f;
        trail.EndWidth = 0.8f;
        trail.StartColor = new Color(0.2f, 0.3f, 1f);
        trail.EndColor = new Color(0.2f, 0.3f, 1f);
        bullet.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, 12f);

        var report = new WindowHost(world, new WindowOptions { Width = Width, Height = Height, FrameLimit = 20, FixedFrameSeconds = 1f / 60f, CaptureLastFrame = true, ScreenshotPath = folder.File("effects.png") }).Run();
        var frame = report.LastFrame!;
        var screen = ScreenMapping.Fill(Width, Height);

        var red = Rgb(frame.AtPixel(Pixel(camera, screen, new Vector3(0f, 0f, 4f))));
        Assert.True(red.R > 200 && red.G < 60, $"line: {red}");
        var green = Rgb(frame.AtPixel(Pixel(camera, screen, effect.Transform.Position)));
        Assert.True(green.G > 180 && green.R < 120, $"particles: {green}");
        Assert.True(effect.IsPlaying);
        // The bullet went from z = -6 to about -2 over the 20 frames; its trail covers the way between.
        var blue = Rgb(frame.AtPixel(Pixel(camera, screen, new Vector3(1f, 0f, -4f))));
        Assert.True(blue.B > 200 && blue.R < 120, $"trail: {blue}");
        // A spot clear of all three: the line ends at x = 3, and the burst and the bullet are
        // further to the left.
        Assert.Equal((0, 0, 0), Rgb(frame.AtPixel(Pixel(camera, screen, new Vector3(4f, 0f, 0f)))));
    }

    [SkippableFact]
    public void Layers_read_input_before_each_frame_and_draw_over_the_world_in_window_pixels()
    {
        Display.Require();
        using var world = new World();
        var scene = new TestScene(world);
        // A see-through, unlit pane in front of the hero: half its colour over whatever lies behind.
        var pane = GameObject.Create(world, "pane", null, new Vector3(-1f, 1.5f, -3f), Quaternion.Euler(55f, 0f, 0f));
        // The pane is tilted by the camera's own 55°, so it faces the camera squarely.
        pane.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var paneRenderer = pane.AddComponent<MeshRenderer>();
        paneRenderer.Shape = PrimitiveShape.Quad;
        paneRenderer.SharedMaterial = new Material(new Color(1f, 0f, 1f, 0.5f)) { Unlit = true };
        // In design pixels the box covers x 40 to 160 and y 60 to 140.
        var layer = new BoxLayer(new Vector2(40f, 60f), new Vector2(120f, 80f));

        var report = new WindowHost(world, new WindowOptions { Width = 450, Height = 800, FrameLimit = 4, FixedFrameSeconds = 1f / 60f, CaptureLastFrame = true }, [layer]).Run();
        var frame = report.LastFrame!;
        var screen = ScreenMapping.Fill(450, 800);

        // One input read and one draw for each of the four frames, no more and no fewer.
        Assert.Equal(4, layer.InputReads);
        Assert.Equal(4, layer.Draws);
        // The centre of the box; the second sample, at y = 160, lies 20 design pixels below its
        // lower edge.
        var inside = screen.DesignToWindow(new Vector2(100f, 100f));
        Assert.Equal((255, 255, 255), Rgb(frame[(int)inside.X, (int)inside.Y]));
        var outside = screen.DesignToWindow(new Vector2(100f, 160f));
        Assert.NotEqual((255, 255, 255), Rgb(frame[(int)outside.X, (int)outside.Y]));

        var behindPane = Pixel(scene.Camera, screen, pane.Transform.Position);
        var (r, g, b) = Rgb(frame[behindPane.X, behindPane.Y]);
        // Half of magenta gives about 128 in red and blue and nothing in green, and the floor adds
        // half its own colour. An opaque pane would fail on red at 255, and a missing one on the
        // floor's red, some 107 to 117 before lighting.
        Assert.True(r > 140 && b > 140 && g < 130 && r < 250, $"pane pixel ({r}, {g}, {b}) should mix magenta with the floor");
    }

    /// <summary>A screen layer that counts its calls and paints a white box of design pixels.</summary>
    private sealed class BoxLayer(Vector2 position, Vector2 size) : IScreenLayer
    {
        public int InputReads { get; private set; }
        public int Draws { get; private set; }

        public void ReadInput(in ScreenMapping screen) => InputReads++;

        public void Draw(in ScreenMapping screen)
        {
            Draws++;
            // The corner is a position and goes through the whole mapping, while a size has no
            // origin and is only scaled.
            var topLeft = screen.DesignToWindow(position);
            Raylib_cs.Raylib.DrawRectangle((int)topLeft.X, (int)topLeft.Y, (int)(size.X * screen.Scale), (int)(size.Y * screen.Scale), Raylib_cs.Color.White);
        }
    }

    private sealed class Mover : Component
    {
        /// <summary>
        /// In units per second, as Update multiplies it by the frame time: 12 moves the bullet 0.2
        /// in each frame of 1/60 s.
        /// </summary>
        public Vector3 Velocity { get; set; }
        protected override void Update() => Transform.Position += Velocity * World.Clock.DeltaTime;
    }

    /// <summary>
    /// Runs six frames, writes the screenshot and keeps the last frame, so the file and the memory
    /// copy can be compared.
    /// </summary>
    private static WindowRunReport Run(World world, string screenshot) =>
        new WindowHost(world, new WindowOptions
        {
            Width = Width,
            Height = Height,
            FrameLimit = 6,
            FixedFrameSeconds = 1f / 60f,
            ScreenshotPath = screenshot,
            CaptureLastFrame = true,
        }).Run();

    private static (int X, int Y) Pixel(Camera camera, ScreenMapping screen, Vector3 world)
    {
        // The camera answers in design units, which the mapping then turns into window pixels. The
        // casts cut off the fraction, so 270.9 falls in pixel 270.
        var design = camera.WorldToScreenPoint(world, new Vector2(screen.DesignWidth, screen.DesignHeight));
        var window = screen.DesignToWindow(new Vector2(design.X, design.Y));
        return ((int)window.X, (int)window.Y);
    }

    private static void AssertNear(FrameCapture frame, (int X, int Y) at, Color expected)
    {
        // Reads a single pixel, so the point must lie well inside the body and not on its outline.
        var (r, g, b) = Rgb(frame[at.X, at.Y]);
        var (er, eg, eb) = Bytes(expected);
        // Lighting shades the colour, but its hue and rough brightness stay: each channel within a third of the range.
        Assert.True(Math.Abs(r - er) < 85 && Math.Abs(g - eg) < 85 && Math.Abs(b - eb) < 85, $"pixel {at} is ({r}, {g}, {b}), expected near ({er}, {eg}, {eb})");
    }

    /// <summary>
    /// Drops the alpha, so a pixel can be compared with a plain triple of numbers.
    /// </summary>
    private static (int R, int G, int B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    /// <summary>
    /// Scales 0–1 to 0–255 and rounds, so 0.95 becomes 242. Nothing is clamped: a channel above 1
    /// would come out above 255.
    /// </summary>
    private static (int R, int G, int B) Bytes(Color c) => ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));

    /// <summary>
    /// The weights add up to 1, so the result stays within 0 to 255, and green counts most.
    /// </summary>
    private static float Luminance((byte R, byte G, byte B, byte A) p) => 0.3f * p.R + 0.59f * p.G + 0.11f * p.B;

    private static int DistinctColours(FrameCapture frame)
    {
        var colours = new HashSet<int>();
        // Packs red, green and blue into one int, so (255, 0, 16) becomes 0xFF0010 and the set
        // counts each colour once. The step of 4 passes over the alpha byte, which plays no part.
        for (var i = 0; i < frame.Rgba.Length; i += 4) colours.Add(frame.Rgba[i] << 16 | frame.Rgba[i + 1] << 8 | frame.Rgba[i + 2]);
        return colours.Count;
    }
}

internal static class FrameCaptureExtensions
{
    /// <summary>
    /// Takes the pair that Pixel returns as it is, so the call need not be made twice for X and Y.
    /// </summary>
    public static (byte R, byte G, byte B, byte A) AtPixel(this FrameCapture frame, (int X, int Y) at) => frame[at.X, at.Y];
}
