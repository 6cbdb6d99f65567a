using Roomrise.Engine.Navigation;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>Holds the navigation surface that covers the level and rebuilds it from the scene on request.</summary>
public sealed class NavMeshBakeService : Component
{
    private NavMeshSurface? _navMeshSurface;

    public NavMeshSurface NavMeshSurface => _navMeshSurface ?? throw new InvalidOperationException($"{nameof(NavMeshBakeService)} has no navigation surface assigned.");

    /// <summary>Sets the authored surface that covers the level.</summary>
    public void Assign(NavMeshSurface navMeshSurface) => _navMeshSurface = navMeshSurface;

    public void BakeNavMesh() => NavMeshSurface.BuildNavMesh();
}
