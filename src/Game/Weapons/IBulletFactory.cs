namespace Roomrise.Weapons;

/// <summary>The muzzle of a ranged weapon: it takes the damage of the bullets it makes, and fires one shot per call.</summary>
public interface IBulletFactory
{
    void SetupBulletParams(float damage);
    void GenerateBullet();
}
