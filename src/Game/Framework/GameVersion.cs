using System.Reflection;

namespace Roomrise.Framework;

/// <summary>The game's version, set once for every project in the build properties and read back from the assembly.</summary>
public static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The name and version as a player sees it, in the window title and the log.</summary>
    public static string Display => "Roomrise " + Number;
}
