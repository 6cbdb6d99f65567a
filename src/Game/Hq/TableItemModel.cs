using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Hq;

/// <summary>A weapon on display on a market table: hidden until the weapon is owned, then shown with its sparkle.</summary>
public sealed class TableItemModel : Component, ITableItem
{
    private Element _element = null!;
    private WeaponSlot _slot;
    private IReadOnlyList<ParticleEffect> _shopEffects = [];

    public WeaponSlot Slot => _slot;

    public IReadOnlyList<ParticleEffect> ShopEffects => _shopEffects;

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(Element element, WeaponSlot slot, IReadOnlyList<ParticleEffect> shopEffects)
    {
        _element = element;
        _slot = slot;
        _shopEffects = shopEffects;
    }

    public Element.Type GetItemType() => _element.type;

    public void PlayShopEffect()
    {
        GameObject.SetActive(true);
        foreach (var effect in _shopEffects) effect.Play();
    }
}
