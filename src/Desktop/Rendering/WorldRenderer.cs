using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Camera = Roomrise.Engine.Rendering.Camera;

namespace Roomrise.Desktop.Rendering;

/// <summary>A rectangle of the window in pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>What the last frame drew, for the benchmark and the logs.</summary>
public readonly record struct WorldDrawStats(int DrawCalls, int StaticBatches, int BatchesRebuilt, int DynamicDrawn, int Quads, int Vertices = 0);

/// <summary>
/// Draws a world through a camera into a rectangle of the window: static batches, then solid dynamic meshes, blob
/// shadows, see-through meshes (far to near), lines, trails and particles; whatever covers the settings' kept object
/// (the hero) is dithered open. It reads the scene and never changes it.
/// Must be created, used and disposed while the window is open.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly SurfacePrograms _programs = new();
    private readonly GpuMeshes _meshes = new();
    private readonly StaticBatchRenderer _static = new();
    private readonly OverlayRenderer _overlays = new();
    private readonly DynamicBatch _dynamic = new();
    private int _dynamicCalls;
    private int _dynamicVertices;
    private SeeThroughZone _zone;
    private readonly List<(MeshRenderer Renderer, float Depth)> _transparent = [];
    private readonly List<MergedSolid> _merged = [];
    private readonly List<MeshRenderer> _alone = [];

    public WorldDrawStats LastStats { get; private set; }

    /// <summary>Draws <paramref name="world"/> as <paramref name="camera"/> sees it, filling <paramref name="viewport"/> of the window.</summary>
    public void Draw(World world, Camera? camera, PixelRect viewport)
    {
        var registry = world.GetSystem<RenderRegistry>();
        var renderHeight = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        var background = camera?.BackgroundColor ?? new Roomrise.Engine.Mathematics.Color(0f, 0f, 0f);
        // A software renderer clears a whole window by marking its tiles, but a clear cut by a scissor it draws as a
        // rectangle, pixel by pixel: when the world fills the window it is cleared whole.
        var wholeWindow = viewport.X <= 0 && viewport.Y <= 0 && viewport.Width >= Raylib.GetRenderWidth() && viewport.Height >= renderHeight;
        if (wholeWindow) ScreenClear.Clear(LitShader.ToRaylib(background));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, renderHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        if (!wholeWindow) ScreenClear.Clear(LitShader.ToRaylib(background));
        if (camera is null || registry is null)
        {
            Rlgl.DisableScissorTest();
            LastStats = default;
            return;
        }

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(viewport.X, renderHeight - viewport.Y - viewport.Height, viewport.Width, viewport.Height);
        var view = GlMatrices.View(camera);
        var projection = GlMatrices.Projection(camera);
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var frustum = new ViewFrustum(view * projection);
        SetLight(registry);
        SetSeeThrough(registry.Settings, camera);
        var rebuilt = _static.Update(registry);
        _static.Draw(_programs, frustum, _zone);
        var dynamicDrawn = DrawSolids(registry, frustum, camera, DetailScale.For(camera, viewport.Height));

        _overlays.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _overlays.DrawBlobShadows(registry);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        dynamicDrawn += DrawTransparent(camera);
        Rlgl.DisableBackfaceCulling();
        _overlays.DrawLines(registry, camera);
        _overlays.DrawTrails(registry, camera);
        _overlays.DrawParticles(registry, camera, ParticleBlend.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        _overlays.DrawParticles(registry, camera, ParticleBlend.Additive);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), renderHeight);
        Rlgl.DisableScissorTest();
        _meshes.EndFrame();

        LastStats = new WorldDrawStats(_static.LastDrawCalls + _dynamicCalls, _static.Set.Batches.Count, rebuilt, dynamicDrawn, _overlays.LastQuadCount,
            _static.LastVertices + _dynamicVertices + _overlays.LastQuadCount * 4);
    }

    public void Dispose()
    {
        _overlays.Dispose();
        _dynamic.Dispose();
        _static.Dispose();
        _meshes.Dispose();
        _programs.Dispose();
    }

    private void SetLight(RenderRegistry registry)
    {
        var sun = registry.Sun;
        var direction = sun is not null ? sun.Transform.Forward : registry.Settings.DefaultLightDirection;
        var color = sun is not null ? sun.Color * sun.Intensity : new Roomrise.Engine.Mathematics.Color(0.5f, 0.485f, 0.45f);
        var ambient = registry.Settings.AmbientColor;
        var toLight = -Vector3.Normalize(direction);
        var lightColor = new Vector3(color.R, color.G, color.B);
        var ambientColor = new Vector3(ambient.R, ambient.G, ambient.B);
        _programs.SetLight(toLight, lightColor, ambientColor);
    }

    // Within half a unit of the kept object's upright axis is its own body, which stays whole.
    private const float SeeThroughMargin = 0.5f;

    private void SetSeeThrough(RenderSettings settings, Camera camera)
    {
        var eye = camera.Transform.Position;
        if (settings.KeepVisible is not { } kept || !kept.GameObject.IsAlive || !kept.GameObject.ActiveInHierarchy)
        {
            _programs.SetSeeThrough(eye, eye, 0f, SeeThroughMargin, settings.KeepVisibleAbove);
            _zone = SeeThroughZone.Closed;
            return;
        }
        var target = kept.Position + settings.KeepVisibleOffset;
        _programs.SetSeeThrough(eye, target, settings.KeepVisibleRadius, SeeThroughMargin, settings.KeepVisibleAbove);
        _zone = SeeThroughZone.Around(eye, target, settings.KeepVisibleRadius, settings.KeepVisibleAbove);
    }

    /// <summary>
    /// Draws the solid dynamic renderers, merged where they can be (round ones in the fewest vertices that look the same at
    /// their size), and keeps the see-through ones for later; returns the number drawn. The merged ones go nearest first,
    /// so that where fighters crowd the ones behind fail the depth test before they are shaded; the few drawn alone
    /// follow in the scene's order.
    /// </summary>
    private int DrawSolids(RenderRegistry registry, in ViewFrustum frustum, Camera camera, in DetailScale detail)
    {
        _transparent.Clear();
        _merged.Clear();
        _alone.Clear();
        _dynamic.Begin();
        _dynamicVertices = 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var renderer in registry.DynamicRenderers.AsSpan())
        {
            var model = renderer.Transform.LocalToWorldMatrix;
            var mesh = renderer.Mesh;
            var bounds = mesh.Bounds.Transformed(model);
            if (!frustum.Intersects(bounds)) continue;
            var material = renderer.SharedMaterial;
            var depth = Vector3.Dot(model.Translation - eye, forward);
            if (material.IsTransparent) _transparent.Add((renderer, depth));
            else if (DynamicBatch.CanMerge(mesh, material)) _merged.Add(new MergedSolid(detail.Pick(mesh, model), material, model, depth, _zone.MayOpen(bounds)));
            else _alone.Add(renderer);
        }
        CollectionsMarshal.AsSpan(_merged).Sort(NearestFirst);
        foreach (ref readonly var solid in CollectionsMarshal.AsSpan(_merged))
        {
            _dynamic.Add(solid.Mesh, solid.Model, solid.Material.Color, solid.Material.ShadowColor, solid.SeeThrough);
            _dynamicVertices += solid.Mesh.VertexCount;
        }
        foreach (var renderer in _alone)
        {
            _dynamic.AddAlone(renderer, renderer.Transform.LocalToWorldMatrix);
            _dynamicVertices += renderer.Mesh.VertexCount;
        }
        _dynamic.Upload();
        var steps = _dynamic.Steps;
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Alone is { } alone) DrawMesh(alone, step.Model);
            else _dynamic.DrawChunk(step.Chunk, _programs);
        }
        _dynamicCalls = steps.Count;
        return _merged.Count + _alone.Count;
    }

    private int DrawTransparent(Camera camera)
    {
        if (_transparent.Count == 0) return 0;
        CollectionsMarshal.AsSpan(_transparent).Sort(FarthestFirst);
        foreach (var (renderer, _) in _transparent)
        {
            DrawMesh(renderer, renderer.Transform.LocalToWorldMatrix);
            _dynamicVertices += renderer.Mesh.VertexCount;
        }
        _dynamicCalls += _transparent.Count;
        return _transparent.Count;
    }

    private void DrawMesh(MeshRenderer renderer, in Matrix4x4 model)
    {
        var material = renderer.SharedMaterial;
        var shader = _programs.For(_zone.MayOpen(renderer.Mesh.Bounds.Transformed(model)), flat: false);
        shader.SetSurface(material.Color, material.ShadowColor, material.Unlit, model);
        var mirrored = model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(CullFront);
        Raylib.DrawMesh(_meshes.Get(renderer.Mesh), shader.Material, GlMatrices.ToRaylib(model));
        if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    /// <summary>A solid dynamic mesh of this frame that shares a draw with others, as it will be merged.</summary>
    private readonly record struct MergedSolid(Roomrise.Engine.Rendering.Mesh Mesh, Roomrise.Engine.Rendering.Material Material, Matrix4x4 Model, float Depth, bool SeeThrough);

    // PERF: a span sorted with a kept delegate allocates nothing; a list sorted with a comparer makes a delegate each time.
    private static readonly Comparison<MergedSolid> NearestFirst = (x, y) => x.Depth.CompareTo(y.Depth);

    private static readonly Comparison<(MeshRenderer Renderer, float Depth)> FarthestFirst = (x, y) => y.Depth.CompareTo(x.Depth);
}
