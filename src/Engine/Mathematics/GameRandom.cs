using System.Numerics;

namespace Roomrise.Engine.Mathematics;

/// <summary>
/// The one random source of a game world. Integer draws include the lower bound and exclude the upper one
/// (the lower bound when both are equal); real draws include both ends. A seed makes a run repeatable.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw over 2^24 + 1 equally spaced steps so that both ends can come out.
        const int steps = 1 << 24;
        var t = _random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside the unit sphere, uniformly spread.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A point inside the unit circle, uniformly spread.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            var length = p.Length();
            if (length > 1e-3f) return p / length;
        }
    }
}
