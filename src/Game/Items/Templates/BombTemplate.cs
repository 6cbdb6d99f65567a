/*
 * Assembles a bomb on the root object it is given and returns the root's element. The root carries
 * the touch trigger, the hold zone and the bomb behaviour, while a child model holds the visible
 * shell, the fuse and the idle pulse. The bomb component is added last because it is handed the
 * model's transform and the finished particle effects. Sparks hang from the model and move with
 * it; fire and smoke hang from the root, so changes to the model's transform do not reach them.
 */
using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Fx;
using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>
/// The bomb: a solid ball with a short fuse on top that gently pulses while it waits, the hold-to-process zone that
/// lights it, the fuse's sparks and the blast of fire and smoke.
/// </summary>
public sealed class BombTemplate(BombConfig config, EffectMounts mounts) : ITemplate<Element>
{
    /// <summary>
    /// Collider, shell, fuse and effect heights all derive from this, so the ball keeps resting on
    /// the root's origin when it changes.
    /// </summary>
    public const float Diameter = 0.6f;

    /// <summary>
    /// Static, so all bombs share these materials; altering one at run time would recolour every
    /// bomb.
    /// </summary>
    private static readonly Material ShellMaterial = new(new Color(0.12f, 0.12f, 0.14f), "Bomb shell");
    private static readonly Material FuseMaterial = new(new Color(0.55f, 0.45f, 0.3f), "Bomb fuse");
    private static readonly Color SparkColor = new(1f, 0.8f, 0.35f);
    private static readonly Color FireColor = new(1f, 0.5f, 0.15f);
    private static readonly Color SmokeColor = new(0.3f, 0.3f, 0.32f, 0.8f);

    public BombConfig Config { get; } = config;

    public Element Build(GameObject root)
    {
        root.Name = nameof(Element.Type.Bomb01);
        var element = root.AddComponent(new Element { type = Element.Type.Bomb01 });
        // A trigger, not a solid: a bomb standing in a one-square passage must not cut the level in two.
        root.AddComponent(new SphereCollider { Radius = Diameter / 2f, Center = new Vector3(0f, Diameter / 2f, 0f), IsTrigger = true });
        // The zone keeps its default size here: at root scale 1 it reaches 1 unit to each side,
        // well beyond the 0.3 radius of the trigger whose touch starts the hold.
        root.AddComponent<ProcessedObject>();

        var model = new GameObject("Model", root.Transform);
        var shell = new GameObject("Shell", model.Transform);
        shell.Transform.LocalPosition = new Vector3(0f, Diameter / 2f, 0f);
        shell.Transform.LocalScale = new Vector3(Diameter);
        shell.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, SharedMaterial = ShellMaterial });
        var fuse = new GameObject("Fuse", model.Transform);
        // The built-in cylinder is two units tall, so a y scale of 0.06 makes a fuse 0.12 high;
        // centred at 0.66, it spans 0.6 to 0.72 and stands exactly on the shell.
        fuse.Transform.LocalPosition = new Vector3(0f, Diameter + 0.06f, 0f);
        fuse.Transform.LocalScale = new Vector3(0.05f, 0.06f, 0.05f);
        fuse.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, SharedMaterial = FuseMaterial });
        model.AddComponent<IdlePulse>();

        root.AddComponent(new Bomb
        {
            ProcessTime = Config.ProcessTime,
            DetonateTime = Config.DetonateTime,
            DetonateRadius = Config.DetonateRadius,
            DetonateDamage = Config.DetonateDamage,
            BombModelTransform = model.Transform,
            TweenAnimator = model.Transform,
            BombFuseParticle = Sparks(mounts.BombFuseSparks.Attach(model.Transform, "Fuse sparks", Diameter)),
            DetonateParticles =
            [
                Blast(mounts.BombBlast.Attach(root.Transform, "Fire", Diameter / 2f), FireColor, ParticleBlend.Additive, 40, new FloatRange(3f, 6f), 0.5f),
                Blast(mounts.BombBlast.Attach(root.Transform, "Smoke", Diameter / 2f), SmokeColor, ParticleBlend.Alpha, 24, new FloatRange(1f, 2.5f), 1.2f),
            ],
        });
        return element;
    }

    /// <summary>
    /// At 30 sparks a second living at most 0.35 seconds, the steady stream keeps about 11 alive,
    /// which leaves room for the burst under the cap of 24.
    /// </summary>
    private static ParticleEffect Sparks(GameObject sparks)
    {
        return sparks.AddComponent(new ParticleEffect
        {
            PlayOnEnable = false,
            Looping = true,
            Duration = 0.5f,
            BurstCount = 2,
            RatePerSecond = 30f,
            Lifetime = new FloatRange(0.15f, 0.35f),
            Speed = new FloatRange(0.8f, 1.6f),
            Size = new FloatRange(0.03f, 0.06f),
            Shape = ParticleShape.Cone,
            SpreadAngle = 50f,
            Gravity = 3f,
            StartColor = SparkColor,
            EndColor = SparkColor.WithAlpha(0f),
            Blend = ParticleBlend.Additive,
            MaxParticles = 24,
        });
    }

    /// <summary>
    /// The count is both burst size and particle cap, so the whole burst fits. The lifetime is the
    /// effect's duration and the longest particle life, the shortest being half: smoke at 1.2 lives
    /// 0.6 to 1.2 seconds.
    /// </summary>
    private static ParticleEffect Blast(GameObject blast, Color color, ParticleBlend blend, int count, FloatRange speed, float lifetime)
    {
        return blast.AddComponent(new ParticleEffect
        {
            PlayOnEnable = false,
            Duration = lifetime,
            BurstCount = count,
            Lifetime = new FloatRange(lifetime * 0.5f, lifetime),
            Speed = speed,
            Size = new FloatRange(0.2f, 0.4f),
            EndSize = 2f,
            Shape = ParticleShape.Sphere,
            Drag = 2f,
            StartColor = color,
            EndColor = color.WithAlpha(0f),
            Blend = blend,
            MaxParticles = count,
        });
    }
}
