namespace Roomrise.Settings;

/// <summary>How many frames a second the window may draw; the value is that number (0 for none).</summary>
public enum FrameCap
{
    /// <summary>No cap of our own: frames wait for the display's refresh (vsync).</summary>
    Uncapped = 0,
    Fps60 = 60,
    Fps120 = 120,
}

public static class FrameCapExtensions
{
    /// <summary>The frame rate the window aims at; 0 for none of its own.</summary>
    public static int TargetFps(this FrameCap cap) => (int)cap;

    /// <summary>Only the uncapped choice waits for the display: a cap of 120 must not be held to a 60 Hz screen.</summary>
    public static bool UsesVSync(this FrameCap cap) => cap == FrameCap.Uncapped;
}
