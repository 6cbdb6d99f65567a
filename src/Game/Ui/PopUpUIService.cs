using Roomrise.Engine.Scene;

namespace Roomrise.Ui;

/// <summary>World pop-ups: weapon stats, information phrases, portal panels, buy buttons.</summary>
public sealed class PopUpUIService : Component
{
    /// <summary>Hides the information pop-up; none is shown yet.</summary>
    public void Refresh()
    {
    }
}
