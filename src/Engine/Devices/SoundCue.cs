namespace Roomrise.Engine.Devices;

/// <summary>The short sound effects the game can ask for.</summary>
public enum SoundCue
{
    MeleeHit,
    Shot,
    BulletImpact,
    CoinPickup,
    Heal,

    /// <summary>One step of paying into a buy zone; heard many times in a row while the player stands on it.</summary>
    PaymentStep,

    Purchase,
    ChestOpen,
    BombBlast,
    PortalOpen,
    LevelWon,
    LevelLost,
}
