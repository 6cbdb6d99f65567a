using System.Text.Json;

namespace Roomrise.Actors;

/// <summary>The player's authored numbers: maximum health and speeds. Read-only once loaded.</summary>
public sealed record PlayerBaseConfig
{
    public const string FileName = "player.json";

    /// <summary>Maximum health given to the player's health at set-up.</summary>
    public float Health { get; init; } = 100f;

    /// <summary>Walking speed, world units per second, whatever the stick's tilt.</summary>
    public float MoveSpeed { get; init; } = 3.5f;

    /// <summary>Authored for the designers; the player turns at once, so nothing reads it.</summary>
    public float RotationSpeed { get; init; } = 7f;

    /// <summary>Reads <c>config/player.json</c> under <paramref name="contentRoot"/>; a missing field keeps its default.</summary>
    /// <exception cref="InvalidDataException">The file is missing, not JSON, or holds a value out of range; the message names the file and the field.</exception>
    public static PlayerBaseConfig Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "config", FileName);
        PlayerBaseConfig? config;
        try
        {
            using var stream = File.OpenRead(path);
            config = JsonSerializer.Deserialize<PlayerBaseConfig>(stream, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {(e.Path is { } field ? $"field {field}: " : "")}{e.Message}", e);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        config = config ?? throw new InvalidDataException($"{path}: the file is empty.");
        Check(path, nameof(Health), config.Health);
        Check(path, nameof(MoveSpeed), config.MoveSpeed);
        Check(path, nameof(RotationSpeed), config.RotationSpeed);
        return config;
    }

    private static void Check(string path, string field, float value)
    {
        if (!float.IsFinite(value) || value <= 0f) throw new InvalidDataException($"{path}: field {field} must be a number above 0, not {value}.");
    }
}
