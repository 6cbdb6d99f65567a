using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Progress;

/// <summary>
/// The stored text of the owned items: written as compact JSON in field order, item types as plain numbers, and read
/// back strictly, so a text the game did not write (not JSON, keys missing, unknown item types) is refused, not guessed at.
/// </summary>
internal static class OpenItemsText
{
    public static string Write(OpenItemsRepository.ItemContainer container) =>
        JsonSerializer.Serialize(container, OpenItemsJsonContext.Default.ItemContainer);

    public static bool TryRead(string text, [NotNullWhen(true)] out OpenItemsRepository.ItemContainer? container, [NotNullWhen(false)] out string? problem) =>
        StrictJson.TryRead(text, OpenItemsJsonContext.Default.ItemContainer, ProblemOf, out container, out problem);

    private static string? ProblemOf(OpenItemsRepository.ItemContainer container)
    {
        if (!Enum.IsDefined(container.MeleeWeaponType)) return $"MeleeWeaponType {(int)container.MeleeWeaponType} is not an item type";
        if (!Enum.IsDefined(container.RangeWeaponType)) return $"RangeWeaponType {(int)container.RangeWeaponType} is not an item type";
        for (var i = 0; i < container.I.Count; i++)
        {
            var item = container.I[i];
            if (!Enum.IsDefined(item.ItemType)) return $"I[{i}].ItemType {(int)item.ItemType} is not an item type";
            if (item.ItemLevel < 0) return $"I[{i}].ItemLevel {item.ItemLevel} is negative";
        }
        // A carried weapon that is not owned is no reason to refuse the owned ones: the repository puts the fists in
        // that hand instead.
        return null;
    }
}

[JsonSourceGenerationOptions(
    WriteIndented = false,
    RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(OpenItemsRepository.ItemContainer))]
internal sealed partial class OpenItemsJsonContext : JsonSerializerContext;
