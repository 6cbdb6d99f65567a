using System.Numerics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Game.Tests.Hq;

/// <summary>The headquarters camera holds what the hall shows, whatever the window's shape and however many portals it offers.</summary>
public sealed class HeadquartersFramingTests
{
    [Theory]
    // A new game: the first table and the free portal. Rich in crystals: every portal on offer.
    [InlineData(1280f, 720f, 0)]
    [InlineData(1280f, 720f, 1_000_000)]
    [InlineData(720f, 1280f, 1_000_000)]
    [InlineData(1680f, 720f, 1_000_000)]
    public void Every_table_pad_portal_and_name_is_in_view_from_the_spawn_point(float width, float height, int crystals)
    {
        using var hq = new HqScene(crystals: crystals);
        var camera = ((CameraProjection)CanvasSystem.Of(hq.Game.World).MainCamera!).Camera;
        var canvas = hq.Game.Scene.Canvas.Screen;
        camera.ViewportSize = new Vector2(width, height);
        canvas.Size = new Vector2(width, height);
        // Back through a level, so the room is refreshed for what the store holds now, and the framing has eased in.
        hq.PlayLevel(0, won: true);
        hq.Run(1.5f);

        var shown = 0;
        foreach (var holder in hq.Room.MarketTables.Select(t => t.GameObject).Concat(hq.Room.PortalUnlockers.Select(u => u.GameObject)))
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

        canvas.LayoutNow();
        var names = canvas.Graphics.OfType<Text>().Where(t => t.IsActiveAndEnabled && t.GameObject.Name.StartsWith("Portal name", StringComparison.Ordinal)).ToList();
        Assert.Equal(hq.Room.PortalUnlockers.Count(u => u.GameObject.ActiveSelf), names.Count);
        foreach (var name in names)
        {
            var rect = name.RectTransform.CanvasRect;
            Assert.True(rect.Left >= 0f && rect.Right <= width && rect.Top >= 0f && rect.Bottom <= height, $"{name.Value} at {rect} is cut by the window's edge");
        }
    }
}
