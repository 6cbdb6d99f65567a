using System.Collections;
using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>
/// The way out of a level (and, in the headquarters, into a family of levels). In a level it wears its family's look and
/// is open exactly while no enemy pursues the player; a touch shows an information pop-up until the player steps away.
/// </summary>
public sealed class LevelPortal(PortalView portalView, int variant) : Component
{
    /// <summary>Half extents of the box that must be empty of the player before the pop-up hides.</summary>
    public static readonly Vector3 InfoBoxHalfExtents = new(1f, 1f, 0.25f);

    private readonly PortalView _portalView = portalView;
    private readonly int _variant = variant;
    private readonly CompositeDisposable _composite = [];
    private readonly Collider[] _playerColliders = new Collider[1];
    private ILevelendService _levelendService = null!;
    private IInfoPopUpService _popUpService = null!;
    private IInfoPopUp? _currentInfoPopUp;

    public bool IsOpen { get; private set; }
    public int PortalIndex { get; private set; }

    /// <summary>The information phrase this portal's pop-up shows.</summary>
    public int Variant => _variant;

    public PortalView PortalView => _portalView;

    public void Construct(ILevelendService levelendService, IInfoPopUpService popUpService)
    {
        _levelendService = levelendService;
        _popUpService = popUpService;
    }

    /// <summary>Sets the portal family and starts its look (the portal stays closed until told otherwise).</summary>
    public void Init(int portalID)
    {
        PortalIndex = portalID;
        _portalView.ApplyView(portalID);
    }

    public void OpenPortal()
    {
        IsOpen = true;
        _portalView.Play();
    }

    public void ClosePortal()
    {
        IsOpen = false;
        _portalView.Stop();
    }

    /// <summary>From now on the portal opens and closes with every change of the pursuit count.</summary>
    public void SubscribeToLevelendOpenLogic() =>
        _levelendService.OnPursueEnemyNumberChanged.Subscribe(this, static (_, portal) => portal.CheckIsOpen()).AddTo(_composite);

    public void CheckIsOpen()
    {
        if (_levelendService.CanExitFromLevel()) OpenPortal();
        else ClosePortal();
    }

    /// <summary>Shows the pop-up (once, however often it is touched) until no collider of the player is near the portal.</summary>
    public IEnumerator ProcessingInfo()
    {
        if (_currentInfoPopUp is not null) yield break;
        _currentInfoPopUp = _popUpService.InitInfoPopUp(_variant);
        yield return new WaitUntil(() => !IsPlayerNear());
        _currentInfoPopUp.HidePopUp();
        _currentInfoPopUp = null;
    }

    // The box is aligned with the world axes whatever the portal's rotation.
    private bool IsPlayerNear() =>
        World.Physics().OverlapBox(Transform.Position + Vector3.UnitY, InfoBoxHalfExtents, _playerColliders, LayerMask.Of(Constants.Layers.Player)) > 0;

    protected override void OnDestroy() => _composite.Dispose();
}
