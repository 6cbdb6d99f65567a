using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Actors;

/// <summary>
/// Whether a point lies on the main camera's picture or within <see cref="Margin"/> of its edges, for work that only
/// changes how things look (a fighter's limbs). The camera is read once a frame; a world without a camera sees
/// everything.
/// </summary>
public sealed class CameraReach : IWorldSystem
{
    /// <summary>World units beyond the picture's edges that still count as seen: a body's reach, a shadow, a shake.</summary>
    public const float Margin = 4f;

    private readonly World _world;
    private long _frame = -1;
    private bool _hasCamera;
    private bool _orthographic;
    private Matrix4x4 _worldToCamera;
    // Perspective: the half-angle tangents and how far the margin widens each side; orthographic: the half extents.
    private Vector2 _half;
    private Vector2 _widen;

    private CameraReach(World world) => _world = world;

    public static CameraReach Of(World world) => world.GetOrAddSystem(static w => new CameraReach(w));

    public bool Sees(Vector3 point)
    {
        if (_frame != _world.Clock.FrameCount) Refresh();
        if (!_hasCamera) return true;
        var v = Vector3.Transform(point, _worldToCamera);
        if (_orthographic) return MathF.Abs(v.X) <= _half.X + Margin && MathF.Abs(v.Y) <= _half.Y + Margin;
        // A ball of the margin's radius against the frustum's four sides; the far plane is past any level.
        return v.Z > -Margin && MathF.Abs(v.X) <= v.Z * _half.X + _widen.X && MathF.Abs(v.Y) <= v.Z * _half.Y + _widen.Y;
    }

    private void Refresh()
    {
        _frame = _world.Clock.FrameCount;
        var camera = _world.MainCamera;
        _hasCamera = camera is not null;
        if (camera is null) return;
        _worldToCamera = camera.WorldToCameraMatrix;
        _orthographic = camera.Orthographic;
        if (_orthographic)
        {
            _half = new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
            return;
        }
        var tan = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
        _half = new Vector2(tan * camera.Aspect, tan);
        _widen = Margin * new Vector2(MathF.Sqrt(1f + _half.X * _half.X), MathF.Sqrt(1f + _half.Y * _half.Y));
    }
}
