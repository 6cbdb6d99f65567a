/*
 * Checks chests from set-up to the moment their items lie on the floor, and the weighted draw that
 * fills them. Placing a chest reads the record for its type, draws a number of items and adds
 * them, hidden, to the level; standing by it opens it, and 0.3 s later the items are thrown out.
 * Tests either use the scene's default content or a small storage built here to fix the counts and
 * weights. Bad records are expected to fail at placement, with the file and the field named.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Framework;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

public sealed class ChestTests
{
    private static readonly Vector3 ChestSpot = new(0f, 0f, 4f);

    /// <summary>
    /// Holds a record for Chest02 alone, so placing another type with it throws. The process time
    /// is 1 s, on which the frame counts below depend.
    /// </summary>
    private static ChestConfigStorage Storage(int min, int max, params ItemSpawnData[] weights) => new()
    {
        ConfigFromChestTypes =
        [
            new(Element.Type.Chest02, new ChestConfig
            {
                ProcessTime = 1f,
                CustomItemConfig = new CustomItemConfig { SpawnItemsMinNumber = min, SpawnItemsMaxNumber = max, ItemsWeights = weights },
            }),
        ],
    };

    /// <summary>
    /// With a single entry each draw gives a dollar pack, which leaves the number of items as the
    /// only thing that varies.
    /// </summary>
    private static readonly ItemSpawnData[] Money = [new(100, Element.Type.ItemDollarPack01)];

    /// <summary>
    /// 1 to 3 gives 1 or 2, and 0 to 1 gives only 0. Equal bounds are the exception to the
    /// exclusive maximum: 2 to 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3, new[] { 1, 2 })]
    [InlineData(2, 2, new[] { 2 })]
    [InlineData(0, 1, new[] { 0 })]
    public void A_chest_holds_from_the_minimum_up_to_but_not_including_the_maximum(int min, int max, int[] counts)
    {
        using var scene = new ItemsScene(chests: Storage(min, max, Money));
        var seen = new HashSet<int>();
        // The set must match exactly, so both counts of the first row have to turn up within 60
        // chests. The chests stand 2 apart along x.
        for (var i = 0; i < 60; i++)
        {
            var chest = scene.PlaceElement(scene.Chest, Element.Type.Chest02, ChestSpot + new Vector3(i * 2f, 0f, 0f)).GetComponent<Chest>()!;
            seen.Add(chest.ItemsPool.Count);
        }
        Assert.Equal(counts, seen.Order());
    }

    [Fact]
    public void The_contents_wait_hidden_inside_and_belong_to_the_level_from_the_start()
    {
        using var scene = new ItemsScene();
        var chest = scene.PlaceElement(scene.Chest, Element.Type.Chest05, ChestSpot).GetComponent<Chest>()!;
        Assert.InRange(chest.ItemsPool.Count, 7, 9);
        // The level's list holds the very same items in the same order, before anyone opens the
        // chest.
        Assert.Equal(chest.ItemsPool, scene.Items.Added.Cast<Item>());
        foreach (var item in chest.ItemsPool)
        {
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Same(scene.Items.ItemsPoolTransform, item.Transform.Parent);
            // Items wait 0.75 above the chest's origin, scattered by up to half a unit to each
            // side.
            var offset = item.Transform.Position - ChestSpot;
            Assert.Equal(0.75f, offset.Y);
            Assert.InRange(offset.X, -0.5f, 0.5f);
            Assert.InRange(offset.Z, -0.5f, 0.5f);
        }
    }

    [Fact]
    public void The_chest_takes_its_types_look_and_process_time()
    {
        using var scene = new ItemsScene();
        var chest = scene.PlaceElement(scene.Chest, Element.Type.Chest04, ChestSpot).GetComponent<Chest>()!;
        var config = scene.Content.Chests.GetConfig(Element.Type.Chest04)!;
        // Checked by reference: the chest uses the record itself and shares its meshes and
        // material.
        Assert.Same(config, chest.ChestConfig);
        Assert.Same(config.TopMesh.Mesh, chest.ChestView.TopMeshRenderer.Mesh);
        Assert.Same(config.BottomMesh.Mesh, chest.ChestView.BottomMeshRenderer.Mesh);
        Assert.Same(config.ChestMaterial, chest.ChestView.TopMeshRenderer.SharedMaterial);
        Assert.Same(config.ChestMaterial, chest.ChestView.BottomMeshRenderer.SharedMaterial);
        Assert.Equal(config.ProcessTime, chest.ProcessedObject.ProcessTime);
        Assert.Equal(Element.Type.Chest04, chest.GetComponent<Element>()!.type);
    }

    [Fact]
    public void Opening_tells_the_room_at_once_and_bursts_the_items_out_after_a_real_three_tenths_of_a_second()
    {
        // Equal bounds give exactly three items, so the checks over the whole pool never run on an
        // empty one.
        using var scene = new ItemsScene(chests: Storage(3, 3, Money));
        var element = scene.PlaceElement(scene.Chest, Element.Type.Chest02, ChestSpot);
        var chest = element.GetComponent<Chest>()!;
        var processed = 0;
        element.OnProcessed.Subscribe(_ => processed++);
        // A quarter of the game's speed must not stretch the delay.
        scene.World.Clock.TimeScale = 0.25f;

        scene.MovePlayer(ChestSpot + new Vector3(0f, 0f, -0.4f));
        // 600 frames are ten seconds at 60 a second, which leaves room even if the one-second hold
        // takes four at quarter speed.
        Assert.True(scene.Host.RunUntil(() => processed > 0, maxFrames: 600));
        Assert.True(chest.ChestAnimator.IsOpen);
        Assert.False(chest.ProcessedObject.CanProcess);
        Assert.All(chest.ItemsPool, i => Assert.False(i.GameObject.ActiveSelf));
        // Out of the way, so that no item is taken while it flies.
        scene.MovePlayer(new Vector3(-10f, 0f, -10f));

        // 17 frames are about 0.28 s and 19 are about 0.32 s, on either side of the delay. On game
        // time it would take 1.2 s, or 72 frames, and the second check would fail.
        scene.Host.RunFrames(17);
        Assert.All(chest.ItemsPool, i => Assert.False(i.GameObject.ActiveSelf));
        scene.Host.RunFrames(2);
        Assert.All(chest.ItemsPool, i => Assert.True(i.IsInFlight));
        // Up and away towards −z.
        Assert.All(chest.ItemsPool, i => Assert.True(i.Rigidbody.Velocity.Y > 0f && i.Rigidbody.Velocity.Z < 0f));
        Assert.True(chest.OpenChestParticles[0].IsPlaying);

        scene.World.Clock.TimeScale = 1f;
        // They fall through the chest rather than onto its lid, and land on the floor.
        Assert.True(scene.Host.RunUntil(() => chest.ItemsPool.All(i => !i.IsInFlight), maxFrames: 600));
        Assert.All(chest.ItemsPool, i => Assert.Equal(Item.RestHeight, i.Transform.Position.Y));
        // The event came on opening; throwing and landing must not raise it again.
        Assert.Equal(1, processed);
    }

    [Fact]
    public void Touching_an_opened_chest_again_starts_no_progress_bar()
    {
        using var scene = new ItemsScene(chests: Storage(1, 1, Money));
        var chest = scene.PlaceElement(scene.Chest, Element.Type.Chest02, ChestSpot).GetComponent<Chest>()!;
        scene.MovePlayer(ChestSpot + new Vector3(0f, 0f, -0.4f));
        Assert.True(scene.Host.RunUntil(() => chest.ChestAnimator.IsOpen, maxFrames: 300));
        // Counted after the opening, so that the bar used for it is included and only a new one
        // would change the number.
        var bars = scene.Bars.Lent.Count;

        scene.MovePlayer(new Vector3(8f, 0f, 8f));
        scene.Host.RunFrames(3);
        scene.MovePlayer(ChestSpot + new Vector3(0f, 0f, -0.4f));
        // 90 frames are 1.5 s, longer than the process time, so a second opening would have had
        // time to finish. The pool must not have been filled again.
        scene.Host.RunFrames(90);
        Assert.Equal(bars, scene.Bars.Lent.Count);
        Assert.Single(chest.ItemsPool);
    }

    [Fact]
    public void Weights_100_and_0_always_give_the_first_and_30_and_10_give_it_three_times_as_often()
    {
        // A fixed seed makes each run draw the same sequence, so the share measured below cannot
        // fail by chance from run to run.
        var random = new GameRandom(42);
        var sure = new CustomItemConfig { ItemsWeights = [new(100, Element.Type.Health01), new(0, Element.Type.Health02)] };
        Assert.All(Enumerable.Range(0, 2000), _ => Assert.Equal(Element.Type.Health01, sure.DrawItem(random).Item));

        var weighted = new CustomItemConfig { ItemsWeights = [new(30, Element.Type.Health01), new(10, Element.Type.Health02)] };
        const int draws = 40_000;
        // 30 / (30 + 10) = 0.75. The standard deviation of the share over 40 000 draws is about
        // 0.002, so the allowed 0.01 is more than four of them.
        var first = Enumerable.Range(0, draws).Count(_ => weighted.DrawItem(random).Item == Element.Type.Health01);
        // Three to one is a share of 0.75; 40 000 draws put it within a percent of that.
        Assert.InRange(first / (double)draws, 0.74, 0.76);
    }

    /// <summary>
    /// An empty list and one of zeros both add up to 0, which leaves nothing to pick.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0 })]
    public void A_list_without_a_positive_weight_is_refused_instead_of_drawn_for_ever(int[] weights)
    {
        var list = new CustomItemConfig { ItemsWeights = [.. weights.Select(w => new ItemSpawnData(w, Element.Type.Health01))] };
        Assert.False(list.HasPositiveWeight);
        Assert.Throws<InvalidOperationException>(() => list.DrawItem(new GameRandom(1)));
    }

    [Fact]
    public void Setting_up_a_chest_with_such_a_list_names_the_asset_and_the_field()
    {
        using var scene = new ItemsScene(chests: Storage(1, 2, new ItemSpawnData(0, Element.Type.ItemDollarPack01)));
        // The error comes while placing the chest, before anything is drawn. The path names the
        // record by its chest type, not by its index.
        var e = Assert.Throws<ConfigException>(() => scene.PlaceElement(scene.Chest, Element.Type.Chest02, ChestSpot));
        Assert.Equal(ChestConfigStorage.FileName, e.File);
        Assert.Equal("ConfigFromChestTypes[Chest02].ChestConfig.CustomItemConfig.ItemsWeights", e.Field);
    }

    [Fact]
    public void A_chest_type_without_a_record_cannot_be_set_up()
    {
        using var scene = new ItemsScene(chests: Storage(1, 2, Money));
        // The storage knows only Chest02, so the lookup for Chest05 has to fail and say which type
        // is missing.
        var e = Assert.Throws<ConfigException>(() => scene.PlaceElement(scene.Chest, Element.Type.Chest05, ChestSpot));
        Assert.Equal(ChestConfigStorage.FileName, e.File);
        Assert.Contains("Chest05", e.Message);
    }
}
