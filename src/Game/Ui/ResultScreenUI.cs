using Roomrise.Engine.Scene;

namespace Roomrise.Ui;

/// <summary>The screen that shows how a level ended; its callback runs once when the player closes it.</summary>
public sealed class ResultScreenUI : Component
{
    private Action? _onClosed;

    public bool IsShown => _onClosed is not null;

    public void Show(Action onClosed) => _onClosed = onClosed;

    /// <summary>The player closes the screen.</summary>
    public void Close()
    {
        var onClosed = _onClosed;
        _onClosed = null;
        onClosed?.Invoke();
    }
}
