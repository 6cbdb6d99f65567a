using System.Numerics;
using R3;
using Roomrise.Engine.Scene;
using Roomrise.Weapons;

namespace Roomrise.Actors;

// What the player needs from the systems around it: the pick-ups, the weapon switching panel, the currency flight
// and the items and hold-to-process objects its trigger reports. The player reaches them only through these, so a
// scene without one of them (tools, tests, a headquarters without a panel) still plays.

/// <summary>The pick-up service as the player sees it.</summary>
public interface IPlayerPickUps
{
    /// <summary>Starts watching the player's item and processed-object touches, once per player.</summary>
    void Init(PlayerTrigger playerTrigger);

    /// <summary>Emits the hit points of every health item taken.</summary>
    Observable<int> OnHealthRaised { get; }

    /// <summary>Emits on every ammunition item taken.</summary>
    Observable<Unit> OnAmmoRaised { get; }
}

/// <summary>The weapon switching panel as the player sees it.</summary>
public interface IWeaponSwitching
{
    /// <summary>Emits every weapon raised into the hand, and whether it comes from a take zone of the shop.</summary>
    Observable<(IWeaponItem Item, bool IsFromShopTake)> OnWeaponRaised { get; }

    /// <summary>Raises the saved melee weapon and, if one is owned, the saved ranged weapon.</summary>
    void Init();

    void InitMeleeWeapon(IWeaponItem item);
    void InitRangeWeapon(IWeaponItem item, Weapon weapon);
    void UpdateAmmoNumber(int ammo);
    void SwitchToMeleeWeapon();
    void SwitchToRangeWeapon();
}

/// <summary>Whoever must know where the player stands (the currency flight starts and ends at the player).</summary>
public interface IPlayerTransformTarget
{
    Transform? PlayerTransform { set; }
}

/// <summary>An item lying in a level, as the player's trigger and magnet see it.</summary>
public interface IPickUpItem
{
    /// <summary>Money flies to the player once it lies within the magnet's reach.</summary>
    bool IsMoney { get; }

    void MagnetizeToPlayer(float speed, Vector3 playerPosition);
}

/// <summary>An object the player processes by standing by it (chests, bombs, buy zones), as the player's trigger sees it.</summary>
public interface IProcessedObject;
