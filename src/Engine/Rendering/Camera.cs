using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>
/// A view of the world: perspective (vertical <see cref="FieldOfView"/> in degrees) or orthographic
/// (<see cref="OrthographicSize"/>, half the visible height), looking along its object's forward with its up.
/// The first enabled camera is the world's main camera (<c>world.MainCamera</c>), the one the window draws.
/// Screen points are pixels of <see cref="ViewportSize"/> (the design canvas) with the origin at the top left and y down;
/// viewport points run 0..1 from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private Vector2 _viewportSize = new(720f, 1280f);

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees, used when not <see cref="Orthographic"/>.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's field of view must lie between 0 and 180 degrees.");
    }

    /// <summary>Half the visible height in world units, used when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's orthographic size must be positive.");
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = value > 0f && value < _far ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"A camera's near plane must be positive and nearer than its far plane ({_far}).");
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = value > _near && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"A camera's far plane must lie beyond its near plane ({_near}).");
    }

    /// <summary>The colour behind everything.</summary>
    public Color BackgroundColor { get; set; } = new(0.10f, 0.12f, 0.17f);

    /// <summary>Size in pixels of the picture this camera fills; the window host keeps it at the design canvas size.</summary>
    public Vector2 ViewportSize
    {
        get => _viewportSize;
        set => _viewportSize = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's viewport needs a positive width and height.");
    }

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => _viewportSize.X / _viewportSize.Y;

    /// <summary>World to camera space (row-vector convention): x right, y up, z forward, in world units.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Where a world point lies in the view: x and y in 0..1 from the bottom left, z its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var v = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            ndc = new Vector2(v.X / (_orthographicSize * Aspect), v.Y / _orthographicSize);
        }
        else
        {
            var tan = HalfFovTangent;
            // A point on the camera plane has no picture position; nudge it off so the result stays finite.
            var depth = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            ndc = new Vector2(v.X / (depth * tan * Aspect), v.Y / (depth * tan));
        }
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, v.Z);
    }

    /// <summary>A world point in pixels of <see cref="ViewportSize"/>, y down; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => WorldToScreenPoint(worldPoint, _viewportSize);

    /// <summary>A world point in pixels of a picture of <paramref name="viewportSize"/>, y down; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 viewportSize)
    {
        var p = WorldToViewportPoint(worldPoint);
        return new Vector3(p.X * viewportSize.X, (1f - p.Y) * viewportSize.Y, p.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (0..1 from the bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        var ndc = viewportPoint * 2f - Vector2.One;
        var rotation = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(ndc.X * _orthographicSize * Aspect, ndc.Y * _orthographicSize, _near);
            return new Ray(Transform.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        var tan = HalfFovTangent;
        var direction = Vector3.Transform(new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f), rotation);
        return new Ray(Transform.Position + direction * _near, direction);
    }

    /// <summary>The ray through a screen point in pixels of <see cref="ViewportSize"/> (y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        ViewportPointToRay(new Vector2(screenPoint.X / _viewportSize.X, 1f - screenPoint.Y / _viewportSize.Y));

    internal float HalfFovTangent => MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);

    private protected override void OnEngineEnable() => World.Rendering.AddCamera(this);
    private protected override void OnEngineDisable() => World.Rendering.RemoveCamera(this);
}
