using System.Numerics;
using System.Runtime.CompilerServices;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Framework;

/// <summary>
/// Fits the main camera's view to the window's shape: the window's shorter side sees the horizontal extent the design
/// resolution's width sees (<see cref="WidthOrHeight"/> 0), the authored vertical extent (1), or a blend. A portrait
/// window keeps the design's width across; a landscape one shows that width from top to bottom and more to the sides.
/// The authored view is measured on the first frame; the fit follows every later change of the window's shape, and
/// can be widened to hold a box (<see cref="KeepInView"/>), moving across its view to keep the box clear of the
/// heads-up display (<see cref="ClearOf"/>).
/// </summary>
public sealed class CameraConstantWidth : Component
{
    private Camera? componentCamera;
    private float initialSize;
    private float targetAspect;
    private float initialFov;
    private float horizontalFov = 120f;
    private bool _measured;
    private float _fittedAspect;
    private FramedBox? _fittedBox;
    private float _fittedWeight;
    private float _fittedWidening;
    private readonly Rect[] _fittedPanels = new Rect[8];
    private FramedBox.Hold _held;
    private (FramedBox? Box, float Aspect, float Widest) _heldFor;

    /// <summary>The design resolution, width by height in pixels.</summary>
    public Vector2 DefaultResolution { get; set; } = new(720f, 1280f);

    /// <summary>0 keeps the design width, 1 keeps the authored height; values between blend.</summary>
    public float WidthOrHeight { get; set; }

    /// <summary>The horizontal field of view the authored vertical one gives at the design aspect, in degrees.</summary>
    public float HorizontalFov => horizontalFov;

    /// <summary>A box the perspective view widens to hold whole, seen from its own pose; none: the plain fit.</summary>
    public FramedBox? KeepInView { get; set; }

    /// <summary>
    /// How many times wider (in the tangent of the half angle) the view may grow to hold <see cref="KeepInView"/>: past
    /// that the hero and the labels would be too small to read, and the camera, which follows the hero, shows the
    /// rest as the hero walks to it.
    /// </summary>
    public float MaxKeepInViewWidening { get; set; } = 3f;

    /// <summary>The heads-up display's panels that what <see cref="KeepInView"/> holds is kept clear of; none: only the window's edges.</summary>
    public IScreenPanels? ClearOf { get; set; }

    /// <summary>
    /// How far the eye moves across its view (right, up, in world units) so that what <see cref="KeepInView"/> holds
    /// stands clear of <see cref="ClearOf"/>; eased with the framing. The rig that carries the camera adds it.
    /// </summary>
    public Vector2 ViewShift { get; private set; }

    /// <summary>How far the view has widened towards holding <see cref="KeepInView"/>, 0 to 1 (eased with the framing).</summary>
    public float KeepInViewWeight { get; set; } = 1f;

    private Camera ComponentCamera => componentCamera ??= GetComponent<Camera>()
        ?? throw new InvalidOperationException($"{nameof(CameraConstantWidth)} on '{GameObject.Name}' needs a camera on the same object.");

    protected override void Start() => Recalculate();

    protected override void LateUpdate() => KeepFitted();

    /// <summary>
    /// Fits the view again if the window, the box, the easing or the panels changed since the last fit; the rig calls it
    /// before it places the camera, so the move across the view and the widening land in the same frame.
    /// </summary>
    // A few float compares and a record compare a frame; the fit itself runs only when something changed.
    public void KeepFitted()
    {
        if (!_measured) return;
        var camera = ComponentCamera;
        if (camera.Aspect != _fittedAspect || KeepInView != _fittedBox || KeepInViewWeight != _fittedWeight || MaxKeepInViewWidening != _fittedWidening || PanelsMoved()) Fit(camera);
    }

    private bool PanelsMoved()
    {
        if (ClearOf is not { } panels) return false;
        var moved = false;
        for (var i = 0; i < Math.Min(panels.Count, _fittedPanels.Length); i++)
        {
            var panel = panels[i];
            if (panel == _fittedPanels[i]) continue;
            _fittedPanels[i] = panel;
            moved = true;
        }
        if (moved) _heldFor = default;
        return moved;
    }

    /// <summary>Measures the authored view and fits it to the window.</summary>
    public void Recalculate()
    {
        var camera = ComponentCamera;
        initialSize = camera.OrthographicSize;
        targetAspect = DefaultResolution.X / DefaultResolution.Y;
        initialFov = camera.FieldOfView;
        horizontalFov = CalcVerticalFov(initialFov, 1f / targetAspect);
        _measured = true;
        Fit(camera);
    }

