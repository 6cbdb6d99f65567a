using Roomrise.Actors;
using Roomrise.Engine.Devices;

namespace Roomrise.Weapons;

/// <summary>
/// A weapon that fires bullets from its muzzle: the bullets do the damage when they touch a body, so the target given
/// to <see cref="Attack"/> is not used. Open for the rifle, which adds an aiming line.
/// </summary>
public class RangeWeapon : Weapon
{
    private IBulletFactory? _bulletFactory;

    /// <summary>The muzzle; authored by the template, else the first factory found on the weapon or its children.</summary>
    public IBulletFactory BulletFactory
    {
        get => _bulletFactory ??= GetComponentInChildren<IBulletFactory>(includeInactive: true)
            ?? throw new InvalidOperationException($"The ranged weapon {WeaponBaseConfig.WeaponItemType} has no bullet factory.");
        set => _bulletFactory = value;
    }

    public override void Attack(Health health)
    {
        BulletFactory.GenerateBullet();
        Sound?.Play(SoundCue.Shot);
        ReduceAmmoNumber();
    }

    public override void InitDefaultParams()
    {
        base.InitDefaultParams();
        BulletFactory.SetupBulletParams(Damage);
    }

    public override void InitPlayerParams()
    {
        base.InitPlayerParams();
        BulletFactory.SetupBulletParams(Damage);
    }
}
