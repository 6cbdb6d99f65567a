/*
 * Turns the registry's blob shadows, particles, lines and trails into coloured quads sent through
 * Rlgl. BeginFrame zeroes the quad count and must run before the frame's Draw methods, which add
 * to it. Shadows and particles go straight to Quad with the soft sprite bound. Lines and trails
 * fill shared scratch arrays, RibbonBuilder appends their corners to a shared list, and DrawRibbon
 * sends that list. Blend mode and camera matrices are not set here, so the caller must have them
 * in place.
 */
using System.Numerics;
using Raylib_cs;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Camera = Roomrise.Engine.Rendering.Camera;
using Color = Roomrise.Engine.Mathematics.Color;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// Draws what is made of camera-facing or flat quads rather than meshes: blob shadows, particles, lines and trails.
/// They go through raylib's immediate-mode batch, which sends all quads of one texture and blend mode in one draw.
/// PERF: the scratch buffers are kept between frames.
/// </summary>
internal sealed class OverlayRenderer : IDisposable
{
    /// <summary>
    /// Keeps a shadow quad from lying in the same plane as a floor at ground height, where the two
    /// would flicker in the depth test.
    /// </summary>
    private const float ShadowLift = 0.012f;
    private const int SoftTextureSize = 64;

    private readonly Texture2D _soft;
    /// <summary>
    /// Holds four corners per quad; DrawLines and DrawTrails each clear it before filling it.
    /// </summary>
    private readonly List<RibbonVertex> _ribbon = [];
    /// <summary>
    /// Three parallel arrays: index i describes one point in each, so they must grow together.
    /// Entries past the current count are left over from earlier ribbons.
    /// </summary>
    private Vector3[] _points = new Vector3[64];
    private float[] _widths = new float[64];
    private Color[] _colors = new Color[64];

    /// <summary>
    /// Uploads a texture, so the raylib window must already be open.
    /// </summary>
    public OverlayRenderer() => _soft = CreateSoftTexture();

    /// <summary>Quads sent by the last frame, for statistics.</summary>
    public int LastQuadCount { get; private set; }

    public void BeginFrame() => LastQuadCount = 0;

