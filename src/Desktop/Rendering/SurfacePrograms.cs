using System.Numerics;
using EngineColor = Roomrise.Engine.Mathematics.Color;

namespace Roomrise.Desktop.Rendering;

/// <summary>
/// The four versions of the surface shader a frame draws with: with or without the see-through test, and lit per pixel
/// (round surfaces) or per corner (flat faces). They share the frame's light and the draw's colours.
/// </summary>
internal sealed class SurfacePrograms : IDisposable
{
    private readonly LitShader _seeThrough = new(seeThrough: true);
    private readonly LitShader _plain = new(seeThrough: false);
    private readonly LitShader _flatSeeThrough = new(seeThrough: true, flat: true);
    private readonly LitShader _flatPlain = new(seeThrough: false, flat: true);

    /// <summary>The program for surfaces the see-through test may open or not, with flat faces only or not.</summary>
    public LitShader For(bool seeThrough, bool flat) => (seeThrough, flat) switch
    {
        (true, true) => _flatSeeThrough,
        (true, false) => _seeThrough,
        (false, true) => _flatPlain,
        (false, false) => _plain,
    };

    public void SetLight(Vector3 toLight, Vector3 lightColor, Vector3 ambient)
    {
        _seeThrough.SetLight(toLight, lightColor, ambient);
        _plain.SetLight(toLight, lightColor, ambient);
        _flatSeeThrough.SetLight(toLight, lightColor, ambient);
        _flatPlain.SetLight(toLight, lightColor, ambient);
    }

    /// <summary>See <see cref="LitShader.SetSeeThrough"/>; only the programs that open anything take it.</summary>
    public void SetSeeThrough(Vector3 eye, Vector3 target, float radius, float margin, float floor)
    {
        _seeThrough.SetSeeThrough(eye, target, radius, margin, floor);
        _flatSeeThrough.SetSeeThrough(eye, target, radius, margin, floor);
    }

    /// <summary>Sets the colours and placement of the next draws with any of the programs.</summary>
    public void SetSurface(EngineColor main, EngineColor shadow, bool unlit, in Matrix4x4 modelRowVector)
    {
        _seeThrough.SetSurface(main, shadow, unlit, modelRowVector);
        _plain.SetSurface(main, shadow, unlit, modelRowVector);
        _flatSeeThrough.SetSurface(main, shadow, unlit, modelRowVector);
        _flatPlain.SetSurface(main, shadow, unlit, modelRowVector);
    }

    public void Dispose()
    {
        _flatPlain.Dispose();
        _flatSeeThrough.Dispose();
        _plain.Dispose();
        _seeThrough.Dispose();
    }
}
