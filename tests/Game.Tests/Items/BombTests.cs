/*
 * Checks a bomb's life from touch to blast: the player stands by it for 1.5 s, the fuse burns for
 * 2 s, then colliders of players and enemies in range take 25 damage each. The constructor places
 * one bomb in a fresh scene and counts its processed events; tests move the player, run frames and
 * read the bomb's flags and the healths. Times are checked from both sides, just before and just
 * after the limit, so changing a duration means changing the frame counts here too.
 */
using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Items;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Items;

public sealed class BombTests : IDisposable
{
    private static readonly Vector3 BombSpot = new(0f, 0f, 5f);
    /// <summary>
    /// Near enough to start the bomb's progress, and inside the blast if the player stays.
    /// </summary>
    private static readonly Vector3 BesideTheBomb = BombSpot + new Vector3(0f, 0f, -0.4f);

    private readonly ItemsScene _scene = new();
    private readonly Bomb _bomb;
    private int _processed;

    /// <summary>
    /// xUnit builds a new instance for each test, so the bomb, the scene and the counter are never
    /// shared between tests.
    /// </summary>
    public BombTests()
    {
        _bomb = _scene.PlaceBomb(BombSpot);
        _bomb.GetComponent<Element>()!.OnProcessed.Subscribe(_ => _processed++);
    }

    /// <summary>
    /// Builds a target with 100 health. Its colliders are stacked 0.3 apart on one body, so a blast
    /// that counts colliders hits the same Health several times. Injection comes before Setup, so
    /// that Health has its services by then.
    /// </summary>
    private Health Enemy(Vector3 position, int layer = Constants.Layers.Enemy, int colliders = 1)
    {
        var body = new GameObject(_scene.World, "enemy") { Layer = layer };
        body.Transform.Position = position;
        for (var i = 0; i < colliders; i++) body.AddComponent(new SphereCollider { Radius = 0.3f, Center = new Vector3(0f, 0.5f + i * 0.3f, 0f) });
        var health = body.AddComponent<Health>();
        _scene.Container.Inject(health);
        health.Setup(HealthBarVariations.Variant.None, 100f);
        return health;
    }

    [Fact]
    public void Standing_by_it_lights_it_and_the_blast_hits_every_player_and_enemy_collider_in_range()
    {
        // The distances bracket the blast: 2.5 and about 1.4 are within reach, 4 is outside. The
        // wall-layer body stands just 1 away, so only its layer can spare it.
        var near = Enemy(BombSpot + new Vector3(2.5f, 0f, 0f));
        var twoColliders = Enemy(BombSpot + new Vector3(-1f, 0f, 1f), colliders: 2);
        var far = Enemy(BombSpot + new Vector3(4f, 0f, 0f));
        var notAFighter = Enemy(BombSpot + new Vector3(0f, 0f, 1f), layer: Constants.Layers.Wall);

        _scene.MovePlayer(BesideTheBomb);
        // 1.5 s at 60 frames a second, and the frame that finds it past.
        _scene.Host.RunFrames(88);
        Assert.False(_bomb.IsLit);
        Assert.True(_scene.Host.RunUntil(() => _bomb.IsLit, maxFrames: 5));
        Assert.Equal(1, _processed);
        Assert.True(_bomb.BombFuseParticle!.IsPlaying);

        // 1.9 s is short of the two-second fuse and the further 0.15 s passes it. The model has
        // swollen by then.
        _scene.Host.RunSeconds(1.9f);
        Assert.False(_bomb.HasExploded);
        Assert.True(_bomb.BombModelTransform.LocalScale.X > 1.5f);
        _scene.Host.RunSeconds(0.15f);
        Assert.True(_bomb.HasExploded);

        // The player's body and trigger are two colliders: 25 each.
        Assert.Equal(50f, _scene.PlayerHealth.Currenthealth);
        Assert.Equal(75f, near.Currenthealth);
        // Two colliders at 25 each: 100 - 50 = 50.
        Assert.Equal(50f, twoColliders.Currenthealth);
        Assert.Equal(100f, far.Currenthealth);
        Assert.Equal(100f, notAFighter.Currenthealth);
        Assert.False(_bomb.BombFuseParticle.IsPlaying);
        Assert.All(_bomb.DetonateParticles, e => Assert.True(e.IsPlaying));

        _scene.Host.RunFrames(10);
        Assert.Equal(Vector3.Zero, _bomb.BombModelTransform.LocalScale);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void The_fuse_burns_in_real_time_whatever_the_games_speed(float timeScale)
    {
        _scene.MovePlayer(BesideTheBomb);
        Assert.True(_scene.Host.RunUntil(() => _bomb.IsLit, maxFrames: 200));
        _scene.MovePlayer(new Vector3(10f, 0f, -10f));
        // The speed changes only once the bomb is lit, so the hold before it is unaffected. A fuse
        // on game time would fail both rows: at 0.25 it would need 8 s, and at 3 it would be over
        // after about 0.67 s.
        _scene.World.Clock.TimeScale = timeScale;
        _scene.Host.RunSeconds(1.95f);
        Assert.False(_bomb.HasExploded);
        _scene.Host.RunSeconds(0.1f);
        Assert.True(_bomb.HasExploded);
    }

    [Fact]
    public void Leaving_before_the_process_time_lights_nothing()
    {
        _scene.MovePlayer(BesideTheBomb);
        // 1.2 s is short of the 1.5 s needed. The 3 s that follow would show progress that kept
        // running without the player.
        _scene.Host.RunSeconds(1.2f);
        _scene.MovePlayer(new Vector3(10f, 0f, -10f));
        _scene.Host.RunSeconds(3f);
        Assert.False(_bomb.IsLit);
        Assert.Equal(0, _processed);
        // The one bar lent for the attempt has been given back.
        Assert.False(Assert.Single(_scene.Bars.Lent).Busy);
    }

    [Fact]
    public void A_lit_or_exploded_bomb_starts_no_progress_bar()
    {
        _scene.MovePlayer(BesideTheBomb);
        Assert.True(_scene.Host.RunUntil(() => _bomb.IsLit, maxFrames: 200));
        // The first return comes about 1.2 s after lighting, while the fuse burns; the second
        // comes about 2.5 s after, when the bomb has exploded. Both states are covered by one
        // loop.
        for (var touch = 0; touch < 2; touch++)
        {
            _scene.MovePlayer(new Vector3(10f, 0f, -10f));
            _scene.Host.RunSeconds(1.2f);
            _scene.MovePlayer(BesideTheBomb);
            _scene.Host.RunFrames(5);
        }
        Assert.True(_bomb.HasExploded);
        Assert.Single(_scene.Bars.Lent);
    }

    [Fact]
    public void Destroying_the_bomb_while_the_fuse_burns_cancels_the_blast()
    {
        _scene.MovePlayer(BesideTheBomb);
        Assert.True(_scene.Host.RunUntil(() => _bomb.IsLit, maxFrames: 200));
        _bomb.GameObject.Destroy();
        // Longer than the whole fuse. The player still stands beside the spot, so full health
        // shows that no blast came.
        _scene.Host.RunSeconds(3f);
        Assert.False(_bomb.HasExploded);
        Assert.Equal(100f, _scene.PlayerHealth.Currenthealth);
    }

    public void Dispose() => _scene.Dispose();
}
