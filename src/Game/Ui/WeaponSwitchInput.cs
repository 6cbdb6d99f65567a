using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;

namespace Roomrise.Ui;

/// <summary>
/// The weapon switch key (Q or Tab unless rebound) and the gamepad's upper face button: each press does what a click
/// on the weapon panel would, so it raises whichever carried weapon is not in hand, and nothing while that button
/// cannot be pressed (a ranged weapon out of ammunition, the panel not yet revealed). Paused, or on the result
/// screen, the press is not taken: the weapon panel cannot be clicked there either.
/// </summary>
public sealed class WeaponSwitchInput : Component
{
    public const GamepadButton PadButton = GamepadButton.North;

    private ResultScreenUI _result = null!;
    private WeaponSwitchingUIService _panel = null!;

    public void Construct(ResultScreenUI result, WeaponSwitchingUIService panel)
    {
        _result = result;
        _panel = panel;
    }

    protected override void Update()
    {
        var input = InputState.Of(World);
        if (!input.WasPressed(InputAction.SwitchWeapon) && !input.WasGamepadButtonPressed(PadButton)) return;
        if (World.Clock.TimeScale == 0f || _result.IsShown) return;
        // At most one of the two can be pressed: the one whose weapon is not in hand.
        if (_panel.MeleeWeapon.Button.IsInteractable && _panel.MeleeWeapon.Button.IsActiveAndEnabled) _panel.MeleeWeapon.Button.Click();
        else _panel.RangeWeapon.Button.Click();
    }
}
