using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Fx;

/// <summary>
/// Plays particle effects by kind from pools that only grow: a stopped instance is moved and played again, and a new
/// one is made only when every instance of that kind is still playing. A switch turns the blood effects off.
/// </summary>
public sealed class VFXPlayService : Component
{
    /// <summary>The kinds of effect; the value is also the index of the kind's template.</summary>
    public enum EffectType
    {
        PistolBulletExplosion = 0,
        ExplosionWhite = 1,
        BloodExplosion = 2,
        BloodPoolGrowing = 3,
        HealOnce = 4,
        StarBurst2d = 5,
    }

    private readonly Dictionary<EffectType, List<PooledEffect>> _allEffectsDictionary = [];
    private readonly List<EffectType> _bloodEffects = [EffectType.BloodExplosion, EffectType.BloodPoolGrowing];

    /// <summary>Whether hits and deaths show blood; authored.</summary>
    public bool PlayBloodEffects { get; set; } = true;

    /// <summary>Parent of every effect instance; authored. Without one the instances go under this service's object.</summary>
    public Transform? EffectsPool { get; set; }

    /// <summary>The template of each kind, at the index of its value; authored.</summary>
    public IReadOnlyList<ITemplate<PooledEffect>?> EffectTemplates { get; set; } = [];

    /// <summary>The instances made so far for <paramref name="type"/>, in creation order (empty before its first play).</summary>
    public IReadOnlyList<PooledEffect> PoolOf(EffectType type) =>
        _allEffectsDictionary.TryGetValue(type, out var pool) ? pool : [];

    /// <summary>Plays <paramref name="type"/> at <paramref name="position"/> raised by <paramref name="offsetY"/>.</summary>
    public void PlayEffect(EffectType type, Vector3 position, Quaternion quaternion, float offsetY)
    {
        if (!PlayBloodEffects && _bloodEffects.Contains(type)) return;
        var place = position + new Vector3(0f, offsetY, 0f);

        if (_allEffectsDictionary.TryGetValue(type, out var pool))
        {
            // PERF: a plain walk in creation order; pools hold only as many instances as ever overlapped.
            for (var i = 0; i < pool.Count; i++)
            {
                var effect = pool[i];
                if (effect.IsPlaying) continue;
                // A reused instance keeps the rotation it was made with.
                effect.Transform.Position = place;
                effect.Play();
                return;
            }
            pool.Add(Create(TemplateOf(type)!, place, quaternion));
            return;
        }

        var template = TemplateOf(type);
        if (template is null) return;
        _allEffectsDictionary[type] = [Create(template, place, quaternion)];
    }

    private ITemplate<PooledEffect>? TemplateOf(EffectType type)
    {
        var index = (int)type;
        return index >= 0 && index < EffectTemplates.Count ? EffectTemplates[index] : null;
    }

    private PooledEffect Create(ITemplate<PooledEffect> template, Vector3 place, Quaternion rotation)
    {
        var effect = World.Instantiate(template, EffectsPool ?? Transform, place, rotation);
        effect.Play();
        return effect;
    }
}
