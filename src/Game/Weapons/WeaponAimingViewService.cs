using R3;
using Roomrise.Engine.Scene;

namespace Roomrise.Weapons;

/// <summary>
/// The two markers of the automatic attack: the range circle that follows the player and the aim marker on its target.
/// The player's attack and appearance drive them.
/// </summary>
public sealed class WeaponAimingViewService : Component
{
    private WeaponRangeViewer _weaponRangeViewer = null!;
    private AimView _aimView = null!;
    private CompositeDisposable _composite = new();

    public WeaponRangeViewer WeaponRangeViewer => _weaponRangeViewer;
    public AimView AimView => _aimView;

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(WeaponRangeViewer weaponRangeViewer, AimView aimView)
    {
        _weaponRangeViewer = weaponRangeViewer;
        _aimView = aimView;
    }

    /// <summary>Builds the circle and the marker under this service and assigns them.</summary>
    public WeaponAimingViewService BuildViews()
    {
        Assign(WeaponRangeViewer.Create(Transform), AimView.Create(Transform));
        return this;
    }

    /// <summary>The circle follows <paramref name="transform"/> every frame from now on. Callers dispose before following another player.</summary>
    public void FollowToPlayer(Transform transform)
    {
        _composite = new CompositeDisposable();
        Observable.EveryUpdate(World.FrameProvider)
            .Subscribe((viewer: _weaponRangeViewer, player: transform), static (_, s) =>
            {
                if (s.player.GameObject.IsAlive) s.viewer.SetPosition(s.player.Position);
            })
            .AddTo(_composite);
        _weaponRangeViewer.Show();
    }

    public void SetAim(Transform target) => _aimView.Show(target);

    public void DisplayAimAvailability(bool isAvailable) => _aimView.ChangeAimMaterial(isAvailable);

    public void Dispose()
    {
        _composite.Dispose();
        _weaponRangeViewer.Hide();
        _aimView.Dispose();
    }

    protected override void OnDestroy() => _composite.Dispose();
}
