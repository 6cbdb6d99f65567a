using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Time;

namespace Roomrise.Engine.Navigation;

/// <summary>
/// Moves every enabled agent once per frame, after the components' updates (so a destination set this frame is
/// walked this frame), then nudges apart agents that walked into each other.
/// PERF: a walker is compared only with the agents in the floor buckets around it, not with every agent of the level.
/// </summary>
internal sealed class NavigationSystem : IUpdateSystem
{
    private readonly List<NavMeshSurface> _surfaces = [];
    private readonly List<NavMeshAgent> _agents = [];
    private readonly SeparationBuckets _buckets = new();
    private readonly List<int> _near = [];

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
        var widest = 0f;
        var anyMoved = false;
        for (var i = 0; i < _agents.Count; i++)
        {
            widest = MathF.Max(widest, _agents[i].Radius);
            anyMoved |= _agents[i].MovedThisFrame;
        }
        // Nobody walked, or nobody has a body to bump: no pair can push.
        if (!anyMoved || !(widest > 0f)) return;
        // A quarter wider than the widest reach, so float rounding at a bucket's edge cannot hide a neighbour.
        _buckets.Fill(_agents, widest * 2f * 1.25f);
        // Margin over the widest reach for float rounding at a bucket's edge.
        var reachAround = widest * 2f * 1.1f;
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.MovedThisFrame) continue;
            var searched = agent.Transform.Position;
            _buckets.Near(searched, after: -1, _near);
            for (var k = 0; k < _near.Count; k++)
            {
                var j = _near[k];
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
                var position = agent.Transform.Position;
                _buckets.Move(i, position);
                // A walker that stepped far from where it looked looks again, for the agents after this one.
                if (_buckets.Covers(searched, position, reachAround)) continue;
                searched = position;
                _buckets.Near(searched, after: j, _near);
                k = -1;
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
