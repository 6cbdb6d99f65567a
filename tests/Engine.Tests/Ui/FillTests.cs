/*
 * Checks the geometry behind partly filled images: the rectangle left by a linear fill, the start
 * angle and sweep of a radial fill, and the polygon that sweep cuts from a rectangle. RadialSweep
 * feeds RadialPolygon, which writes a fan of points into a caller's buffer and returns how many it
 * used. FanArea then turns those points into an area to compare with the expected share.
 */
using System.Numerics;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class FillTests
{
    private static readonly Rect Box = new(100, 200, 100, 100);

    /// <summary>
    /// A fill anchored at the far side moves its near edge: Right at 0.25 starts at 200 - 25 = 175,
    /// and Bottom at 0.3 starts at 300 - 30 = 270. Amounts outside 0 to 1 are clamped, so -1 leaves
    /// a rectangle of zero height on the bottom edge, y = 300.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 200, 25, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 175, 200, 25, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.3f, 100, 270, 100, 30)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.3f, 100, 200, 100, 30)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.5f, 100, 200, 100, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, -1f, 100, 300, 100, 0)]
    public void Linear_fills_grow_from_their_origin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        LayoutTests.AssertRect(new Rect(x, y, w, h), ImageFill.LinearFillRect(Box, method, origin, amount));
    }

    /// <summary>
    /// Angles are in degrees with y pointing down: 0 is right, 90 bottom, 180 left and 270 top. The
    /// sweep is 360 times the amount, negative when anticlockwise, so 0.75 anticlockwise gives
    /// -270.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.Right, true, 0.5f, 0f, 180f)]
    [InlineData(FillOrigin.Bottom, false, 0.75f, 90f, -270f)]
    [InlineData(FillOrigin.Left, false, 0.5f, 180f, -180f)]
    public void Radial_fills_start_at_their_side_and_sweep_their_way(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        Assert.Equal((start, sweep), ImageFill.RadialSweep(origin, clockwise, amount));
    }

    /// <summary>
    /// Amounts are multiples of one eighth because only there does a square's share of angle equal
    /// its share of area for these starts. Each 45° slice covers 1250 of the 10000 units, so 0.625
    /// gives 6250.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.125f)]
    [InlineData(FillOrigin.Top, true, 0.5f)]
    [InlineData(FillOrigin.Top, false, 0.625f)]
    [InlineData(FillOrigin.Left, true, 0.75f)]
    [InlineData(FillOrigin.Bottom, false, 0.875f)]
    [InlineData(FillOrigin.Right, true, 1f)]
    public void A_radial_fill_of_a_square_covers_its_share_of_the_area(FillOrigin origin, bool clockwise, float amount)
    {
        var (start, sweep) = ImageFill.RadialSweep(origin, clockwise, amount);
        // The buffer has room for the largest fan; only the first count entries are meaningful.
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        var count = ImageFill.RadialPolygon(Box, start, sweep, points);

        Assert.Equal(amount * 100 * 100, FanArea(points[..count]), 1);
    }

    [Fact]
    public void Half_a_clockwise_fill_from_the_top_passes_the_right_corners()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        var count = ImageFill.RadialPolygon(Box, 270f, 180f, points);

        // The fan starts at the centre, then lists the point where the sweep begins, the corners
        // it passes, and the point where it ends.
        var expected = new Vector2[] { new(150, 250), new(150, 200), new(200, 200), new(200, 300), new(150, 300) };
        Assert.Equal(expected.Length, count);
        for (var i = 0; i < count; i++) Assert.True(Vector2.Distance(expected[i], points[i]) < 1e-3f, $"point {i}: {points[i]}");
    }

    [Fact]
    public void A_radial_fill_of_a_wide_rectangle_finds_its_corners_off_the_diagonals()
    {
        var wide = new Rect(0, 0, 200, 100);
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];

        var half = ImageFill.RadialPolygon(wide, 270f, 180f, points);
        Assert.Equal(10000f, FanArea(points[..half]), 1);

        var eighth = ImageFill.RadialPolygon(wide, 270f, 45f, points);
        // 45° from the top of a 2:1 rectangle meets the top edge 50 units right of the middle: no corner yet.
        Assert.Equal(3, eighth);
        Assert.True(Vector2.Distance(new Vector2(150, 0), points[2]) < 1e-3f);
    }

    [Fact]
    public void An_empty_sweep_has_no_polygon_and_fill_amounts_stay_in_range()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        Assert.Equal(0, ImageFill.RadialPolygon(Box, 0f, 0f, points));

        using var scene = new UiScene();
        var image = scene.Root.CreateChild("fill").GameObject.AddComponent<Image>();
        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
        // NaN needs its own handling, since Math.Clamp would return it unchanged; here it has to
        // become 0.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    /// <summary>
    /// Sums the triangles that share point 0, each half the absolute cross product of two edges.
    /// The absolute value makes the result the same for either sweep direction, and fewer than
    /// three points give 0.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}
