using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;

namespace Roomrise.Fx;

/// <summary>Builds one pooled effect instance of a kind from its authored look.</summary>
public sealed class EffectTemplate(EffectLook look) : ITemplate<PooledEffect>
{
    public EffectLook Look { get; } = look;

    public PooledEffect Build(GameObject root)
    {
        root.Name = Look.Kind.ToString();
        return root.AddComponent(new PooledEffect { Kind = Look.Kind, Duration = Look.Duration });
    }
}
