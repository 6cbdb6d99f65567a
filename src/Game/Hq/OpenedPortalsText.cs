using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Roomrise.Hq;

/// <summary>
/// The stored list of bought portals: decimal ids, each followed by a comma, in the order they were bought (portal 0 is
/// never stored). Readers split at commas and drop empty pieces, so the final comma is ignored.
/// </summary>
public static class OpenedPortalsText
{
    /// <summary>The ids of <paramref name="text"/> in text order; false, with the reason, for a piece that is not a decimal id.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out int[]? ids, [NotNullWhen(false)] out string? problem)
    {
        var pieces = text.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var parsed = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            // Only digits: the game writes nothing else, so a sign, a space or a letter is damage.
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parsed[i]))
            {
                ids = null;
                problem = $"piece {i} \"{pieces[i]}\" is not a portal id";
                return false;
            }
        }
        ids = parsed;
        problem = null;
        return true;
    }

    /// <summary>
    /// The text as the game writes it when <paramref name="text"/> reads but is not: empty pieces (",,") and ids given
    /// twice are dropped, the order kept. False when the text is already as the game writes it.
    /// </summary>
    public static bool TryTidy(string text, [NotNullWhen(true)] out string? tidy, [NotNullWhen(true)] out string? problem)
    {
        tidy = null;
        problem = null;
        if (!TryParse(text, out var ids, out _)) return false;
        var kept = ids.Distinct().ToArray();
        var written = string.Concat(kept.Select(id => id.ToString(CultureInfo.InvariantCulture) + ","));
        if (written == text) return false;
        tidy = written;
        problem = kept.Length < ids.Length ? "a portal is listed twice"
            : written.Length < text.Length ? "it holds empty pieces" : "its last comma is missing";
        return true;
    }

    /// <summary>The text after buying <paramref name="portalID"/>.</summary>
    public static string Append(string text, int portalID) => text + portalID.ToString(CultureInfo.InvariantCulture) + ",";
}
