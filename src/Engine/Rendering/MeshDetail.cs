namespace Roomrise.Engine.Rendering;

/// <summary>
/// One version of a round mesh and how far, at most, its surface strays from the true round shape, in the mesh's own
/// units: a version of fewer segments strays further. A renderer may draw a simpler version where that distance covers
/// less than a pixel on screen.
/// </summary>
public readonly record struct MeshDetail(Mesh Mesh, float Deviation)
{
    /// <summary>How far a circle of <paramref name="radius"/> drawn as <paramref name="segments"/> straight sides strays from it: at the middle of a side.</summary>
    public static float OfCircle(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / segments));

    /// <summary>
    /// How far a ball of <paramref name="radius"/> drawn <paramref name="segments"/> round and in rows
    /// <paramref name="rowsPerHalfTurn"/> to the half turn from pole to pole strays from it: at the middle of a face.
    /// </summary>
    public static float OfBall(float radius, int segments, int rowsPerHalfTurn) =>
        radius * (1f - MathF.Cos(MathF.PI / segments) * MathF.Cos(MathF.PI / (2 * rowsPerHalfTurn)));
}
