using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Fx;
using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// How one kind of shot looks and flies: speed, range, the shape and colour of the projectile, its streak and the
/// burst it ends in. Sizes are in world units.
/// </summary>
public sealed record BulletLook
{
    public string Name { get; init; } = "Bullet";
    public float FlightSpeed { get; init; } = 7f;
    public float FlightRange { get; init; } = 8f;
    public PrimitiveShape Shape { get; init; } = PrimitiveShape.Sphere;

    /// <summary>Width, height and length along the flight direction.</summary>
    public Vector3 Size { get; init; } = new(0.08f);

    /// <summary>Turn of the projectile about its flight axis and up, in degrees (a star lies flat and turned).</summary>
    public Vector3 Tilt { get; init; }

    public Color Color { get; init; } = Color.FromBytes(255, 210, 120);
    public Color TrailColor { get; init; } = Color.FromBytes(255, 230, 160);
    public float TrailWidth { get; init; } = 0.05f;
    public float TrailTime { get; init; } = 0.12f;
    public VFXPlayService.EffectType Explosion { get; init; } = VFXPlayService.EffectType.PistolBulletExplosion;
}

/// <summary>
/// Builds a bullet: a trigger on the bullet layer on a body without gravity, the projectile's look, its trail and the
/// <see cref="Bullet"/> that drives them. All bullets of one template share one material.
/// </summary>
public sealed class BulletTemplate(BulletLook look) : ITemplate<Bullet>
{
    /// <summary>
    /// Shots leave the hand a little above the top of the walls; the trigger reaches this far below the projectile so
    /// that walls still stop them, and a little above it so bodies of every size are met.
    /// </summary>
    public const float TriggerBelow = 0.7f;
    public const float TriggerAbove = 0.2f;

    /// <summary>Least trigger length along the flight: longer than one fixed step of the fastest shot, so none skips a wall.</summary>
    public const float MinimumTriggerLength = 0.25f;

    private readonly Material _material = new(look.Color, $"{look.Name} bullet") { Unlit = true };

    public BulletLook Look { get; } = look;

    public Bullet Build(GameObject root)
    {
        root.Name = Look.Name;
        root.Layer = Constants.Layers.Bullet;
        root.AddComponent(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation });
        var width = MathF.Max(Look.Size.X, 0.2f);
        root.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Center = new Vector3(0f, (TriggerAbove - TriggerBelow) / 2f, 0f),
            Size = new Vector3(width, TriggerAbove + TriggerBelow, MathF.Max(Look.Size.Z, MinimumTriggerLength)),
        });

        var body = new GameObject("Projectile", root.Transform);
        body.Transform.LocalRotation = Quaternion.Euler(Look.Tilt);
        body.Transform.LocalScale = Look.Size;
        body.AddComponent(new MeshRenderer { Shape = Look.Shape, SharedMaterial = _material });

        var trail = root.AddComponent(new TrailRenderer
        {
            Time = Look.TrailTime,
            StartWidth = Look.TrailWidth,
            EndWidth = 0f,
            StartColor = Look.TrailColor,
            EndColor = Look.TrailColor.WithAlpha(0f),
        });
        return root.AddComponent(new Bullet
        {
            FlightSpeed = Look.FlightSpeed,
            FlightRange = Look.FlightRange,
            Trail = trail,
            TypeExplosion = Look.Explosion,
        });
    }
}
