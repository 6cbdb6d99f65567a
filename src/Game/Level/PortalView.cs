using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Level;

/// <summary>A portal's look: one open effect per portal family and one closed effect.</summary>
public sealed class PortalView(IReadOnlyList<ParticleEffect> portalParticles, ParticleEffect closedPortalParticle) : Component
{
    private readonly IReadOnlyList<ParticleEffect> _portalParticles = portalParticles;
    private readonly ParticleEffect _closedPortalParticle = closedPortalParticle;
    private ParticleEffect? _currentParticle;

    public ParticleEffect? CurrentParticle => _currentParticle;
    public ParticleEffect ClosedPortalParticle => _closedPortalParticle;
    public IReadOnlyList<ParticleEffect> PortalParticles => _portalParticles;

    /// <summary>Picks the family's open look (clamped to the looks there are) and starts it.</summary>
    public void ApplyView(int portalID)
    {
        var index = Math.Clamp(portalID, 0, _portalParticles.Count - 1);
        _currentParticle = _portalParticles[index];
        _currentParticle.Play();
    }

    public void Play()
    {
        _currentParticle?.Play();
        _closedPortalParticle.Stop();
    }

    public void Stop()
    {
        _closedPortalParticle.Play();
        _currentParticle?.Stop();
    }
}
