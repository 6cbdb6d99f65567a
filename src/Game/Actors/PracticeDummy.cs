using R3;
using Roomrise.Engine.Animation;
using Roomrise.Engine.Scene;

namespace Roomrise.Actors;

/// <summary>
/// A target in the headquarters: it takes hits with no blood and no health bar, jolts at every change of its health,
/// and whenever a hit would kill it heals itself back by its maximum, so it never dies.
/// </summary>
public sealed class PracticeDummy : Component
{
    public const string TakeDamage = "TakeDamage";

    private Health _health = null!;
    private Animator _animator = null!;

    /// <summary>The dummy's hit points; authored.</summary>
    public float MaxHealth { get; init; } = 100f;

    protected override void Awake()
    {
        _health = GetComponent<Health>() ?? throw new InvalidOperationException($"{GameObject.Name} has a {nameof(PracticeDummy)} but no {nameof(Health)}.");
        _health.CanPlayBloodEffect = false;
        _animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"{GameObject.Name} has a {nameof(PracticeDummy)} but no {nameof(Animator)}.");
        Init();
    }

    private void Init()
    {
        _health.Setup(HealthBarVariations.Variant.None, MaxHealth);
        // Both live as long as the dummy's health.
        _health.OnHealthEnded.Subscribe(this, static (_, dummy) => dummy.RecoveryHealth());
        _health.OnHealthPctChanged.Subscribe(this, static (_, dummy) => dummy.PlayTakeDamageAnimation());
    }

    private void RecoveryHealth() => _health.GetHealth((int)MaxHealth);

    private void PlayTakeDamageAnimation() => _animator.SetTrigger(TakeDamage);
}
