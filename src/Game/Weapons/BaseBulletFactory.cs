using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Weapons;

/// <summary>
/// The muzzle of a ranged weapon: each shot flashes its fires and launches a bullet from the spawn point, level, in the
/// direction the spawn point faces. Bullets are pooled: the first one in creation order that is not in flight is
/// launched again, and a new one is made only when all of them fly.
/// </summary>
public class BaseBulletFactory : Component, IBulletFactory
{
    private readonly List<Bullet> _bulletsPool = [];
    private Transform? _spawnPoint;
    private Container _container = null!;
    private ILevelBulletsPool _levelBullets = null!;
    private float _bulletDamage;

    /// <summary>Position and facing of new shots; authored, else the factory's own object.</summary>
    public Transform SpawnPoint
    {
        get => _spawnPoint ?? Transform;
        init => _spawnPoint = value;
    }

    /// <summary>The bullet this weapon fires; authored.</summary>
    public required ITemplate<Bullet> BulletTemplate { get; init; }

    /// <summary>Muzzle flashes, played in order at every shot; authored.</summary>
    public IReadOnlyList<ParticleEffect> GunFires { get; init; } = [];

    /// <summary>Every bullet this factory made, in creation order.</summary>
    public IReadOnlyList<Bullet> BulletsPool => _bulletsPool;

    public float BulletDamage => _bulletDamage;

    public void Construct(Container container, ILevelBulletsPool levelBullets)
    {
        _container = container;
        _levelBullets = levelBullets;
    }

    /// <summary>Damage of bullets made from now on; bullets already made keep theirs.</summary>
    public virtual void SetupBulletParams(float damage) => _bulletDamage = damage;

    public virtual void GenerateBullet()
    {
        PlayWeapomVfx();
        var rotation = SpawnRotation();
        DropDestroyedBullets();
        foreach (var bullet in _bulletsPool)
        {
            if (bullet.IsPlayed) continue;
            bullet.SetAim(SpawnPoint.Position, rotation, Shooter());
            return;
        }
        CreateBullet(rotation);
    }

    /// <summary>
    /// Makes hidden bullets until the pool holds <paramref name="count"/>: a muzzle that knows how many of its shots can
    /// be in flight at once sizes its pool before play, so no shot in the middle of a fight makes a bullet.
    /// </summary>
    public void Reserve(int count)
    {
        DropDestroyedBullets();
        while (_bulletsPool.Count < count)
        {
            var bullet = MakeBullet(SpawnRotation());
            bullet.GameObject.SetActive(false);
        }
    }

    protected void PlayWeapomVfx()
    {
        // PERF: indexed loop over the authored list, called at every shot.
        for (var i = 0; i < GunFires.Count; i++) GunFires[i].Play();
    }

    protected Bullet CreateBullet(Quaternion rotation)
    {
        var bullet = MakeBullet(rotation);
        bullet.SetAim(SpawnPoint.Position, rotation, Shooter());
        return bullet;
    }

    private Bullet MakeBullet(Quaternion rotation)
    {
        var bullet = _container.Instantiate(World, BulletTemplate, _levelBullets.BulletsPoolTransform, SpawnPoint.Position, rotation);
        bullet.Setup(_bulletDamage);
        _bulletsPool.Add(bullet);
        _levelBullets.AddNewBullet(bullet);
        return bullet;
    }

    /// <summary>The body holding the weapon, whose own shots never hurt it; none for a muzzle no fighter holds.</summary>
    protected Health? Shooter() => GetComponentInParent<Health>();

    /// <summary>Shots fly level: only the spawn point's yaw counts.</summary>
    protected Quaternion SpawnRotation() => YawRotation(SpawnPoint.EulerAngles.Y);

    protected static Quaternion YawRotation(float yaw) => Quaternion.Euler(0f, yaw, 0f);

    /// <summary>
    /// The level destroys its bullets when it is cleaned up; a weapon that outlives the level forgets them, so its
    /// next shot makes fresh ones instead of launching a destroyed bullet.
    /// </summary>
    protected void DropDestroyedBullets()
    {
        // PERF: nothing to remove on every shot but the first after a clean-up; the check is one flag per bullet.
        for (var i = _bulletsPool.Count - 1; i >= 0; i--)
        {
            if (!_bulletsPool[i].IsAlive) _bulletsPool.RemoveAt(i);
        }
    }
}
