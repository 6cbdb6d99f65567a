using R3;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Tweening;
using Roomrise.Level;

namespace Roomrise.Items;

/// <summary>
/// A trap the player sets off by standing by it: once lit, the fuse burns for a fixed time of real time while the bomb
/// swells, then it blasts every player and enemy collider within its radius, the player included. It works once.
/// </summary>
public sealed class Bomb : Component
{
    private static readonly LayerMask DamageMask = LayerMask.Of(Constants.Layers.Player, Constants.Layers.Enemy);

    private float _processTime = 1.5f;
    private float _detonateTime = 2f;
    private float _detonateRadius = 3f;
    private float _detonateDamage = 25f;
    private ParticleEffect? _bombFuseParticle;
    private IReadOnlyList<ParticleEffect> _detonateParticles = [];
    private Transform _bombModelTransform = null!;
    private Transform? _tweenAnimator;
    private ProcessedObject _processedObject = null!;
    private Element _element = null!;

    /// <summary>Seconds the player must stand by the bomb to light it.</summary>
    public float ProcessTime { get => _processTime; init => _processTime = value; }

    /// <summary>Real seconds from lighting to the blast.</summary>
    public float DetonateTime { get => _detonateTime; init => _detonateTime = value; }

    public float DetonateRadius { get => _detonateRadius; init => _detonateRadius = value; }

    /// <summary>Damage per collider in the blast.</summary>
    public float DetonateDamage { get => _detonateDamage; init => _detonateDamage = value; }

    public ParticleEffect? BombFuseParticle { get => _bombFuseParticle; init => _bombFuseParticle = value; }
    public IReadOnlyList<ParticleEffect> DetonateParticles { get => _detonateParticles; init => _detonateParticles = value; }
    public Transform BombModelTransform { get => _bombModelTransform; init => _bombModelTransform = value; }

    /// <summary>The object whose tweens make the idle animation; they stop where they are once the bomb is lit.</summary>
    public Transform? TweenAnimator { get => _tweenAnimator; init => _tweenAnimator = value; }

    public bool IsLit { get; private set; }
    public bool HasExploded { get; private set; }

    protected override void Awake()
    {
        _element = GetComponent<Element>() ?? throw new InvalidOperationException($"The bomb '{GameObject.Name}' has no {nameof(Element)} on its object.");
        _processedObject = GetComponent<ProcessedObject>() ?? throw new InvalidOperationException($"The bomb '{GameObject.Name}' has no {nameof(ProcessedObject)} on its object.");
        _processedObject.ProcessTime = _processTime;
        _processedObject.OnProcessCompleted.Subscribe(_ => Light());
    }

    private void Light()
    {
        IsLit = true;
        _element.MarkProcessed();
        _processedObject.CanProcess = false;
        _bombFuseParticle?.Play();
        _tweenAnimator?.KillTweens(complete: false);
        _bombModelTransform.ScaleTo(2f, _detonateTime).SetLink(GameObject);
        // Real time: slowing or speeding the game does not change the fuse.
        World.Tweens.DelayedCall(_detonateTime, Detotane, realTime: true).SetLink(GameObject);
    }

    private void Detotane()
    {
        HasExploded = true;
        _bombModelTransform.ScaleTo(0f, 0.1f).SetLink(GameObject);
        _processedObject.EndProcessNotices();
        _bombFuseParticle?.Stop();
        foreach (var effect in _detonateParticles) effect.Play();

        // Every collider counts on its own: a body with two colliders in the blast is hit twice.
        foreach (var collider in World.Physics().OverlapSphere(Transform.Position, _detonateRadius, DamageMask))
        {
            collider.GameObject.GetComponent<Health>()?.GetDamage(_detonateDamage);
        }
    }
}
