using Roomrise.Ui;

namespace Roomrise.Game.Tests.Ui;

public sealed class HitPointsTextTests
{
    [Theory]
    [InlineData(100f, "100")]
    [InlineData(37.5f, "37.5")]
    [InlineData(90.39999f, "90.4")]
    [InlineData(0.04f, "0")]
    [InlineData(37.25f, "37.3")]
    [InlineData(37.2499f, "37.2")]
    [InlineData(-3.5f, "-3.5")]
    [InlineData(2.5e6f, "2500000")]
    public void Hit_points_read_with_one_decimal_at_most(float value, string expected)
    {
        Assert.Equal(expected, HealthBar.FormatHitPoints(value));
        // Asked again, the same text comes back, and a neighbouring value of the same tenth reads the same.
        Assert.Equal(expected, HealthBar.FormatHitPoints(value));
        Assert.Equal(expected, HealthBar.FormatHitPoints(MathF.BitIncrement(value)));
    }
}
