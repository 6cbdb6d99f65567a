/*
 * Checks which portal a designer's floor image plays through, judged by the family folder it lies
 * in, for pairs inside and outside the shipped content.
 */
using Roomrise.Content;
using Roomrise.Framework;

namespace Roomrise.Game.Tests.Content;

public sealed class DesignerPairFamilyTests
{
    [Theory]
    [InlineData("basement/laundry", 0)]
    [InlineData("garden/orchard", 1)]
    [InlineData("foundry/crucible", 2)]
    [InlineData("tutorial/tutorial", 0)]
    public void A_pair_from_a_family_folder_plays_through_that_familys_portal(string level, int portal) =>
        Assert.Equal(portal, LevelDesignerOptions.PortalOfPair(ContentRoot.Shipped, Path.Combine(ContentRoot.Shipped, "levels", level + ".floor.png")));

    [Fact]
    public void A_pair_in_a_family_folder_of_another_tree_counts_and_one_anywhere_else_plays_as_the_first_family()
    {
        // Nothing is created at this path, so the answer has to come from the path's folder names
        // and the shipped content.
        var elsewhere = Path.Combine(Path.GetTempPath(), "roomrise-pairs-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(2, LevelDesignerOptions.PortalOfPair(ContentRoot.Shipped, Path.Combine(elsewhere, "levels", "foundry", "new.floor.png")));
        // Garden is family 1, but here it does not lie under a levels folder, so the result falls
        // back to 0. The attic below is under levels but is no known family, with the same result.
        Assert.Equal(0, LevelDesignerOptions.PortalOfPair(ContentRoot.Shipped, Path.Combine(elsewhere, "garden", "new.floor.png")));
        Assert.Equal(0, LevelDesignerOptions.PortalOfPair(ContentRoot.Shipped, Path.Combine(elsewhere, "levels", "attic", "new.floor.png")));
    }
}
