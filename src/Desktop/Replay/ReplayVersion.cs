using System.Reflection;

namespace Roomrise.Desktop.Replay;

/// <summary>The version a replay is stamped with and checked against: the program's informational version.</summary>
public static class ReplayVersion
{
    public static string Current { get; } =
        typeof(ReplayVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
