/*
 * Draws small canvases in a real window and judges the picture by its pixels. A test opens a
 * window, builds a Scene, adds images or labels in canvas units, and calls Draw, which runs one
 * frame and returns it for probing. In the 360 × 640 and 400 × 640 windows two canvas units make
 * one pixel, so probes use half the widget's coordinates. Tests that compare two drawings first
 * check that something was drawn, since two blank frames would agree.
 */
using System.Numerics;
using Roomrise.Desktop.Canvas;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using EngineColor = Roomrise.Engine.Mathematics.Color;
using Image = Roomrise.Engine.Ui.Image;
using RaylibColor = Raylib_cs.Color;
using UiCanvas = Roomrise.Engine.Ui.Canvas;

namespace Roomrise.Desktop.Tests.Canvas;

/// <summary>
/// Raylib has one window per process, so tests that open one share a collection and run in turn.
/// </summary>
[Collection(Window.WindowCollection.Name)]
public sealed class CanvasLayerTests
{
    private static readonly RaylibColor Red = new(255, 0, 0, 255);
    private static readonly RaylibColor White = new(255, 255, 255, 255);

    /// <summary>
    /// A world with one canvas and the layer that draws it. It owns the world and the layer, so a
    /// test needs only a using for the scene.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            World = new World();
            Canvas = UiCanvas.Create(World);
            Layer = new CanvasLayer(World);
        }

        public World World { get; }
        public UiCanvas Canvas { get; }
        public CanvasLayer Layer { get; }

        /// <summary>
        /// Adds a widget at a rectangle given in canvas units, with y growing downwards. Without a
        /// sprite the image is a plain filled rectangle.
        /// </summary>
        public Image Image(string name, Rect rect, EngineColor color, Sprite? sprite = null)
        {
            var widget = Canvas.RectTransform.CreateChild(name);
            widget.Place(Vector2.Zero, rect.Min, rect.Size);
            var image = widget.GameObject.AddComponent<Image>();
            image.Color = color;
            image.Sprite = sprite;
            return image;
        }

        /// <summary>
        /// Runs one frame in the order input, world tick, drawing, so a change made before the call
        /// has been through a tick when it is painted. The caller disposes of the returned frame.
        /// </summary>
        public TestWindow.Frame Draw(TestWindow window)
        {
            Layer.ReadInput(window.Screen);
            World.Tick(1f / 60f);
            return window.Capture(screen => Layer.Draw(screen));
        }

        public void Dispose()
        {
            // The layer was built on the world, so it goes first, while the world still exists.
            Layer.Dispose();
            World.Dispose();
        }
    }

    [SkippableFact]
    public void A_red_image_lands_where_its_rectangle_stands_in_a_window_wider_than_the_design()
    {
        // 400 × 640 is wider than 9:16: the canvas takes its shape, 800 × 1280 units at half size, with no bars.
        using var window = TestWindow.Open(400, 640);
        using var scene = new Scene();
        scene.Image("red", new Rect(100, 200, 200, 100), EngineColor.Red);
        // Spans x -200 to -50, wholly left of the canvas; in the window that is -100 to -25.
        scene.Image("off canvas", new Rect(-200, 0, 150, 1280), EngineColor.White);
        // Ends exactly at x 800. On a canvas 720 units wide it would lie outside, so this widget
        // shows that the canvas really grew.
        scene.Image("right edge", new Rect(760, 600, 40, 40), EngineColor.Red);

        using var frame = scene.Draw(window);
        frame.Save("red-image");

        Assert.Equal(new System.Numerics.Vector2(800f, 1280f), scene.Canvas.Size);
        // Canvas (100, 200, 200, 100) → window (50, 100, 100, 50).
        Assert.Equal(Red, frame.Pixel(51, 101));
        Assert.Equal(Red, frame.Pixel(148, 148));
        Assert.Equal(Red, frame.Pixel(100, 125));
        // The next four probes stand two or three pixels outside the sides, which lie at x 50 and
        // 150 and at y 100 and 150; those above stand just inside.
        Assert.Equal(TestWindow.Background, frame.Pixel(48, 125));
        Assert.Equal(TestWindow.Background, frame.Pixel(152, 125));
        Assert.Equal(TestWindow.Background, frame.Pixel(100, 97));
        Assert.Equal(TestWindow.Background, frame.Pixel(100, 153));
        // The canvas reaches the window's right edge; a widget left of the canvas draws nothing.
        Assert.Equal(Red, frame.Pixel(398, 310));
        // A widget pushed back onto the canvas instead of left outside would colour this strip.
        Assert.Equal(0, frame.CountDrawn(0, 0, 20, 640));
        // 640 window pixels over 1280 canvas units.
        Assert.Equal(0.5f, scene.Canvas.ScaleFactor);
    }

    [SkippableFact]
    public void Partial_fills_cover_their_share_of_shapes_and_icons()
    {
        using var window = TestWindow.Open(360, 640);
        using var scene = new Scene();
        var bar = scene.Image("bar", new Rect(40, 40, 200, 40), EngineColor.White);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        var rising = scene.Image("rising", new Rect(300, 40, 40, 200), EngineColor.White, Sprite.RoundedRectangle);
        rising.FillMethod = FillMethod.Vertical;
        rising.FillOrigin = FillOrigin.Bottom;
        rising.FillAmount = 0.25f;
        var square = scene.Image("square", new Rect(40, 300, 200, 200), EngineColor.White);
        square.FillMethod = FillMethod.Radial;
        square.FillOrigin = FillOrigin.Top;
        square.FillAmount = 0.25f;
        var circle = scene.Image("circle", new Rect(400, 300, 200, 200), EngineColor.White, Sprite.Circle);
        circle.FillMethod = FillMethod.Radial;
        circle.FillOrigin = FillOrigin.Top;
        circle.FillClockwise = false;
        circle.FillAmount = 0.5f;
        var coin = scene.Image("coin", new Rect(40, 700, 300, 300), EngineColor.White, Sprite.Coin);
        coin.FillMethod = FillMethod.Radial;
        coin.FillOrigin = FillOrigin.Top;
        coin.FillAmount = 0.5f;

        using var frame = scene.Draw(window);
        frame.Save("fills");

        // Window = canvas / 2. The bar fills its left half only.
        Assert.Equal(White, frame.Pixel(25, 30));
        // The bar spans window x 20 to 120, so half of it ends at 70: 68 is just inside the fill
        // and 72 just outside.
        Assert.Equal(White, frame.Pixel(68, 30));
        Assert.Equal(TestWindow.Background, frame.Pixel(72, 30));
        // The rounded column fills its bottom quarter (window y 95..120).
        Assert.Equal(White, frame.Pixel(160, 112));
        // Five pixels above the fill's edge at 95, and on the column's middle line, clear of its
        // rounded corners.
        Assert.Equal(TestWindow.Background, frame.Pixel(160, 90));
        // A quarter sweep clockwise from the top covers the top-right quarter of the square (window 20..120, 150..250).
        Assert.Equal(White, frame.Pixel(95, 175));
        // The square's centre is (70, 200); the four probes lie 25 pixels from it both ways, one
        // in each quarter.
        Assert.Equal(TestWindow.Background, frame.Pixel(45, 175));
        Assert.Equal(TestWindow.Background, frame.Pixel(95, 225));
        Assert.Equal(TestWindow.Background, frame.Pixel(45, 225));
        // Half a circle counter-clockwise from the top is its left half (centre 250, 200).
        Assert.Equal(White, frame.Pixel(225, 200));
        // 25 pixels right of the centre and well within the radius of 50, so only the direction of
        // the sweep decides.
        Assert.Equal(TestWindow.Background, frame.Pixel(275, 200));
        // Half the coin clockwise from the top: its right half shows, its left half does not.
        Assert.True(frame.CountDrawn(96, 360, 70, 130) > 4000, "the right half of the coin is missing");
        // The coin's centre is (95, 425), so this point lies 55 pixels to its right, in the half
        // that shows. Much red with little blue tells the coin's own colours from a plain white
        // fill.
        var gold = frame.Pixel(150, 425);
        Assert.True(gold is { R: > 150, B: < 100 }, $"the coin's picture is not drawn in the fill ({gold})");
        // The strip ends at x 94, one pixel short of the centre line at 95, so that the cut's own
        // edge is not counted.
        Assert.Equal(0, frame.CountDrawn(24, 360, 70, 130));
    }

    // A partly filled rounded bar is cut in its own outline rather than by the scissor; it must look the same.
    [SkippableTheory]
    [InlineData(41f, 63f, 223f, 43f, 1f, FillMethod.Horizontal, FillOrigin.Left, 0.37f, 1f)]
    [InlineData(41f, 63f, 223f, 43f, 1f, FillMethod.Horizontal, FillOrigin.Left, 0.03f, 1f)]
    [InlineData(40.6f, 300.3f, 301f, 61f, 0.35f, FillMethod.Horizontal, FillOrigin.Right, 0.6f, 0.6f)]
    [InlineData(500f, 81f, 87f, 433f, 0.35f, FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 1f)]
    [InlineData(500f, 81f, 87f, 433f, 1f, FillMethod.Vertical, FillOrigin.Top, 0.8f, 0.5f)]
    public void A_partly_filled_rounded_bar_looks_as_the_whole_shape_cut_by_a_scissor(
        float x, float y, float width, float height, float roundness, FillMethod method, FillOrigin origin, float amount, float alpha)
    {
        using var window = TestWindow.Open(360, 640);
        using var scene = new Scene();
        var canvasRect = new Rect(x, y, width, height);
        var bar = scene.Image("bar", canvasRect, new EngineColor(1f, 0.6f, 0.2f, alpha), Sprite.Rounded(roundness));
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;

        using var drawn = scene.Draw(window);
        // Window = canvas / 2.
        var rect = new Rect(x / 2f, y / 2f, width / 2f, height / 2f);
        // A scissor takes whole pixels, while the fill seldom ends on one: the first row's bar
        // starts at 20.5, is 111.5 wide and 0.37 full, so it ends at 61.755. Snap brings the
        // reference to the pixel edges it can be cut at.
        var part = ScissorClip.Snap(ImageFill.LinearFillRect(rect, method, origin, amount));
        using var cut = window.Capture(_ =>
        {
            Raylib_cs.Raylib.BeginScissorMode((int)part.X, (int)part.Y, (int)part.Width, (int)part.Height);
            // 255, 153, 51 are the bar's colour 1, 0.6, 0.2 times 255, and 0.5 alpha becomes 128.
            // Change both together, since the comparison below allows no difference.
            Raylib_cs.Raylib.DrawRectangleRounded(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, 0, new RaylibColor(255, 153, 51, (int)MathF.Round(alpha * 255f)));
            Raylib_cs.Raylib.EndScissorMode();
        });
        drawn.Save($"rounded-fill-{method}-{origin}-{amount}");

        // The limit is low because of the row filled to 0.03: its part is about 3.3 pixels wide
        // and lies in the bar's rounded end.
        Assert.True(cut.CountDrawn(0, 0, 360, 640) > 20, "the reference bar draws nothing");
        Assert.Equal(0, drawn.CountUnlike(cut, 0));
    }

    [SkippableFact]
    public void Every_icon_draws_a_picture_inside_its_square()
    {
        using var window = TestWindow.Open(360, 640);
        using var scene = new Scene();
        // None stands for no icon, so it has no picture to look for.
        var icons = Enum.GetValues<SpriteIcon>().Where(i => i != SpriteIcon.None).ToArray();
        for (var i = 0; i < icons.Length; i++)
        {
            // Four to a row, 170 units apart: icon 5 goes to column 1, row 1, at (190, 190). The
            // 720 × 1280 canvas has room for seven such rows, 28 icons.
            scene.Image(icons[i].ToString(), new Rect(20 + i % 4 * 170, 20 + i / 4 * 170, 150, 150), EngineColor.White, Sprite.IconOf(icons[i]));
        }

        using var frame = scene.Draw(window);
        frame.Save("icons");

        for (var i = 0; i < icons.Length; i++)
        {
            // The same grid in window pixels, every number halved: icon 5 is looked for at (95,
            // 95) in a square of 75.
            var drawn = frame.CountDrawn(10 + i % 4 * 85, 10 + i / 4 * 85, 75, 75);
            // A sixth of the square is 937 pixels; thin icons must still reach it.
            Assert.True(drawn > 75 * 75 / 6, $"{icons[i]} covers only {drawn} pixels of its square");
        }
    }

    [SkippableFact]
    public void Text_is_written_inside_its_rectangle_on_the_side_its_alignment_says()
    {
        using var window = TestWindow.Open(360, 640);
        using var scene = new Scene();
        var left = Label(scene, "left", new Rect(40, 100, 640, 80), TextAlignment.Left);
        var right = Label(scene, "right", new Rect(40, 300, 640, 80), TextAlignment.Right);
        right.Outline = new TextOutline(EngineColor.Black, 3);
        var wrapped = Label(scene, "wrapped", new Rect(40, 500, 300, 400), TextAlignment.TopLeft);
        wrapped.Value = "one two three four five six seven";
        wrapped.WordWrap = true;
        var faded = Label(scene, "faded", new Rect(40, 1000, 640, 80), TextAlignment.Center);
        faded.Alpha = 0f;

        using var frame = scene.Draw(window);
        frame.Save("text");

        // Fails only where the font file is present but was not loaded; a machine without it goes
        // on with the fallback.
        Assert.True(scene.Layer.HasTrueTypeFont || !File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
            "DejaVu Sans is installed but the canvas did not load it.");
        // Left-aligned text starts at the rectangle's left edge; right-aligned text ends at its right edge.
        Assert.True(frame.CountDrawn(20, 50, 80, 40) > 100);
        Assert.Equal(0, frame.CountDrawn(260, 50, 80, 40));
        Assert.True(frame.CountDrawn(260, 150, 80, 40) > 100);
        Assert.Equal(0, frame.CountDrawn(20, 150, 80, 40));
        // Wrapped lines stay within the 150-pixel-wide rectangle and go down several lines.
        Assert.Equal(0, frame.CountDrawn(172, 250, 180, 200));
        Assert.True(frame.CountDrawn(20, 296, 150, 22) > 50, "the wrapped text has no third line");
        // Together with the check above this pins the text to three lines: ink between y 296 and
        // 318, none from 320 down.
        Assert.Equal(0, frame.CountDrawn(20, 320, 150, 120));
        // The label with alpha 0 stands at y 500 to 540, inside this strip, and must leave no
        // trace.
        Assert.Equal(0, frame.CountDrawn(0, 490, 360, 60));
    }

    // Outlined labels are kept as pictures once they look the same on two frames in a row; a player must not tell.
    [SkippableTheory]
    [InlineData(360, 640)]
    [InlineData(640, 360)]
    public void An_outlined_label_drawn_from_its_picture_looks_as_it_did_letter_by_letter(int width, int height)
    {
        using var window = TestWindow.Open(width, height);
        using var scene = new Scene();
        // The odd fractions put the label between whole pixels, where a picture placed by rounding
        // differently from the letters would show a shift.
        var price = Label(scene, "price", new Rect(33.3f, 101.7f, 640, 80), TextAlignment.Left);
        // Accents reach high and tails reach low, so a picture made too tight around the text
        // would cut them off.
        price.Value = "Éjà gq 715";
        price.Outline = new TextOutline(new EngineColor(0.05f, 0.05f, 0.08f, 0.9f), 2.5f);
        var caption = Label(scene, "caption", new Rect(40.5f, 300.25f, 300, 400), TextAlignment.Center);
        caption.Value = "BASEBALL BAT and a ROCKET LAUNCHER";
        caption.Bold = true;
        caption.WordWrap = true;
        caption.Outline = new TextOutline(EngineColor.Black, 4f);
        caption.Shadow = new TextShadow(new EngineColor(0f, 0f, 0f, 0.5f), new Vector2(3f, 4f));

        using var direct = scene.Draw(window);
        // Not examined, but needed: it is the second frame on which the labels look the same, so
        // the next one is drawn from the pictures.
        using (scene.Draw(window)) { }
        using var kept = scene.Draw(window);
        direct.Save($"outlined-direct-{width}x{height}");
        kept.Save($"outlined-kept-{width}x{height}");

        Assert.True(direct.CountDrawn(0, 0, width, height) > 2000, "the labels are not drawn at all");
        // The 3 is a tolerance for small colour differences; no pixel may stray further than that.
        Assert.Equal(0, kept.CountUnlike(direct, 3));
    }

    [SkippableFact]
    public void A_kept_label_moves_with_its_widget_fades_as_a_whole_and_shows_a_new_value_at_once()
    {
        using var window = TestWindow.Open(360, 640);
        using var scene = new Scene();
        var count = Label(scene, "count", new Rect(40, 100, 400, 80), TextAlignment.Left);
        count.Outline = new TextOutline(EngineColor.Black, 3f);
        // Three unchanged frames make sure that the label is already kept as a picture before it
        // is moved.
        for (var i = 0; i < 3; i++)
        {
            using (scene.Draw(window)) { }
        }

        // 40 canvas units are 20 window pixels: the label lands where one drawn there letter by letter would.
        count.RectTransform.AnchoredPosition += new Vector2(40f, 60f);
        using var moved = scene.Draw(window);
        // A second scene in the same window. Its label is new, so its first frame is drawn letter
        // by letter and serves as the reference; the position is 40 + 40 and 100 + 60.
        using var there = new Scene();
        var countThere = Label(there, "count", new Rect(80, 160, 400, 80), TextAlignment.Left);
        countThere.Outline = count.Outline;
        using var drawnThere = there.Draw(window);
        Assert.True(drawnThere.CountDrawn(0, 0, 360, 640) > 500);
        Assert.Equal(0, moved.CountUnlike(drawnThere, 3));

        // Half faded: every pixel halfway between the background and the label at full strength.
        var group = count.GameObject.AddComponent<CanvasGroup>();
        // The group must fade outline and letters as one. Faded separately, the outline would
        // shine through the letters and those pixels would miss the halfway colour.
        group.Alpha = 0.5f;
        using var faded = scene.Draw(window);
        faded.Save("outlined-half-faded");
        var halfway = 0;
        for (var y = 70; y < 130; y++)
            for (var x = 30; x < 260; x++)
            {
                var full = moved.Pixel(x, y);
                // Background pixels blend to themselves and so count as halfway too, which is why
                // the total below must be the full 230 × 60 area. The halves are rounded down,
                // well within the tolerance of 3.
                var blend = new RaylibColor((full.R + TestWindow.Background.R) / 2, (full.G + TestWindow.Background.G) / 2, (full.B + TestWindow.Background.B) / 2, 255);
                if (TestWindow.Near(faded.Pixel(x, y), blend, 3)) halfway++;
            }
        Assert.Equal(230 * 60, halfway);
        group.Alpha = 0f;
        using (var gone = scene.Draw(window)) Assert.Equal(0, gone.CountDrawn(0, 0, 360, 640));

        // A new value shows on the very frame it is set.
        group.Alpha = 1f;
        // Only the last digit differs from the old value, the kind of change a stale picture would
        // hide.
        count.Value = "Roomrise 124";
        using var changed = scene.Draw(window);
        countThere.Value = "Roomrise 124";
        using var drawnNew = there.Draw(window);
        Assert.Equal(0, changed.CountUnlike(drawnNew, 3));
        // Matching the reference is not enough if both labels kept their old text, so the frame
        // must also differ from the one before.
        Assert.True(changed.CountUnlike(moved, 3) > 20, "the old value is still shown");
    }

    [SkippableFact]
    public void Drawing_a_warm_canvas_allocates_nothing()
    {
        using var window = TestWindow.Open(360, 640);
        using var scene = new Scene();
        var fill = scene.Image("ring", new Rect(40, 40, 200, 200), EngineColor.Green, Sprite.Ring);
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0.6f;
        var crystal = scene.Image("crystal", new Rect(300, 40, 200, 200), EngineColor.White, Sprite.Crystal);
        crystal.FillMethod = FillMethod.Vertical;
        crystal.FillAmount = 0.5f;
        var label = Label(scene, "label", new Rect(40, 400, 640, 300), TextAlignment.Center);
        label.Value = "Shadowed, outlined\nand wrapped words go here";
        label.WordWrap = true;
        label.Shadow = new TextShadow(EngineColor.Black, new Vector2(2, 2));
        label.Outline = new TextOutline(EngineColor.Black, 2);
        // A counter going up every other frame: drawn directly when new, pictured on its second frame.
        var counter = Label(scene, "counter", new Rect(40, 800, 640, 80), TextAlignment.Center);
        counter.Outline = label.Outline;
        // The strings exist before measuring starts, so changing the counter's value creates none.
        string[] counts = ["1", "2", "3", "4", "5"];
        // The first frames load fonts and icons and let the runtime settle.
        for (var i = 0; i < 3; i++)
        {
            // Halving i holds each value for two frames: 0 and 1 show "1", 2 shows "2". The
            // measured loop goes on at 3, the second frame of "2", so it meets both new values and
            // values being pictured.
            counter.Value = counts[i / 2];
            using (scene.Draw(window)) { }
        }

        var allocated = 0L;
        for (var i = 3; i < 8; i++)
        {
            counter.Value = counts[i / 2];
            // Capture is called directly rather than through Scene.Draw, so that only Layer.Draw
            // lies between the two readings. What the capture, the frame or a world tick allocates
            // is not counted.
            using var frame = window.Capture(screen =>
            {
                // Counts the bytes of this thread alone, so work on other threads cannot disturb
                // the result.
                var before = GC.GetAllocatedBytesForCurrentThread();
                scene.Layer.Draw(screen);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            });
            if (i == 3) frame.Save("styled");
            // Keeps the zero below meaningful: a layer that drew nothing would allocate nothing
            // either.
            Assert.True(frame.CountDrawn(0, 0, 360, 640) > 1000);
        }

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Adds a text widget placed as Image does, with a default value that tests overwrite where the
    /// words matter. Font size 40 is in canvas units, 20 pixels at half scale.
    /// </summary>
    private static Text Label(Scene scene, string name, Rect rect, TextAlignment alignment)
    {
        var widget = scene.Canvas.RectTransform.CreateChild(name);
        widget.Place(Vector2.Zero, rect.Min, rect.Size);
        var text = widget.GameObject.AddComponent<Text>();
        text.Value = "Roomrise 123";
        text.FontSize = 40;
        text.Alignment = alignment;
        return text;
    }
}
