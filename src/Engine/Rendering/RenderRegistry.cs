using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// Everything a world has to draw: its enabled cameras, lights, renderers and effects, each registered by the
/// component itself while it is enabled and active. It also advances particles (update phase, game time) and lays
/// trail points (after movement). The desktop renderer walks these sets; the engine never draws.
/// </summary>
public sealed class RenderRegistry : IUpdateSystem, ILateUpdateSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<DirectionalLight> _lights = [];

    public RenderSettings Settings { get; } = new();

    /// <summary>Renderers marked <see cref="MeshRenderer.IsStatic"/>.</summary>
    public ComponentSet<MeshRenderer> StaticRenderers { get; } = new();

    public ComponentSet<MeshRenderer> DynamicRenderers { get; } = new();
    public ComponentSet<ParticleEffect> ParticleEffects { get; } = new();
    public ComponentSet<LineRenderer> Lines { get; } = new();
    public ComponentSet<TrailRenderer> Trails { get; } = new();
    public ComponentSet<BlobShadow> BlobShadows { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The camera the window draws: the first enabled one.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>The sun: the first enabled directional light, if any.</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Grows whenever a <see cref="StaticBatchRoot"/> appears or goes, so batches can be regrouped.</summary>
    public int BatchRootsVersion { get; private set; }

    /// <summary>Random source of visual effects, apart from the game's so that effects never change a seeded run.</summary>
    internal GameRandom EffectsRandom { get; } = new(7919);

    void IUpdateSystem.Update(GameClock clock)
    {
        var effects = ParticleEffects.AsSpan();
        for (var i = 0; i < effects.Length; i++) effects[i].Simulate(clock.DeltaTime, EffectsRandom);
    }

    void ILateUpdateSystem.LateUpdate(GameClock clock)
    {
        var trails = Trails.AsSpan();
        for (var i = 0; i < trails.Length; i++) trails[i].Sample(clock.Time);
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void AddLight(DirectionalLight light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void RemoveLight(DirectionalLight light) => _lights.Remove(light);

    internal void AddRenderer(MeshRenderer renderer) => (renderer.IsStatic ? StaticRenderers : DynamicRenderers).Add(renderer);

    internal void RemoveRenderer(MeshRenderer renderer) => (renderer.IsStatic ? StaticRenderers : DynamicRenderers).Remove(renderer);

    internal void BatchRootsChanged() => BatchRootsVersion++;
}
