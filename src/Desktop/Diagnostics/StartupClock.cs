using System.Diagnostics;

namespace Roomrise.Desktop.Diagnostics;

/// <summary>How long the program has been running: from the start of its process, so the runtime's own start counts too.</summary>
public static class StartupClock
{
    public static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return TimeProvider.System.GetLocalNow().DateTime - process.StartTime;
    }
}
