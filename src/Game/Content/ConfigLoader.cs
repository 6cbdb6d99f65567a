/*
 * Turns configuration JSON into typed objects, reporting a failed read, parse or self-check as a
 * ContentException. Load reads the text and hands it to Parse, which deserializes it under the
 * shared Options and then, for a type that implements ICheckedConfig, runs its Check. The two
 * nested converters give vectors and colours their JSON form. Their JsonExceptions pass through
 * Parse, where FieldOf and MessageOf split the serializer's error into a field and a plain
 * message.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Content;

/// <summary>
/// Reads configuration files: JSON with camelCase keys, enumerations by name, vectors as <c>[x, y, z]</c> and colours
/// as <c>"#RRGGBB"</c>. Unknown keys, missing required keys and bad values are errors naming the file and the field;
/// a config that checks itself reports all its problems at once.
/// </summary>
public static class ConfigLoader
{
    /// <summary>
    /// Built once and locked by CreateOptions, so each Parse follows the same rules; trying to
    /// change a setting afterwards throws InvalidOperationException.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static T Load<T>(string path) where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The field is empty because the failure concerns the file as a whole, and
            // ContentProblem then prints only the file and the message.
            throw new ContentException(path, "", $"cannot be read: {e.Message}");
        }
        return Parse<T>(text, path);
    }

    /// <summary>Reads <paramref name="json"/> as if it were the file <paramref name="file"/>.</summary>
    public static T Parse<T>(string json, string file) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, FieldOf(e.Path), MessageOf(e));
        }
        // The JSON literal null deserializes without an exception, so it has to be turned away
        // here.
        if (value is null) throw new ContentException(file, "", "is empty (null)");
        if (value is ICheckedConfig checkedConfig)
        {
            // ToArray runs the check to its end before anything is thrown, so one exception
            // carries the full list.
            var problems = checkedConfig.Check().Select(p => new ContentProblem(file, p.Field, p.Message)).ToArray();
            if (problems.Length > 0) throw new ContentException(problems);
        }
        return value;
    }

    /// <summary>
    /// Strips the serializer's root marker: "$.weapons[3].fireRate" becomes "weapons[3].fireRate",
    /// "$[2].size" becomes "[2].size", and null or "$" becomes the empty field that stands for the
    /// whole file.
    /// </summary>
    private static string FieldOf(string? path) => path is null or "$" ? "" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');

    // The serializer appends the path and position to its messages; the problem names the field on its own.
    private static string MessageOf(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            WriteIndented = true,
        };
        // Numbers are refused for enumerations, so renumbering an enumeration cannot silently
        // change what a file means.
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new ColorConverter());
        // Locking needs a type resolver, and none is set above; populateMissingResolver fills in
        // the default one.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Thrown without a path; the serializer adds the path of the value being read, which
            // Parse reports as the field.
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a vector [x, y, z]");
            Span<float> parts = stackalloc float[3];
            var count = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count is tested before the store, so a fourth number in [1, 2, 3, 4] raises
                // this error instead of running past the three-element span.
                if (reader.TokenType != JsonTokenType.Number || count == 3) throw new JsonException("expected a vector of three numbers [x, y, z]");
                parts[count++] = reader.GetSingle();
            }
            // Catches short arrays: [1, 2] leaves the loop with count 2. On success the reader
            // rests on the closing bracket, where the serializer expects a converter to stop.
            if (count != 3) throw new JsonException("expected a vector of three numbers [x, y, z]");
            return new Vector3(parts[0], parts[1], parts[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The token type is tested first because GetString throws on tokens such as numbers;
            // those fall through to the same message as a malformed colour.
            if (reader.TokenType == JsonTokenType.String && Color.TryParseHex(reader.GetString()!, out var color)) return color;
            throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
    }
}

/// <summary>A configuration that checks its own values after loading; each problem names its field.</summary>
public interface ICheckedConfig
{
    /// <summary>
    /// Parse calls this once the object is fully deserialized. An empty sequence accepts the
    /// config; a single entry rejects it. Field is reported as given, so it should be a path within
    /// the file.
    /// </summary>
    IEnumerable<(string Field, string Message)> Check();
}