    private void Fit(Camera camera)
    {
        var t = Mathf.Clamp01(WidthOrHeight);
        var screenAspect = camera.Aspect;
        // The shorter side carries the design width: past square, the height is that side.
        var shorterSide = MathF.Min(screenAspect, 1f);
        if (camera.Orthographic)
        {
            var widthFittingSize = initialSize * targetAspect / shorterSide;
            camera.OrthographicSize = widthFittingSize + t * (initialSize - widthFittingSize);
        }
        else
        {
            var widthFittingFov = CalcVerticalFov(horizontalFov, shorterSide);
            var fov = widthFittingFov + t * (initialFov - widthFittingFov);
            var shift = Vector2.Zero;
            if (KeepInView is { } box)
            {
                var widestTangent = MathF.Tan(fov * Mathf.Deg2Rad / 2f) * MathF.Max(1f, WideningAllowed(screenAspect));
                // The hold is searched for once per box, window shape and panels; the easing only blends it in.
                if (_heldFor != (box, screenAspect, widestTangent))
                {
                    _held = box.HoldClearOf(screenAspect, widestTangent, ClearOf);
                    _heldFor = (box, screenAspect, widestTangent);
                }
                var weight = Mathf.Clamp01(KeepInViewWeight);
                var toHold = 2f * MathF.Atan(_held.Tangent) * Mathf.Rad2Deg;
                fov += weight * MathF.Max(0f, toHold - fov);
                shift = weight * _held.Shift;
            }
            camera.FieldOfView = fov;
            ViewShift = shift;
        }
        _fittedAspect = screenAspect;
        _fittedBox = KeepInView;
        _fittedWeight = KeepInViewWeight;
        _fittedWidening = MaxKeepInViewWidening;
    }

    /// <summary>
    /// <see cref="MaxKeepInViewWidening"/> for a window of <paramref name="screenAspect"/>: a landscape window squarer
    /// than the design turned on its side gives the interface more units from top to bottom, so its labels stand smaller
    /// against the world by as much, and the view may widen by as much more before they crowd.
    /// </summary>
    public float WideningAllowed(float screenAspect)
    {
        var designLandscape = DefaultResolution.Y / DefaultResolution.X;
        return screenAspect >= 1f ? MaxKeepInViewWidening * MathF.Max(1f, designLandscape / screenAspect) : MaxKeepInViewWidening;
    }

    /// <summary>The vertical field of view, in degrees, that shows <paramref name="hFovInDeg"/> across a view of <paramref name="aspectRatio"/> (width / height).</summary>
    public static float CalcVerticalFov(float hFovInDeg, float aspectRatio)
    {
        var hFovInRads = hFovInDeg * MathF.PI / 180f;
        var vFovInRads = 2f * MathF.Atan(MathF.Tan(hFovInRads / 2f) / aspectRatio);
        return vFovInRads * 180f / MathF.PI;
    }
}

