using Roomrise.Engine.Scene;

namespace Roomrise.Ui;

/// <summary>Health bars over fighters, progress bars over processed objects and the room progress bar.</summary>
public sealed class GameBarsUIService : Component
{
    /// <summary>Removes the previous level's bars; nothing is shown yet, so there is nothing to remove.</summary>
    public void Refresh()
    {
    }
}
