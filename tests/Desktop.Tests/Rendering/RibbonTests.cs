/*
 * Checks the quads that RibbonBuilder.Build writes into a list from points with a width and a
 * colour each. A flat ribbon is given the normal of its plane and no eye, while a view-facing one
 * is given an eye position and a default normal. The tests read the list by position, four
 * vertices to a segment, so they depend on the order of the corners in a quad.
 */
using System.Numerics;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Desktop.Tests.Rendering;

public sealed class RibbonTests
{
    [Fact]
    public void A_flat_ribbon_lies_in_its_plane_with_the_width_of_each_point()
    {
        var output = new List<RibbonVertex>();
        Vector3[] points = [Vector3.Zero, new(4f, 0f, 0f)];
        RibbonBuilder.Build(points, [0.2f, 0.6f], [Color.Red, Color.Blue], loop: false, Vector3.UnitY, null, output);

        Assert.Equal(4, output.Count);
        Assert.All(output, v => Assert.Equal(0f, v.Position.Y, 5));
        // Vertices 0 and 1 are the two sides at the first point, and 2 and 3 those at the second,
        // so each distance is the width of one point.
        Assert.Equal(0.2f, Vector3.Distance(output[0].Position, output[1].Position), 4);
        Assert.Equal(0.6f, Vector3.Distance(output[2].Position, output[3].Position), 4);
        Assert.Equal(Color.Red, output[0].Color);
        Assert.Equal(Color.Blue, output[2].Color);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 6)]
    public void A_loop_closes_the_circle_with_one_more_segment(bool loop, int quads)
    {
        // Six points, 60 degrees apart on a unit circle: five segments when open, six when the
        // last point is joined to the first.
        var points = Enumerable.Range(0, 6).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 6f), 0f, MathF.Sin(i * MathF.Tau / 6f))).ToArray();
        var widths = Enumerable.Repeat(0.1f, 6).ToArray();
        var colors = Enumerable.Repeat(Color.White, 6).ToArray();
        var output = new List<RibbonVertex>();
        RibbonBuilder.Build(points, widths, colors, loop, Vector3.UnitY, null, output);

        Assert.Equal(quads * 4, output.Count);
        // Joints meet: the end of one segment is the start of the next.
        for (var q = 0; q + 1 < quads; q++)
        {
            Assert.Equal(output[q * 4 + 2].Position, output[(q + 1) * 4 + 1].Position);
            Assert.Equal(output[q * 4 + 3].Position, output[(q + 1) * 4].Position);
        }
    }

    [Fact]
    public void A_view_facing_ribbon_turns_its_width_across_the_line_of_sight()
    {
        var output = new List<RibbonVertex>();
        var eye = new Vector3(0f, 10f, -5f);
        RibbonBuilder.Build([Vector3.Zero, new(0f, 0f, 3f)], [0.5f, 0.5f], [Color.White, Color.White], false, default, eye, output);

        var side = output[1].Position - output[0].Position;
        Assert.Equal(0.5f, side.Length(), 4);
        // The ribbon starts at the origin, so the eye's position is also the direction to the eye.
        // The width must be square to that and to the run along z, which leaves only the x axis.
        Assert.Equal(0f, Vector3.Dot(side, Vector3.Normalize(eye)), 4);
        Assert.Equal(0f, Vector3.Dot(side, Vector3.UnitZ), 4);
    }
}
