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

    private MainCanvas _canvas = null!;

    public void Construct(MainCanvas canvas) => _canvas = canvas;

    protected override void Update()
    {
        var input = InputState.Of(World);
        if (!input.WasPressed(InputAction.SwitchWeapon) && !input.WasGamepadButtonPressed(PadButton)) return;
        if (World.Clock.TimeScale == 0f || _canvas.Result.IsShown) return;
        var panel = _canvas.WeaponSwitchingService;
        // At most one of the two can be pressed: the one whose weapon is not in hand.
        if (panel.MeleeWeapon.Button.IsInteractable && panel.MeleeWeapon.Button.IsActiveAndEnabled) panel.MeleeWeapon.Button.Click();
        else panel.RangeWeapon.Button.Click();
    }
}
