/*
 * Turns a weapon's configuration into a working muzzle. Create asks LookOf for the kind of shot,
 * takes that kind's template from a static table, and adds a factory for single shots or for a fan
 * to the muzzle's object. Static fields initialise in textual order, so the looks must stay above
 * the list and the list above the table built from it. Looks are records compared by value: two
 * with identical values would collide as keys and make the table's construction throw.
 */
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Fx;
using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// The muzzles of the ranged weapons: which shot each weapon fires (a throwing star, a pistol bullet, a paint ball, a
/// tracer, a bolt, a harpoon, pellets, a rocket), how a shotgun spreads its pellets, and the flash at the muzzle.
/// Each kind's ranges reach past the longest weapon range of its family, so a shot always reaches what its weapon aims at.
/// </summary>
public static class BulletFactories
{
    /// <summary>
    /// The 45 degree tilt turns the projectile alone; the template leaves the trigger square to the
    /// flight and widens it from 0.13 to 0.2.
    /// </summary>
    public static readonly BulletLook Star = new()
    {
        Name = "Star",
        FlightSpeed = 8f,
        FlightRange = 7f,
        Shape = PrimitiveShape.Box,
        Size = new(0.13f, 0.02f, 0.13f),
        Tilt = new(0f, 45f, 0f),
        Color = Color.FromBytes(200, 205, 215),
        TrailColor = Color.FromBytes(220, 225, 235),
        TrailWidth = 0.04f,
        Explosion = VFXPlayService.EffectType.ExplosionWhite,
    };

    /// <summary>
    /// Also the fallback of LookOf. Shape, trail width, trail time and explosion come from the
    /// defaults of BulletLook, so changing those defaults changes this shot.
    /// </summary>
    public static readonly BulletLook PistolBullet = new()
    {
        Name = "Pistol",
        FlightSpeed = 9f,
        FlightRange = 8f,
        Size = new(0.08f),
        Color = Color.FromBytes(255, 210, 110),
        TrailColor = Color.FromBytes(255, 230, 150),
    };

    public static readonly BulletLook PaintBall = new()
    {
        Name = "Paint",
        FlightSpeed = 8f,
        FlightRange = 7f,
        Size = new(0.11f),
        Color = Color.FromBytes(240, 60, 200),
        TrailColor = Color.FromBytes(255, 120, 220),
        TrailWidth = 0.07f,
        Explosion = VFXPlayService.EffectType.ExplosionWhite,
    };

    /// <summary>
    /// The fastest look, which BulletTemplate.MinimumTriggerLength must keep up with: at 12 units
    /// per second a 0.25 trigger covers a fixed step of up to about 0.02 s. Check that constant
    /// before raising the speed.
    /// </summary>
    public static readonly BulletLook Tracer = new()
    {
        Name = "Tracer",
        FlightSpeed = 12f,
        FlightRange = 12f,
        Shape = PrimitiveShape.Box,
        Size = new(0.04f, 0.04f, 0.25f),
        Color = Color.FromBytes(255, 160, 60),
        TrailColor = Color.FromBytes(255, 190, 110),
        TrailWidth = 0.04f,
        TrailTime = 0.1f,
    };

    /// <summary>
    /// At 0.35 long it exceeds the minimum trigger length, so the trigger is as long as the bolt.
    /// </summary>
    public static readonly BulletLook Bolt = new()
    {
        Name = "Bolt",
        FlightSpeed = 10f,
        FlightRange = 9f,
        Shape = PrimitiveShape.Box,
        Size = new(0.03f, 0.03f, 0.35f),
        Color = Color.FromBytes(150, 100, 55),
        TrailColor = Color.FromBytes(230, 230, 230),
        TrailWidth = 0.02f,
        Explosion = VFXPlayService.EffectType.ExplosionWhite,
    };

    public static readonly BulletLook Harpoon = new()
    {
        Name = "Harpoon",
        FlightSpeed = 9f,
        FlightRange = 8f,
        Shape = PrimitiveShape.Box,
        Size = new(0.04f, 0.04f, 0.5f),
        Color = Color.FromBytes(150, 160, 170),
        TrailColor = Color.FromBytes(200, 230, 255),
        TrailWidth = 0.03f,
        Explosion = VFXPlayService.EffectType.ExplosionWhite,
    };

    /// <summary>
    /// MuzzleFlash compares against this look to widen the flash cone.
    /// </summary>
    public static readonly BulletLook Pellet = new()
    {
        Name = "Pellet",
        FlightSpeed = 9f,
        FlightRange = 6f,
        Size = new(0.06f),
        Color = Color.FromBytes(255, 200, 90),
        TrailColor = Color.FromBytes(255, 220, 140),
        TrailWidth = 0.035f,
        TrailTime = 0.08f,
    };

