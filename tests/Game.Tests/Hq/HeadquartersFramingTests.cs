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
    [InlineData(1024f, 768f, 1_000_000)]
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
        var widestTangent = MathF.Tan(plainFov * Mathf.Deg2Rad / 2f) * fit.WideningAllowed(camera.Aspect);
        var hold = held.HoldClearOf(camera.Aspect, widestTangent, fit.ClearOf);
        Assert.Equal(2f * MathF.Atan(hold.Tangent) * Mathf.Rad2Deg, camera.FieldOfView, 0.05f);
        Assert.Equal(hold.Shift, fit.ViewShift);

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

    // Every weapon owned (the blade and the gun of the last tables in hand): each table shows its stand, pads and labels.
    private const string EveryWeaponOwned = """{"MeleeWeaponType":46,"RangeWeaponType":65,"HasRangeWeapon":true,"I":[""" +
        """{"IsOpen":true,"ItemLevel":2,"ItemType":38},{"IsOpen":true,"ItemLevel":0,"ItemType":53},{"IsOpen":true,"ItemLevel":1,"ItemType":43},""" +
        """{"IsOpen":true,"ItemLevel":0,"ItemType":63},{"IsOpen":true,"ItemLevel":0,"ItemType":45},{"IsOpen":true,"ItemLevel":3,"ItemType":57},""" +
        """{"IsOpen":true,"ItemLevel":0,"ItemType":46},{"IsOpen":true,"ItemLevel":0,"ItemType":58},{"IsOpen":true,"ItemLevel":0,"ItemType":50},""" +
        """{"IsOpen":true,"ItemLevel":0,"ItemType":65}]}""";

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    // Wider and squarer landscape windows too.
    [InlineData(2560f, 1080f)]
    [InlineData(1280f, 800f)]
    [InlineData(1024f, 768f)]
    public void A_full_headquarters_in_a_landscape_window_is_wholly_in_view_clear_of_the_buttons_and_counters_with_no_label_on_another(float width, float height)
    {
        using var hq = FullHall();
        var camera = ((CameraProjection)CanvasSystem.Of(hq.Game.World).MainCamera!).Camera;
        var canvas = hq.Game.Scene.Canvas.Screen;
        camera.ViewportSize = new Vector2(width, height);
        // The canvas takes the window's shape with at least the design's 1280 × 720 units.
        var aspect = width / height;
        var canvasSize = new Vector2(MathF.Max(1280f, 720f * aspect), MathF.Max(720f, 1280f / aspect));
        canvas.Size = canvasSize;
        hq.PlayLevel(0, won: true);
        hq.Run(1.5f);

        var shown = hq.Room.MarketTables.Where(t => t.GameObject.ActiveSelf).Select(t => t.GameObject)
            .Concat(hq.Room.PortalUnlockers.Where(u => u.GameObject.ActiveSelf).Select(u => u.GameObject)).ToList();
        Assert.Equal(hq.Room.MarketTables.Count + hq.Room.PortalUnlockers.Count, shown.Count);
        Assert.All(hq.Room.MarketTables, t => Assert.True(t.TableView.GameObject.ActiveSelf, $"{t.GameObject.Name} shows no stand"));
        // The counters and both weapon buttons show, each a share of the window.
        var hud = hq.Game.Scene.Canvas.Panels;
        var panels = Enumerable.Range(0, hud.Count).Select(i => hud[i]).Where(p => p.Width > 0f).ToList();
        Assert.Equal(4, panels.Count);
        foreach (var holder in shown)
        {
            foreach (var renderer in holder.GetComponentsInChildren<MeshRenderer>())
            {
                var bounds = renderer.WorldBounds;
                var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
                for (var corner = 0; corner < 8; corner++)
                {
                    var point = new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                    var seen = camera.WorldToViewportPoint(point);
                    Assert.True(seen.X is >= 0f and <= 1f && seen.Y is >= 0f and <= 1f, $"{renderer.GameObject.Name} of {holder.Name} is out of view at {seen}");
                    var onScreen = new Vector2(seen.X, 1f - seen.Y);
                    (min, max) = (Vector2.Min(min, onScreen), Vector2.Max(max, onScreen));
                }
                var outline = Rect.FromCorners(min, max);
                foreach (var panel in panels) Assert.False(Overlap(outline, panel), $"{renderer.GameObject.Name} of {holder.Name} at {outline} lies under the panel at {panel}");
            }
        }

        // The words and tags over the pads and portals, each group (one pad's panels, one portal's name, one price tag)
        // kept apart from every other and whole inside the window.
        canvas.LayoutNow();
        var labels = canvas.Graphics.Where(g => g.IsActiveAndEnabled && (g is Text { Value.Length: > 0 } || g.GameObject.Name == "Price"))
            .Select(g => (Group: g.GameObject.GetComponentInParent<WorldAnchor>(), Graphic: g, Rect: DrawnRect(g)))
            .Where(l => l.Group is not null && shown.Any(h => l.Group.Target is { } target && target.IsChildOf(h.Transform)))
            .ToList();
        Assert.True(labels.Count >= 2 * shown.Count, $"only {labels.Count} labels show");
        foreach (var label in labels)
        {
            var r = label.Rect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= canvasSize.X && r.Y + r.Height <= canvasSize.Y, $"{Describe(label.Graphic)} at {r} is cut by the window's edge");
            var share = new Rect(r.X / canvasSize.X, r.Y / canvasSize.Y, r.Width / canvasSize.X, r.Height / canvasSize.Y);
            foreach (var panel in panels) Assert.False(Overlap(share, panel), $"{Describe(label.Graphic)} at {r} lies under the panel at {panel}");
        }
        for (var i = 0; i < labels.Count; i++)
        {
            for (var j = i + 1; j < labels.Count; j++)
            {
                if (labels[i].Group == labels[j].Group) continue;
                Assert.False(Overlap(labels[i].Rect, labels[j].Rect), $"{Describe(labels[i].Graphic)} at {labels[i].Rect} lies on {Describe(labels[j].Graphic)} at {labels[j].Rect}");
            }
        }
    }

    [Fact]
    public void In_a_portrait_window_an_outer_table_the_hero_stands_by_reads_whole()
    {
        using var hq = FullHall();
        var camera = ((CameraProjection)CanvasSystem.Of(hq.Game.World).MainCamera!).Camera;
        var canvas = hq.Game.Scene.Canvas.Screen;
        camera.ViewportSize = new Vector2(720f, 1280f);
        canvas.Size = new Vector2(720f, 1280f);
        hq.PlayLevel(0, won: true);
        hq.Run(1.5f);

        // The tables at each end of both rows: the hero stands in front of the table's pad, on the walkway's side.
        var outer = hq.Room.MarketTables.GroupBy(t => t.Transform.Position.Z)
            .SelectMany(row => new[] { row.MinBy(t => t.Transform.Position.X)!, row.MaxBy(t => t.Transform.Position.X)! }).ToList();
        Assert.Equal(4, outer.Count);
        foreach (var table in outer)
        {
            hq.StandAt(table.BuyZone.Transform.Position with { Y = 0f } + new Vector3(0f, 0f, -1.3f), 1.5f);
            canvas.LayoutNow();
            var labels = canvas.Graphics.Where(g => g.IsActiveAndEnabled && (g is Text { Value.Length: > 0 } || g.GameObject.Name == "Price"))
                .Where(g => g.GameObject.GetComponentInParent<WorldAnchor>() is { Target: { } target } && target.IsChildOf(table.Transform)).ToList();
            Assert.NotEmpty(labels);
            foreach (var label in labels)
            {
                var r = DrawnRect(label);
                Assert.True(r.X >= 0f && r.X + r.Width <= 720f, $"{Describe(label)} of {table.GameObject.Name} at {r} is cut by the window's edge with the hero beside it");
            }
        }
    }

    // What a label covers on the screen: a text only as wide as its letters (the outlined bold capitals run about
    // 0.62 of the size each), centred in its box; a tag its whole plate.
    private static Rect DrawnRect(Graphic graphic)
    {
        var box = graphic.RectTransform.CanvasRect;
        if (graphic is not Text text) return box;
        var width = MathF.Min(box.Width, text.Value.Length * text.FontSize * 0.62f);
        var height = MathF.Min(box.Height, text.FontSize * 1.2f);
        return new Rect(box.X + (box.Width - width) / 2f, box.Y + (box.Height - height) / 2f, width, height);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static string Describe(Graphic graphic) => graphic is Text text ? $"'{text.Value}'" : graphic.GameObject.Name;

    private static bool WhollyInView(GameObject holder, Camera camera) => holder.GetComponentsInChildren<MeshRenderer>().All(renderer =>
    {
        var bounds = renderer.WorldBounds;
        return new[] { bounds.Min, bounds.Max }.All(corner => camera.WorldToViewportPoint(corner) is var seen && seen.X is >= 0f and <= 1f && seen.Y is >= 0f and <= 1f);
    });

    /// <summary>A late game's hall: every weapon owned, three portals bought and the last on sale with its price tag.</summary>
    private static HqScene FullHall()
    {
        var store = new Roomrise.Game.Tests.Support.RecordingStore();
        store.SetString("OPENEDITEMS", EveryWeaponOwned);
        store.SetString("OPENEDPORTALS", "1,2,3");
        return new HqScene(store, money: 100_000, crystals: 1_000_000);
    }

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
