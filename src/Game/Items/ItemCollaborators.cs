using System.Numerics;
using Roomrise.Weapons;

namespace Roomrise.Items;

// What items need from the user interface and the headquarters: the weapon panel that raises a weapon item, and the
// dollar icons that fly from a taken money pack into the player.

/// <summary>The weapon switching panel as a pick-up sees it.</summary>
public interface IWeaponItemSwitching
{
    /// <summary>Equips the weapon of <paramref name="item"/> and records it as the carried melee or ranged weapon.</summary>
    void SwitchWeapon(IWeaponItem item);
}

/// <summary>The currency flight display as a money pack sees it.</summary>
public interface ICashFlowDisplay
{
    /// <summary>Shows a dollar icon at <paramref name="takePosition"/> and flies it into the player.</summary>
    void PlayTakeDollarAnim(Vector3 takePosition);
}
