using System.Numerics;
using System.Runtime.CompilerServices;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Framework;

namespace Roomrise.Level;

/// <summary>
/// Builds a level from its two images in one frame: one room per floor colour, one square per opaque floor pixel,
/// walls where rooms end, one element per opaque element pixel through the colour table, doorways joined to the rooms
/// behind them, the navigation mesh baked over every room, and every room but the start room hidden.
/// <para>
/// Pixel (x, y) (y from the bottom row) becomes the square at world (x, 0, y). The phases run in a keyed state machine
/// whose transitions are nested calls, so the whole build happens inside <see cref="Generate"/>. A pair that fails the
/// image checks (sizes, colours, templates) throws <see cref="LevelContentException"/> before anything is built.
/// </para>
/// <para>
/// PERF: the build's loops run once a level, too seldom for the runtime to optimise them in the background; it then
/// compiled them in the middle of a later level's build, up to 13 ms of that frame. They, and the loops of the rooms and
/// of the image check, are compiled optimised at once; what runs for every square or element is called often enough
/// for the runtime.
/// </para>
/// </summary>
public sealed class MapGenerator(
    LevelImage levelMap,
    LevelImage levelElementsMap,
    MapSettingConfig mapSettingConfig,
    ITemplate<Room> roomTemplate,
    ITemplate<Squad> squadTemplate,
    LayerMask squadLayer) : Component, IDisposable, IDestroyingHandler
{
    private readonly LevelImage _levelMap = levelMap;
    private readonly LevelImage _levelElementsMap = levelElementsMap;
    private readonly MapSettingConfig _mapSettingConfig = mapSettingConfig;
    private readonly ITemplate<Room> _roomTemplate = roomTemplate;
    private readonly ITemplate<Squad> _squadTemplate = squadTemplate;
    private readonly LayerMask _squadLayer = squadLayer;
    // Floor and element pixels over each floor colour: each room's squares and a close guess at its elements, so
    // their lists are sized once.
    private FloorColourKeys _colourKeys = null!;
    private readonly List<Room> _roomsInOrder = [];
    private readonly Collider[] _squadColliders = new Collider[1];
    private Container _container = null!;
    private NavMeshBakeService _navMeshBakeService = null!;
    private ElementDistributor _elementDistributor = null!;
    private IRoomProgressBar _gameBars = null!;
    private ElementTypeConverter _elementTypeConverter = null!;
    private IStateMachine<Phase>? _stateMachine;
    private SquadPool _squadPool = null!;
    private SquadGrid _squadGrid = null!;

    public enum Phase
    {
        Init = 0,
        GenerateMap = 1,
        GenerateElement = 2,

        /// <summary>Never bound: the doorways are joined inside <see cref="InitRooms"/>.</summary>
        InitRoomSill = 3,
        InitRooms = 4,
    }

    public LevelImage LevelMap => _levelMap;
    public LevelImage LevelElementsMap => _levelElementsMap;

    /// <summary>
    /// Rooms by key: the index of their floor colour among the floor colours in order of first appearance. The squares
    /// are made in the order the colours were counted, so a room is made as its key comes up and creation order is key
    /// order.
    /// </summary>
    public IReadOnlyList<Room> Rooms => _roomsInOrder;

    /// <summary>The phase the build stopped in; null before <see cref="Generate"/>.</summary>
    public Phase? CurrentPhase => _stateMachine?.CurrentKey;

    public bool IsGenerated => CurrentPhase == Phase.InitRooms;

    public void Construct(
        Container container,
        NavMeshBakeService navMeshBakeService,
        ElementTypeConverter elementTypeConverter,
        ILevelendService levelendService,
        IEnteredPortal enteredPortal,
        IRoomProgressBar gameBars)
    {
        _container = container;
        _gameBars = gameBars;
        _navMeshBakeService = navMeshBakeService;
        _elementTypeConverter = elementTypeConverter;
        _elementDistributor = new ElementDistributor(levelendService, enteredPortal);
    }

    /// <summary>Builds the whole level now. Called once per level object.</summary>
    public void Generate()
    {
        LevelImageCheck.ThrowIfInvalid(_levelMap, _levelElementsMap, _mapSettingConfig, t => _elementTypeConverter.GetElementTemplate(t) is not null);
        _stateMachine = StateMachine<Phase>.Create()
            .Bind(Phase.Init, Init)
            .Bind(Phase.GenerateMap, GenerateMap)
            .Bind(Phase.GenerateElement, GenerateElement)
            .Bind(Phase.InitRooms, InitRooms)
            .StartFrom(Phase.Init);
    }

    public void Dispose() => _stateMachine?.Dispose();

    private void Init(IStateMachineTransitor<Phase> machine, ICollection<IDisposable> _)
    {
        InitPixelColors();
        machine.EnterTo(Phase.GenerateMap);
    }

    private void GenerateMap(IStateMachineTransitor<Phase> machine, ICollection<IDisposable> _)
    {
        CreateLevelMap();
        InitSquads();
        machine.EnterTo(Phase.GenerateElement);
    }

    private void GenerateElement(IStateMachineTransitor<Phase> machine, ICollection<IDisposable> _)
    {
        CreateLevelElements();
        machine.EnterTo(Phase.InitRooms);
    }

    private void InitRooms(IStateMachineTransitor<Phase> machine, ICollection<IDisposable> _)
    {
        InitRoomSills();
        HideRoomsWithoutPlayer();
        _gameBars.InitRoomProgressBar(_roomsInOrder.Count);
    }

    /// <summary>Each floor colour once, in order of first appearance, scanning columns outer and rows inner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InitPixelColors()
    {
        _colourKeys = FloorColourKeys.Of(World);
        _colourKeys.Clear();
        for (var x = 0; x < _levelMap.Width; x++)
        {
            for (var y = 0; y < _levelMap.Height; y++)
            {
                var pixel = _levelMap.GetPixel(x, y);
                if (pixel.A == 0f) continue;
                _colourKeys.CountPixel(pixel, HasElementAt(x, y));
            }
        }
        _roomsInOrder.EnsureCapacity(_colourKeys.Count);
    }

    private bool HasElementAt(int x, int y) =>
        x < _levelElementsMap.Width && y < _levelElementsMap.Height && _levelElementsMap.GetPixel(x, y).A > 0f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CreateLevelMap()
    {
        _squadPool = SquadPool.Of(World);
        _squadGrid = SquadGrid.Of(World);
        _squadGrid.Reset(_levelMap.Width, _levelMap.Height);
        for (var x = 0; x < _levelMap.Width; x++)
        {
            for (var y = 0; y < _levelMap.Height; y++) CreateSquad(x, y);
        }
    }

    private void CreateSquad(int x, int y)
    {
        var pixel = _levelMap.GetPixel(x, y);
        if (pixel.A == 0f) return;
        // PERF: the floor colours are distinct, so at most one key matches; a lookup finds it without comparing every colour.
        if (!_colourKeys.TryGetKey(pixel, out var key)) return;
        Room room;
        if (key < _roomsInOrder.Count) room = _roomsInOrder[key];
        else
        {
            room = _container.Instantiate(World, _roomTemplate, Transform, Transform.Position, Quaternion.Identity);
            room.GameObject.Name = RoomNames.Of(key);
            // PERF: room for all its squares at once, rather than lists grown square by square.
            room.ReserveSquads(_colourKeys.SquaresOf(key), _squadPool);
            room.ReserveElements(_colourKeys.ElementsOf(key));
            _roomsInOrder.Add(room);
        }
        var origin = new Vector3(x, 0f, y);
        // PERF: a square of an earlier level is reused when one waits; a new one is made only when none does.
        if (_squadPool.TryTake(room.StaticElements, origin, out var squad)) squad.GameObject.SetActive(true);
        else squad = _container.Instantiate(World, _squadTemplate, room.StaticElements, origin, Quaternion.Identity);
        room.AddRoomSquad(squad);
        _squadGrid.Add(x, y, room);
    }

    /// <summary>The level is going: its squares go back to the pool, whatever stands on them stays to go with the level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void OnDestroying()
    {
        // A level torn down before its build has no squares.
        if (!IsGenerated) return;
        for (var i = _roomsInOrder.Count - 1; i >= 0; i--) _roomsInOrder[i].ReleaseSquads(_squadPool, Transform);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InitSquads()
    {
        foreach (var room in _roomsInOrder) room.InitializeRoomSquads(_squadGrid);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CreateLevelElements()
    {
        var physics = World.Physics();
        for (var x = 0; x < _levelElementsMap.Width; x++)
        {
            for (var y = 0; y < _levelElementsMap.Height; y++) CreateElement(physics, x, y);
        }
    }

    private void CreateElement(Physics physics, int x, int y)
    {
        var pixel = _levelElementsMap.GetPixel(x, y);
        if (pixel.A == 0f) return;
        // PERF: by index, for every element pixel of the level.
        for (var i = 0; i < _mapSettingConfig.ColorMapElements.Count; i++)
        {
            var entry = _mapSettingConfig.ColorMapElements[i];
            if (!entry.Matches(pixel)) continue;
            var centre = new Vector3(x, 0f, y) + Constants.Variables.SQUAD_OFFSET;
            if (physics.OverlapSphere(centre, Squad.ProbeRadius, _squadColliders, _squadLayer) == 0) continue;
            var squad = _squadColliders[0].GetComponentInParent<Squad>();
            if (squad is null) continue;

            var element = CreateElementOn(squad, x, y, entry.ObjectType);
            if (element.type == Element.Type.EnemyGroup01)
            {
                // The group marker stays on the square, inert; a concrete enemy from its list stands in its place.
                var group = element.GetComponent<IEnemyGroup>()
                    ?? throw new LevelContentException([LevelProblem.AtPixel(_levelElementsMap.Name, x, y, $"the {entry.ObjectType} template has no enemy group to draw from")]);
                var enemyType = group.GetRandomEnemyFromGroup();
                var enemy = CreateElementOn(squad, x, y, enemyType);
                _elementDistributor.DistributeElement(enemy, squad, enemyType);
                enemy.type = enemyType;
            }
            else
            {
                _elementDistributor.DistributeElement(element, squad, entry.ObjectType);
                element.type = entry.ObjectType;
            }
        }
    }

    private Element CreateElementOn(Squad squad, int x, int y, Element.Type type)
    {
        var template = _elementTypeConverter.GetElementTemplate(type)
            ?? throw new LevelContentException([LevelProblem.AtPixel(_levelElementsMap.Name, x, y, $"element type {type} has no template")]);
        var element = _container.Instantiate(World, template, squad.Transform, new Vector3(x, 0f, y), Quaternion.Identity);
        element.Transform.LocalPosition += Constants.Variables.SQUAD_OFFSET;
        return element;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InitRoomSills()
    {
        foreach (var room in _roomsInOrder) room.SetNextRooms();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void HideRoomsWithoutPlayer()
    {
        // Every room is still visible and every element placed, so the mesh covers the whole level.
        _navMeshBakeService.BakeNavMesh();
        foreach (var room in _roomsInOrder) room.HideRoom();
    }
}
