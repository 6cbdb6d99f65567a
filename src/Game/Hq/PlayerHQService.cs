using R3;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Scene;
using Roomrise.Flow;
using Roomrise.Framework;

namespace Roomrise.Hq;

/// <summary>
/// Sets up the headquarters room and its player on every visit, and tells which open portal the player walks into.
/// The room and its unlockers persist between visits; the player is made anew each time.
/// </summary>
public sealed class PlayerHQService : Component
{
    private Transform _spawnPoint = null!;
    private MainRoom _mainRoom = null!;
    private readonly Subject<int> _onHQPortalTriggered = new();
    private readonly CompositeDisposable _composite = new();
    private Container _container = null!;
    private TutorialService _tutorialService = null!;
    private CameraService? _cameraService;

    /// <summary>Emits the index of the open portal the headquarters player entered.</summary>
    public Subject<int> OnHQPortalTriggered => _onHQPortalTriggered;

    public MainRoom MainRoom => _mainRoom;
    public Transform SpawnPoint => _spawnPoint;

    /// <summary>The room has been set up for the current visit.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>Sets the authored references, as a designer would in the editor.</summary>
    public void Assign(Transform spawnPoint, MainRoom mainRoom)
    {
        _spawnPoint = spawnPoint;
        _mainRoom = mainRoom;
    }

    public void Construct(Container container, TutorialService tutorialService, CameraService? cameraService = null)
    {
        _container = container;
        _tutorialService = tutorialService;
        _cameraService = cameraService;
    }

    /// <summary>Sets the room up for this visit and points the tutorial from the spawn point.</summary>
    public void Initialize()
    {
        _mainRoom.Init();
        _mainRoom.RefreshPortalUnlockers();
        _cameraService?.SetTargetTransform(_spawnPoint);
        IsSetUp = true;
        _tutorialService.Initialize(_spawnPoint);
    }

    /// <summary>The player leaves for a level.</summary>
    public void Refresh()
    {
        _composite.Clear();
        IsSetUp = false;
    }

    protected override void OnDestroy()
    {
        _composite.Dispose();
        _onHQPortalTriggered.Dispose();
    }
}
