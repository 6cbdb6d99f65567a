using Roomrise.Desktop.Canvas;

namespace Roomrise.Desktop.Tests.Canvas;

public sealed class StraightAlphaTests
{
    // A 4 × 3 drawing, bottom row first, of which the picture is made from the top-left 3 × 3.
    private static readonly byte[] Drawing =
    [
        0, 0, 0, 0, /**/ 0, 0, 0, 0, /**/ 0, 0, 0, 0, /**/ 9, 9, 9, 9, // bottom row
        0, 0, 0, 0, /**/ 128, 64, 0, 128, /**/ 255, 255, 255, 255, /**/ 9, 9, 9, 9, // middle row
        0, 0, 0, 0, /**/ 0, 0, 0, 0, /**/ 20, 0, 0, 40, /**/ 9, 9, 9, 9, // top row
    ];

    [Fact]
    public void The_covered_pixels_of_a_bottom_up_premultiplied_drawing_come_out_upright_and_unmultiplied()
    {
        // The fourth column lies outside the picture; the first column and the bottom row hold nothing.
        var box = StraightAlpha.Covered(Drawing, 4, 3, 3, 3);
        Assert.Equal(new PixelBox(1, 0, 2, 2), box);

        var picture = new byte[box.Width * box.Height * 4];
        StraightAlpha.CopyUpright(Drawing, 4, 3, box, picture);

        // Top row: a clear pixel stays clear and black, a faint one gets its full colour back; then the middle row.
        Assert.Equal(new byte[] { 0, 0, 0, 0, /**/ 128, 0, 0, 40, /**/ 255, 128, 0, 128, /**/ 255, 255, 255, 255 }, picture);
        Assert.True(StraightAlpha.Covered(new byte[4 * 3 * 4], 4, 3, 3, 3).IsEmpty);
    }

    [Theory]
    // premultiplied channel, alpha → straight channel
    [InlineData(255, 255, 255)]
    [InlineData(1, 255, 1)]
    [InlineData(1, 2, 128)]
    [InlineData(3, 2, 255)] // a channel above its cover (rounding in the drawing) stays in range
    [InlineData(10, 20, 128)]
    public void Each_channel_is_divided_by_its_cover_and_rounded(byte channel, byte alpha, byte straight)
    {
        var picture = new byte[4];
        StraightAlpha.CopyUpright([channel, channel, channel, alpha], 1, 1, new PixelBox(0, 0, 1, 1), picture);
        Assert.Equal(new[] { straight, straight, straight, alpha }, picture);
    }

    [Fact]
    public void A_box_outside_its_drawing_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StraightAlpha.CopyUpright(Drawing, 4, 3, new PixelBox(2, 1, 3, 2), new byte[24]));
        Assert.Throws<ArgumentOutOfRangeException>(() => StraightAlpha.Covered(Drawing, 4, 3, 5, 3));
        Assert.Throws<ArgumentException>(() => StraightAlpha.CopyUpright(Drawing, 4, 3, new PixelBox(0, 0, 2, 2), new byte[8]));
    }
}
