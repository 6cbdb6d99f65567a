using R3;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Hq;

/// <summary>
/// Sets up the headquarters room and its player on every visit, and tells which open portal the player walks into.
/// The room and its unlockers persist between visits; the player is made anew each time and goes when it leaves.
/// </summary>
public sealed class PlayerHQService : Component
{
    private Transform _spawnPoint = null!;
    private ITemplate<Element> _playerTemplate = null!;
    private MainRoom _mainRoom = null!;
    private readonly Subject<int> _onHQPortalTriggered = new();
    private readonly Subject<Transform> _onPlayerCreated = new();
    private readonly CompositeDisposable _composite = new();
    private Container _container = null!;
    private PlayerService? _playerService;
    private CameraService? _cameraService;

    /// <summary>Emits the index of the open portal the headquarters player entered.</summary>
    public Observable<int> OnHQPortalTriggered => _onHQPortalTriggered;

    /// <summary>Emits the transform of every headquarters player just created, once it is set up (the tutorial starts from it).</summary>
    public Observable<Transform> OnPlayerCreated => _onPlayerCreated;

    /// <summary>
    /// Leaves for the level behind portal <paramref name="portalIndex"/> as if the player had walked through it: a level
    /// named on the command line, the level watch and the tests start one this way.
    /// </summary>
    public void EnterPortal(int portalIndex) => _onHQPortalTriggered.OnNext(portalIndex);

    public MainRoom MainRoom => _mainRoom;
    public Transform SpawnPoint => _spawnPoint;

    /// <summary>The player of the current visit; none between visits.</summary>
    public PlayerService? PlayerService => _playerService;

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(Transform spawnPoint, ITemplate<Element> playerTemplate, MainRoom mainRoom)
    {
        _spawnPoint = spawnPoint;
        _playerTemplate = playerTemplate;
        _mainRoom = mainRoom;
    }

    public void Construct(Container container, CameraService cameraService)
    {
        _container = container;
        _cameraService = cameraService;
    }

    /// <summary>Sets the room up for this visit, creates the player at the spawn point and announces it.</summary>
    public void Initialize()
    {
        _mainRoom.Init();
        _mainRoom.RefreshPortalUnlockers();
        _mainRoom.RefreshTakeZones();
        _mainRoom.ShownChanged -= FrameHall;
        _mainRoom.ShownChanged += FrameHall;
        FrameHall();

        var player = _container.Instantiate(World, _playerTemplate, _spawnPoint, _spawnPoint.Position, _spawnPoint.Rotation);
        var playerService = player.GetComponent<PlayerService>()
            ?? throw new InvalidOperationException($"The headquarters player template built {player.GameObject.Name} without a {nameof(PlayerService)}.");
        _playerService = playerService;
        playerService.PlayerTrigger.LevelPortalTrigger.OnTriggered
            .Subscribe(this, static (portal, service) => service.OnPortalEntered(portal))
            .AddTo(_composite);
        // In the headquarters ranged weapons never run dry.
        playerService.WeaponPlaceHolder.IsEndlessBullets = true;
        _onPlayerCreated.OnNext(playerService.Transform);
    }

    /// <summary>The player leaves for a level: its subscriptions end and it goes at the end of the frame.</summary>
    public void Refresh()
    {
        _composite.Clear();
        _mainRoom.HidePortalOffers();
        if (_playerService is not { } player) return;
        _playerService = null;
        // A player that has not had its first frame yet has nothing running to dispose.
        if (player.PlayerBehaviour.CurrentState != PlayerBehaviour.State.Init) player.PlayerBehaviour.DisposePlayerComponents();
        player.GameObject.Destroy();
    }

    // The camera holds what the hall shows, seen from the spawn point; a new table or portal widens it.
    private void FrameHall()
    {
        _cameraService?.FrameOffice(_mainRoom.ContentPieces(), _spawnPoint.Position);
    }

    private void OnPortalEntered(LevelPortal portal)
    {
        portal.StartRoutine(portal.ProcessingInfo());
        if (portal.IsOpen) _onHQPortalTriggered.OnNext(portal.PortalIndex);
    }

    protected override void OnDestroy()
    {
        _composite.Dispose();
        _onHQPortalTriggered.Dispose();
        _onPlayerCreated.Dispose();
    }
}
