/*
 * Drives an Animator through a small controller and checks its states, fades, triggers and
 * animation events. Body puts a Striker and an Animator on one object; Run or a single Tick then
 * advances the world, while Step moves the animator alone by an exact time. Strikes counts the
 * events that arrived, so most timing checks look just before and just after the 0.5 s hit moment.
 * A state entered during a tick also advances by that tick, which the frame counts below depend
 * on.
 */
using Roomrise.Engine.Animation;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no objects or time carry
    /// over between them.
    /// </summary>
    private readonly World _world = new(1);

    public void Dispose() => _world.Dispose();

    // A body with a base layer (idle / run on a bool) and one weapon layer whose attack is a trigger, 1 s long at
    // speed 1, striking at 0.5 s and sped up by a float.
    private static AnimatorController BodyController() => new(
        [("Running", AnimatorParameterType.Bool), ("Attacking", AnimatorParameterType.Trigger), ("AttackSpeed", AnimatorParameterType.Float)],
        [
            new AnimatorLayerDefinition("Base",
                [new AnimatorState("Idle", new AnimationClip("Idle", 2f, true)), new AnimatorState("Run", new AnimationClip("Run", 0.6f, true))],
                [
                    new AnimatorTransition("Idle", "Run", [new AnimatorCondition("Running", AnimatorConditionMode.If)]),
                    new AnimatorTransition("Run", "Idle", [new AnimatorCondition("Running", AnimatorConditionMode.IfNot)]),
                ]),
            new AnimatorLayerDefinition("Weapon",
                [
                    new AnimatorState("Hold", new AnimationClip("Hold", 1f, true)),
                    new AnimatorState("Attack", new AnimationClip("Attack", 1f, false, new AnimationEvent(0.5f, nameof(Striker.Strike))), SpeedParameter: "AttackSpeed"),
                ],
                [
                    new AnimatorTransition(null, "Attack", [new AnimatorCondition("Attacking", AnimatorConditionMode.If)]),
                    new AnimatorTransition("Attack", "Hold", [], HasExitTime: true),
                ]),
        ]);

    /// <summary>
    /// The attack takes its speed from AttackSpeed, so 1 puts the strike at 0.5 s. The weapon layer
    /// is index 1, and its weight matters because a layer at zero raises no events.
    /// </summary>
    private (Animator Animator, Striker Striker) Body(float weaponWeight = 1f)
    {
        var body = new GameObject(_world, "Body");
        var striker = body.AddComponent<Striker>();
        var animator = body.AddComponent(new Animator { Controller = BodyController() });
        animator.SetFloat("AttackSpeed", 1f);
        animator.SetLayerWeight(1, weaponWeight);
        return (animator, striker);
    }

    private void Run(float seconds)
    {
        // The small margin keeps float rounding in t from adding a tick: 0.5 s gives 30 frames.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) _world.Tick(Frame);
    }

    [Fact]
    public void A_bool_moves_the_base_layer_between_its_states_and_each_state_starts_over()
    {
        var (animator, _) = Body();
        Run(0.5f);
        Assert.True(animator.GetCurrentState(0).IsName("Idle"));
        Assert.InRange(animator.GetCurrentState(0).Time, 0.48f, 0.52f);

        animator.SetBool("Running", true);
        _world.Tick(Frame);
        var run = animator.GetCurrentState(0);
        Assert.True(run.IsName("Run"));
        // Run entered its state and moved on within the same tick, so it stands at one frame
        // rather than at zero.
        Assert.Equal(Frame, run.Time, 4);
        Assert.True(animator.GetPreviousState(0).IsName("Idle"));
        // One frame covering 10 to 20 % of the fade puts its length between about 0.08 and 0.17 s.
        Assert.InRange(animator.GetFadeProgress(0), 0.1f, 0.2f);

        Run(0.9f);
        // Looping: 0.9 s into a 0.6 s clip is its second pass, a bit past the middle.
        Assert.InRange(animator.GetCurrentState(0).Phase, 0.5f, 0.6f);
        Assert.Equal(1f, animator.GetFadeProgress(0));

        animator.SetBool("Running", false);
        _world.Tick(Frame);
        Assert.True(animator.GetCurrentState(0).IsName("Idle"));
    }

    [Fact]
    public void A_trigger_plays_the_attack_once_its_event_strikes_at_the_hit_moment_and_the_layer_returns_on_exit_time()
    {
        var (animator, striker) = Body();
        animator.SetTrigger("Attacking");
        _world.Tick(Frame);
        Assert.True(animator.GetCurrentState(1).IsName("Attack"));
        // Taking the transition uses up the trigger; left set, it would restart the attack from
        // any state.
        Assert.False(animator.IsTriggerSet("Attacking"));

        // One tick plus 27 makes 28 frames, about 0.467 s, just short of the hit. Six more reach
        // 0.567 s and pass it.
        Run(0.45f);
        Assert.Equal(0, striker.Strikes);
        Run(0.1f);
        Assert.Equal(1, striker.Strikes);

        // Now 64 frames since the trigger, past the 1 s clip, so the exit time transition has led
        // back to Hold without any condition.
        Run(0.5f);
        Assert.True(animator.GetCurrentState(1).IsName("Hold"));
        Run(2f);
        Assert.Equal(1, striker.Strikes);
    }

    /// <summary>
    /// The hit moment is 0.5 s divided by the speed: 0.25 s at speed 2 and 1 s at speed 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void The_speed_parameter_moves_the_hit_moment(float attackSpeed, float hitAfter)
    {
        var (animator, striker) = Body();
        animator.SetFloat("AttackSpeed", attackSpeed);
        animator.SetTrigger("Attacking");
        Run(hitAfter - 0.05f);
        Assert.Equal(0, striker.Strikes);
        Run(0.1f);
        Assert.Equal(1, striker.Strikes);
    }

    [Fact]
    public void A_layer_at_weight_zero_still_changes_state_but_raises_no_event()
    {
        var (animator, striker) = Body(weaponWeight: 0f);
        animator.SetTrigger("Attacking");
        Run(1f);
        Assert.Equal(0, striker.Strikes);

        // Any weight above zero is meant to let events through, so a partial 0.3 must give a full
        // strike.
        animator.SetLayerWeight(1, 0.3f);
        animator.SetTrigger("Attacking");
        Run(1f);
        Assert.Equal(1, striker.Strikes);
    }

    [Fact]
    public void A_trigger_set_again_during_the_attack_restarts_it_and_a_disabled_animator_stands_still()
    {
        var (animator, striker) = Body();
        animator.SetTrigger("Attacking");
        Run(0.3f);
        // The attack's transition has no source state, so it can also fire from Attack itself.
        // Without the restart the clip would reach 0.6 s and strike.
        animator.SetTrigger("Attacking");
        Run(0.3f);
        // Restarted at 0.3 s, so the first hit moment was never reached.
        Assert.Equal(0, striker.Strikes);
        Assert.InRange(animator.GetCurrentState(1).Time, 0.28f, 0.32f);

        animator.Enabled = false;
        // A full second would carry the clip past 0.5 s if the disabled animator still advanced.
        Run(1f);
        Assert.Equal(0, striker.Strikes);
        Assert.InRange(animator.GetCurrentState(1).Time, 0.28f, 0.32f);
    }

    [Fact]
    public void Layer_weights_clamp_and_the_base_layer_always_weighs_one()
    {
        var (animator, _) = Body();
        animator.SetLayerWeight(0, 0f);
        animator.SetLayerWeight(1, 1.7f);
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(1f, animator.GetLayerWeight(1));
        animator.SetLayerWeight(1, -2f);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        // The controller has two layers, 0 and 1. Weights are clamped, but a wrong layer index
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetLayerWeight(2, 1f));
    }

    [Fact]
    public void Bad_names_and_types_fail_clearly()
    {
        var (animator, _) = Body();
        Assert.Contains("'Jumping'", Assert.Throws<ArgumentException>(() => animator.SetBool("Jumping", true)).Message);
        Assert.Contains("is a Trigger", Assert.Throws<ArgumentException>(() => animator.SetBool("Attacking", true)).Message);
        // An undeclared parameter in a transition is caught when the controller is built, before
        // any animator uses it.
        Assert.Contains("not declared", Assert.Throws<ArgumentException>(() => new AnimatorController([],
            [new AnimatorLayerDefinition("L", [new AnimatorState("A", new AnimationClip("A", 1f, true))],
                [new AnimatorTransition(null, "A", [new AnimatorCondition("Nope", AnimatorConditionMode.If)])])])).Message);
        // The event at 1.5 s lies past the end of the 1 s clip and could never be reached.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Late", 1f, false, new AnimationEvent(1.5f, "X")));
    }

    [Fact]
    public void An_event_without_a_receiving_method_names_the_clip_and_the_method()
    {
        var body = new GameObject(_world, "Mute");
        var animator = body.AddComponent(new Animator { Controller = BodyController() });
        animator.SetFloat("AttackSpeed", 1f);
        animator.SetLayerWeight(1, 1f);
        animator.SetTrigger("Attacking");
        _world.Tick(Frame);
        // This body has no Striker. The tick starts the attack at 1/60 s and the step takes it to
        // about 0.617 s, so the missing method shows up when the event is due.
        var error = Assert.Throws<InvalidOperationException>(() => animator.Step(0.6f));
        Assert.Contains("'Attack'", error.Message);
        Assert.Contains("'Strike'", error.Message);
    }

    [Fact]
    public void Events_can_be_sent_to_another_object_and_a_looping_clip_strikes_on_every_pass()
    {
        var receiver = new GameObject(_world, "Owner");
        var striker = receiver.AddComponent<Striker>();
        var controller = new AnimatorController([],
            [new AnimatorLayerDefinition("Base", [new AnimatorState("Loop", new AnimationClip("Loop", 0.5f, true, new AnimationEvent(0f, nameof(Striker.Strike))))], [])]);
        var animator = new GameObject("Body", receiver.Transform).AddComponent(new Animator { Controller = controller, EventReceiver = receiver });
        // The event sits at time 0 and strikes as the loop first starts.
        _world.Tick(Frame);
        Assert.Equal(1, striker.Strikes);
        // From 1/60 s to about 1.017 s the 0.5 s loop starts over twice, at 0.5 and 1.0 s, so one
        // large step must raise two strikes.
        animator.Step(1.0f);
        Assert.Equal(3, striker.Strikes);
    }

    [Fact]
    public void The_first_strike_of_a_warm_body_allocates_nothing_and_a_receiver_added_later_still_hears_it()
    {
        var (animator, striker) = Body();
        // Idle time and the tick that enters the attack come before the measurement, so the byte
        // count covers just the step that strikes.
        Run(0.5f);
        animator.SetTrigger("Attacking");
        _world.Tick(Frame);
        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Step(0.6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, striker.Strikes);

        // The receivers must not be fixed after the first strike: a component added later is heard
        // too, giving two strikes in the first and one in the second.
        var second = animator.GameObject.AddComponent<Striker>();
        animator.SetTrigger("Attacking");
        _world.Tick(Frame);
        animator.Step(0.6f);
        Assert.Equal((2, 1), (striker.Strikes, second.Strikes));
    }

    /// <summary>
    /// Receives the animation event, which finds Strike by its method name among the receiver's
    /// components.
    /// </summary>
    private sealed class Striker : Component
    {
        public int Strikes { get; private set; }

        public void Strike() => Strikes++;
    }
}
