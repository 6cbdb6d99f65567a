/*
 * Reads and writes a Color as one JSON string for ConfigLoader, which registers it in its options
 * and turns a JsonException thrown here into a ConfigException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Framework;

/// <summary>Colours in configuration are written as "#RRGGBB" or "#RRGGBBAA", as image editors show them.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, System.Type typeToConvert, JsonSerializerOptions options)
    {
        // GetString returns null only for a null token, so past this check the text cannot be
        // null.
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a colour is written as a string \"#RRGGBB\" or \"#RRGGBBAA\"");
        var text = reader.GetString()!;
        // The serializer adds path and line to this exception, from which ConfigLoader names the
        // field.
        if (!Color.TryParseHex(text, out var color)) throw new JsonException($"\"{text}\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
