using Roomrise.Engine.Scene;
using Roomrise.Items;
using Roomrise.Weapons;

namespace Roomrise.Ui;

/// <summary>The heads-up display's world progress bars, lent to hold-to-process objects.</summary>
public sealed class HudProgressBars(GameBarsUIService gameBars) : IProgressBars
{
    // PERF: one view per bar, made the first time the bar is lent, so that lending allocates nothing once warm.
    private readonly Dictionary<ProgressBar, View> _views = [];

    public IProgressBar GetFreeProgressBar()
    {
        var bar = gameBars.GetFreeProgressBar();
        if (!_views.TryGetValue(bar, out var view)) _views[bar] = view = new View(bar);
        return view;
    }

    private sealed class View(ProgressBar bar) : IProgressBar
    {
        public void ShowProgressBar(Transform target) => bar.ShowProgressBar(target);
        public void FillProgressBar(float progress) => bar.FillProgressBar(progress);
        public void HideProgressBar() => bar.HideProgressBar();
    }
}

/// <summary>The weapon switching panel, raising the weapon items the player picks up.</summary>
public sealed class HudWeaponSwitching(WeaponSwitchingUIService weaponSwitching) : IWeaponItemSwitching
{
    public void SwitchWeapon(IWeaponItem item) => weaponSwitching.SwitchWeapon(item);
}
