/*
 * Checks the muzzle factories that the shipped ranged weapons receive, then follows a rifle's
 * aiming line past players, walls, hiding and a camera. The private Rifle helper builds body, hand
 * and rifle facing +z and gives the muzzle a RecordingBulletFactory, since these tests look at the
 * line and not at shots. The line changes only while frames run, so a test moves an object, runs
 * frames and then reads point 1, the far end of the line. An unchanged end is how the tests
 * recognise that aiming was skipped or found nothing.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Weapons;

/// <summary>The ranged weapons of the shipped catalogue with their muzzles, and the rifle's aiming line.</summary>
public sealed class BulletWeaponsTests
{
    /// <summary>The aiming ray is a thin line out of the muzzle: only a wall taller than the hand stops it.</summary>
    private const float AimWallHeight = 1.6f;

    [Fact]
    public void Every_shipped_ranged_weapon_gets_a_muzzle_whose_shots_reach_past_its_range()
    {
        using var scene = new BulletScene();
        var catalogue = ShippedContent.Weapons.CreateStorage([], ShippedContent.Effects.Mounts);
        var ranged = catalogue.WeaponTemplates.Where(t => t.Config.Slot == WeaponSlot.Range).ToArray();
        // With no ranged weapon in the catalogue the loop below would pass without checking
        // anything.
        Assert.NotEmpty(ranged);

        foreach (var template in ranged)
        {
            var weapon = Assert.IsAssignableFrom<RangeWeapon>(scene.World.Instantiate(template, Vector3.Zero));
            var factory = Assert.IsAssignableFrom<BaseBulletFactory>(weapon.BulletFactory);
            var look = BulletFactories.LookOf(template.Config);
            // Shots must outlast the aiming range, or one fired at a target at that limit would
            // vanish before it arrived.
            Assert.True(look.FlightRange > template.Config.RangeAttack, $"{template.Config.WeaponItemType}: shots fly {look.FlightRange}, the weapon aims {template.Config.RangeAttack}");
            // Comparing two booleans checks both directions: the shotgun layer needs the fan
            // factory, and no other layer may have it.
            Assert.Equal(template.Config.WeaponAnimatorLayer == Appearance.WeaponAnimatorLayer.Shotgun, factory is ShotgunBulletFactory);
            if (factory is ShotgunBulletFactory shotgun)
            {
                // The fan the weapons file authors, not a default: the shipped shotguns differ from each other.
                var fan = template.Config.Pellets!;
                Assert.Equal((fan.Count, fan.Spread), (shotgun.BulletNumber, shotgun.ShootAnglePitch));
            }
            Assert.Equal(RifleTemplate.IsRifle(template.Config), weapon is Rifle);
            Assert.Same(weapon.Transform.Find(WeaponTemplate.MuzzleName), factory.SpawnPoint);
        }
    }

    [Fact]
    public void Only_the_four_rifles_carry_an_aiming_line()
    {
        var rifles = ShippedContent.Weapons.Weapons.Where(RifleTemplate.IsRifle).Select(w => w.WeaponItemType);
        Assert.Equal([Element.Type.ItemRifle01, Element.Type.ItemRifle02, Element.Type.ItemRifle03, Element.Type.ItemRifle04], rifles);
    }

    [Fact]
    public void The_aiming_line_runs_to_the_player_ahead_from_the_frame_after_the_rifle_comes_out()
    {
        using var scene = new BulletScene();
        // The body is scaled by 1.2 so that a mix-up of local and world lengths would show in the
        // two checks at the end.
        var rifle = Rifle(scene, scale: 1.2f);
        var line = rifle.LineRenderer;
        scene.Body(new Vector3(0f, 0f, 5f), Constants.Layers.Player);
        Assert.Equal(Vector3.Zero, line.GetPosition(1));

        scene.Host.RunFrames(1);

        var muzzle = line.Transform.Position;
        // The player's capsule has a radius of 0.3: the ray meets it 0.3 short of its centre line.
        var expected = 5f - 0.3f - muzzle.Z + Roomrise.Weapons.Rifle.LineOvershoot;
        // Point 1 is stored in the line's local space, where the value is twice the world
        // distance: 4 units ahead is stored as 8. The world check after it shows that the body's
        // scale does not stretch the line.
        Assert.Equal(2f * expected, line.GetPosition(1).Z, 3);
        Assert.Equal(muzzle.Z + expected, line.GetWorldPosition(1).Z, 3);
    }

    [Fact]
    public void Without_a_player_ahead_the_line_ends_at_the_wall_and_with_nothing_in_reach_it_keeps_its_length()
    {
        using var scene = new BulletScene();
        var rifle = Rifle(scene);
        var wall = scene.Wall(z: 4f, height: AimWallHeight);
        scene.Host.RunFrames(1);
        var toWall = rifle.LineRenderer.GetWorldPosition(1).Z;
        // The ray stops 0.06 before the wall's centre, at 3.94, and the line is then lengthened by
        // LineOvershoot.
        Assert.Equal(4f - 0.06f + Roomrise.Weapons.Rifle.LineOvershoot, toWall, 3);

        // Twice RangeAttack plus 5 puts the wall out of the ray's reach; a Y of half its height
        // keeps its base at zero.
        wall.Transform.Position = new Vector3(0f, AimWallHeight / 2f, 2f * rifle.RangeAttack + 5f);
        scene.Host.RunFrames(3);

        Assert.Equal(toWall, rifle.LineRenderer.GetWorldPosition(1).Z, 3);
    }

    [Fact]
    public void A_hidden_rifle_stops_aiming_and_aims_again_when_it_comes_back_out()
    {
        using var scene = new BulletScene();
        var rifle = Rifle(scene);
        var wall = scene.Wall(z: 4f, height: AimWallHeight);
        scene.Host.RunFrames(1);
        rifle.GameObject.SetActive(false);
        // The wall moves only after the rifle is hidden, so a line that still aimed would end near
        // 3 instead of 4.
        wall.Transform.Position = new Vector3(0f, AimWallHeight / 2f, 3f);
        scene.Host.RunFrames(2);
        Assert.Equal(4f - 0.06f + Roomrise.Weapons.Rifle.LineOvershoot, rifle.LineRenderer.GetWorldPosition(1).Z, 3);

        rifle.GameObject.SetActive(true);
        scene.Host.RunFrames(1);

        Assert.Equal(3f - 0.06f + Roomrise.Weapons.Rifle.LineOvershoot, rifle.LineRenderer.GetWorldPosition(1).Z, 3);
    }

    [Fact]
    public void A_rifle_far_outside_the_cameras_picture_leaves_its_line_until_it_is_seen_again()
    {
        using var scene = new BulletScene();
        var rifle = Rifle(scene);
        var wall = scene.Wall(z: 4f, height: AimWallHeight);
        var camera = new GameObject(scene.World, "Camera").AddComponent(new Camera { FieldOfView = 60f, ViewportSize = new Vector2(1280f, 720f) });
        // Pitched 60 degrees down from 12 high, the centre of the view meets the ground near z =
        // -7 + 12 / tan 60 = -0.07, close to the rifle's holder at z = -1.
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 12f, -7f), Quaternion.Euler(60f, 0f, 0f));
        scene.Host.RunFrames(1);
        var toWall = 4f - 0.06f + Roomrise.Weapons.Rifle.LineOvershoot;
        Assert.Equal(toWall, rifle.LineRenderer.GetWorldPosition(1).Z, 3);

        // Camera and wall both move before the next frame, so no frame sees the rifle with the
        // wall at 3 until the camera returns.
        camera.Transform.Position = new Vector3(200f, 12f, -7f);
        wall.Transform.Position = new Vector3(0f, AimWallHeight / 2f, 3f);
        scene.Host.RunFrames(2);
        Assert.Equal(toWall, rifle.LineRenderer.GetWorldPosition(1).Z, 3);

        camera.Transform.Position = new Vector3(0f, 12f, -7f);
        scene.Host.RunFrames(2);
        Assert.Equal(3f - 0.06f + Roomrise.Weapons.Rifle.LineOvershoot, rifle.LineRenderer.GetWorldPosition(1).Z, 3);
    }

    /// <summary>A rifle held at hand height facing +z by a body of <paramref name="scale"/> times the usual size.</summary>
    private static Rifle Rifle(BulletScene scene, float scale = 1f)
    {
        var config = ShippedContent.Weapons.Weapons.First(w => w.WeaponItemType == Element.Type.ItemRifle01);
        var body = GameObject.Create(scene.World, "holder", null, new Vector3(0f, 0f, -1f), Quaternion.Identity);
        body.Transform.LocalScale = new Vector3(scale);
        var hand = new GameObject("hand", body.Transform);
        // Set as a world position after the body is scaled, so the hand stays at HandHeight
        // whatever the scale.
        hand.Transform.Position = new Vector3(0f, BulletScene.HandHeight, -1f);
        var rifle = (Rifle)scene.World.Instantiate(new RifleTemplate(config, muzzle => muzzle.GameObject.AddComponent(new RecordingBulletFactory())), hand.Transform, hand.Transform.Position, Quaternion.Identity);
        rifle.InitDefaultParams();
        return rifle;
    }
}
