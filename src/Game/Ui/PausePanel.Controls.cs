using Roomrise.Engine.Input;
using Roomrise.Settings;

namespace Roomrise.Ui;

// Rebinding: the player presses a control's button, then the key to bind to it.
public sealed partial class PausePanel
{
    // Escape cancels the wait; F11 and F12 belong to the window (fullscreen, screenshot).
    private static readonly Key[] BindableKeys =
        [.. Enum.GetValues<Key>().Where(key => key is not (Key.None or Key.Escape or Key.F11 or Key.F12))];

    private InputAction? _waitingFor;
    private long _waitStartedFrame;
    private long _navigationResumesFrame = -1;

    /// <summary>The control whose new key the panel awaits, if any.</summary>
    public InputAction? WaitingForKey => _waitingFor;

    /// <summary>Waits for the key that becomes the first key of <paramref name="action"/>; its other keys stay.</summary>
    public void BeginRebind(InputAction action)
    {
        _waitingFor = action;
        _waitStartedFrame = World.Clock.FrameCount;
        Navigation.Suspended = true;
        _bindingButtons[action].Label.Value = "Press a key";
        _hint.Value = "Press the new key for " + ActionName(action) + "\nEsc or B cancels";
    }

    private void CancelRebind()
    {
        if (_waitingFor is not { } action) return;
        EndRebind(action);
    }

    private void EndRebind(InputAction action)
    {
        _waitingFor = null;
        // Not before the next frame: the key just taken must not also move the focus or close the panel.
        _navigationResumesFrame = World.Clock.FrameCount + 1;
        _bindingButtons[action].Label.Value = KeyNames.Describe(_settings.Keys.KeysOf(action));
        _hint.Value = GamepadHint;
    }

    /// <summary>While a key is awaited, takes it (or the cancel) and reports that the frame's keys are used up.</summary>
    private bool ReadRebindKey(InputState input)
    {
        if (Navigation.Suspended && _waitingFor is null && World.Clock.FrameCount >= _navigationResumesFrame) Navigation.Suspended = false;
        if (_waitingFor is not { } action) return false;
        // The Enter or click that began the wait is not the key to bind.
        if (World.Clock.FrameCount == _waitStartedFrame) return true;
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadButtonPressed(GamepadButton.East) || AnyPointerPressed(input))
        {
            EndRebind(action);
            return true;
        }
        foreach (var key in BindableKeys)
        {
            if (!input.WasKeyPressed(key)) continue;
            _settings.Keys.RebindPrimary(action, key);
            EndRebind(action);
            return true;
        }
        return true;
    }

    private static bool AnyPointerPressed(InputState input)
    {
        foreach (var pointer in input.Pointers)
        {
            if (pointer.WasPressed) return true;
        }
        return false;
    }

    private void ResetKeys()
    {
        CancelRebind();
        foreach (var binding in _settings.Keys.All) binding.ResetToDefault();
    }

    private static string ActionName(InputAction action) => action switch
    {
        InputAction.MoveUp => "Up",
        InputAction.MoveDown => "Down",
        InputAction.MoveLeft => "Left",
        InputAction.MoveRight => "Right",
        InputAction.SwitchWeapon => "Weapon",
        _ => "Pause",
    };
}
