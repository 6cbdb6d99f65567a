using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// Moves every enabled agent once per frame, after the components' updates (so a destination set this frame is
/// walked this frame), then nudges apart agents that walked into each other.
/// PERF: the separation compares every pair of agents; a level holds a few dozen at most.
/// </summary>
internal sealed class NavigationSystem : IUpdateSystem
{
    private readonly List<NavMeshSurface> _surfaces = [];
    private readonly List<NavMeshAgent> _agents = [];

    public void Add(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    public void Remove(NavMeshSurface surface) => _surfaces.Remove(surface);

    public void Add(NavMeshAgent agent)
    {
        if (agent.IsRegistered) return;
        agent.IsRegistered = true;
        _agents.Add(agent);
    }

    public void Remove(NavMeshAgent agent)
    {
        if (!agent.IsRegistered) return;
        agent.IsRegistered = false;
        _agents.Remove(agent);
    }

    /// <summary>The first enabled, baked surface with a walkable cell under <paramref name="position"/>.</summary>
    public NavMeshSurface? SurfaceAt(Vector3 position)
    {
        foreach (var surface in _surfaces)
        {
            if (surface.IsOnNavMesh(position)) return surface;
        }
        return null;
    }

    public void Update(GameClock clock)
    {
        var deltaTime = clock.DeltaTime;
        if (!(deltaTime > 0f)) return;
        for (var i = 0; i < _agents.Count; i++) _agents[i].Step(deltaTime);
        Separate();
    }

    private void Separate()
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.MovedThisFrame) continue;
            for (var j = 0; j < _agents.Count; j++)
            {
                if (i == j) continue;
                var other = _agents[j];
                var apart = agent.Transform.Position - other.Transform.Position;
                apart.Y = 0f;
                var distance = apart.Length();
                var reach = agent.Radius + other.Radius;
                if (!(distance < reach) || distance < 1e-5f) continue;
                // Two walkers share the push; a standing one is an obstacle the walker steps around.
                var share = other.MovedThisFrame ? 0.5f : 1f;
                agent.Nudge(apart / distance * ((reach - distance) * share));
            }
        }
    }
}

internal static class NavigationWorldExtensions
{
    extension(World world)
    {
        internal NavigationSystem GetNavigation() => world.GetOrAddSystem(static _ => new NavigationSystem());
    }
}
