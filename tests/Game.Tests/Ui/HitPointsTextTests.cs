using Roomrise.Ui;

namespace Roomrise.Game.Tests.Ui;

public sealed class HitPointsTextTests
{
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(37.5f, "37.5")]
    [InlineData(90.39999f, "90.4")]
    [InlineData(0.04f, "0")]
    public void Hit_points_read_with_one_decimal_at_most(float value, string expected) =>
        Assert.Equal(expected, HealthBar.FormatHitPoints(value));
}
