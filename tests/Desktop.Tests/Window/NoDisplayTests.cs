using Roomrise.Desktop.Tests.Saves.Support;
using Roomrise.Testing;

namespace Roomrise.Desktop.Tests.Window;

public sealed class NoDisplayTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    // A display number no X server here answers to.
    [InlineData(":4711", "The display :4711 cannot be opened")]
    public void Without_a_display_to_reach_the_program_says_so_and_ends_instead_of_crashing(string? display, string expected)
    {
        var (exitCode, standardError) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", _folder.File("data"));

        // A crash inside raylib's window set-up ends the process by a signal (exit 139), with no word of why.
        Assert.True(exitCode == 1, $"exit {exitCode}: {standardError}");
        Assert.Contains(standardError.Split('\n'), line => line.StartsWith("roomrise: ", StringComparison.Ordinal) && line.Contains(expected, StringComparison.Ordinal));
    }
}
