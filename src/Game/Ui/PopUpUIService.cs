using System.Numerics;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Level;
using Roomrise.Weapons;

namespace Roomrise.Ui;

/// <summary>
/// Hands out the widgets that float over the world: pooled weapon pop-ups for market tables, the single information
/// pop-up with its phrases, and a price panel and buy button per portal unlocker.
/// </summary>
public sealed class PopUpUIService : Component, IInfoPopUpService
{
    private readonly List<PopUpWeaponUI> _popUpList = [];
    private ITemplate<PopUpWeaponUI> _popUpWeaponTemplate = null!;
    private InfoPopUpUI _infoPopUp = null!;
    private ITemplate<PortalPanelUI> _portalPanelTemplate = null!;
    private ITemplate<BuyButtonUI> _buyButtonTemplate = null!;
    private Container _container = null!;
    private InfoPrazesConfig _infoPrazesConfig = null!;

    public IReadOnlyList<PopUpWeaponUI> PopUps => _popUpList;
    public InfoPopUpUI InfoPopUp => _infoPopUp;

    public void Construct(Container container, InfoPrazesConfig infoPrazesConfig)
    {
        _container = container;
        _infoPrazesConfig = infoPrazesConfig;
    }

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(ITemplate<PopUpWeaponUI> popUpWeaponTemplate, InfoPopUpUI infoPopUp, ITemplate<PortalPanelUI> portalPanelTemplate, ITemplate<BuyButtonUI> buyButtonTemplate)
    {
        _popUpWeaponTemplate = popUpWeaponTemplate;
        _infoPopUp = infoPopUp;
        _portalPanelTemplate = portalPanelTemplate;
        _buyButtonTemplate = buyButtonTemplate;
    }

    /// <summary>Hides the information pop-up: the headquarters, a level or the result screen begins.</summary>
    public void Refresh() => _infoPopUp.HidePopUp();

    /// <summary>The first hidden weapon pop-up of the pool, in creation order, or a new one; shown over <paramref name="spawnPosition"/>.</summary>
    public PopUpWeaponUI InitPopUp(Vector3 spawnPosition, ItemLevelStatsConfig config)
    {
        foreach (var popUp in _popUpList)
        {
            if (popUp.IsActive) continue;
            popUp.Init(spawnPosition, config);
            return popUp;
        }
        var created = Instantiate(_popUpWeaponTemplate);
        _popUpList.Add(created);
        created.Init(spawnPosition, config);
        return created;
    }

    /// <summary>Shows the phrase of <paramref name="type"/> on the single information pop-up, which it returns.</summary>
    public InfoPopUpUI InitInfoPopUp(Phraze.Variant type)
    {
        _infoPopUp.ShowPopUp(_infoPrazesConfig.GetPhrazeText(type));
        return _infoPopUp;
    }

    IInfoPopUp IInfoPopUpService.InitInfoPopUp(int phrazeVariant) => InitInfoPopUp((Phraze.Variant)phrazeVariant);

    public PortalPanelUI GetPortalPanel() => Instantiate(_portalPanelTemplate);

    public BuyButtonUI GetBuyButton() => Instantiate(_buyButtonTemplate);

    private T Instantiate<T>(ITemplate<T> template) where T : class =>
        _container.Instantiate(World, template, Transform, Vector3.Zero, Quaternion.Identity);
}
