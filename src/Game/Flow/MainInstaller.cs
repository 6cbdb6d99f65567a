/*
 * Hands the container the scene's services and names the plain ones it creates. Assign has to run
 * before the inherited InstallBindings, which reads this class's fields by reflection, binds each
 * value under its declared type and then calls InstallServices. That is why the fields are written
 * here but read only in the base class.
 */
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Framework;
using Roomrise.Fx;
using Roomrise.Hq;
using Roomrise.Items;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Flow;

/// <summary>
/// The game's composition root: the twelve scene services, then the plain services the container creates, each a
/// single instance made eagerly in this order.
/// </summary>
public sealed class MainInstaller : BaseServicesInstaller
{
    /// <summary>
    /// The base class sorts these fields by metadata token, so their order here is their binding
    /// order. An instance field added for another purpose would be bound as a service too, and one
    /// still null stops the installation with an InvalidOperationException.
    /// </summary>
    private GameStorage _gameStorage = null!;
    private LevelService _levelService = null!;
    private MainCanvas _mainCanvas = null!;
    private CameraService _cameraService = null!;
    private PlayerHQService _playerHQService = null!;
    private TutorialService _tutorialService = null!;
    private ElementTypeConverter _elementTypeConverter = null!;
    private NavMeshBakeService _navMeshBakeService = null!;
    private WeaponAimingViewService _weaponAimingViewService = null!;
    /// <summary>
    /// The binding goes by the type, VFXPlayService; the field's name shows up only in the error
    /// for a missing reference.
    /// </summary>
    private VFXPlayService _vfxPlayerService = null!;
    private CashFlowDisplayService _cashFlowDisplayService = null!;
    private ItemDropService _itemDropService = null!;

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(GameStorage gameStorage, LevelService levelService, MainCanvas mainCanvas, CameraService cameraService,
        PlayerHQService playerHQService, TutorialService tutorialService, ElementTypeConverter elementTypeConverter,
        NavMeshBakeService navMeshBakeService, WeaponAimingViewService weaponAimingViewService, VFXPlayService vfxPlayerService,
        CashFlowDisplayService cashFlowDisplayService, ItemDropService itemDropService)
    {
        // Arguments are stored unchecked: a null one surfaces later, when InstallBindings reads
        // its field.
        _gameStorage = gameStorage;
        _levelService = levelService;
        _mainCanvas = mainCanvas;
        _cameraService = cameraService;
        _playerHQService = playerHQService;
        _tutorialService = tutorialService;
        _elementTypeConverter = elementTypeConverter;
        _navMeshBakeService = navMeshBakeService;
        _weaponAimingViewService = weaponAimingViewService;
        _vfxPlayerService = vfxPlayerService;
        _cashFlowDisplayService = cashFlowDisplayService;
        _itemDropService = itemDropService;
    }

    /// <summary>
    /// Runs once the scene instances are bound. The list is not sorted by dependency:
    /// MainStateMachine stands first, yet its Construct takes LevelendService and VornAnalytic from
    /// further down.
    /// </summary>
    protected override void InstallServices(ContainerBuilder builder) => builder
        .BindSingle<MainStateMachine>()
        .BindSingle<LevelendService>()
        .BindSingle<LevelResultStatsService>()
        .BindSingle<Wallet>()
        .BindSingle<LevelResultRecorder>()
        .BindSingle<OpenItemsRepository>()
        .BindSingle<BuyZonesRepository>()
        .BindSingle<MarketService>()
        .BindSingle<RoomSwitcherService>()
        .BindSingle<PickUpItemService>()
        .BindSingle<FightService>()
        .BindSingle<HapticService>()
        .BindSingle<FXService>()
        .BindSingle<VornAnalytic>()
        .BindSingle<LevelPlayStats>();
}
