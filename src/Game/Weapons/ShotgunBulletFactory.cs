namespace Roomrise.Weapons;

/// <summary>
/// A muzzle that fires a level fan of pellets, <see cref="ShootAnglePitch"/> degrees apart. The first shot makes the
/// shotgun's pellets, <see cref="BulletNumber"/> of them, and it never makes more: a shot fired while some are still in
/// flight launches only the others, on the first angles of the fan.
/// </summary>
public sealed class ShotgunBulletFactory : BaseBulletFactory
{
    /// <summary>Pellets per shot.</summary>
    public int BulletNumber { get; init; } = PelletFan.Default.Count;

    /// <summary>Degrees between neighbouring pellets.</summary>
    public float ShootAnglePitch { get; init; } = PelletFan.Default.Spread;

    public override void GenerateBullet()
    {
        PlayWeapomVfx();
        var yaw = SpawnPoint.EulerAngles.Y;
        // With an even count the fan leans one pellet to the negative side.
        var angle = yaw - ShootAnglePitch * (BulletNumber / 2 + 1);
        DropDestroyedBullets();
        if (BulletsPool.Count == 0)
        {
            for (var i = 1; i <= BulletNumber; i++)
            {
                angle += ShootAnglePitch;
                CreateBullet(YawRotation(angle));
            }
            return;
        }
        var position = SpawnPoint.Position;
        var shooter = Shooter();
        for (var i = 0; i < BulletsPool.Count; i++)
        {
            var pellet = BulletsPool[i];
            if (pellet.IsPlayed) continue;
            angle += ShootAnglePitch;
            pellet.SetAim(position, YawRotation(angle), shooter);
        }
    }
}
