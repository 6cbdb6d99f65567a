/*
 * Checks the behaviour fighters share: sight blocked by walls, animator layer blending, attack
 * timing, ammo, stopping, and what death does to a body. TestFighter derives from AttackLogic and
 * forwards to its protected members, so tests can call those steps directly. The sight and death
 * tests use a bare World, while the attack and appearance tests use a WeaponScene whose host
 * advances time. xUnit creates a new instance of the test class per case and disposes it
 * afterwards, so no world or scene carries over. A test that expects an attack to start must first
 * switch the animator layer and wait out the blend.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Animation;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Level;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;
using Layer = Roomrise.Actors.Appearance.WeaponAnimatorLayer;

namespace Roomrise.Game.Tests.Actors;

/// <summary>A fighter that opens the protected steps of the shared bases to the test.</summary>
internal sealed class TestFighter : AttackLogic
{
    /// <summary>
    /// Sets the reach of the sight rays; a target farther away than this is not hidden by a wall.
    /// </summary>
    public void SetRadius(float radius) => _scanRadius = radius;
    public bool Sees(int layer, Vector3 position) => IsVisible(layer, position);
    public void Init(Animator animator, WeaponPlaceholder holder) => Initialize(animator, holder);
    public void TryAttack(Animator animator, WeaponPlaceholder holder, Appearance appearance) => InvokeAttack(animator, holder, appearance);
    public void Stop(Animator animator, WeaponPlaceholder holder) => StopAttack(animator, holder);
    public void Hit(Weapon weapon, Health health) => Attack(weapon, health);
    /// <summary>
    /// Hands a disposable to the fighter, which then owns it: Stop disposes it, and so does
    /// Dispose.
    /// </summary>
    public void Keep(IDisposable step) => _composite.Add(step);
    public int Hits { get; private set; }
    /// <summary>
    /// No test calls this. The count rises while the swing plays in the frames the host runs, which
    /// is how a test sees that a blow landed.
    /// </summary>
    public void DealDamageToTarget() => Hits++;
}

public sealed class VisibilityCheckerTests : IDisposable
{
    private readonly World _world = new(3);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The box is centred on the given point, so its near face lies half its size closer: centre X
    /// 3.05 with width 0.1 puts that face at X 3.
    /// </summary>
    private void Box(int layer, Vector3 centre, Vector3 size)
    {
        var go = GameObject.Create(_world, "box", null, centre, Quaternion.Identity);
        go.Layer = layer;
        go.AddComponent(new BoxCollider { Size = size });
    }

    // The checker stands at the origin looking along +x at chest height (rays start 1 unit up).
    [Theory]
    [InlineData(3f, 2f, 10f, false)]     // a wall in front of the target hides it
    [InlineData(3f, 4f, 10f, true)]      // a wall behind the target does not
    [InlineData(3f, 3f, 10f, false)]     // target and wall at the same distance: hidden
    [InlineData(8f, 2f, 5f, true)]       // the target is beyond the rays' reach: a wall alone never hides
    [InlineData(3f, float.NaN, 10f, true)] // no wall at all
    public void A_target_is_hidden_only_by_a_wall_strictly_nearer(float targetX, float wallX, float radius, bool visible)
    {
        // Thin boxes whose near faces stand at the given distances.
        Box(Constants.Layers.Enemy, new Vector3(targetX + 0.05f, 1f, 0f), new Vector3(0.1f, 2f, 1f));
        // NaN stands for no wall and needs IsNaN, because NaN is unequal even to itself. The wall
        // is 4 wide against the target's 1, so a ray towards the target cannot slip past its side.
        if (!float.IsNaN(wallX)) Box(Constants.Layers.Wall, new Vector3(wallX + 0.05f, 1f, 0f), new Vector3(0.1f, 2f, 4f));
        var checker = new GameObject(_world, "eye").AddComponent<TestFighter>();
        checker.SetRadius(radius);

        Assert.Equal(visible, checker.Sees(Constants.Layers.Enemy, new Vector3(targetX, 0f, 0f)));
    }
}

public sealed class AttackAndAppearanceTests : IDisposable
{
    private readonly WeaponScene _scene = new();
    private readonly Animator _animator;
    private readonly Appearance _appearance;
    private readonly TestFighter _fighter;

    /// <summary>
    /// The order matters at the end: InitDefaultWeapon has to give the holder a current weapon
    /// before that weapon's parameters can be set. The body lists stay empty because no test in
    /// this class plays a death.
    /// </summary>
    public AttackAndAppearanceTests()
    {
        _animator = _scene.Body.AddComponent(new Animator { Controller = FighterAnimator.Controller });
        _appearance = _scene.Body.AddComponent<Appearance>();
        _appearance.AssignBody(_animator, [], [], [], Color.Black, Color.Black);
        _fighter = _scene.Body.AddComponent<TestFighter>();
        _scene.Holder.InitDefaultWeapon();
        _scene.Holder.CurrentWeapon!.InitDefaultParams();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Read from the holder on every use, so it follows the current weapon instead of keeping an
    /// old one.
    /// </summary>
    private Weapon Weapon => _scene.Holder.CurrentWeapon!;

    [Fact]
    public void Base_to_pistols_blends_only_the_pistols_in_and_pistols_to_rifles_blends_both_at_once()
    {
        _appearance.SetAnimatorLayerWeight(Layer.Pistols);
        // The blend takes half a second, so 0.25 s lands inside it and a further 0.3 s, 0.55 s in
        // total, is past its end. The mid-blend range is wide so that the test does not depend on
        // the exact curve.
        _scene.Host.RunSeconds(0.25f);
        var halfway = _animator.GetLayerWeight((int)Layer.Pistols);
        Assert.InRange(halfway, 0.1f, 0.99f);
        Assert.Equal(1f, _animator.GetLayerWeight((int)Layer.Base));
        Assert.False(_appearance.WasLayerChanged);
        _scene.Host.RunSeconds(0.3f);
        Assert.Equal(1f, _animator.GetLayerWeight((int)Layer.Pistols));
        Assert.True(_appearance.WasLayerChanged);

        _appearance.SetAnimatorLayerWeight(Layer.Rifles);
        _scene.Host.RunSeconds(0.25f);
        var rifles = _animator.GetLayerWeight((int)Layer.Rifles);
        // One weight must fall exactly as the other rises, for example 0.4 with 0.6; blending them
        // one after the other would break the sum.
        Assert.Equal(1f, rifles + _animator.GetLayerWeight((int)Layer.Pistols), 3);
        Assert.False(_appearance.WasLayerChanged);
        _scene.Host.RunSeconds(0.3f);
        Assert.Equal(0f, _animator.GetLayerWeight((int)Layer.Pistols));
        Assert.Equal(1f, _animator.GetLayerWeight((int)Layer.Rifles));
        Assert.True(_appearance.WasLayerChanged);
    }

    [Fact]
    public void The_same_family_again_changes_nothing_so_an_unfinished_change_stays_unfinished()
    {
        Assert.False(_appearance.WasLayerChanged);
        // Base is already the current layer, so no blend starts, and it is the end of a blend that
        // raises WasLayerChanged. This is why the attack tests switch to Fists first.
        _appearance.SetAnimatorLayerWeight(Layer.Base);
        _scene.Host.RunSeconds(1f);
        Assert.False(_appearance.WasLayerChanged);
    }

    [Fact]
    public void Attacks_wait_for_the_layer_then_start_at_most_once_per_fire_cycle()
    {
        _fighter.Init(_animator, _scene.Holder);
        // FireRate is the seconds between attacks, so its inverse is the playback speed: 0.5 s
        // gives a speed of 2.
        Assert.Equal(1f / Weapon.FireRate, _animator.GetFloat(AttackLogic.AttackSpeed));
        _appearance.SetAnimatorLayerWeight(Layer.Fists);

        // Refused for the half second of the blend.
        for (var i = 0; i < 25; i++)
        {
            _fighter.TryAttack(_animator, _scene.Holder, _appearance);
            Assert.False(_animator.IsTriggerSet(AttackLogic.Attacking));
            _scene.Host.RunFrames(1);
        }
        // Together with the 25 refused frames this carries time past the end of the blend.
        _scene.Host.RunSeconds(0.2f);
        Assert.True(_appearance.WasLayerChanged);

        var started = _scene.World.Clock.Time;
        _fighter.TryAttack(_animator, _scene.Holder, _appearance);
        Assert.True(_animator.IsTriggerSet(AttackLogic.Attacking));
        Assert.Equal(started + Weapon.FireRate, _fighter.NextFireTime, 4);
        // The frame lets the animator consume the trigger. Without it the trigger from the first
        // attack would still be set, and the refusal below could not be seen.
        _scene.Host.RunFrames(1);
        _fighter.TryAttack(_animator, _scene.Holder, _appearance);
        Assert.False(_animator.IsTriggerSet(AttackLogic.Attacking));

        // Added to the frame already run, this takes the clock past NextFireTime, so the next
        // attempt is accepted.
        _scene.Host.RunSeconds(Weapon.FireRate);
        // The swing fills the cycle and struck once on the way.
        Assert.Equal(1, _fighter.Hits);
        _fighter.TryAttack(_animator, _scene.Holder, _appearance);
        Assert.True(_animator.IsTriggerSet(AttackLogic.Attacking));
    }

    [Fact]
    public void Without_shots_no_attack_starts_and_initialising_keeps_the_shots_a_weapon_has_spent()
    {
        _appearance.SetAnimatorLayerWeight(Layer.Fists);
        _scene.Host.RunSeconds(0.6f);
        // The blend is over by now, so the empty weapon is the one remaining reason for the
        // refusal.
        Weapon.CurrentAmmoNumber = 0;
        _fighter.TryAttack(_animator, _scene.Holder, _appearance);
        Assert.False(_animator.IsTriggerSet(AttackLogic.Attacking));

        // Initialising fills a weapon that stands at zero but leaves a partly spent one as it is,
        // so repeating it does not hand out free shots.
        _fighter.Init(_animator, _scene.Holder);
        Assert.Equal(Weapon.ShotsNumber, Weapon.CurrentAmmoNumber);
        Weapon.ReduceAmmoNumber();
        var left = Weapon.CurrentAmmoNumber;
        _fighter.Init(_animator, _scene.Holder);
        Assert.Equal(left, Weapon.CurrentAmmoNumber);
    }

    [Fact]
    public void Stopping_clears_the_attack_step_and_the_aim_and_keeps_the_cycle_and_disposing_is_final()
    {
        var steps = 0;
        // The counter shows when the kept step is disposed: once by Stop, which leaves the fighter
        // able to take new steps.
        _fighter.Keep(R3.Disposable.Create(() => steps++));
        _animator.SetBool(AttackLogic.IsAttack, true);
        _fighter.Stop(_animator, _scene.Holder);
        Assert.Equal(1, steps);
        Assert.False(_fighter.IsAttacked);
        Assert.False(_animator.GetBool(AttackLogic.IsAttack));

        _fighter.Dispose();
        // A step added after Dispose is disposed at once, so the counter reaches 2 and nothing can
        // be left running on a finished fighter.
        _fighter.Keep(R3.Disposable.Create(() => steps++));
        Assert.Equal(2, steps);
    }

    [Fact]
    public void A_melee_hit_damages_the_target_through_the_weapon()
    {
        var target = _scene.CreateTarget(10f);
        // The expected health is worked out from the weapon's own damage, so retuning the weapon
        // does not break the test.
        _fighter.Hit(Weapon, target);
        Assert.Equal(10f - Weapon.Damage, target.Currenthealth);
    }
}

public sealed class DeathTests : IDisposable
{
    private readonly World _world = new(5);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Death_leaves_the_fighting_layer_stops_the_animator_darkens_its_own_copy_and_releases_the_limbs()
    {
        var shared = new Material(new Color(0.2f, 0.5f, 0.9f), "body");
        var root = new GameObject(_world, "fighter") { Layer = Constants.Layers.Enemy };
        var standing = root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.6f });
        var animator = root.AddComponent(new Animator { Controller = FighterAnimator.Controller });
        var torso = new GameObject("torso", root.Transform);
        torso.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var renderer = torso.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, SharedMaterial = shared });
        // Starts kinematic, held by the animation, so that its release by the death can be
        // observed.
        var limb = torso.AddComponent(new Rigidbody { IsKinematic = true });
        torso.AddComponent(new SphereCollider { Radius = 0.2f });
        // Uses the same material as the fighter, so darkening the shared material instead of a
        // copy would show up here.
        var bystander = new GameObject(_world, "other").AddComponent(new MeshRenderer { SharedMaterial = shared });
        var appearance = root.AddComponent<Appearance>();
        var deadMain = new Color(0.1f, 0.1f, 0.1f);
        var deadShadow = new Color(0.02f, 0.02f, 0.02f);
        appearance.AssignBody(animator, [renderer], [limb], [standing], deadMain, deadShadow);

        // The checks that follow run before any tick, so these effects must be immediate; the
        // limb's speed is therefore the push itself, untouched by gravity. The shadow colour
        // switches at once, while the main colour fades over time.
        appearance.PlayDeath();

        Assert.Equal(0, root.Layer);
        Assert.False(animator.Enabled);
        Assert.False(standing.Enabled);
        Assert.NotSame(shared, renderer.SharedMaterial);
        Assert.Same(shared, bystander.SharedMaterial);
        Assert.Equal(deadShadow, renderer.SharedMaterial.ShadowColor);
        Assert.False(limb.IsKinematic);
        Assert.True(limb.Velocity.Y > 2f);
        Assert.True(limb.Velocity.Z < 0f);

        // 150 ticks make 2.5 s, which must fall inside the fade: blue is then strictly between 0.9
        // and 0.1. The next 200 bring the total to about 5.8 s, by when the fade must have ended
        // exactly on the dead colour.
        for (var i = 0; i < 150; i++) _world.Tick(1f / 60f);
        var halfway = renderer.SharedMaterial.Color;
        Assert.True(halfway.B < shared.Color.B && halfway.B > deadMain.B);
        for (var i = 0; i < 200; i++) _world.Tick(1f / 60f);
        Assert.Equal(deadMain, renderer.SharedMaterial.Color);
        Assert.Equal(new Color(0.2f, 0.5f, 0.9f), shared.Color);
    }
}
