/*
 * Builds a headquarters with the tutorial running, a bought stand and portal 1 on show, lets it
 * settle, then asserts that 120 further frames allocate no bytes.
 */
using Roomrise.Game.Tests.Support;
using Roomrise.Testing;

namespace Roomrise.Game.Tests.Hq;

/// <summary>The headquarters' watchers run every frame: once warm, a frame of standing about must not allocate.</summary>
public sealed class HeadquartersWarmFrameTests
{
    [Fact]
    public void A_warm_frame_of_the_headquarters_with_the_tutorial_the_stand_and_the_portal_watchers_running_allocates_nothing()
    {
        var store = new RecordingStore();
        store.SetString("OPENEDITEMS", """{"MeleeWeaponType":38,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36},{"IsOpen":true,"ItemLevel":0,"ItemType":38}]}""");
        using var hq = new HqScene(store, crystals: 1);
        // These three checks guard the measurement: with a watcher idle, zero bytes would prove
        // nothing about it.
        Assert.True(hq.Tutorial.IsRunning);
        Assert.True(hq.Unlocker(1).GameObject.ActiveSelf);
        Assert.True(hq.Table(0).TableView.CanCheckZone);
        // One second is 60 frames, which warm the code up before measuring.
        hq.StandAt(HqScene.Aside, 1f);

        var bytes = WarmAllocations.Of(() => hq.Game.Host.RunFrames(120));

        Assert.Equal(0, bytes);
    }
}
