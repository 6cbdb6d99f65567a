namespace Roomrise.Weapons;

/// <summary>Which hand slot of the weapon holder an item fills; items that are not weapons fill none.</summary>
public enum WeaponSlot
{
    None = 0,
    Melee = 1,
    Range = 2,
}
