/*
 * Checks that WorldAnchor keeps a canvas widget over a world point or a moving target, using a
 * fake camera whose projection can be worked out by hand. Build registers that camera as the main
 * one and hangs a bar with an anchor under a full-size parent. Each test then sets a target or
 * point, runs frames and compares the bar's centre on the canvas.
 */
using System.Numerics;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class WorldAnchorTests
{
    /// <summary>
    /// A camera looking straight down from above the origin, 20 units across, that may slide sideways in its own
    /// LateUpdate as a follow camera does.
    /// </summary>
    private sealed class TopDownCamera : Component, IWorldToViewport
    {
        public float Shift { get; set; }
        public float NextShift { get; set; }
        public float Height { get; set; } = 10f;

        /// <summary>
        /// The view spans -10 to 10 on both axes, and height counts like z on the vertical one. The
        /// third component is the depth below the camera, negative for a point above it: at Height
        /// 10, a point at y = 12 gives -2.
        /// </summary>
        public Vector3 WorldToViewportPoint(Vector3 p) =>
            new((p.X - Shift + 10f) / 20f, 1f - (p.Z + p.Y + 10f) / 20f, Height - p.Y);

        /// <summary>
        /// This overwrites Shift on each frame, so a test that wants a lasting shift has to set
        /// NextShift. The move comes after the Update in which Walker steps.
        /// </summary>
        protected override void LateUpdate() => Shift = NextShift;
    }

    private sealed class Walker : Component
    {
        public Vector3 Step { get; set; }
        protected override void Update() => Transform.Position += Step;
    }

    private static (UiScene Scene, TopDownCamera Camera, RectTransform Bar, WorldAnchor Anchor) Build()
    {
        var scene = new UiScene();
        var camera = new GameObject(scene.World, "camera").AddComponent<TopDownCamera>();
        CanvasSystem.Of(scene.World).MainCamera = camera;
        var bars = scene.Root.CreateChild("bars");
        bars.StretchFull();
        var bar = scene.Widget("bar", new(0.5f, 0.5f), Vector2.Zero, new(60, 10), bars);
        var anchor = bar.GameObject.AddComponent<WorldAnchor>();
        return (scene, camera, bar, anchor);
    }

    [Fact]
    public void The_widget_follows_its_target_after_the_camera_has_moved_in_the_same_frame()
    {
        var (scene, camera, bar, anchor) = Build();
        using var _ = scene;
        var enemy = new GameObject(scene.World, "enemy");
        enemy.AddComponent<Walker>().Step = new Vector3(1, 0, 0);
        anchor.Target = enemy.Transform;
        anchor.WorldOffset = new Vector3(0, 1, 0);
        anchor.CanvasOffset = new Vector2(0, -5);
        camera.NextShift = 2f;

        scene.Frame();

        // Enemy at x = 1 after its Update, camera shifted by 2 in LateUpdate: x = (1 - 2 + 10) / 20 × 720.
        var expected = new Vector2(9f / 20f * 720f, (1f - 11f / 20f) * 1280f - 5f);
        // The vertical part is 1 - (0 + 1 + 10) / 20 = 0.45 of 1280, which is 576, and
        // CanvasOffset brings it to 571. An anchor placed before the camera's LateUpdate would be
        // 72 too far right.
        Assert.True(Vector2.Distance(expected, bar.CanvasRect.Center) < 1e-2f, $"{bar.CanvasRect.Center} instead of {expected}");
    }

    [Fact]
    public void Without_a_target_it_keeps_to_its_world_point_through_the_view_the_host_gives()
    {
        var (scene, camera, bar, anchor) = Build();
        using var _ = scene;
        anchor.WorldPoint = new Vector3(10, 0, -10);
        scene.Canvas.WorldViewport = new Rect(-100, 0, 920, 1280);

        scene.Frame();

        // The point projects to (1, 1), the far corner of the host's view: -100 + 920 = 820 across
        // and 1280 down.
        Assert.True(Vector2.Distance(new Vector2(820, 1280), bar.CanvasRect.Center) < 1e-2f, bar.CanvasRect.Center.ToString());
    }

    [Fact]
    public void A_widget_over_an_inactive_target_is_invisible_until_the_target_shows()
    {
        var (scene, _, bar, anchor) = Build();
        using var _s = scene;
        var image = bar.GameObject.AddComponent<Image>();
        var room = new GameObject(scene.World, "hidden room", active: false);
        // The enemy is active itself but sits under an inactive room, so visibility has to follow
        // the whole chain of parents.
        var enemy = new GameObject("enemy", room.Transform);
        anchor.Target = enemy.Transform;
        scene.Frame();
        Assert.Equal(0f, image.DrawColor.A);

        room.SetActive(true);
        scene.Frame();
        Assert.Equal(1f, image.DrawColor.A);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_widget_where_it_was()
    {
        var (scene, camera, bar, anchor) = Build();
        using var _ = scene;
        var chest = new GameObject(scene.World, "chest");
        chest.Transform.Position = new Vector3(4, 0, 2);
        anchor.Target = chest.Transform;
        scene.Frame();
        chest.Destroy();
        scene.Frame();
        // Taken after a frame without the target, then compared exactly. An anchor still
        // projecting the old point would move by 5 / 20 × 720 = 180 once the camera shifts.
        var before = bar.CanvasRect.Center;

        camera.NextShift = 5f;
        scene.Frame(2);

        Assert.Equal(before, bar.CanvasRect.Center);
    }

    [Fact]
    public void A_point_behind_the_camera_does_not_move_the_widget()
    {
        var (scene, camera, bar, anchor) = Build();
        using var _ = scene;
        anchor.WorldPoint = new Vector3(0, 0, 0);
        scene.Frame();
        var before = bar.CanvasRect.Center;

        anchor.WorldPoint = new Vector3(3, 12, 0);
        scene.Frame();

        Assert.True(anchor.IsOffView);
        Assert.Equal(before, bar.CanvasRect.Center);
    }

    [Fact]
    public void Its_own_camera_wins_over_the_main_camera()
    {
        var (scene, _, bar, anchor) = Build();
        using var __ = scene;
        var other = new GameObject(scene.World, "other camera").AddComponent<TopDownCamera>();
        // Both are set because LateUpdate copies NextShift over Shift. The origin then lands at (0
        // + 10 + 10) / 20 = 1, the right edge at 720, where the main camera would put it at 360.
        other.Shift = other.NextShift = -10f;
        anchor.Camera = other;
        anchor.WorldPoint = Vector3.Zero;

        scene.Frame();

        Assert.Equal(720f, bar.CanvasRect.Center.X, 2);
    }
}
