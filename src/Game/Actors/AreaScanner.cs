using System.Collections;
using R3;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Actors;

/// <summary>
/// An idle enemy's watch for the player: once per frame a ball of the aggression radius around the enemy looks for a
/// collider on the player layer, and the first one found is reported as the player. A hit that leaves the enemy alive
/// widens the radius to <see cref="HurtRadius"/> for the rest of the watch.
/// </summary>
public sealed class AreaScanner : Component
{
    /// <summary>The aggression radius of an enemy that has been hurt.</summary>
    public const float HurtRadius = 16f;

    private static readonly LayerMask PlayerLayer = LayerMask.Of(Constants.Layers.Player);

    private readonly Subject<Transform> _onPlayerSpotted = new();
    private EnemyService _enemyService = null!;
    private float _agrRadius;
    private Routine? _scanArea;

    /// <summary>Emits the transform of the player's collider the watch found.</summary>
    public Observable<Transform> OnPlayerSpotted => _onPlayerSpotted;

    /// <summary>The aggression radius now.</summary>
    public float AgrRadius => _agrRadius;

    public bool IsScanning => _scanArea is { IsRunning: true };

    protected override void Awake()
    {
        _enemyService = GetComponent<EnemyService>() ?? throw new InvalidOperationException($"{GameObject.Name} has an {nameof(AreaScanner)} but no {nameof(EnemyService)}.");
        // For the life of the enemy: any hit it survives makes it look much further.
        _enemyService.EnemyHealth.OnHealthPctChanged.Subscribe(this, static (_, scanner) => scanner._agrRadius = HurtRadius);
    }

    public void StartScan()
    {
        _agrRadius = _enemyService.EnemyBaseConfig.ArgRadius;
        _scanArea = StartRoutine(ScanArea());
    }

    public void StopScan()
    {
        StopRoutine(_scanArea);
        _scanArea = null;
    }

    private IEnumerator ScanArea()
    {
        var colliders = new Collider[1];
        var physics = World.Physics();
        // PERF: asked every frame of every idle enemy; the transform is looked up once for the whole watch.
        var transform = Transform;
        yield return new WaitUntil(() => physics.OverlapSphere(transform.Position, _agrRadius, colliders, PlayerLayer) > 0);
        _onPlayerSpotted.OnNext(colliders[0].Transform);
    }

    protected override void OnDestroy() => _onPlayerSpotted.Dispose();
}
