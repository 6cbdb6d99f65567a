using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Framework;

/// <summary>
/// Fits the main camera's view to the screen once, on its first frame: a narrower or wider screen sees the same
/// horizontal extent as the design resolution (<see cref="WidthOrHeight"/> 0), the authored vertical extent (1), or a
/// blend. Later changes of the screen's shape are not followed.
/// </summary>
public sealed class CameraConstantWidth : Component
{
    private Camera? componentCamera;
    private float initialSize;
    private float targetAspect;
    private float initialFov;
    private float horizontalFov = 120f;

    /// <summary>The design resolution, width by height in pixels.</summary>
    public Vector2 DefaultResolution { get; set; } = new(720f, 1280f);

    /// <summary>0 keeps the design width, 1 keeps the authored height; values between blend.</summary>
    public float WidthOrHeight { get; set; }

    /// <summary>The horizontal field of view the authored vertical one gives at the design aspect, in degrees.</summary>
    public float HorizontalFov => horizontalFov;

    private Camera ComponentCamera => componentCamera ??= GetComponent<Camera>()
        ?? throw new InvalidOperationException($"{nameof(CameraConstantWidth)} on '{GameObject.Name}' needs a camera on the same object.");

    protected override void Start() => Recalculate();

    public void Recalculate()
    {
        var camera = ComponentCamera;
        initialSize = camera.OrthographicSize;
        targetAspect = DefaultResolution.X / DefaultResolution.Y;
        initialFov = camera.FieldOfView;
        horizontalFov = CalcVerticalFov(initialFov, 1f / targetAspect);

        var t = Mathf.Clamp01(WidthOrHeight);
        var screenAspect = camera.Aspect;
        if (camera.Orthographic)
        {
            var widthFittingSize = initialSize * targetAspect / screenAspect;
            camera.OrthographicSize = widthFittingSize + t * (initialSize - widthFittingSize);
        }
        else
        {
            var widthFittingFov = CalcVerticalFov(horizontalFov, screenAspect);
            camera.FieldOfView = widthFittingFov + t * (initialFov - widthFittingFov);
        }
    }

    /// <summary>The vertical field of view, in degrees, that shows <paramref name="hFovInDeg"/> across a view of <paramref name="aspectRatio"/> (width / height).</summary>
    public static float CalcVerticalFov(float hFovInDeg, float aspectRatio)
    {
        var hFovInRads = hFovInDeg * MathF.PI / 180f;
        var vFovInRads = 2f * MathF.Atan(MathF.Tan(hFovInRads / 2f) / aspectRatio);
        return vFovInRads * 180f / MathF.PI;
    }
}
