using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Roomrise.Framework;

/// <summary>
/// Reads a stored text back strictly: it must be the JSON the game writes and pass the record's own check, or it is
/// refused with a plain reason, never guessed at.
/// </summary>
public static class StrictJson
{
    public static bool TryRead<T>(string text, JsonTypeInfo<T> type, Func<T, string?> problemOf,
        [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out string? problem) where T : class
    {
        value = null;
        try
        {
            var read = JsonSerializer.Deserialize(text, type);
            if (read is null)
            {
                problem = "the text is null";
                return false;
            }
            problem = problemOf(read);
            if (problem is not null) return false;
            value = read;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Path is { Length: > 0 } path ? $"{e.Message.Split(" Path:")[0]} (at {path})" : e.Message;
            return false;
        }
    }
}
