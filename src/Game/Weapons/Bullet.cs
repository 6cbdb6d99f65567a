using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Fx;
using Roomrise.Level;

namespace Roomrise.Weapons;

/// <summary>
/// A pooled shot. Launched from a muzzle, it flies straight at its speed until it touches a body on the player or enemy
/// layer (which it hurts, whoever fired it, except the one who fired it), touches a wall, or has flown its range; then it
/// bursts into its effect and hides until its factory launches it again.
/// </summary>
public sealed class Bullet : Component, ITriggerEnterHandler
{
    private Rigidbody? _bulletRigidbody;
    private FightService _fightService = null!;
    private VFXPlayService _vfxPlayerService = null!;
    private ISoundPlayer? _sound;
    private float _bulletDamage;
    private Vector3 _launchPosition;
    private Health? _shooter;

    /// <summary>Units per second.</summary>
    public float FlightSpeed { get; init; } = 7f;

    /// <summary>Distance after which the bullet is hidden.</summary>
    public float FlightRange { get; init; } = 8f;

    /// <summary>The streak behind the bullet; cleared at each launch.</summary>
    public TrailRenderer? Trail { get; init; }

    /// <summary>The effect played where the bullet is hidden.</summary>
    public VFXPlayService.EffectType TypeExplosion { get; init; } = VFXPlayService.EffectType.PistolBulletExplosion;

    /// <summary>In flight: launched and not hidden since.</summary>
    public bool IsPlayed { get; private set; }

    public float BulletDamage => _bulletDamage;

    public void Construct(FightService fightService, VFXPlayService vfxPlayerService, ISoundPlayer? sound = null)
    {
        _fightService = fightService;
        _vfxPlayerService = vfxPlayerService;
        _sound = sound;
    }

    /// <summary>Which layers a bullet's trigger meets in the fixed step: bodies that can be hurt and walls, nothing else.</summary>
    public static void SetupLayerCollisions(LayerCollisionMatrix matrix) =>
        matrix.SetMask(Constants.Layers.Bullet, LayerMask.Of(Constants.Layers.Player, Constants.Layers.Wall, Constants.Layers.Enemy));

    public void Setup(float damage) => _bulletDamage = damage;

    /// <summary>The body that fired the bullet in flight; it passes through that body.</summary>
    public Health? Shooter => _shooter;

    /// <summary>
    /// Places the bullet at the muzzle, shows it and sends it off along <paramref name="rotation"/>'s forward. A muzzle
    /// held in some poses sits inside the body holding it: the bullet flies through <paramref name="shooter"/> unharmed.
    /// </summary>
    public void SetAim(Vector3 spawnPosition, Quaternion rotation, Health? shooter = null)
    {
        _shooter = shooter;
        Transform.SetPositionAndRotation(spawnPosition, rotation);
        GameObject.SetActive(true);
        Trail?.Clear();
        Move();
    }

    public void Move()
    {
        IsPlayed = true;
        _launchPosition = Transform.Position;
        Rigidbody.Velocity = Transform.Forward * FlightSpeed;
    }

    public void Hide()
    {
        IsPlayed = false;
        _vfxPlayerService.PlayEffect(TypeExplosion, Transform.Position, Quaternion.Identity, 0f);
        GameObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsPlayed) return;
        var layer = other.GameObject.Layer;
        if (layer is Constants.Layers.Player or Constants.Layers.Enemy)
        {
            var health = other.GetComponent<Health>()
                ?? throw new InvalidOperationException($"{other.GameObject.Name} is on layer {layer} but has no {nameof(Health)} on the object of its collider.");
            if (ReferenceEquals(health, _shooter)) return;
            _fightService.AttackTargetHealth(health, _bulletDamage);
            Impact();
        }
        else if (layer == Constants.Layers.Wall)
        {
            Impact();
        }
    }

    // A bullet that strikes something is heard; one that flies out of range fades silently.
    private void Impact()
    {
        _sound?.Play(SoundCue.BulletImpact);
        Hide();
    }

    private Rigidbody Rigidbody => _bulletRigidbody ??= GetComponent<Rigidbody>()
        ?? throw new InvalidOperationException($"The bullet {GameObject.Name} has no {nameof(Rigidbody)}.");

    protected override void Awake() => _ = Rigidbody;

    // PERF: the range watch is a check in Update rather than a frame routine, so relaunching a pooled bullet allocates
    // nothing; hiding the bullet deactivates it, which ends the watch just as it would end a routine.
    protected override void Update()
    {
        if (IsPlayed && Vector3.DistanceSquared(Transform.Position, _launchPosition) > FlightRange * FlightRange) Hide();
    }
}
