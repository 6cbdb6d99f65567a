using Roomrise.Desktop.Canvas;

namespace Roomrise.Desktop.Tests.Canvas;

public sealed class StraightAlphaTests
{
    [Fact]
    public void The_top_left_of_a_bottom_up_premultiplied_drawing_comes_out_upright_and_unmultiplied()
    {
        // A 3 × 2 drawing, bottom row first; the picture wanted is 2 × 1 at its top left.
        byte[] drawing =
        [
            9, 9, 9, 9, /**/ 9, 9, 9, 9, /**/ 9, 9, 9, 9, // bottom row
            128, 64, 0, 128, /**/ 0, 0, 0, 0, /**/ 7, 7, 7, 7, // top row
        ];
        var picture = new byte[2 * 1 * 4];

        StraightAlpha.CopyUpright(drawing, 3, 2, picture, 2, 1);

        // Half covered white-ish orange: its colour is the full colour again; a clear pixel stays clear and black.
        Assert.Equal(new byte[] { 255, 128, 0, 128, 0, 0, 0, 0 }, picture);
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
        StraightAlpha.CopyUpright([channel, channel, channel, alpha], 1, 1, picture, 1, 1);
        Assert.Equal(new[] { straight, straight, straight, alpha }, picture);
    }

    [Fact]
    public void A_picture_larger_than_its_drawing_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StraightAlpha.CopyUpright(new byte[16], 2, 2, new byte[36], 3, 3));
        Assert.Throws<ArgumentException>(() => StraightAlpha.CopyUpright(new byte[8], 2, 2, new byte[4], 1, 1));
    }
}
