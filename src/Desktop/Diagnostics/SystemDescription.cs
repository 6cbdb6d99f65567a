using System.Runtime.InteropServices;

namespace Roomrise.Desktop.Diagnostics;

/// <summary>The machine the game runs on, in one line: enough to tell one player's system from another's in a report.</summary>
public static class SystemDescription
{
    public static string Current { get; } =
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), .NET {Environment.Version}, {Environment.ProcessorCount} cores";
}
