using Roomrise.Engine.Ui;

namespace Roomrise.Framework;

/// <summary>
/// The places on the window that the heads-up display keeps for itself (counters, buttons), which the world the
/// camera frames must stay clear of.
/// </summary>
public interface IScreenPanels
{
    int Count { get; }

    /// <summary>Panel <paramref name="index"/> as a share of the window (0 to 1 from the top left); empty while hidden.</summary>
    Rect this[int index] { get; }
}
