using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roomrise.Hq;

/// <summary>
/// The stored text of the buy-zone prices: compact JSON written from the map, read back strictly, so a text the game did
/// not write (not JSON, lists missing, numbers that are not whole or are negative) is refused rather than guessed at.
/// </summary>
internal static class BuyZonePricesText
{
    public static string Write(BuyZonesRepository.Container container) =>
        JsonSerializer.Serialize(container, BuyZonePricesJsonContext.Default.Container);

    public static bool TryRead(string text, [NotNullWhen(true)] out BuyZonesRepository.Container? container, [NotNullWhen(false)] out string? problem)
    {
        container = null;
        try
        {
            var read = JsonSerializer.Deserialize(text, BuyZonePricesJsonContext.Default.Container);
            if (read is null)
            {
                problem = "the text is null";
                return false;
            }
            problem = ProblemOf(read.D);
            if (problem is not null) return false;
            container = read;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Path is { Length: > 0 } path ? $"{e.Message.Split(" Path:")[0]} (at {path})" : e.Message;
            return false;
        }
    }

    // The game never pays past zero, so a negative remaining price is damage, not a state it could have written.
    private static string? ProblemOf(BuyZonesRepository.BuyZonePriceDictionary prices)
    {
        for (var i = 0; i < prices.valueData.Count; i++)
        {
            if (prices.valueData[i] < 0) return $"D.valueData[{i}] {prices.valueData[i]} is negative";
        }
        return null;
    }
}

[JsonSourceGenerationOptions(
    WriteIndented = false,
    RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(BuyZonesRepository.Container))]
internal sealed partial class BuyZonePricesJsonContext : JsonSerializerContext;
