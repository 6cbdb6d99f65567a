using Roomrise.Engine.Injection;

namespace Roomrise.Weapons;

/// <summary>A weapon template, with the configuration of the weapon it builds so the catalogue can find it by item type.</summary>
public interface IWeaponTemplate : ITemplate<Weapon>
{
    WeaponBaseConfig Config { get; }
}
