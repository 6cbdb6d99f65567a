using System.Numerics;

namespace Roomrise.Engine.Navigation;

/// <summary>Whether a path reaches its destination.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The corners lead from the start to the destination.</summary>
    PathComplete,
    /// <summary>No path: an end is off the mesh, or the destination cannot be reached from the start.</summary>
    PathInvalid,
}

/// <summary>A path on the navigation mesh: straight legs between corners, the start and the destination included.</summary>
public sealed class NavMeshPath
{
    internal List<Vector3> CornerList { get; } = [];

    public IReadOnlyList<Vector3> Corners => CornerList;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Length along the corners on the floor plane.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < CornerList.Count; i++) total += FlatDistance(CornerList[i - 1], CornerList[i]);
            return total;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
