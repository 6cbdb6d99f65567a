using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Ui;

/// <summary>
/// The world's user interface: its canvases, the pointer routing at the start of each frame, and at the end of the
/// late phase the placement of world-anchored widgets followed by the layout of every canvas.
/// </summary>
public sealed class CanvasSystem : ILateUpdateSystem, IDisposable
{
    private static readonly Action<WorldAnchor> Place = static a => a.PlaceNow();

    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly CallbackList<WorldAnchor> _anchors = new();
    private readonly CallbackList<Joystick> _joysticks = new();
    private readonly PointerDispatcher _dispatcher;
    private readonly Func<Exception, WorldAnchor, bool> _anchorFailed;
    private readonly Func<Exception, Joystick, bool> _joystickFailed;
    private readonly Action<Joystick> _readDevices;
    private InputState? _input;

    public CanvasSystem(World world)
    {
        _world = world;
        _dispatcher = new PointerDispatcher(world.Failures);
        _anchorFailed = (e, a) => world.Failures.Handle(e, a.ToString());
        _joystickFailed = (e, j) => world.Failures.Handle(e, j.ToString());
        _readDevices = j => j.ReadDevices(_input);
        world.InputPhase += OnInputPhase;
    }

    /// <summary>The world's user interface, created on first use.</summary>
    public static CanvasSystem Of(World world) => world.GetOrAddSystem(static w => new CanvasSystem(w));

    /// <summary>The camera whose view world-anchored widgets follow; the renderer's main camera sets itself here.</summary>
    public IWorldToViewport? MainCamera { get; set; }

    /// <summary>Active canvases in drawing order (by <see cref="Canvas.SortOrder"/>, then by creation).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The selectable the mouse rests over.</summary>
    public Selectable? Hovered => _dispatcher.Hovered;

    /// <summary>The widget that a press at <paramref name="canvasPoint"/> would reach now (a bot's or a test's question).</summary>
    public IPointerHandler? HitTest(System.Numerics.Vector2 canvasPoint) => PointerDispatcher.HitTest(_canvases, canvasPoint);

    public void LateUpdate(GameClock clock)
    {
        _anchors.ForEach(Place, _anchorFailed);
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++) CanvasLayout.Run(_canvases[i]);
    }

    public void Dispose() => _world.InputPhase -= OnInputPhase;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);
    internal void AddAnchor(WorldAnchor anchor) => _anchors.Add(anchor);
    internal void RemoveAnchor(WorldAnchor anchor) => _anchors.Remove(anchor);
    internal void AddJoystick(Joystick joystick) => _joysticks.Add(joystick);
    internal void RemoveJoystick(Joystick joystick) => _joysticks.Remove(joystick);

    private void OnInputPhase()
    {
        _input = _world.GetSystem<InputState>();
        if (_input is not null) _dispatcher.Dispatch(_input, _canvases);
        _joysticks.ForEach(_readDevices, _joystickFailed);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, and free of allocation for the few canvases a game has.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }
}
