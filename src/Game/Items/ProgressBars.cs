using Roomrise.Engine.Scene;

namespace Roomrise.Items;

// The world progress bars of the heads-up display, as a hold-to-process object sees them. The bars' owner lends one per
// running process and takes it back when the process ends.

/// <summary>Lends world progress bars: a free one, or a new one when every bar is busy.</summary>
public interface IProgressBars
{
    IProgressBar GetFreeProgressBar();
}

/// <summary>One world progress bar.</summary>
public interface IProgressBar
{
    /// <summary>Marks the bar busy, empties it, shows it and makes it follow <paramref name="target"/>.</summary>
    void ShowProgressBar(Transform target);

    /// <summary>Sets the fill; it may pass 1 by up to one frame's share.</summary>
    void FillProgressBar(float progress);

    /// <summary>Hides the bar and marks it free.</summary>
    void HideProgressBar();
}
