/*
 * Fixes the order in which a component's lifecycle methods are called as its object is created,
 * switched off and on, and destroyed. A Recorder notes each call, and the tests clear its list
 * after the set-up to look at one phase only. Frame lengths matter: a fixed step falls due per
 * 0.02 s of game time, so the chosen ticks decide whether FixedUpdate appears in the expected
 * lists.
 */
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];
        public string Tag { get; set; } = "";
        private void Add(string call) => Calls.Add(Tag + call);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void A_component_wakes_at_once_and_starts_on_the_next_frame_before_its_first_update()
    {
        using var world = new World();
        // Awake and OnEnable run inside AddComponent, before any frame, because the object is
        // already active.
        var recorder = new GameObject(world, "a").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);

        // Exactly one fixed step long, which is why FixedUpdate appears once, after Start and
        // before Update.
        world.Tick(0.02f);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], recorder.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_wake_or_start_again()
    {
        using var world = new World();
        var parent = new GameObject(world, "parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Recorder>();
        world.Tick(0.01f);
        child.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Game time reaches 0.02 s in this frame, so the fixed step falls due while the child is
        // disabled and its list shows no FixedUpdate.
        world.Tick(0.01f);
        parent.SetActive(true);
        world.Tick(0.01f);

        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], child.Calls);
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_activated()
    {
        using var world = new World();
        var go = new GameObject(world, "template", active: false);
        var recorder = go.AddComponent<Recorder>();
        // A frame passing must not wake the component; only the activation below does.
        world.Tick(0.01f);
        Assert.Empty(recorder.Calls);

        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_for_the_whole_tree()
    {
        using var world = new World();
        var parent = new GameObject(world, "parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Recorder>();
        // Two ticks of 0.005 s stay below one fixed step, so the final list holds no FixedUpdate.
        world.Tick(0.005f);
        child.Calls.Clear();

        // Only asks for destruction: the object stays alive for now, and the child still gets
        // Update and LateUpdate in the next frame before it is disabled and destroyed.
        parent.Destroy();
        Assert.True(parent.IsAlive);
        world.Tick(0.005f);

        Assert.False(parent.IsAlive);
        Assert.False(child.GameObject.IsAlive);
        Assert.DoesNotContain(parent, world.Roots);
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], child.Calls);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_while_paused()
    {
        using var world = new World();
        var recorder = new GameObject(world, "a").AddComponent<Recorder>();
        var host = new HeadlessHost(world, 0.05f);
        // Drops Awake and OnEnable, while Start is still to come and opens the expected list.
        recorder.Calls.Clear();
        host.RunFrames(4);
        // 0.05 s frames over 0.02 s steps: 2, 3, 2 and 3 steps as the remainder carries over, each frame's before its update.
        string[] Frame(int steps) => [.. Enumerable.Repeat("FixedUpdate", steps), "Update", "LateUpdate"];
        Assert.Equal(["Start", .. Frame(2), .. Frame(3), .. Frame(2), .. Frame(3)], recorder.Calls);

        // With no game time passing no step falls due, yet Update and LateUpdate go on each frame.
        world.Clock.TimeScale = 0f;
        recorder.Calls.Clear();
        host.RunFrames(4);
        Assert.Equal([.. Frame(0), .. Frame(0), .. Frame(0), .. Frame(0)], recorder.Calls);
    }
}
