namespace Roomrise.Framework;

/// <summary>A number with its noun in the matching form, for messages that read as English: "1 doorway", "5 doorways".</summary>
public static class Counted
{
    /// <param name="noun">The singular; the plural adds an s, unless <paramref name="plural"/> is given.</param>
    public static string Of(int count, string noun, string? plural = null) =>
        count == 1 ? $"1 {noun}" : $"{count} {plural ?? noun + "s"}";
}
