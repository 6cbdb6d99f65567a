using System.Diagnostics.CodeAnalysis;
using Roomrise.Level;

namespace Roomrise.Progress;

public sealed partial class OpenItemsRepository
{
    /// <summary>One owned item: whether it is open, its upgrade level (0 as first bought) and which item it is.</summary>
    public readonly record struct ItemData
    {
        [SetsRequiredMembers]
        public ItemData(bool isOpen, int itemLevel, Element.Type itemType)
        {
            IsOpen = isOpen;
            ItemLevel = itemLevel;
            ItemType = itemType;
        }

        // Required, so that a stored entry missing any of its keys is refused rather than read with a default.
        public required bool IsOpen { get; init; }
        public required int ItemLevel { get; init; }
        public required Element.Type ItemType { get; init; }
    }

    /// <summary>
    /// Everything stored about owned items: the carried melee and ranged weapons and the owned items in the order they
    /// were added. Its JSON (keys in this order, no spaces) is the stored text.
    /// </summary>
    public sealed class ItemContainer
    {
        public required Element.Type MeleeWeaponType { get; set; }

        /// <summary>Meaningful only when <see cref="HasRangeWeapon"/> is true.</summary>
        public required Element.Type RangeWeaponType { get; set; }

        /// <summary>The player has taken a ranged weapon at least once.</summary>
        public required bool HasRangeWeapon { get; set; }

        public required List<ItemData> I { get; set; }
    }
}
