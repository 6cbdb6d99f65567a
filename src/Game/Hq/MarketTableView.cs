using System.Collections;
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Level;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Hq;

/// <summary>
/// The stand of an owned weapon's table: it pops into view when the weapon is bought, and while the player is near it
/// a pop-up shows the weapon's level and stats.
/// </summary>
public sealed class MarketTableView : Component
{
    private static readonly LayerMask PlayerMask = LayerMask.Of(Constants.Layers.Player);

    private float _popUpZoneRadius = 2f;
    private bool _canCheckZone;
    // PERF: the zone test runs every frame once the weapon is owned; one slot says whether the player is near.
    private readonly Collider[] _playerCollider = new Collider[1];
    private PopUpUIService _popUpService = null!;
    private ItemLevelStatsConfig _itemLevelStatsConfig = null!;
    private PopUpWeaponUI? _currentPopUp;

    public float PopUpZoneRadius
    {
        get => _popUpZoneRadius;
        set => _popUpZoneRadius = value;
    }

    public bool CanCheckZone => _canCheckZone;
    public PopUpWeaponUI? CurrentPopUp => _currentPopUp;

    public void Construct(PopUpUIService popUpService) => _popUpService = popUpService;

    public void SetItemLevelStatsConfig(ItemLevelStatsConfig config) => _itemLevelStatsConfig = config;

    /// <summary>Shows the stand and starts watching for the player; only the first call acts.</summary>
    public void StartCheckPopUpZone()
    {
        if (_canCheckZone) return;
        _canCheckZone = true;
        GameObject.SetActive(true);
        StartRoutine(CheckPopUpZone());
    }

    /// <summary>An open pop-up shows the weapon's new level at once.</summary>
    public void UpdatePopUp()
    {
        if (_currentPopUp is { IsActive: true }) _currentPopUp.Init(Transform.Position, _itemLevelStatsConfig);
    }

    /// <summary>The stand grows into view, then wobbles.</summary>
    public void PlayTableViewAnim()
    {
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutCubic).SetLink(GameObject)
            .OnComplete(() => Transform.PunchScale(new Vector3(0.2f, -0.2f, 0.2f), 0.5f, 5, 0.25f).SetLink(GameObject));
    }

    private IEnumerator CheckPopUpZone()
    {
        var playerCame = new WaitUntil(IsPlayerNear);
        var playerLeft = new WaitUntil(IsPlayerAway);
        while (_canCheckZone)
        {
            yield return playerCame;
            if (_currentPopUp is null) _currentPopUp = _popUpService.InitPopUp(Transform.Position, _itemLevelStatsConfig);
            else _currentPopUp.Init(Transform.Position, _itemLevelStatsConfig);
            yield return playerLeft;
            _currentPopUp.Hide();
        }
    }

    private bool IsPlayerNear() => World.Physics().OverlapSphere(Transform.Position, _popUpZoneRadius, _playerCollider, PlayerMask) > 0;

    private bool IsPlayerAway() => !IsPlayerNear();
}
