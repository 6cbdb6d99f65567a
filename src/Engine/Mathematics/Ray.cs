using System.Numerics;

namespace Roomrise.Engine.Mathematics;

/// <summary>A half-line from an origin along a direction (normalised on construction; zero stays zero).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Vector3.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
