using System.Numerics;
using Roomrise.Engine.Rendering;

namespace Roomrise.Engine.Ui;

/// <summary>
/// Lets world-anchored widgets follow a rendering camera. The camera measures its view from the bottom-left; the canvas
/// from the top-left, so y is turned over here.
/// </summary>
public sealed class CameraProjection(Camera camera) : IWorldToViewport
{
    public Camera Camera { get; } = camera;

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var p = Camera.WorldToViewportPoint(worldPoint);
        return new Vector3(p.X, 1f - p.Y, p.Z);
    }
}
