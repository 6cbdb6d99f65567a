using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roomrise.Framework;

/// <summary>
/// Reads configuration assets from JSON. Unknown fields, missing required fields, bad values and failed checks all come
/// out as a <see cref="ConfigException"/> that names the file and the field.
/// </summary>
public static class ConfigLoader
{
    /// <summary>Where a configuration file of a content folder lies: under its config folder.</summary>
    public static string ConfigPath(string root, string fileName) => Path.Combine(root, "config", fileName);

    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static T Load<T>(string path) where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(path, null, $"cannot be read: {e.Message}");
        }
        return Parse<T>(text, path);
    }

    /// <summary>Parses <paramref name="json"/> as the contents of <paramref name="fileName"/>.</summary>
    public static T Parse<T>(string json, string fileName) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ConfigException(fileName, FieldOf(e.Path), Reason(e));
        }
        if (value is null) throw new ConfigException(fileName, null, "holds null instead of an object");
        if (value is ICheckedConfig checkedConfig)
        {
            var problem = checkedConfig.Check().FirstOrDefault();
            if (problem is not null) throw new ConfigException(fileName, problem.Field, problem.Reason);
        }
        return value;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            RespectRequiredConstructorParameters = true,
            RespectNullableAnnotations = true,
            WriteIndented = true,
        };
        options.Converters.Add(new ColorJsonConverter());
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        return options;
    }

    // The serializer's paths look like "$.ColorMapElements[3].Color"; the field is what follows the "$.".
    private static string? FieldOf(string? path) => path is null or "$" ? null : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;

    private static string Reason(JsonException e)
    {
        // The serializer appends its own "Path: ... | LineNumber: ..." tail; the field is reported separately.
        var message = e.Message;
        var tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail > 0) message = message[..tail];
        var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
        return message.TrimEnd() + line;
    }
}

/// <summary>A configuration asset that checks its own values after loading.</summary>
public interface ICheckedConfig
{
    IEnumerable<ConfigProblem> Check();
}

/// <summary>A field of a configuration asset and what is wrong with it.</summary>
public sealed record ConfigProblem(string Field, string Reason);

/// <summary>A configuration file that cannot be used.</summary>
public sealed class ConfigException(string file, string? field, string reason)
    : Exception(field is null ? $"{file}: {reason}" : $"{file}: field '{field}': {reason}")
{
    public string File { get; } = file;
    public string? Field { get; } = field;
    public string Reason { get; } = reason;
}
