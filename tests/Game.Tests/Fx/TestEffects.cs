using Roomrise.Engine.Hosting;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Fx;

namespace Roomrise.Game.Tests.Fx;

/// <summary>An effect that plays for a fixed time, one per kind, so pools can be watched filling and freeing.</summary>
internal sealed class TimedEffectTemplate(VFXPlayService.EffectType kind, float duration) : ITemplate<PooledEffect>
{
    public int Built { get; private set; }

    public PooledEffect Build(GameObject root)
    {
        Built++;
        root.Name = kind.ToString();
        return root.AddComponent(new PooledEffect { Kind = kind, Duration = duration });
    }
}

/// <summary>A world with an effect player whose every kind has a template of <see cref="EffectSeconds"/>.</summary>
internal sealed class EffectsScene : IDisposable
{
    public const float EffectSeconds = 0.5f;

    public EffectsScene(int templateCount = 6, bool playBlood = true)
    {
        World = new World(seed: 7);
        Host = new HeadlessHost(World);
        Pool = new GameObject(World, "effects").Transform;
        Templates = [.. Enumerable.Range(0, templateCount).Select(i => new TimedEffectTemplate((VFXPlayService.EffectType)i, EffectSeconds))];
        Vfx = new GameObject(World, "vfx").AddComponent(new VFXPlayService
        {
            EffectsPool = Pool,
            EffectTemplates = Templates,
            PlayBloodEffects = playBlood,
        });
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Transform Pool { get; }
    public TimedEffectTemplate[] Templates { get; }
    public VFXPlayService Vfx { get; }

    /// <summary>Every effect instance made so far, of every kind.</summary>
    public int InstanceCount => Pool.ChildCount;

    public void Dispose() => World.Dispose();
}
