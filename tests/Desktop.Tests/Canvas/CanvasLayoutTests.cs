using System.Numerics;
using Roomrise.Desktop.Canvas;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Devices;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Engine.Ui;
using Roomrise.Flow;
using Roomrise.Hq;
using Roomrise.Settings;
using Roomrise.Ui;
using UiCanvas = Roomrise.Engine.Ui.Canvas;

namespace Roomrise.Desktop.Tests.Canvas;

/// <summary>
/// The real canvas, sized by the canvas layer for windows of every common shape at every interface size: in play (every
/// heads-up widget shown at once, hidden ones too), with the pause panel open and on the result screen after a victory
/// and after a defeat, no two interface elements overlap and none leaves the window. An element is a widget that draws
/// something, found by going down through the layers that only group widgets over the whole screen; a group that draws
/// nothing of its own (the weapon buttons, a row of the pause panel) has its widgets checked the same way. A widget's
/// own parts (a badge on a button, a slider's handle on its track) are its design, not elements. In play the hero's
/// health bar, which follows the hero in the middle of the world, is one more element: no heads-up widget may cover it.
/// </summary>
public sealed class CanvasLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1920, 1080 }, // 16:9
        { 1280, 720 },
        { 1680, 1050 }, // 16:10
        { 2560, 1080 }, // 21:9
        { 1024, 768 },  // 4:3
        { 1280, 800 },
        { 1080, 1920 }, // 9:16
    };

    private static readonly float[] InterfaceSizes = [GameSettings.MinimumUiScale, 0.9f, 1f, 1.1f, GameSettings.MaximumUiScale];

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_interface_element_overlaps_another_or_leaves_the_window(int width, int height)
    {
        using var game = new LaidOutGame();
        var problems = new List<string>();

        game.EnterLevel();
        game.ShowEveryHeadsUpWidget();
        foreach (var ui in InterfaceSizes) problems.AddRange(game.Check(width, height, ui, "play", game.Hud, game.HeroBar));

        game.Scene.PausePanel.Open();
        foreach (var ui in InterfaceSizes)
        {
            problems.AddRange(game.Check(width, height, ui, "pause", game.PauseCard));
            problems.AddRange(game.SmallTexts($"{width} × {height} at {ui:0.0} (pause)", game.PauseCard));
        }
        game.Scene.PausePanel.Close();

        game.FinishLevel(won: true);
        foreach (var ui in InterfaceSizes) problems.AddRange(game.Check(width, height, ui, "victory", game.ResultColumn));

        using var lost = new LaidOutGame();
        lost.EnterLevel();
        lost.FinishLevel(won: false);
        foreach (var ui in InterfaceSizes) problems.AddRange(lost.Check(width, height, ui, "defeat", lost.ResultColumn));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_check_sees_an_overlap_and_a_widget_out_of_the_window()
    {
        using var game = new LaidOutGame();
        game.EnterLevel();
        game.ShowEveryHeadsUpWidget();
        // The crystals counter moved onto the dollars, and the dollars half out of the left edge.
        var crystals = Find(game.Hud, "Crystals");
        crystals.SetAnchors(Vector2.Zero, Vector2.Zero);
        crystals.Pivot = Vector2.Zero;
        crystals.AnchoredPosition = new Vector2(20f, 30f);
        Find(game.Hud, "Dollars").AnchoredPosition = new Vector2(-100f, 24f);

        var problems = game.Check(1920, 1080, 1f, "play", game.Hud);

        Assert.Contains(problems, p => p.Contains("Dollars") && p.Contains("Crystals") && p.EndsWith("overlap"));
        Assert.Contains(problems, p => p.Contains("Dollars") && p.Contains("leaves"));
    }

    [Fact]
    public void The_check_covers_the_heads_up_display_the_pause_panel_and_the_result_screen()
    {
        using var game = new LaidOutGame();
        game.EnterLevel();
        game.ShowEveryHeadsUpWidget();
        game.Check(1920, 1080, 1f, "play", game.Hud);
        Assert.Superset(new HashSet<string> { "Dollars", "Crystals", "Level", "RoomProgress", "InfoPopUp", "MeleeWeapon", "RangeWeapon" }, Names(game.Hud));
        game.Scene.PausePanel.Open();
        game.Check(1920, 1080, 1f, "pause", game.PauseCard);
        Assert.Superset(new HashSet<string> { "Title", "Resume", "Quit" }, Names(game.PauseCard));
        game.Scene.PausePanel.Close();
        game.FinishLevel(won: true);
        game.Check(1920, 1080, 1f, "victory", game.ResultColumn);
        Assert.Superset(new HashSet<string> { "Ribbon", "Reward", "Next" }, Names(game.ResultColumn));
    }

    [Fact]
    public void The_check_sees_a_line_of_the_pause_panel_too_small_to_read()
    {
        using var game = new LaidOutGame();
        game.Scene.PausePanel.Open();
        game.Check(1280, 720, 1f, "pause", game.PauseCard);
        Assert.Empty(game.SmallTexts("as built", game.PauseCard));

        game.Scene.PausePanel.VersionLabel.FontSize = 12f;

        Assert.Contains(game.SmallTexts("shrunk", game.PauseCard), p => p.Contains("Version"));
    }

    private static HashSet<string> Names(RectTransform root) => [.. LaidOutGame.Elements(root).Select(r => r.GameObject.Name)];

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void The_weapon_buttons_sit_at_the_bottom_centre_in_portrait_and_in_the_bottom_right_corner_in_landscape(int width, int height)
    {
        using var game = new LaidOutGame();
        game.EnterLevel();
        game.ShowEveryHeadsUpWidget();
        game.Check(width, height, 1f, "play", game.Hud);
        var canvas = game.Canvas.Size;
        var panel = Find(game.Hud, "WeaponPanel").CanvasRect;
        var joystick = game.Scene.Canvas.Joystick.RectTransform.CanvasRect;

        Assert.True(panel.Bottom > canvas.Y * 0.8f, $"the weapon buttons {panel} are not at the bottom of {canvas}");
        if (width > height)
        {
            Assert.True(panel.Left > canvas.X / 2f && panel.Right > canvas.X - 1f, $"the weapon buttons {panel} are not in the right corner of {canvas}");
            Assert.Equal(new Rect(0f, 0f, canvas.X, canvas.Y), joystick);
            // A press high on the world drives the hero; one on a weapon button presses the button.
            var system = CanvasSystem.Of(game.Scene.World);
            Assert.Same(game.Scene.Canvas.Joystick, system.HitTest(new Vector2(canvas.X * 0.3f, canvas.Y * 0.2f)));
            Assert.NotSame(game.Scene.Canvas.Joystick, system.HitTest(Find(game.Hud, "RangeWeapon").CanvasRect.Center));
        }
        else
        {
            Assert.InRange(panel.Center.X, canvas.X * 0.4f, canvas.X * 0.6f);
            Assert.True(joystick.Top > canvas.Y * 0.3f, "in portrait the drag starts on the lower part of the screen");
        }
    }

    private static RectTransform Find(RectTransform root, string name) =>
        root.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == name);

    /// <summary>The game scene over a memory store, stepped headless with its canvas sized as the window's canvas layer sizes it.</summary>
    private sealed class LaidOutGame : IDisposable
    {
        private readonly World _world = new(seed: 1);
        private readonly MemoryKeyValueStore _store = new();
        private readonly HeadlessHost _host;
        private readonly CanvasLayer _layer;

        public LaidOutGame()
        {
            Scene = GameScene.Create(_world, new GameSceneSettings(_store, new RecordingAnalyticsSink(), new RecordingHapticDevice(),
                new SilentSoundPlayer(), Path.Combine(AppContext.BaseDirectory, "content")));
            _host = new HeadlessHost(_world);
            _layer = new CanvasLayer(_world);
            _host.RunFrames(2);
        }

        public GameScene Scene { get; }
        public UiCanvas Canvas => Scene.Canvas.Screen;
        public RectTransform Hud => Find(Canvas.RectTransform, "Hud");
        public RectTransform PauseCard => Scene.PausePanel.ResumeButton.RectTransform.Parent!;
        public RectTransform ResultColumn => Find(Canvas.RectTransform, "Column");
        public RectTransform HeroBar => Scene.Canvas.GameBars.PlayerBar?.GetComponent<RectTransform>() ?? throw new InvalidOperationException("the hero has no health bar");

        public void EnterLevel()
        {
            Scene.Container.Resolve<PlayerHQService>().EnterPortal(0);
            _host.RunSeconds(2f);
        }

        public void FinishLevel(bool won)
        {
            Scene.Container.Resolve<LevelendService>().FinishGame(won);
            _host.RunSeconds(4f);
            Assert.True(Scene.Canvas.Result.HasFinishedShow);
        }

        /// <summary>Everything the heads-up display can show, shown at once: the worst case of a busy moment.</summary>
        public void ShowEveryHeadsUpWidget()
        {
            foreach (var rect in Hud.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true)) rect.GameObject.SetActive(true);
            Scene.Canvas.GameStat.ShowLevelText();
            Scene.Canvas.GameStat.GameObject.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Level").Value = "LEVEL 12";
            _host.RunFrames(1);
        }

        /// <summary>
        /// Lays the canvas out for the window and lists every overlap and every element out of the window, with
        /// <paramref name="world"/> (a widget over the world, placed where the camera shows its point) among the elements.
        /// </summary>
        public List<string> Check(int width, int height, float uiScale, string moment, RectTransform root, RectTransform? world = null)
        {
            var screen = ScreenMapping.Fill(width, height, uiScale);
            _layer.ReadInput(screen);
            if (CanvasSystem.Of(_world).MainCamera is CameraProjection projection)
                projection.Camera.ViewportSize = new Vector2(screen.DesignWidth, screen.DesignHeight) * uiScale;
            // One frame for the widgets to follow the shape, one for the layout to settle on it.
            _host.RunFrames(2);
            Canvas.LayoutNow();
            var where = $"{width} × {height} at {uiScale:0.0} ({moment})";
            var window = Canvas.WholeRect;
            var problems = new List<string>();
            CheckParts(root, window, where, problems, outermost: true, world);
            return problems;
        }

        /// <summary>
        /// Every line of text under <paramref name="root"/> drawn smaller than <see cref="SmallestText"/> canvas units,
        /// which is 18 pixels in a 1280 × 720 window at the plain interface size and grows with the interface size.
        /// </summary>
        public List<string> SmallTexts(string where, RectTransform root)
        {
            var problems = new List<string>();
            foreach (var text in root.GameObject.GetComponentsInChildren<Text>())
            {
                if (!Drawn(text)) continue;
                var size = text.FontSize * text.RectTransform.CanvasScale.Y;
                if (size < SmallestText - 0.01f) problems.Add($"{where}: {text.GameObject.Name} is {size:0.0} units tall, under {SmallestText}");
            }
            return problems;
        }

        public const float SmallestText = 18f;

        /// <summary>The elements the check compares under <paramref name="root"/>, groups' widgets included.</summary>
        public static IEnumerable<RectTransform> Elements(RectTransform root)
        {
            var elements = new List<(RectTransform Rect, Rect Box)>();
            Collect(root, elements);
            foreach (var (rect, _) in elements)
            {
                yield return rect;
                if (Drawn(rect.GameObject.GetComponent<Graphic>())) continue;
                var parts = new List<(RectTransform Rect, Rect Box)>();
                Collect(rect, parts);
                foreach (var (part, _) in parts) yield return part;
            }
        }

        private static void CheckParts(RectTransform parent, Rect window, string where, List<string> problems, bool outermost, RectTransform? world = null)
        {
            var elements = new List<(RectTransform Rect, Rect Box)>();
            Collect(parent, elements);
            if (world is not null && DrawnBox(world) is { } worldBox) elements.Add((world, worldBox));
            for (var i = 0; i < elements.Count; i++)
            {
                var (rect, box) = elements[i];
                if (outermost && !Inside(box, window)) problems.Add($"{where}: {rect.GameObject.Name} {box} leaves the window {window}");
                for (var j = i + 1; j < elements.Count; j++)
                {
                    var other = elements[j];
                    if (Overlap(box, other.Box) && !SameRect(rect.CanvasRect, other.Rect.CanvasRect))
                        problems.Add($"{where}: {rect.GameObject.Name} {box} and {other.Rect.GameObject.Name} {other.Box} overlap");
                }
                // A group with no picture of its own (the weapon buttons, a row of a panel) holds widgets side by side.
                if (outermost && !Drawn(rect.GameObject.GetComponent<Graphic>())) CheckParts(rect, window, where, problems, outermost: false);
            }
        }

        // Down through the layers that only group (no picture of their own, over all of their parent) to the widgets.
        private static void Collect(RectTransform parent, List<(RectTransform, Rect)> elements)
        {
            foreach (var child in parent.Transform.Children)
            {
                if (child.GameObject.GetComponent<RectTransform>() is not { } rect || !rect.GameObject.ActiveInHierarchy) continue;
                var own = Drawn(rect.GameObject.GetComponent<Graphic>());
                if (!own && IsGroupingLayer(rect)) Collect(rect, elements);
                else if (DrawnBox(rect) is { } box) elements.Add((rect, box));
            }
        }

        private static bool IsGroupingLayer(RectTransform rect) =>
            rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One && rect.SizeDelta == Vector2.Zero && rect.AnchoredPosition == Vector2.Zero;

        private static bool Drawn(Graphic? graphic) => graphic is not null && graphic.IsActiveAndEnabled && graphic.DrawColor.A > 0.01f
            && (graphic is not Text text || !string.IsNullOrEmpty(text.Value));

        /// <summary>The box around everything drawn in the widget and under it; none when it draws nothing.</summary>
        private static Rect? DrawnBox(RectTransform rect)
        {
            Rect? box = null;
            foreach (var graphic in rect.GameObject.GetComponentsInChildren<Graphic>())
            {
                if (!Drawn(graphic)) continue;
                var r = graphic.RectTransform.CanvasRect;
                box = box is { } b ? Rect.FromCorners(Vector2.Min(b.Min, r.Min), Vector2.Max(b.Max, r.Max)) : r;
            }
            return box;
        }

        private static bool Inside(Rect box, Rect window) =>
            box.Left >= window.Left - 0.5f && box.Top >= window.Top - 0.5f && box.Right <= window.Right + 0.5f && box.Bottom <= window.Bottom + 0.5f;

        // Touching edges are not an overlap.
        private static bool Overlap(Rect a, Rect b) =>
            a.Left < b.Right - 0.5f && b.Left < a.Right - 0.5f && a.Top < b.Bottom - 0.5f && b.Top < a.Bottom - 0.5f;

        private static bool SameRect(Rect a, Rect b) => Vector2.Distance(a.Min, b.Min) < 0.5f && Vector2.Distance(a.Max, b.Max) < 0.5f;

        public void Dispose()
        {
            Scene.Dispose();
            _world.Dispose();
            _store.Dispose();
        }
    }
}
