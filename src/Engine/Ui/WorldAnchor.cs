using System.Numerics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Ui;

/// <summary>
/// Keeps a widget over a point of the world: every frame after all <c>LateUpdate</c>s (so after the camera has
/// followed its target) the widget's pivot is put at the camera's projection of the point plus
/// <see cref="CanvasOffset"/>. The point is <see cref="Target"/>'s position plus <see cref="WorldOffset"/>, or
/// <see cref="WorldPoint"/> plus the offset without a target. Once a target is destroyed the widget stays where it
/// was; while the point is behind the camera it is not moved. While the target is inactive (a fighter in a room not yet
/// shown) the widget is made invisible, so nothing floats over an empty floor.
/// </summary>
public sealed class WorldAnchor : Component
{
    private RectTransform? _rectTransform;
    private CanvasGroup? _hider;

    public Transform? Target { get; set; }

    /// <summary>The anchored point when there is no target.</summary>
    public Vector3 WorldPoint { get; set; }

    /// <summary>Added to the point in world units (raise a health bar above a head).</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added on the canvas, in canvas units (y down).</summary>
    public Vector2 CanvasOffset { get; set; }

    /// <summary>Slide the widget back inside the canvas when its point is near an edge (pop-ups that must be read whole).</summary>
    public bool KeepInsideCanvas { get; set; }

    /// <summary>The camera to project with; the world's main camera when null.</summary>
    public IWorldToViewport? Camera { get; set; }

    /// <summary>The last placement found the point behind the camera (or no camera at all).</summary>
    public bool IsOffView { get; private set; }

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Places the widget now, for the frame in which it is shown.</summary>
    public void PlaceNow()
    {
        if (Target is not null && !Target.GameObject.IsAlive) return;
        if (!ShowWith(Target)) return;
        var point = (Target?.Position ?? WorldPoint) + WorldOffset;
        var canvas = RectTransform.Canvas;
        var camera = Camera ?? CanvasSystem.Of(World).MainCamera;
        if (canvas is null || camera is null)
        {
            IsOffView = true;
            return;
        }
        var viewport = camera.WorldToViewportPoint(point);
        IsOffView = !(viewport.Z > 0f) || !float.IsFinite(viewport.X) || !float.IsFinite(viewport.Y);
        if (IsOffView) return;
        var position = canvas.ViewportToCanvas(new Vector2(viewport.X, viewport.Y)) + CanvasOffset;
        if (KeepInsideCanvas) position = Inside(position, canvas.Size);
        RectTransform.SetCanvasPosition(position);
    }

    // The pivot where the widget's whole rectangle lies inside the canvas (centred on a canvas smaller than it).
    private Vector2 Inside(Vector2 pivotAt, Vector2 canvasSize)
    {
        var rect = RectTransform;
        var size = rect.SizeDelta * rect.LocalScale;
        var low = rect.Pivot * size;
        var high = canvasSize - (Vector2.One - rect.Pivot) * size;
        return new Vector2(
            low.X <= high.X ? Math.Clamp(pivotAt.X, low.X, high.X) : canvasSize.X / 2f,
            low.Y <= high.Y ? Math.Clamp(pivotAt.Y, low.Y, high.Y) : canvasSize.Y / 2f);
    }

    // A hidden target hides the widget through a group of its own, made the first time it is needed.
    private bool ShowWith(Transform? target)
    {
        var visible = target is null || target.GameObject.ActiveInHierarchy;
        if (!visible && _hider is null) _hider = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (_hider is not null)
        {
            _hider.Alpha = visible ? 1f : 0f;
            _hider.BlocksRaycasts = visible;
        }
        return visible;
    }

    private protected override void OnEngineEnable() => CanvasSystem.Of(World).AddAnchor(this);

    private protected override void OnEngineDisable() => CanvasSystem.Of(World).RemoveAnchor(this);
}
