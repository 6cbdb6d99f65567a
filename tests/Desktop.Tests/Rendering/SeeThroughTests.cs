/*
 * Draws a small scene in a real window and judges it by the colours of the captured pixels.
 * HeroPixels puts a slab on the line from the camera to the hero, runs three frames and counts
 * both colours around the hero; the theory compares the counts with and without a hero to keep
 * visible. The allocation test drives WindowHost by hand instead: open, warm up, measure, close.
 * Both tests ask for a display first and belong to the window collection, whose tests xUnit runs
 * one at a time.
 */
using System.Numerics;
using Roomrise.Desktop.Tests.Window;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;

namespace Roomrise.Desktop.Tests.Rendering;

/// <summary>A slab held between the camera and the hero: drawn whole it hides the hero, opened it lets the hero show through.</summary>
[Collection(WindowCollection.Name)]
public sealed class SeeThroughTests
{
    private const int Width = 640;
    private const int Height = 360;
    private static readonly Color SlabColor = new(0.2f, 0.2f, 0.9f);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Whatever_covers_the_kept_hero_is_dithered_open_and_still_shows(bool staticSlab)
    {
        Display.Require();
        var (hidden, hiddenSlab) = HeroPixels(keep: false, staticSlab);
        var (shown, shownSlab) = HeroPixels(keep: true, staticSlab);

        // Whole, the slab must hide every hero pixel. The next count shows that it really stood
        // there, so the zero does not come from looking in the wrong place.
        Assert.Equal(0, hidden);
        Assert.True(hiddenSlab > 100, "the slab does not cover the hero's place");
        Assert.True(shown > 30, $"only {shown} of the hero's pixels show through the opened slab");
        // Opened, not removed: the slab still shows over the hero, and the hero's own pixels are not opened.
        Assert.True(shownSlab > 15, "the opened slab no longer shows at all");
    }

    [SkippableFact]
    public void Opening_the_view_to_the_hero_allocates_nothing_once_warm()
    {
        Display.Require();
        using var world = new World();
        var scene = new TestScene(world);
        world.Rendering.Settings.KeepVisible = scene.Hero.Transform;
        var host = new WindowHost(world, new WindowOptions { Width = Width, Height = Height, TargetFps = 0, VSync = false, FixedFrameSeconds = 1f / 60f });
        host.Open();
        try
        {
            // The first frames may fill caches and grow buffers, so they run before the count is
            // taken.
            for (var i = 0; i < 10; i++) host.RunFrame();
            // The counter covers the current thread only, which is the thread that calls RunFrame.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                // The hero moves on every frame, so the opening has to follow it and cannot be
                // answered from an unchanged view.
                scene.Hero.Transform.Position += new Vector3(0.01f, 0f, 0f);
                host.RunFrame();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // Closes the window even when the assertion fails, so that it is not left open for the
            // next test.
            host.Close();
        }
    }

    /// <summary>Pixels of the hero's colour and of the slab's around where the hero is on screen.</summary>
    private static (int Hero, int Slab) HeroPixels(bool keep, bool staticSlab)
    {
        using var world = new World();
        var scene = new TestScene(world);
        var eye = scene.Camera.Transform.Position;
        var hero = scene.Hero.Transform.Position;
        if (keep)
        {
            world.Rendering.Settings.KeepVisible = scene.Hero.Transform;
            // With no offset the view is opened to the hero's own position, which is also the
            // centre of the pixels counted below.
            world.Rendering.Settings.KeepVisibleOffset = Vector3.Zero;
        }
        // Halfway along the line of sight, across it.
        var slab = GameObject.Create(world, "slab", null, Vector3.Lerp(eye, hero, 0.55f), Quaternion.Identity);
        slab.Transform.LocalScale = new Vector3(1.6f, 0.2f, 1.6f);
        var renderer = slab.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(SlabColor, "slab");
        renderer.IsStatic = staticSlab;
        // Makes the slab the root of its own batch, so that the merged path is tested as well as
        // the single renderer.
        if (staticSlab) slab.AddComponent<StaticBatchRoot>();

        var report = new WindowHost(world, new WindowOptions { Width = Width, Height = Height, FrameLimit = 3, FixedFrameSeconds = 1f / 60f, CaptureLastFrame = true }).Run();
        var frame = report.LastFrame!;
        // Set to the frame's size so that the hero's projected position can be used directly as a
        // pixel index.
        scene.Camera.ViewportSize = new Vector2(Width, Height);
        var at = scene.Camera.WorldToScreenPoint(hero);
        var (heroCount, slabCount) = (0, 0);
        // Covers 25 rows of 13 pixels, 325 in all; the limits in the test are counts out of that
        // number.
        for (var y = (int)at.Y - 12; y <= (int)at.Y + 12; y++)
            for (var x = (int)at.X - 6; x <= (int)at.X + 6; x++)
            {
                var p = frame[x, y];
                // The limits leave room for shading. No pixel can count as both, since one needs
                // red above 150 and the other red below 90.
                if (p.R > 150 && p.G > 110 && p.B < 90) heroCount++;
                if (p.B > 120 && p.R < 90 && p.G < 90) slabCount++;
            }
        return (heroCount, slabCount);
    }
}
