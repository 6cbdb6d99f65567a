using System.Numerics;
using R3;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Fx;

namespace Roomrise.Actors;

/// <summary>
/// The hit points of a body that can be hurt. It applies damage and healing, plays blood and healing effects, keeps
/// the body's health bar registered and tells its owner when the fraction changes or the health runs out; what a
/// death means is the owner's business.
/// </summary>
public sealed class Health : Component
{
    private static readonly Quaternion LyingFlat = Quaternion.Euler(-90f, 0f, 0f);

    private readonly Subject<float> _onHealthPctChanged = new();
    private readonly Subject<Unit> _onHealthEnded = new();
    private float _maxHealth;
    private float _currentHealth;
    private IHealthBarService? _gameBars;
    private VFXPlayService _vfxPlayService = null!;
    private ISoundPlayer? _sound;

    /// <summary>Whether damage plays blood; the practice dummy turns it off.</summary>
    public bool CanPlayBloodEffect { get; set; } = true;

    /// <summary>Current over maximum, after every damage that leaves the body alive and after every heal.</summary>
    public Observable<float> OnHealthPctChanged => _onHealthPctChanged;

    /// <summary>Emitted once per death: by the damage that takes the health to 0 or below.</summary>
    public Observable<Unit> OnHealthEnded => _onHealthEnded;

    /// <summary>No later death is told: every subscriber to <see cref="OnHealthEnded"/> is released (the player dies once).</summary>
    public void EndDeathNotices() => _onHealthEnded.OnCompleted();

    public float MaxHealth => _maxHealth;

    /// <summary>Whether the health has run out (and not been healed back above 0 or set up since).</summary>
    public bool IsDead { get; private set; }
    public float Currenthealth => _currentHealth;

    /// <param name="gameBars">The heads-up display's bars; a scene without one (tools, some tests) shows none.</param>
    /// <param name="sound">Where the heal is heard; a body made without one heals silently.</param>
    public void Construct(IHealthBarService? gameBars, VFXPlayService vfxPlayService, ISoundPlayer? sound = null)
    {
        _gameBars = gameBars;
        _vfxPlayService = vfxPlayService;
        _sound = sound;
    }

    /// <summary>(Re)starts the body at full health and registers its bar unless <paramref name="variation"/> is None.</summary>
    public void Setup(HealthBarVariations.Variant variation, float maxHealth)
    {
        _maxHealth = maxHealth;
        _currentHealth = maxHealth;
        IsDead = false;
        if (variation != HealthBarVariations.Variant.None) _gameBars?.AddHealthBar(variation, this);
    }

    /// <summary>
    /// Subtracts hit points. A body whose health has run out takes no more damage: a blow already swung, a bullet in
    /// flight or a blast reaching it after its death must not kill it a second time.
    /// </summary>
    public void GetDamage(float damage)
    {
        if (IsDead) return;
        var maximum = _maxHealth;
        _currentHealth -= damage;
        var position = Transform.Position;

        if (CanPlayBloodEffect)
        {
            var random = World.Random;
            var x = random.Range(-0.25f, 0.25f);
            var z = random.Range(-0.25f, 0.25f);
            var offsetY = random.Range(0.25f, 1f);
            _vfxPlayService.PlayEffect(VFXPlayService.EffectType.BloodExplosion, position + new Vector3(x, 0f, z), Quaternion.Identity, offsetY);
        }

        if (_currentHealth <= 0f)
        {
            if (CanPlayBloodEffect)
            {
                _vfxPlayService.PlayEffect(VFXPlayService.EffectType.BloodPoolGrowing, position - 0.5f * Transform.Forward, LyingFlat, 0.05f);
            }
            // Marked first: a subscriber may heal the body back to life (the practice dummy does).
            IsDead = true;
            _onHealthEnded.OnNext(Unit.Default);
            _gameBars?.RemoveHealthBar(this);
            return;
        }

        _onHealthPctChanged.OnNext(_currentHealth / maximum);
    }

    /// <summary>Adds hit points up to the maximum; the heal effect plays even at full health.</summary>
    public void GetHealth(int health)
    {
        _vfxPlayService.PlayEffect(VFXPlayService.EffectType.HealOnce, Transform.Position, LyingFlat, 1.25f);
        _sound?.Play(SoundCue.Heal);
        _currentHealth = MathF.Min(_currentHealth + health, _maxHealth);
        if (_currentHealth > 0f) IsDead = false;
        _onHealthPctChanged.OnNext(_currentHealth / _maxHealth);
    }

    public bool IsFulledHealth() => MaxHealth <= Currenthealth;

    // Completing (not disposing) releases every subscriber with the body, and a late call on a dead body stays harmless.
    // A body that goes while alive takes its bar along; otherwise the bar would stay frozen where the body last stood.
    protected override void OnDestroy()
    {
        _onHealthPctChanged.OnCompleted();
        _onHealthEnded.OnCompleted();
        _gameBars?.RemoveHealthBar(this);
    }
}
