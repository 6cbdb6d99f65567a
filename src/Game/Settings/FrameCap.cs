namespace Roomrise.Settings;

/// <summary>How many frames a second the window may draw; the value is that number (0 for none).</summary>
public enum FrameCap
{
    /// <summary>No cap of our own: frames wait for the display's refresh (vsync).</summary>
    Uncapped = 0,
    Fps60 = 60,
    Fps120 = 120,
}
