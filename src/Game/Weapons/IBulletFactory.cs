using Roomrise.Engine.Scene;

namespace Roomrise.Weapons;

/// <summary>The muzzle of a ranged weapon: it takes the damage of the bullets it makes, and fires one shot per call.</summary>
public interface IBulletFactory
{
    void SetupBulletParams(float damage);
    void GenerateBullet();
}

/// <summary>The level's keeper of bullets: their parent while the level lasts, removed with it.</summary>
public interface ILevelBulletsPool
{
    Transform BulletsPoolTransform { get; }
    void AddNewBullet(Component bullet);
}
