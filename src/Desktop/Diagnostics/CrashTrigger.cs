using System.Globalization;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Diagnostics;

/// <summary>
/// Test aid: <c>ROOMRISE_TEST_CRASH_AT_FRAME=N</c> makes frame N throw where nothing catches it, so that tests can see
/// the crash report written. No player sets it.
/// </summary>
public static class CrashTrigger
{
    public const string Variable = "ROOMRISE_TEST_CRASH_AT_FRAME";

    public static void Attach(World world)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame)) return;
        world.FrameEnded += () =>
        {
            if (world.Clock.FrameCount == frame) throw new InvalidOperationException($"Crash asked for at frame {frame} by {Variable}.");
        };
    }
}
