using System.Numerics;
using R3;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

public sealed class ProcessedObjectTests : IDisposable
{
    // Quarter-second frames add up exactly in floats, so "more than 1.5 s" falls on a known frame.
    private const float Frame = 0.25f;

    private readonly World _world = new(seed: 3);
    private readonly HeadlessHost _host;
    private readonly RecordingProgressBars _bars = new();
    private readonly RecordingInfoPopUps _popUps = new();
    private readonly ProcessedObject _processed;
    private readonly GameObject _player;
    private int _completions;

    public ProcessedObjectTests()
    {
        _host = new HeadlessHost(_world, Frame);
        _processed = new GameObject(_world, "chest").AddComponent<ProcessedObject>();
        _processed.Construct(_bars, _popUps);
        // Six frames' worth of time, on an object standing at the origin.
        _processed.ProcessTime = 1.5f;
        _processed.OnProcessCompleted.Subscribe(_ => _completions++);
        _player = StandInPlayer.Create(_world, new Vector3(0.5f, 0f, 0.5f));
        _host.RunFrames(1);
    }

    [Fact]
    public void Completes_on_the_first_pass_that_begins_past_the_process_time()
    {
        // The first pass runs inside this call and already adds one frame's 0.25 s, so time is
        // counted from the touch and not from the next frame.
        _processed.StartProcess();
        var bar = Assert.Single(_bars.Lent);
        Assert.Equal(_processed.Transform, bar.Target);

        // Passes begin with 0.25, 0.5 ... 1.5 s accumulated: 1.5 is not past 1.5, so six frames complete nothing.
        _host.RunFrames(6);
        Assert.Equal(0, _completions);
        Assert.True(bar.Busy);
        // The touch and six frames make seven additions, 1.75 s in all. The fill is about 1.17, so
        // it is passed on without being capped at 1.
        Assert.Equal(1.75f / 1.5f, bar.Fills[^1], 4);

        // This pass begins with 1.75 s, the first value past 1.5, and so completes.
        _host.RunFrames(1);
        Assert.Equal(1, _completions);
        Assert.False(bar.Busy);
        Assert.False(_processed.IsProcessing);

        _host.RunFrames(5);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Leaving_the_zone_drops_the_process_and_the_next_touch_starts_from_nothing()
    {
        _processed.StartProcess();
        // Brings the hold to 1.25 s, just short of completing, so any time kept after leaving
        // would show up later.
        _host.RunFrames(4);
        _player.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.RunFrames(1);

        var first = _bars.Lent[0];
        Assert.False(first.Busy);
        Assert.False(_processed.IsProcessing);
        // Two and a half seconds, longer than a whole hold, so a process that had merely paused
        // would be noticed.
        _host.RunFrames(10);
        Assert.Equal(0, _completions);

        _player.Transform.Position = Vector3.Zero;
        _processed.StartProcess();
        Assert.Equal(2, _bars.Lent.Count);
        // The first fill is one frame's share, about 0.17; continuing from the earlier 1.25 s
        // would give 1.
        Assert.Equal(0.25f / 1.5f, _bars.Lent[1].Fills[0], 4);
        _host.RunFrames(7);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_touch_while_running_or_switched_off_starts_nothing()
    {
        _processed.StartProcess();
        _host.RunFrames(2);
        _processed.StartProcess();
        Assert.Single(_bars.Lent);
        // Two frames before the second touch and five after it make the usual seven. Had that
        // touch restarted the time, nothing would be complete yet.
        _host.RunFrames(5);
        Assert.Equal(1, _completions);

        _processed.CanProcess = false;
        _processed.StartProcess();
        Assert.Single(_bars.Lent);
        _host.RunFrames(10);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_touch_from_outside_the_zone_shows_and_frees_the_bar_at_once()
    {
        // The zone reaches 1 unit from the centre and the player's box 0.1 further, so at 1.3 they
        // do not meet.
        _player.Transform.Position = new Vector3(1.3f, 0f, 0f);
        _processed.StartProcess();
        var bar = Assert.Single(_bars.Lent);
        // The bar is shown before the zone is checked and hidden again within the same call, so it
        // never receives a fill.
        Assert.Equal(1, bar.Shows);
        Assert.False(bar.Busy);
        Assert.Empty(bar.Fills);
    }

    [Fact]
    public void With_no_process_time_it_completes_on_the_frame_after_the_touch()
    {
        _processed.ProcessTime = 0f;
        // The first pass begins at 0 s, which is not past 0. The next begins at 0.25 s and
        // completes.
        _processed.StartProcess();
        Assert.Equal(0, _completions);
        _host.RunFrames(1);
        Assert.Equal(1, _completions);
    }

    // The stand-in player is a 0.2 box: its centre must be within half the zone plus 0.1 of the object's centre.
    [Theory]
    [InlineData(1f, 1.05f, 0.1f, true)]
    [InlineData(1f, 1.15f, 0.1f, false)]
    [InlineData(2f, 2.05f, 0.1f, true)]
    [InlineData(2f, 2.15f, 0.1f, false)]
    [InlineData(2f, 0f, 0.85f, true)]
    [InlineData(2f, 0f, 0.95f, false)]
    [InlineData(1f, 0f, 0.45f, true)]
    [InlineData(1f, 0f, 0.55f, false)]
    public void The_zone_scales_with_the_object_and_stands_on_its_base(float scale, float x, float y, bool inside)
    {
        _processed.Transform.LocalScale = new Vector3(scale);
        // The player's box is 0.2 high and starts at its position, so y is the box's bottom.
        _player.Transform.Position = new Vector3(x, y - 0.1f, 0f);
        // The box's centre ends up at height y and its bottom at y - 0.1. At scale 2 a bottom at
        // 0.75 is inside and one at 0.85 is not; at scale 1 the limits are 0.35 and 0.45, so the
        // zone's height grows with the scale as its width does.
        Assert.Equal(inside, _processed.ZoneHoldsPlayer());
    }

    [Fact]
    public void The_info_phrase_shows_once_and_hides_when_the_player_leaves()
    {
        _processed.CanProcess = false;
        _processed.CanShowProcessInfo = true;
        _processed.Variant = 4;
        _processed.StartProcess();
        // The phrase is already showing, so this second touch must not ask for another.
        _processed.StartProcess();
        var popUp = Assert.Single(_popUps.Shown);
        Assert.Equal(4, popUp.Variant);
        _host.RunFrames(3);
        Assert.False(popUp.Hidden);
        Assert.Empty(_bars.Lent);

        _player.Transform.Position = new Vector3(6f, 0f, 0f);
        _host.RunFrames(1);
        Assert.True(popUp.Hidden);

        _player.Transform.Position = Vector3.Zero;
        // Leaving has ended the first phrase, so a new touch may show one again.
        _processed.StartProcess();
        Assert.Equal(2, _popUps.Shown.Count);
    }

    [Fact]
    public void Disabling_a_running_process_frees_its_bar()
    {
        _processed.StartProcess();
        _host.RunFrames(2);
        _processed.GameObject.SetActive(false);
        // Checked without running a frame: disabling itself must hide the bar, because a disabled
        // object gets no further pass to do it.
        Assert.False(_bars.Lent[0].Busy);
        _processed.GameObject.SetActive(true);
        // Starting again works only if disabling also cleared the running state; otherwise this
        // touch would be ignored.
        _processed.StartProcess();
        Assert.Equal(2, _bars.Lent.Count);
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>A stand-in for the player's body: a small box on the player layer with a kinematic body.</summary>
internal static class StandInPlayer
{
    /// <summary>
    /// The box is centred 0.1 above the position, so the player stands on the given point. It is
    /// kinematic and without gravity, so it stays where a test puts it.
    /// </summary>
    public static GameObject Create(World world, Vector3 position)
    {
        var player = new GameObject(world, "player") { Layer = Constants.Layers.Player };
        player.Transform.Position = position;
        player.AddComponent(new BoxCollider { Size = new Vector3(0.2f), Center = new Vector3(0f, 0.1f, 0f) });
        player.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        return player;
    }
}

internal sealed class RecordingProgressBars : IProgressBars
{
    /// <summary>
    /// Kept in the order of lending, so index 0 is the first process's bar and index 1 the next
    /// one's.
    /// </summary>
    public List<RecordingProgressBar> Lent { get; } = [];

    // Always a new bar, so each process's bar can be told apart.
    public IProgressBar GetFreeProgressBar()
    {
        var bar = new RecordingProgressBar();
        Lent.Add(bar);
        return bar;
    }
}

internal sealed class RecordingProgressBar : IProgressBar
{
    public Transform? Target { get; private set; }
    /// <summary>
    /// True from showing until hiding. Target, Shows and Fills keep their values after that, so a
    /// finished process can still be examined.
    /// </summary>
    public bool Busy { get; private set; }
    public int Shows { get; private set; }
    // Room for every fill of a long hold, so that recording allocates nothing in the warm-frame test.
    public List<float> Fills { get; } = new(4096);

    public void ShowProgressBar(Transform target)
    {
        Target = target;
        Busy = true;
        Shows++;
    }

    public void FillProgressBar(float progress) => Fills.Add(progress);
    public void HideProgressBar() => Busy = false;
}

internal sealed class RecordingInfoPopUps : IInfoPopUpService
{
    public List<RecordingInfoPopUp> Shown { get; } = [];

    /// <summary>
    /// Each request makes a new pop-up, so the length of Shown is the number of requests.
    /// </summary>
    public IInfoPopUp InitInfoPopUp(int phrazeVariant)
    {
        var popUp = new RecordingInfoPopUp(phrazeVariant);
        Shown.Add(popUp);
        return popUp;
    }
}

internal sealed class RecordingInfoPopUp(int variant) : IInfoPopUp
{
    public int Variant { get; } = variant;
    public bool Hidden { get; private set; }
    public void HidePopUp() => Hidden = true;
}
