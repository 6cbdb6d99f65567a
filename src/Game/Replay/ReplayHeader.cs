using System.Text.Json;
using System.Text.Json.Serialization;
using Roomrise.Engine.Storage;
using Roomrise.Framework;

namespace Roomrise.Replay;

/// <summary>
/// What a replay must match before it can play (the game's version and a hash of its content) and where its run began:
/// the seed, the save as it stood before the first frame, and the designer's level pair if one was played.
/// </summary>
public sealed record ReplayHeader(string GameVersion, string ContentHash, int? Seed, IReadOnlyList<SavedValue> StartingSave, DesignerPair? Level = null)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <exception cref="InvalidDataException">The header is not one a recording wrote; names <paramref name="source"/>.</exception>
    public static ReplayHeader FromJson(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<ReplayHeader>(json, Json) is { GameVersion: not null, ContentHash: not null, StartingSave: not null } header
                ? header
                : throw new InvalidDataException($"{source}: the replay's header lacks the game version, the content hash or the starting save.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: the replay's header cannot be read ({e.Message}).", e);
        }
    }

    /// <summary>Refuses a replay recorded by another version of the game or over other content, saying which.</summary>
    /// <exception cref="ReplayMismatchException">The replay cannot play here.</exception>
    public void CheckPlaysWith(string gameVersion, string contentHash, string source)
    {
        if (GameVersion != gameVersion)
            throw new ReplayMismatchException($"{source} was recorded by Roomrise {GameVersion}; this is Roomrise {gameVersion}. A replay plays only in the version that recorded it.");
        if (ContentHash != contentHash)
            throw new ReplayMismatchException($"{source} was recorded over other content (content hash {Short(ContentHash)}, here {Short(contentHash)}). A replay plays only over the levels and configuration it was recorded with.");
    }

    /// <summary>Writes the starting save into <paramref name="store"/>, which should be empty.</summary>
    public void RestoreSaveInto(IKeyValueStore store)
    {
        foreach (var value in StartingSave) value.WriteTo(store);
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}

/// <summary>One stored value of the starting save, with the type the store kept it as.</summary>
public sealed record SavedValue(string Key, int? Int = null, float? Float = null, string? Text = null)
{
    /// <summary>Every value of <paramref name="store"/>, each with its type.</summary>
    public static List<SavedValue> AllOf(IKeyValueStore store)
    {
        var values = new List<SavedValue>();
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
        {
            // The store answers a read of the wrong type with the default: two different defaults tell the type apart.
            if (store.GetInt(key, 1) == store.GetInt(key, 2)) values.Add(new SavedValue(key, Int: store.GetInt(key)));
            else if (store.GetFloat(key, 1f) == store.GetFloat(key, 2f)) values.Add(new SavedValue(key, Float: store.GetFloat(key)));
            else values.Add(new SavedValue(key, Text: store.GetString(key)));
        }
        return values;
    }

    public void WriteTo(IKeyValueStore store)
    {
        if (Int is { } i) store.SetInt(Key, i);
        else if (Float is { } f) store.SetFloat(Key, f);
        else store.SetString(Key, Text ?? "");
    }
}

/// <summary>The designer's image pair a run played, with a hash of both files so a changed pair is refused.</summary>
public sealed record DesignerPair(string Floor, string Elements, string Hash);

/// <summary>A replay that cannot play in this game: another version, other content, another level pair.</summary>
public sealed class ReplayMismatchException(string message) : Exception(message);
