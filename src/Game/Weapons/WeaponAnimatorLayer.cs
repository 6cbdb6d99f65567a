namespace Roomrise.Weapons;

/// <summary>
/// The weapon families: a body's animator holds one layer per family, at the index of its value. <c>Base</c> is the
/// layer every body always has.
/// </summary>
public enum WeaponAnimatorLayer
{
    Base = 0,
    Fists = 1,
    Melee = 2,
    Knifes = 3,
    Ninja = 4,
    Shuriken = 5,
    Pistols = 6,
    Shotgun = 7,
    Rifles = 8,
    Rocket = 9,
}
