using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Game.Tests.Fx;
using static Roomrise.Fx.VFXPlayService.EffectType;

namespace Roomrise.Game.Tests.Actors;

public sealed class HealthTests : IDisposable
{
    /// <summary>
    /// Keeps additions and removals in one list, so a test can check their order as well as their
    /// number.
    /// </summary>
    private sealed class RecordingBars : IHealthBarService
    {
        public List<string> Calls { get; } = [];
        public void AddHealthBar(HealthBarVariations.Variant variation, Health health) => Calls.Add($"add {variation}");
        public void RemoveHealthBar(Health health) => Calls.Add("remove");
    }

    private readonly EffectsScene _scene = new();
    private readonly RecordingBars _bars = new();
    /// <summary>What the body's health announced, in order: each fraction it changed to, and "end" for each death.</summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Construct hands over the bar service and effects before Setup, which already registers a
    /// bar. The subscriptions come last, so _events holds what follows the setup, while the bar's
    /// "add" is already in _bars.Calls.
    /// </summary>
    private Health CreateBody(HealthBarVariations.Variant variant, float maxHealth, Vector3 position = default, float yaw = 0f)
    {
        var body = GameObject.Create(_scene.World, "body", null, position, Quaternion.Euler(0f, yaw, 0f));
        var health = body.AddComponent<Health>();
        health.Construct(_bars, _scene.Vfx);
        health.Setup(variant, maxHealth);
        health.OnHealthPctChanged.Subscribe(fraction => _events.Add(Shown(fraction)));
        health.OnHealthEnded.Subscribe(_ => _events.Add("end"));
        return health;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.7 reads "0.7" on a machine whose culture
    /// writes a comma.
    /// </summary>
    private static string Shown(float fraction) => fraction.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Damage_that_leaves_the_body_alive_reports_the_fraction_and_splashes_blood_near_it()
    {
        var health = CreateBody(HealthBarVariations.Variant.Enemy, 100f, new Vector3(3, 0, 5));

        health.GetDamage(30f);

        Assert.Equal(70f, health.Currenthealth);
        // 100 - 30 leaves 70, and 70 / 100 is announced as 0.7.
        Assert.Equal(["0.7"], _events);
        Assert.Equal(["add Enemy"], _bars.Calls);
        var blood = Assert.Single(_scene.Vfx.PoolOf(BloodExplosion));
        var offset = blood.Transform.Position - new Vector3(3, 0, 5);
        // The splash may land up to a quarter unit to either side of the body, so the test checks
        // a range and not a point.
        Assert.InRange(offset.X, -0.25f, 0.25f);
        Assert.InRange(offset.Z, -0.25f, 0.25f);
        Assert.InRange(offset.Y, 0.25f, 1f);
        Assert.Empty(_scene.Vfx.PoolOf(BloodPoolGrowing));
    }

    [Fact]
    public void Damage_to_exactly_zero_ends_the_health_once_removes_the_bar_and_pools_blood_behind_the_body()
    {
        var health = CreateBody(HealthBarVariations.Variant.Player, 40f, new Vector3(1, 0, 1), yaw: 90f);

        health.GetDamage(40f);

        Assert.Equal(0f, health.Currenthealth);
        // The killing blow announces the end alone; no fraction of 0 comes before it.
        Assert.Equal(["end"], _events);
        Assert.Equal(["add Player", "remove"], _bars.Calls);
        var pool = Assert.Single(_scene.Vfx.PoolOf(BloodPoolGrowing));
        // Facing +x, half a unit behind is x - 0.5; the pool lies flat just above the floor.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.05f, 1f), pool.Transform.Position) < 1e-4f);
        // The body is turned by 90 degrees, yet the pool's expected rotation has no yaw: the
        // facing moves the pool but does not turn it.
        Assert.True(Quaternion.AngleBetween(Quaternion.Euler(-90f, 0f, 0f), pool.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_body_dies_once_a_late_blow_changes_nothing_and_a_heal_or_a_new_setup_brings_it_back()
    {
        var health = CreateBody(HealthBarVariations.Variant.Enemy, 10f);
        health.GetDamage(10f);
        // This blow meets a body already at 0. Health must not drop to -5, and no second "end",
        // bar removal or pool may follow.
        health.GetDamage(5f);

        Assert.Equal(0f, health.Currenthealth);
        Assert.True(health.IsDead);
        Assert.Equal(["end"], _events);
        Assert.Equal(["add Enemy", "remove"], _bars.Calls);
        Assert.Single(_scene.Vfx.PoolOf(BloodPoolGrowing));

        // Healed back to life (the practice dummy does this as it dies), it can be hurt and die again.
        health.GetHealth(4);
        Assert.False(health.IsDead);
        health.GetDamage(4f);
        // The heal to 4 of 10 announces 0.4 and revives the body, so the blow of 4 brings it to
        // exactly 0 and a second "end" follows.
        Assert.Equal(["end", "0.4", "end"], _events);
        health.Setup(HealthBarVariations.Variant.None, 10f);
        Assert.False(health.IsDead);
    }

    [Fact]
    public void An_owner_that_ends_the_death_notices_hears_of_one_death_only()
    {
        var health = CreateBody(HealthBarVariations.Variant.Player, 10f);
        var deaths = 0;
        // Notices are ended from inside the handler of the notice itself, so the health must
        // tolerate that call while it is still announcing the death.
        health.OnHealthEnded.Subscribe(_ => { deaths++; health.EndDeathNotices(); });
        health.GetDamage(20f);
        health.GetDamage(20f);
        Assert.Equal(1, deaths);
    }

    /// <summary>
    /// The rows cover a heal past the maximum (80 + 50 gives 100, not 130), a heal at full health,
    /// and one that stays below it (30 + 25 = 55).
    /// </summary>
    [Theory]
    [InlineData(80f, 50, 100f)]
    [InlineData(100f, 10, 100f)]
    [InlineData(30f, 25, 55f)]
    public void Healing_is_capped_at_the_maximum_and_always_shows_the_heal_effect(float before, int heal, float after)
    {
        var health = CreateBody(HealthBarVariations.Variant.Enemy, 100f, new Vector3(2, 0, 2));
        if (before < 100f) health.GetDamage(100f - before);
        // Drops the fraction announced by the preparing blow, so that the heal's own announcement
        // is left alone in the list.
        _events.Clear();

        health.GetHealth(heal);

        Assert.Equal(after, health.Currenthealth);
        Assert.Equal([Shown(after / 100f)], _events);
        var heal1 = Assert.Single(_scene.Vfx.PoolOf(HealOnce));
        Assert.Equal(new Vector3(2, 1.25f, 2), heal1.Transform.Position);
    }

    /// <summary>
    /// A heal of -30 takes 10 down to -20, announced as -20 / 10 = -2. Death is decided on the
    /// damage path, so no "end" appears.
    /// </summary>
    [Fact]
    public void Healing_never_ends_the_health_even_below_zero()
    {
        var health = CreateBody(HealthBarVariations.Variant.Enemy, 10f);
        health.GetHealth(-30);
        Assert.Equal(-20f, health.Currenthealth);
        Assert.Equal(["-2"], _events);
    }

    /// <summary>
    /// Variant None skips the "add" at setup, but death still calls the removal, so a bar service
    /// must accept a body it never registered.
    /// </summary>
    [Fact]
    public void A_body_without_a_bar_registers_none_and_its_death_only_asks_for_a_harmless_removal()
    {
        var health = CreateBody(HealthBarVariations.Variant.None, 5f);
        health.GetDamage(5f);
        Assert.Equal(["remove"], _bars.Calls);
        Assert.Equal(["end"], _events);
    }

    [Fact]
    public void Without_blood_damage_and_death_play_no_effect_but_report_the_same()
    {
        var health = CreateBody(HealthBarVariations.Variant.Enemy, 10f);
        health.CanPlayBloodEffect = false;
        health.GetDamage(4f);
        health.GetDamage(6f);

        Assert.Equal(["0.6", "end"], _events);
        // The count covers the whole scene, so neither a splash from the first blow nor a pool
        // from the death may have been created.
        Assert.Equal(0, _scene.InstanceCount);
    }

    [Fact]
    public void Setup_again_restores_full_health_and_registers_a_new_bar()
    {
        var health = CreateBody(HealthBarVariations.Variant.Enemy, 10f);
        health.GetDamage(10f);
        health.Setup(HealthBarVariations.Variant.Enemy, 20f);
        Assert.Equal((20f, 20f), (health.MaxHealth, health.Currenthealth));
        Assert.True(health.IsFulledHealth());
        Assert.Equal(["add Enemy", "remove", "add Enemy"], _bars.Calls);
    }

    [Fact]
    public void Destroying_the_body_ends_every_subscription_to_its_health()
    {
        var health = CreateBody(HealthBarVariations.Variant.Enemy, 10f);
        var ended = new List<string>();
        health.OnHealthPctChanged.Subscribe(_ => { }, _ => ended.Add("fraction"));
        health.OnHealthEnded.Subscribe(_ => { }, _ => ended.Add("end"));

        health.GameObject.Destroy();
        // The frame lets the destruction take its course before the next blow, which at 20 against
        // 10 would otherwise kill.
        _scene.Host.RunFrames(1);
        health.GetDamage(20f);

        Assert.Equal(["fraction", "end"], ended);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Damage of -15 raises health to 65 of 50, which still counts as full; 0.5 leaves 49.5, which
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-15f, true)]
    [InlineData(0.5f, false)]
    public void The_player_counts_as_full_at_or_above_the_maximum(float damage, bool full)
    {
        var fight = new FightService();
        var health = CreateBody(HealthBarVariations.Variant.Player, 50f);
        fight.SetPlayerHealth(health);

        fight.AttackTargetHealth(health, damage);

        Assert.Equal(50f - damage, health.Currenthealth);
        Assert.Equal(full, fight.IsPlayerHealthFulled());
    }

    [Fact]
    public void Asking_for_the_players_health_before_it_is_registered_is_an_error()
    {
        Assert.Throws<InvalidOperationException>(() => new FightService().IsPlayerHealthFulled());
    }
}