    public void DrawBlobShadows(RenderRegistry registry)
    {
        var shadows = registry.BlobShadows.AsSpan();
        if (shadows.IsEmpty) return;
        var ground = registry.Settings.GroundHeight;
        var color = registry.Settings.ShadowColor;
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var shadow in shadows)
        {
            var p = shadow.Transform.Position;
            // A caster below the ground counts as height 0 and keeps its full shadow. At height 1
            // with a FadeHeight of 4 the fade is 0.75, so an opacity of 0.4 gives alpha 0.3. A
            // FadeHeight of 0 or less turns fading off and avoids the division.
            var height = MathF.Max(0f, p.Y - ground);
            var fade = shadow.FadeHeight > 0f ? 1f - height / shadow.FadeHeight : 1f;
            if (fade <= 0f || shadow.Opacity <= 0f) continue;
            var r = shadow.Radius;
            var y = ground + ShadowLift;
            var c = color.WithAlpha(Mathf.Clamp01(shadow.Opacity * fade));
            Quad(new Vector3(p.X - r, y, p.Z - r), new Vector3(p.X + r, y, p.Z - r), new Vector3(p.X + r, y, p.Z + r), new Vector3(p.X - r, y, p.Z + r), c, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws every effect of one blend mode.</summary>
    public void DrawParticles(RenderRegistry registry, Camera camera, ParticleBlend blend)
    {
        var cameraRight = camera.Transform.Right;
        var cameraUp = camera.Transform.Up;
        // The batch opens only at the first effect that matches, so a blend mode without particles
        // touches no Rlgl state and needs no End.
        var begun = false;
        foreach (var effect in registry.ParticleEffects.AsSpan())
        {
            if (effect.Blend != blend || effect.ParticleCount == 0) continue;
            if (!begun)
            {
                Rlgl.SetTexture(_soft.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            var local = effect.Alignment == ParticleAlignment.Local;
            var right = local ? effect.Transform.Right : cameraRight;
            var up = local ? effect.Transform.Up : cameraUp;
            foreach (ref readonly var particle in effect.Particles)
            {
                var t = particle.LifeFraction;
                // EndSize is a factor on the start size, not a size: StartSize 2 and EndSize 0.5
                // at half life give 2 × 0.75 × 0.5 = 0.75, half the quad's side.
                var half = particle.StartSize * Mathf.LerpUnclamped(1f, effect.EndSize, t) * 0.5f;
                if (half <= 0f) continue;
                var color = Color.Lerp(effect.StartColor, effect.EndColor, t);
                var r = right * half;
                var u = up * half;
                var p = particle.Position;
                Quad(p - r - u, p + r - u, p + r + u, p - r + u, color, color);
            }
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawLines(RenderRegistry registry, Camera camera)
    {
        var lines = registry.Lines.AsSpan();
        if (lines.IsEmpty) return;
        _ribbon.Clear();
        foreach (var line in lines)
        {
            var count = line.PositionCount;
            if (count < 2) continue;
            EnsureScratch(count + 1);
            // Counts segments, including the closing one of a loop. Four open points get fractions
            // 0, 1/3, 2/3, 1; four looped ones get 0, 0.25, 0.5, 0.75, and the closing segment
            // blends back to the start values.
            var span = count - 1 + (line.Loop ? 1 : 0);
            for (var i = 0; i < count; i++)
            {
                var fraction = span > 0 ? i / (float)span : 0f;
                _points[i] = line.GetWorldPosition(i);
                _widths[i] = line.WidthAt(fraction);
                _colors[i] = Color.Lerp(line.StartColor, line.EndColor, fraction);
            }
            var flat = line.Alignment == LineAlignment.Flat;
            // A flat line uses its own up axis as the normal at every point. Otherwise an eye
            // position, when there is one, overrides the facing passed here.
            AddRibbon(count, line.Loop, flat ? line.Transform.Up : -camera.Transform.Forward, flat ? null : Eye(camera));
        }
        DrawRibbon();
    }

    public void DrawTrails(RenderRegistry registry, Camera camera)
    {
        var trails = registry.Trails.AsSpan();
        if (trails.IsEmpty) return;
        _ribbon.Clear();
        foreach (var trail in trails)
        {
            if (trail.PointCount == 0) continue;
            // One slot more than the laid points, for the head added below.
            EnsureScratch(trail.PointCount + 1);
            var now = trail.CurrentTime;
            // The lower bound keeps a trail time of 0 from dividing by zero. With a time of 2, a
            // point laid 0.5 ago has age 0.25.
            var life = MathF.Max(trail.Time, 1e-4f);
            var count = 0;
            for (var i = 0; i < trail.PointCount; i++)
            {
                var point = trail.GetPoint(i);
                var age = Mathf.Clamp01((now - point.Time) / life);
                _points[count] = point.Position;
                _widths[count] = Mathf.LerpUnclamped(trail.StartWidth, trail.EndWidth, age);
                _colors[count] = Color.Lerp(trail.StartColor, trail.EndColor, age);
                count++;
            }
            // The head follows the object between laid points.
            var head = trail.Transform.Position;
            // The last laid point is taken as the newest. A head within 0.0001 of it is skipped,
            // since it would only add a segment of almost no length.
            if (Vector3.DistanceSquared(head, _points[count - 1]) > 1e-8f)
            {
                _points[count] = head;
                _widths[count] = trail.StartWidth;
                _colors[count] = trail.StartColor;
                count++;
            }
            if (count >= 2) AddRibbon(count, false, -camera.Transform.Forward, Eye(camera));
        }
        DrawRibbon();
    }

    public void Dispose() => Raylib.UnloadTexture(_soft);

    /// <summary>
    /// An orthographic camera looks the same way at every point, so null makes the builder use the
    /// shared facing.
    /// </summary>
    private static Vector3? Eye(Camera camera) => camera.Orthographic ? null : camera.Transform.Position;

    private void AddRibbon(int count, bool loop, Vector3 facing, Vector3? eye) =>
        RibbonBuilder.Build(_points.AsSpan(0, count), _widths.AsSpan(0, count), _colors.AsSpan(0, count), loop, facing, eye, _ribbon);

    private void DrawRibbon()
    {
        if (_ribbon.Count == 0) return;
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 3 < _ribbon.Count; i += 4)
        {
            // Flushes a full batch before the quad starts, so its four corners stay together.
            Rlgl.CheckRenderBatchLimit(4);
            for (var k = 0; k < 4; k++)
            {
                var v = _ribbon[i + k];
                // One texture coordinate for all corners: the ribbon's look comes from its vertex
                // colours alone.
                Vertex(v.Position, v.Color, 0.5f, 0.5f);
            }
            LastQuadCount++;
        }
        Rlgl.End();
    }

    private void EnsureScratch(int count)
    {
        if (count <= _points.Length) return;
        // Doubling keeps regrowth rare: 65 points grow 64 slots to 128, while 300 get exactly 300.
        var size = Math.Max(count, _points.Length * 2);
        Array.Resize(ref _points, size);
        Array.Resize(ref _widths, size);
        Array.Resize(ref _colors, size);
    }

    /// <summary>
    /// Corners run round the rim, with a and b on one edge in the near colour and c and d on the
    /// opposite edge in the far one.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color near, Color far)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a, near, 0f, 1f);
        Vertex(b, near, 1f, 1f);
        Vertex(c, far, 1f, 0f);
        Vertex(d, far, 0f, 0f);
        LastQuadCount++;
    }

    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        // Colour and texture coordinate must be set first, because Vertex3f records the vertex
        // with whatever is current.
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Clamping first keeps channels outside 0 to 1 from overflowing the byte: 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>A white disc whose alpha falls off smoothly to the rim: the sprite of shadows and particles.</summary>
    private static Texture2D CreateSoftTexture()
    {
        var image = Raylib.GenImageColor(SoftTextureSize, SoftTextureSize, new Raylib_cs.Color(255, 255, 255, 0));
        for (var y = 0; y < SoftTextureSize; y++)
        {
            for (var x = 0; x < SoftTextureSize; x++)
            {
                // Maps pixel centres to -1..1, so column 0 lands at about -0.984 and column 63 at
                // 0.984.
                var dx = (x + 0.5f) / SoftTextureSize * 2f - 1f;
                var dy = (y + 0.5f) / SoftTextureSize * 2f - 1f;
                // Full strength in the middle, then a smooth fall to nothing at the rim.
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Up to radius 0.3 alpha stays 255; at 0.65, t is 0.5 and alpha about half. The
                // square's corners lie beyond radius 1, where clamping makes them fully
                // transparent.
                var t = Mathf.Clamp01((r - 0.3f) / 0.7f);
                var alpha = (byte)MathF.Round((1f - t * t * (3f - 2f * t)) * 255f);
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, alpha));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
