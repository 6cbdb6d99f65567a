/*
 * Maps a Vector3 to a JSON array of exactly three numbers and back, and refuses any other shape
 * with a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roomrise.Framework;

/// <summary>Vectors in configuration are written as three numbers, <c>[x, y, z]</c>.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, System.Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector is written as three numbers [x, y, z]");
        Span<float> parts = stackalloc float[3];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checking the count before storing keeps the index inside the span: in [1, 2, 3, 4]
            // the fourth number arrives with count at 3 and throws, while [1, 2] ends the loop
            // with count at 2 and is refused below.
            if (reader.TokenType != JsonTokenType.Number || count == 3) throw new JsonException("a vector is written as three numbers [x, y, z]");
            parts[count++] = reader.GetSingle();
        }
        if (count != 3) throw new JsonException("a vector is written as three numbers [x, y, z]");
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
