namespace Roomrise.Desktop.Tests.Window;

/// <summary>Raylib holds one window and one audio device per process: the tests that open either run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "raylib";
}

internal static class Display
{
    /// <summary>Skips the test, saying why, when there is no X display to open a window on.</summary>
    public static void Require() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display: DISPLAY is not set (run the tests under xvfb-run).");
}
