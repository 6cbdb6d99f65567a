using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>Finiteness tests (System.Numerics' own Vector3.IsFinite answers per component, as a vector).</summary>
internal static class Finite
{
    public static bool Is(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
