/*
 * Checks the tutorial arrow's geometry by itself, then the tutorial's life in a running
 * headquarters. The arrow test needs only a bare world. The others use HqScene, where entering a
 * portal sets the stored WasTutorial flag, which stops the tutorial and hides the arrow. A second
 * scene opened on the same store shows that the flag outlives the first.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Game.Tests.Hq;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;

namespace Roomrise.Game.Tests.Flow;

public sealed class TutorialTests
{
    /// <summary>
    /// The second row traced: the way is (3, 0, 4) with length 5, so two units along it add (1.2,
    /// 0, 1.6) to the player's (1, 0, 1). In the last row the two points coincide, and the arrow
    /// stays over the player.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        // Player, target, expected arrow position with a pivot offset of 2 and a height of 0.25.
        { new Vector3(0, 0, 0), new Vector3(0, 0, -4), new Vector3(0, 0.25f, -2) },
        { new Vector3(1, 0, 1), new Vector3(4, 0, 5), new Vector3(2.2f, 0.25f, 2.6f) },
        { new Vector3(3, 0, 3), new Vector3(3, 0, 3), new Vector3(3, 0.25f, 3) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_arrow_floats_its_pivot_offset_from_the_player_towards_the_target_and_looks_along_the_way(Vector3 player, Vector3 target, Vector3 expected)
    {
        using var world = new World();
        var arrow = new GameObject(world, "arrow").AddComponent<ArrowPointer>();
        arrow.PivotOffset = 2f;

        arrow.SetPosition(player, target, 0.25f);

        Assert.True(Vector3.Distance(expected, arrow.Transform.Position) < 1e-4f, $"expected {expected}, got {arrow.Transform.Position}");
        var way = target - player;
        // A zero way has no direction to look along, so the identity rotation is expected there.
        var expectedRotation = way == Vector3.Zero ? Quaternion.Identity : Quaternion.LookRotation(way, Vector3.Up);
        Assert.True(Quaternion.Dot(expectedRotation, arrow.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Entering_any_portal_ends_the_tutorial_for_good_and_no_later_visit_or_restart_shows_the_arrow()
    {
        var store = new RecordingStore();
        using (var hq = new HqScene(store, crystals: 1))
        {
            var arrow = hq.Tutorial.ArrowPointer;
            Assert.True(hq.Tutorial.IsRunning);

            // Not the first portal: the tutorial ends all the same.
            hq.PlayLevel(1, won: false);

            Assert.True(hq.Storage.WasTutorial.Value);
            Assert.Equal(1, store.GetInt("WASTUTORIAL"));
            Assert.False(hq.Tutorial.IsRunning);
            Assert.False(arrow.GameObject.ActiveSelf);
            var placed = arrow.Transform.Position;
            hq.StandAt(HqScene.Aside, 0.5f);
            // The player has moved since the position was noted, so a tutorial still guiding them
            // would have placed the arrow anew.
            Assert.Equal(placed, arrow.Transform.Position);
        }

        // The first scene has been disposed by now; only the store carries the finished tutorial
        // over.
        using var again = new HqScene(store);
        Assert.False(again.Tutorial.IsRunning);
        Assert.False(again.Tutorial.ArrowPointer.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_hears_the_portal_entry_before_the_main_loop_leaves_the_headquarters()
    {
        using var hq = new HqScene();
        var loop = hq.Game.Scene.MainStateMachine;
        // Starts as null, so a flag that never turns true fails the test instead of passing for a
        // real state.
        MainStateMachine.State? stateWhenDone = null;
        // A new subscriber first receives the current value, false, which the condition drops. The
        // callback runs inside the write to the flag and so catches the loop's state at that very
        // moment.
        using var watch = hq.Storage.WasTutorial.AsObservable().Subscribe(done => { if (done) stateWhenDone = loop.CurrentState; });

        hq.StandAt(hq.Unlocker(0).Transform.Position, 0.1f);

        Assert.Equal(MainStateMachine.State.PlayerHQ, stateWhenDone);
        Assert.Equal(MainStateMachine.State.LoadLevel, loop.CurrentState);
    }
}
