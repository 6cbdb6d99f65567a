/*
 * Opens a real window on a small scene for five frames of a fixed 1/60 s, then checks that the
 * report counts them and holds the picture asked for by CaptureLastFrame.
 */
using Roomrise.Desktop.Window;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests
{
    [SkippableFact]
    public void Smoke()
    {
        Display.Require();
        using var world = new World();
        _ = new TestScene(world);
        var path = Path.Combine(Path.GetTempPath(), "roomrise-smoke.png");
        var host = new WindowHost(world, new WindowOptions { Width = 540, Height = 960, FrameLimit = 5, ScreenshotPath = path, FixedFrameSeconds = 1f / 60f, CaptureLastFrame = true });
        var report = host.Run();
        Assert.Equal(5, report.FramesRun);
        Assert.NotNull(report.LastFrame);
    }
}
