using System.Numerics;

namespace Roomrise.Engine.Ui;

/// <summary>
/// A camera's projection of the world onto its view, which world-anchored widgets follow. The main camera
/// registers itself as <see cref="CanvasSystem.MainCamera"/>.
/// </summary>
public interface IWorldToViewport
{
    /// <summary>
    /// x and y run from 0 to 1 across the view, (0, 0) at its top-left corner and y growing downward as on the canvas;
    /// z is the distance in front of the camera along its view direction (zero or less: behind it).
    /// </summary>
    Vector3 WorldToViewportPoint(Vector3 worldPoint);
}