/// <summary>
/// A world box to be seen whole from a camera at <paramref name="Eye"/> turned by <paramref name="Rotation"/>, with a
/// share of the view kept free at each edge for what is drawn beside the box (labels, the heads-up display).
/// </summary>
public readonly record struct FramedBox(Vector3 Min, Vector3 Max, Vector3 Eye, Quaternion Rotation, float EdgeShareX = 0.12f, float EdgeShareY = 0.14f)
{
    /// <summary>
    /// The boxes inside the box that are really to be seen (a tall portal at the front and a low table at the back
    /// need less than one box around both, whose back top corners stand high in the air); none: the whole box.
    /// </summary>
    public IReadOnlyList<Bounds>? Pieces { get; init; }

    /// <summary>
    /// The share kept free at the top edge while the view moves to clear the panels, when it differs from the bottom's
    /// <see cref="EdgeShareY"/>.
    /// </summary>
    public float? EdgeShareTop { get; init; }

    /// <summary>
    /// The tangent of the half vertical view and the eye's move across it (right, up, in world units) that hold the box.
    /// </summary>
    public readonly record struct Hold(float Tangent, Vector2 Shift);

    // The eye's moves tried across the view, in world units: a coarse sweep, then a fine one round the best.
    private const float CoarseStep = 1f;
    private const int CoarseSteps = 6;
    private const float FineStep = 0.25f;
    private const int FineSteps = 4;

    // What a move costs against the widening it saves: the smallest move that holds nearly as tightly wins.
    private const float ShiftCost = 0.004f;

    // Past the widest view allowed, widening costs this much more: a move that keeps the view narrow wins.
    private const float PastWidestCost = 4f;

    // More panels than this are not kept clear of.
    private const int MaxPanels = 8;

    // How much wider than the widest view a hall may be seen so as to stand clear of the panels, when no move of the eye
    // clears them: a little smaller is better than a table under the weapon buttons.
    private const float ClearingWidening = 1.35f;

    /// <summary>
    /// The narrowest view that holds every piece inside the window's edges and clear of <paramref name="panels"/> (no
    /// piece's outline on the screen meets one), with the eye moved across its view as little as that needs: no wider than
    /// <paramref name="widestTangent"/> for the edges, a little wider to clear the panels. Without panels the eye stays.
    /// </summary>
    // Run once when the hall or the window changes, too seldom for the runtime to optimise it on its own: unoptimised, the
    // search took over 10 ms of the frame that comes back to the headquarters.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Hold HoldClearOf(float aspect, float widestTangent, IScreenPanels? panels)
    {
        var toCamera = Quaternion.Inverse(Rotation);
        Span<Rect> shown = stackalloc Rect[MaxPanels];
        var count = 0;
        for (var i = 0; panels is not null && i < panels.Count && count < MaxPanels; i++)
        {
            if (panels[i] is { Width: > 0f } panel) shown[count++] = panel;
        }
        // The view without panels (and with the full margin at the top) is the narrowest one kept: a move clears the
        // panels, it does not crop the hall tighter.
        var still = MathF.Min((this with { EdgeShareTop = null }).Needs(Eye, toCamera, aspect, [], float.PositiveInfinity).Edges, widestTangent);
        if (count == 0) return new Hold(still, Vector2.Zero);

        var right = Vector3.Transform(Vector3.UnitX, Rotation);
        var up = Vector3.Transform(Vector3.UnitY, Rotation);
        var (best, bestCost) = (default(Hold), float.PositiveInfinity);
        // A coarse sweep, then a fine one round the best move it found.
        for (var pass = 0; pass < 2; pass++)
        {
            var (around, step, steps) = pass == 0 ? (Vector2.Zero, CoarseStep, CoarseSteps) : (best.Shift, FineStep, FineSteps);
            for (var x = -steps; x <= steps; x++)
            {
                for (var y = -steps; y <= steps; y++)
                {
                    var shift = around + new Vector2(x, y) * step;
                    var need = Needs(Eye + right * shift.X + up * shift.Y, toCamera, aspect, shown[..count], bestCost);
                    var tangent = MathF.Max(still, MathF.Max(MathF.Min(need.Edges, widestTangent), MathF.Min(need.Clear, widestTangent * ClearingWidening)));
                    var cost = Cost(MathF.Max(still, MathF.Max(need.Edges, need.Clear)), widestTangent) + ShiftCost * shift.Length();
                    if (cost < bestCost) (best, bestCost) = (new Hold(tangent, shift), cost);
                }
            }
        }
        return best;
    }

    private static float Cost(float tangent, float widestTangent) => tangent + PastWidestCost * MathF.Max(0f, tangent - widestTangent);

    // The tangents needed, from eye, to hold every piece inside the window's edges and clear of the panels; the search
    // stops early once the clearing alone costs more than enough.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (float Edges, float Clear) Needs(Vector3 eye, Quaternion toCamera, float aspect, ReadOnlySpan<Rect> panels, float enough)
    {
        var (edges, clear) = (0f, 0f);
        if (Pieces is null) return Needs(new Bounds(Min, Max), eye, toCamera, aspect, panels);
        for (var i = 0; i < Pieces.Count && MathF.Max(edges, clear) < enough; i++)
        {
            var need = Needs(Pieces[i], eye, toCamera, aspect, panels);
            (edges, clear) = (MathF.Max(edges, need.Edges), MathF.Max(clear, need.Clear));
        }
        return (edges, clear);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (float Edges, float Clear) Needs(Bounds box, Vector3 eye, Quaternion toCamera, float aspect, ReadOnlySpan<Rect> panels)
    {
        var edges = 0f;
        // The piece's outline at a view of tangent 1, from the middle of the window, half the window being 1: right and down.
        var (left, right, top, bottom) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        var whollyAhead = true;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var v = Vector3.Transform(point - eye, toCamera);
            // A corner behind the camera cannot be brought in by widening the view.
            if (v.Z <= 0.1f)
            {
                whollyAhead = false;
                continue;
            }
            edges = MathF.Max(edges, MathF.Abs(v.Y) / (v.Z * (1f - 2f * (v.Y > 0f ? EdgeShareTop ?? EdgeShareY : EdgeShareY))));
            edges = MathF.Max(edges, MathF.Abs(v.X) / (v.Z * aspect * (1f - 2f * EdgeShareX)));
            var (across, down) = (v.X / (v.Z * aspect), -v.Y / v.Z);
            (left, right, top, bottom) = (MathF.Min(left, across), MathF.Max(right, across), MathF.Min(top, down), MathF.Max(bottom, down));
        }
        var clear = 0f;
        if (!whollyAhead) return (edges, clear);
        foreach (var panel in panels)
        {
            // Widening draws the outline towards the middle: it clears the panel once it passes either of its inner sides.
            clear = MathF.Max(clear, MathF.Min(TangentToClear(left, right, panel.Left - PanelMarginX, panel.Right + PanelMarginX),
                TangentToClear(top, bottom, panel.Top - PanelMarginY, panel.Bottom + PanelMarginY)));
        }
        return (edges, clear);
    }

    // Room kept between a piece and a panel, as a share of the window: a pad's level stands under it, a name juts out
    // at its sides.
    private const float PanelMarginX = 0.03f;
    private const float PanelMarginY = 0.06f;

    // The tangent at which the span [low, high] (at tangent 1) leaves the panel's span [from, to] (shares of the
    // window, from its top left); a panel across the middle cannot be left this way.
    private static float TangentToClear(float low, float high, float from, float to)
    {
        if (from > 0.5f) return high <= 0f ? 0f : high / (2f * from - 1f);
        if (to < 0.5f) return low >= 0f ? 0f : low / (2f * to - 1f);
        return float.PositiveInfinity;
    }
}
