using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Hosting;

/// <summary>Runs a world's frames back to back at a fixed frame duration, with no window: tests, bots and soak runs.</summary>
public sealed class HeadlessHost(World world, float frameSeconds = 1f / 60f)
{
    public World World { get; } = world;
    public float FrameSeconds { get; } = frameSeconds;

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) World.Tick(FrameSeconds);
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Tick(FrameSeconds);
        }
        return condition();
    }
}
