using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Framework;

/// <summary>
/// Fits the main camera's view to the window's shape: the window's shorter side sees the horizontal extent the design
/// resolution's width sees (<see cref="WidthOrHeight"/> 0), the authored vertical extent (1), or a blend. A portrait
/// window keeps the design's width across; a landscape one shows that width from top to bottom and more to the sides.
/// The authored view is measured on the first frame; the fit follows every later change of the window's shape, and
/// can be widened to hold a box (<see cref="KeepInView"/>).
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

    /// <summary>How far the view has widened towards holding <see cref="KeepInView"/>, 0 to 1 (eased with the framing).</summary>
    public float KeepInViewWeight { get; set; } = 1f;

    private Camera ComponentCamera => componentCamera ??= GetComponent<Camera>()
        ?? throw new InvalidOperationException($"{nameof(CameraConstantWidth)} on '{GameObject.Name}' needs a camera on the same object.");

    protected override void Start() => Recalculate();

    // A few float compares and a record compare a frame; the fit itself runs only when something changed.
    protected override void LateUpdate()
    {
        if (!_measured) return;
        var camera = ComponentCamera;
        if (camera.Aspect != _fittedAspect || KeepInView != _fittedBox || KeepInViewWeight != _fittedWeight || MaxKeepInViewWidening != _fittedWidening) Fit(camera);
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
            if (KeepInView is { } box)
            {
                var widest = 2f * MathF.Atan(MathF.Tan(fov * Mathf.Deg2Rad / 2f) * MathF.Max(1f, WideningAllowed(screenAspect))) * Mathf.Rad2Deg;
                var toHold = MathF.Min(box.VerticalFovToHold(screenAspect), widest);
                fov += Mathf.Clamp01(KeepInViewWeight) * MathF.Max(0f, toHold - fov);
            }
            camera.FieldOfView = fov;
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

    /// <summary>The narrowest vertical field of view, in degrees, that holds every corner at <paramref name="aspect"/> (width / height).</summary>
    public float VerticalFovToHold(float aspect)
    {
        var toCamera = Quaternion.Inverse(Rotation);
        var tangent = 0f;
        if (Pieces is null) tangent = TangentToHold(new Bounds(Min, Max), toCamera, aspect);
        else foreach (var piece in Pieces) tangent = MathF.Max(tangent, TangentToHold(piece, toCamera, aspect));
        return MathF.Min(2f * MathF.Atan(tangent) * Mathf.Rad2Deg, 150f);
    }

    private float TangentToHold(Bounds box, Quaternion toCamera, float aspect)
    {
        var tangent = 0f;
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var v = Vector3.Transform(point - Eye, toCamera);
            // A corner behind the camera cannot be brought in by widening the view.
            if (v.Z <= 0.1f) continue;
            tangent = MathF.Max(tangent, MathF.Abs(v.Y) / (v.Z * (1f - 2f * EdgeShareY)));
            tangent = MathF.Max(tangent, MathF.Abs(v.X) / (v.Z * aspect * (1f - 2f * EdgeShareX)));
        }
        return tangent;
    }
}
