using Roomrise.Engine.Scene;
using Roomrise.Weapons;

namespace Roomrise.Hq;

/// <summary>The weapon model standing on a market table, as the table uses it: shown with its shop effects once owned.</summary>
public interface ITableItem : IWeaponItem
{
    GameObject GameObject { get; }

    /// <summary>Shows the model on the table with its shop effects.</summary>
    void PlayShopEffect();
}