    /// <summary>
    /// The slowest look: its 10 units take about 1.7 s, and a 0.3 s trail at speed 6 draws a streak
    /// of about 1.8 units.
    /// </summary>
    public static readonly BulletLook Rocket = new()
    {
        Name = "Rocket",
        FlightSpeed = 6f,
        FlightRange = 10f,
        Shape = PrimitiveShape.Capsule,
        Size = new(0.1f, 0.1f, 0.3f),
        Tilt = new(90f, 0f, 0f),
        Color = Color.FromBytes(70, 110, 60),
        TrailColor = Color.FromBytes(255, 150, 60),
        TrailWidth = 0.12f,
        TrailTime = 0.3f,
        Explosion = VFXPlayService.EffectType.ExplosionWhite,
    };

    /// <summary>Every kind of shot the weapons fire.</summary>
    public static IReadOnlyList<BulletLook> Looks { get; } = [Star, PistolBullet, PaintBall, Tracer, Bolt, Harpoon, Pellet, Rocket];

    // One template per kind, made once: every bullet of a kind shares its material.
    private static readonly Dictionary<BulletLook, BulletTemplate> Templates = Looks.ToDictionary(look => look, look => new BulletTemplate(look));

    /// <summary>
    /// The item type is tested first, so a crossbow fires bolts whatever its animator layer. A
    /// result missing from Looks would make the table lookup in Create throw.
    /// </summary>
    public static BulletLook LookOf(WeaponBaseConfig config) => config.WeaponItemType switch
    {
        Element.Type.ItemMarker => PaintBall,
        Element.Type.ItemCrossbow => Bolt,
        Element.Type.ItemHarpoon => Harpoon,
        _ => config.WeaponAnimatorLayer switch
        {
            Appearance.WeaponAnimatorLayer.Shuriken => Star,
            Appearance.WeaponAnimatorLayer.Rifles => Tracer,
            Appearance.WeaponAnimatorLayer.Shotgun => Pellet,
            Appearance.WeaponAnimatorLayer.Rocket => Rocket,
            _ => PistolBullet,
        },
    };

    /// <summary>Puts the muzzle of <paramref name="config"/>'s weapon on <paramref name="muzzle"/>: its flash and its bullet factory.</summary>
    public static IBulletFactory Create(WeaponBaseConfig config, Transform muzzle, EffectMount flashMount)
    {
        var look = LookOf(config);
        var template = Templates[look];
        // The flash depends on the animator layer, not on the look; for the Shuriken layer nothing
        // is attached to the muzzle.
        ParticleEffect[] fires = config.WeaponAnimatorLayer == Appearance.WeaponAnimatorLayer.Shuriken ? [] : [MuzzleFlash(flashMount.Attach(muzzle, "MuzzleFlash"), look)];
        var holder = muzzle.GameObject;
        if (config.WeaponAnimatorLayer == Appearance.WeaponAnimatorLayer.Shotgun)
        {
            // Without configured pellets the default fan is 5 pellets 10 degrees apart, which the
            // factory fires at -20, -10, 0, 10 and 20 degrees from the muzzle's yaw.
            var fan = config.Pellets ?? PelletFan.Default;
            return holder.AddComponent(new ShotgunBulletFactory { BulletTemplate = template, SpawnPoint = muzzle, GunFires = fires, BulletNumber = fan.Count, ShootAnglePitch = fan.Spread });
        }
        // Being on the muzzle's object, the factory can also be found by RangeWeapon's search
        // through its children when none was assigned.
        return holder.AddComponent(new BaseBulletFactory { BulletTemplate = template, SpawnPoint = muzzle, GunFires = fires });
    }

    /// <summary>
    /// The effect does not play on enable, so it stays dark until told to play. It fades from the
    /// trail colour to the same colour at zero alpha, and two bursts of 6 just fill the limit of 12
    /// particles.
    /// </summary>
    private static ParticleEffect MuzzleFlash(GameObject flash, BulletLook look)
    {
        return flash.AddComponent(new ParticleEffect
        {
            PlayOnEnable = false,
            Duration = 0.08f,
            BurstCount = look == Rocket ? 10 : 6,
            MaxParticles = 12,
            Lifetime = new FloatRange(0.05f, 0.12f),
            Speed = new FloatRange(1.5f, 3.5f),
            Size = new FloatRange(0.06f, look == Rocket ? 0.2f : 0.11f),
            EndSize = 0.3f,
            Shape = ParticleShape.Cone,
            SpreadAngle = look == Pellet ? 30f : 15f,
            StartColor = look.TrailColor,
            EndColor = look.TrailColor.WithAlpha(0f),
            Blend = ParticleBlend.Additive,
        });
    }
}
