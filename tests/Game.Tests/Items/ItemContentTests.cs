/*
 * Loads the shipped item content against the shipped weapons and effect mounts, then requires an
 * empty problem list and, for each listed item type, a template that reports that same type.
 */
using Roomrise.Content;
using Roomrise.Framework;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

public sealed class ItemContentTests
{
    [Fact]
    public void The_shipped_item_content_has_no_problem_and_a_template_for_every_item()
    {
        var problems = ItemContent.Problems(ShippedContent.Root, ShippedContent.Weapons.Weapons, ShippedContent.Effects.Mounts, out var content);
        // Comparing messages instead of problem objects makes a failure print readable text.
        Assert.Empty(problems.Select(p => p.Message));
        foreach (var type in WeaponContent.WeaponItemTypes.Append(Element.Type.ItemDollarPack01).Append(Element.Type.Health01).Append(Element.Type.Health02).Append(Element.Type.ItemFullAmmo))
        {
            Assert.Equal(type, content!.Template(type).GetItemType());
        }
    }
}
