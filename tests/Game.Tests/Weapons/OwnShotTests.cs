using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Game.Tests.Actors.Enemies;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Weapons;

/// <summary>Some hand poses hold the muzzle inside the body holding the weapon: its own shots still never hurt it.</summary>
public sealed class OwnShotTests
{
    private static readonly WeaponBaseConfig.AnimationType[] Poses =
        [WeaponBaseConfig.AnimationType.Idle, WeaponBaseConfig.AnimationType.Run, WeaponBaseConfig.AnimationType.Attack];

    public static TheoryData<Element.Type, bool> RangedWeapons()
    {
        var data = new TheoryData<Element.Type, bool>();
        foreach (var config in ShippedContent.Weapons.Weapons.Where(w => w.Slot == WeaponSlot.Range))
        {
            data.Add(config.WeaponItemType, true);
            data.Add(config.WeaponItemType, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RangedWeapons))]
    public void A_shot_never_hurts_the_one_who_fired_it_from_any_pose(Element.Type weaponType, bool byThePlayer)
    {
        // The knife enemy stands too far away to notice the player or be hit: only the shooter is near its shots.
        string[] hall = ["AAAAAAAAAAAAAAAAAAAAAAAA", "AAAAAAAAAAAAAAAAAAAAAAAA", "AAAAAAAAAAAAAAAAAAAAAAAA"];
        using var scene = new EnemyLevelScene().Build(hall, ["........................", "k......................P", "........................"]);
        var (holder, health) = byThePlayer
            ? (scene.Player.WeaponPlaceHolder, scene.Player.PlayerHealth)
            : (scene.Enemy.WeaponPlaceHolder, scene.Enemy.EnemyHealth);
        holder.InitWeapon(scene.Catalogue.GetItemTemplate(weaponType), isFromShopTake: true);
        var weapon = Assert.IsAssignableFrom<RangeWeapon>(holder.CurrentWeapon);
        weapon.InitDefaultParams();
        Assert.True(((BaseBulletFactory)weapon.BulletFactory).BulletDamage > 0f);
        var before = health.Currenthealth;

        var fired = 0;
        foreach (var pose in Poses)
        {
            // Forward from the pose, and turned across so that the shot flies through the body holding it.
            foreach (var turn in new[] { 0f, -90f, 180f })
            {
                holder.SetPlaceholderTransform(pose);
                holder.Transform.LocalRotation = Quaternion.Euler(0f, turn, 0f) * holder.Transform.LocalRotation;
                weapon.BulletFactory.GenerateBullet();
                fired++;
                scene.Host.RunFrames(2);
            }
        }
        scene.Host.RunFrames(30);

        Assert.Equal(9, fired);
        Assert.Equal(before, health.Currenthealth);
    }
}
