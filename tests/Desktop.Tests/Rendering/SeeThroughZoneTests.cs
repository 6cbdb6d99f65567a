using System.Numerics;
using Roomrise.Desktop.Rendering;
using Roomrise.Engine.Rendering;

namespace Roomrise.Desktop.Tests.Rendering;

public sealed class SeeThroughZoneTests
{
    private static readonly Vector3 Eye = new(0f, 10f, -7f);
    private static readonly Vector3 Hero = new(0f, 1f, 0f);
    private const float Radius = 1.1f;
    private const float Floor = 0.12f;

    [Theory]
    [InlineData(0f, 1f, -2f, true)] // a wall between the camera and the hero
    [InlineData(0.5f, 1f, 0.3f, true)] // the hero's own body: the shader keeps it whole, the zone only says it may open
    [InlineData(6f, 1f, -2f, false)] // a wall off to the side
    [InlineData(0f, 1f, 4f, false)] // beyond the hero
    [InlineData(0f, -0.1f, -2f, false)] // the floor, below the see-through floor
    public void Only_what_stands_near_the_line_of_sight_may_be_opened(float x, float y, float z, bool mayOpen)
    {
        var zone = SeeThroughZone.Around(Eye, Hero, Radius, Floor);
        var box = new MeshBounds(new Vector3(x, y, z), new Vector3(0.5f, 0.1f, 0.5f));
        Assert.Equal(mayOpen, zone.MayOpen(box));
    }

    [Fact]
    public void Without_a_kept_point_nothing_may_be_opened()
    {
        var box = new MeshBounds(new Vector3(0f, 1f, -2f), Vector3.One);
        Assert.False(SeeThroughZone.Closed.MayOpen(box));
        Assert.False(SeeThroughZone.Around(Eye, Hero, 0f, Floor).MayOpen(box));
    }
}
