using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// A screen-space surface of widgets: the root of a tree of <see cref="RectTransform"/>s laid out in canvas units
/// (720 × 1280 by default, portrait, y down, origin top-left). The host maps canvas units to window pixels; the
/// engine computes every rectangle, the desktop program only draws them.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait design size the game is authored for.</summary>
    public static readonly Vector2 DesignSize = new(720f, 1280f);

    private readonly List<Graphic> _graphics = [];
    private readonly List<HitEntry> _hits = [];
    private readonly List<HitEntry> _joystickHits = [];
    private RectTransform? _rectTransform;
    private Vector2 _size = DesignSize;
    private Rect? _safeArea;
    private Rect? _worldViewport;

    public Vector2 Size
    {
        get => _size;
        set => _size = value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Canvas size must be positive.");
    }

    /// <summary>Window pixels per canvas unit, set by the host each frame (1 without a window).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Canvases are drawn in increasing order and take presses in decreasing order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The part of the canvas not covered by notches or rounded corners; the whole canvas on the desktop.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? WholeRect;
        set => _safeArea = value;
    }

    /// <summary>The part of the canvas the main camera's view covers; the whole canvas unless the host says otherwise.</summary>
    public Rect WorldViewport
    {
        get => _worldViewport ?? WholeRect;
        set => _worldViewport = value;
    }

    public Rect WholeRect => new(0f, 0f, _size.X, _size.Y);

    /// <summary>The canvas's own rectangle, which always covers the canvas; widgets go under it.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is not null) return _rectTransform;
            _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            _rectTransform.OwnerCanvas = this;
            _rectTransform.LayoutAsCanvas(_size);
            return _rectTransform;
        }
    }

    /// <summary>The graphics to draw, in order, as of the last layout.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    internal List<Graphic> GraphicList => _graphics;
    internal List<HitEntry> Hits => _hits;
    internal List<HitEntry> JoystickHits => _joystickHits;

    /// <summary>Creates a root object with a canvas of the design size.</summary>
    public static Canvas Create(World world, string name = "Canvas")
    {
        var canvas = new GameObject(world, name).AddComponent<Canvas>();
        _ = canvas.RectTransform;
        return canvas;
    }

    public Vector2 ViewportToCanvas(Vector2 viewport) => WorldViewport.PointAt(viewport);

    /// <summary>Projects a world point with <paramref name="camera"/> (the main camera when null); false when off view.</summary>
    public bool TryWorldToCanvas(Vector3 worldPoint, out Vector2 canvasPoint, IWorldToViewport? camera = null)
    {
        camera ??= CanvasSystem.Of(World).MainCamera;
        canvasPoint = default;
        if (camera is null) return false;
        var viewport = camera.WorldToViewportPoint(worldPoint);
        if (!(viewport.Z > 0f)) return false;
        canvasPoint = ViewportToCanvas(new Vector2(viewport.X, viewport.Y));
        return true;
    }

    /// <summary>Lays the canvas out now instead of waiting for the end of the frame.</summary>
    public void LayoutNow() => CanvasLayout.Run(this);

    protected override void Awake() => _ = RectTransform;

    private protected override void OnEngineEnable() => CanvasSystem.Of(World).AddCanvas(this);

    private protected override void OnEngineDisable()
    {
        CanvasSystem.Of(World).RemoveCanvas(this);
        _graphics.Clear();
        _hits.Clear();
        _joystickHits.Clear();
    }
}

/// <summary>A rectangle that takes presses, and the handler they go to (none: the press is swallowed).</summary>
internal readonly record struct HitEntry(Rect Rect, IPointerHandler? Handler);
