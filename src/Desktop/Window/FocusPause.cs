using Roomrise.Settings;

namespace Roomrise.Desktop.Window;

/// <summary>Pauses the game when its window loses the focus, while the player's setting asks for it (it does by default).</summary>
public static class FocusPause
{
    /// <summary>Calls <paramref name="pause"/> at each loss of focus with the setting on, until disposed.</summary>
    public static IDisposable Bind(WindowHost window, SwitchSetting pauseOnFocusLoss, Action pause)
    {
        void Lost()
        {
            if (pauseOnFocusLoss.Value) pause();
        }
        window.FocusLost += Lost;
        return R3.Disposable.Create(() => window.FocusLost -= Lost);
    }
}
