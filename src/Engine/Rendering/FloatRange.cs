using Roomrise.Engine.Mathematics;

namespace Roomrise.Engine.Rendering;

/// <summary>A range of values drawn uniformly, both ends included; a single number is a range of one value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public float Pick(GameRandom random) => Max > Min ? random.Range(Min, Max) : Min;

    public static implicit operator FloatRange(float value) => new(value, value);
}
