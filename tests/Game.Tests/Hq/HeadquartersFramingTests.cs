using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Framework;

namespace Roomrise.Game.Tests.Hq;

/// <summary>
/// The headquarters camera widens to hold what the hall shows, whatever the window's shape, as far as the hero and the
/// labels stay readable: a hall that holds more than that is seen as the camera follows the hero through it.
/// </summary>
public sealed class HeadquartersFramingTests
{
    [Theory]
    // A new game: the first table and the free portal. Rich in crystals: every portal on offer.
    [InlineData(1280f, 720f, 0)]
    [InlineData(1280f, 720f, 1_000_000)]
    [InlineData(720f, 1280f, 1_000_000)]
    [InlineData(1680f, 720f, 1_000_000)]
    public void The_view_holds_the_hall_as_far_as_it_stays_readable_and_names_are_never_cut(float width, float height, int crystals)
    {
        using var hq = new HqScene(crystals: crystals);
        var camera = ((CameraProjection)CanvasSystem.Of(hq.Game.World).MainCamera!).Camera;
        var fit = camera.GameObject.GetComponent<CameraConstantWidth>()!;
        var canvas = hq.Game.Scene.Canvas.Screen;
        camera.ViewportSize = new Vector2(width, height);
        canvas.Size = new Vector2(width, height);
        // Back through a level, so the room is refreshed for what the store holds now, and the framing has eased in.
        hq.PlayLevel(0, won: true);
        hq.Run(1.5f);

        var held = fit.KeepInView!.Value;
        var plainFov = FovWithout(hq, fit, camera);
        var widest = 2f * MathF.Atan(MathF.Tan(plainFov * Mathf.Deg2Rad / 2f) * fit.MaxKeepInViewWidening) * Mathf.Rad2Deg;
        Assert.Equal(MathF.Min(held.VerticalFovToHold(camera.Aspect), widest), camera.FieldOfView, 0.05f);

        // Whatever the hall holds, the first table and the free portal, beside the spawn point, are always in view.
        var shown = 0;
        foreach (var holder in new[] { hq.Room.MarketTables[0].GameObject, hq.Room.PortalUnlockers[0].GameObject })
        {
            foreach (var renderer in holder.GetComponentsInChildren<MeshRenderer>())
            {
                var bounds = renderer.WorldBounds;
                foreach (var corner in new[] { bounds.Min, bounds.Max, bounds.Min with { X = bounds.Max.X }, bounds.Max with { X = bounds.Min.X } })
                {
                    var seen = camera.WorldToViewportPoint(corner);
                    Assert.True(seen.X is >= 0f and <= 1f && seen.Y is >= 0f and <= 1f, $"{renderer.GameObject.Name} of {holder.Name} is out of view at {seen}");
                }
                shown++;
            }
        }
        Assert.True(shown > 0);
        if (crystals > 0) Assert.True(hq.Room.PortalUnlockers.Count(u => u.GameObject.ActiveSelf) > 1, "no portal but the free one is on offer");

        // The name of every portal wholly in view (the free one always) reads whole inside the window.
        canvas.LayoutNow();
        var names = canvas.Graphics.OfType<Text>().Where(t => t.IsActiveAndEnabled && t.GameObject.Name.StartsWith("Portal name", StringComparison.Ordinal)).ToList();
        Assert.Equal(hq.Room.PortalUnlockers.Count(u => u.GameObject.ActiveSelf), names.Count);
        var inView = hq.Room.PortalUnlockers.Where(u => u.GameObject.ActiveSelf && WhollyInView(u.GameObject, camera)).ToList();
        Assert.Contains(hq.Room.PortalUnlockers[0], inView);
        foreach (var name in names.Where(n => inView.Any(u => n.GameObject.GetComponent<WorldAnchor>()!.Target == u.Transform)))
        {
            var rect = name.RectTransform.CanvasRect;
            Assert.True(rect.Left >= 0f && rect.Right <= width && rect.Top >= 0f && rect.Bottom <= height, $"{name.Value} at {rect} is cut by the window's edge");
        }
    }

    private static bool WhollyInView(GameObject holder, Camera camera) => holder.GetComponentsInChildren<MeshRenderer>().All(renderer =>
    {
        var bounds = renderer.WorldBounds;
        return new[] { bounds.Min, bounds.Max }.All(corner => camera.WorldToViewportPoint(corner) is var seen && seen.X is >= 0f and <= 1f && seen.Y is >= 0f and <= 1f);
    });

    private static float FovWithout(HqScene hq, CameraConstantWidth fit, Camera camera)
    {
        var fov = camera.FieldOfView;
        fit.KeepInViewWeight = 0f;
        hq.Run(0.02f);
        var plain = camera.FieldOfView;
        fit.KeepInViewWeight = 1f;
        hq.Run(0.02f);
        Assert.Equal(fov, camera.FieldOfView, 0.001f);
        return plain;
    }
}
