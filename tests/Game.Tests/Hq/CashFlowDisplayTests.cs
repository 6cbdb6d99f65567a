/*
 * Checks the flying coins and crystals, called blanks, that show currency leaving or reaching the
 * player. SendCurrencyToPosition sends a blank from the player in an arc towards a pad, and
 * PlayTakeDollarAnim makes a coin jump and then fly to the player. Each currency has its own pool,
 * whose blanks are switched off when done and used again. The tests step the world through the
 * host, 60 frames to the second, and read positions in between; the last two call the arc maths
 * directly.
 */
using System.Numerics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Scene;
using Roomrise.Hq;
using Roomrise.Progress;

namespace Roomrise.Game.Tests.Hq;

public sealed class CashFlowDisplayTests : IDisposable
{
    private readonly World _world = new(seed: 4);
    private readonly HeadlessHost _host;
    private readonly CashFlowDisplayService _display;
    private readonly GameObject _player;

    public CashFlowDisplayTests()
    {
        _host = new HeadlessHost(_world);
        _display = new GameObject(_world, "cash flow").AddComponent<CashFlowDisplayService>();
        _player = new GameObject(_world, "player");
        _display.PlayerTransform = _player.Transform;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Payment_steps_every_quarter_second_keep_about_four_dollar_blanks_in_flight_and_the_pool_stops_growing()
    {
        var pad = new Vector3(2f, 0f, 3f);
        for (var step = 0; step < 16; step++)
        {
            _display.SendCurrencyToPosition(Wallet.Currency.Dollar, pad);
            // 15 frames are the quarter second between two payment steps.
            _host.RunFrames(15);
        }

        // With a payment every 0.25 s, four or five blanks mean that each is busy for about a
        // second. Sixteen payments without reuse would have left sixteen.
        Assert.InRange(_display.BlankMoneyPool.Count, 4, 5);
        Assert.Empty(_display.BlankCrystalPool);
        _host.RunFrames(60);
        Assert.All(_display.BlankMoneyPool, b => Assert.False(b.IsPlayed));
        Assert.All(_display.BlankMoneyPool, b => Assert.False(b.GameObject.ActiveSelf));
        // Half an arc brings a blank over the midpoint between player and pad, from where it drops to 0.2.
        Assert.All(_display.BlankMoneyPool, b => Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(1f, 0.2f, 1.5f)) < 0.15f, $"{b.Transform.Position}"));
    }

    [Fact]
    public void A_blank_arcs_up_over_the_midpoint_then_drops_and_a_crystal_payment_uses_the_crystal_pool()
    {
        _display.SendCurrencyToPosition(Wallet.Currency.Crystall, new Vector3(4f, 0f, 0f));
        var blank = Assert.Single(_display.BlankCrystalPool);
        Assert.Empty(_display.BlankMoneyPool);
        // The player stands at the origin, so a blank starts 0.6 above the player's position.
        Assert.Equal(new Vector3(0f, 0.6f, 0f), blank.Transform.Position);

        var highest = 0f;
        // The height is sampled in every frame because the blank may be dropping again by the last
        // one. The arc's centre is at 0.3 and its radius about 2.02, so the top is near 2.32.
        for (var frame = 0; frame < 30; frame++)
        {
            _host.RunFrames(1);
            highest = MathF.Max(highest, blank.Transform.Position.Y);
        }
        // Half an arc round (2, 0.3, 0) of radius about 2: it rises well above both ends, about over the midpoint.
        Assert.True(highest > 2f, $"highest {highest}");
        Assert.InRange(blank.Transform.Position.X, 1.6f, 2.4f);

        _host.RunFrames(30);
        Assert.False(blank.IsPlayed);
    }

    [Fact]
    public void A_taken_coin_jumps_then_flies_at_ten_units_a_second_into_the_player_and_vanishes_near_it()
    {
        _player.Transform.Position = new Vector3(6f, 0f, 0f);
        _display.PlayTakeDollarAnim(Vector3.Zero);
        var coin = Assert.Single(_display.BlankMoneyPool);

        _host.RunFrames(26);
        Assert.Equal(2.25f, coin.Transform.Position.Y, 2);
        // The player is at X 6, so an X still at 0 shows that the coin has only jumped and not yet
        // set off.
        Assert.Equal(0f, coin.Transform.Position.X, 3);

        var before = coin.Transform.Position;
        // Six frames are 0.1 s, which at ten units a second is one unit.
        _host.RunFrames(6);
        Assert.Equal(1f, Vector3.Distance(before, coin.Transform.Position), 1);

        Assert.True(_host.RunUntil(() => !coin.IsPlayed, 60));
        // The coin aims one unit above the player's position and stops about a quarter of a unit
        // short of it.
        Assert.True(Vector3.Distance(coin.Transform.Position, new Vector3(6f, 1f, 0f)) <= 0.26f);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_arc_turns_in_the_plane_of_its_ends_and_changes_length_linearly(float t)
    {
        // The ends are at right angles with lengths 2 and 4, so halfway the result has length 3
        // and has turned 45 degrees. Both lie flat, so Y must stay 0.
        var a = new Vector3(-2f, 0f, 0f);
        var b = new Vector3(0f, 0f, 4f);
        var slerped = BlankCurrency.SlerpUnclamped(a, b, t);
        Assert.Equal(2f + 2f * t, slerped.Length(), 4);
        Assert.Equal(0f, slerped.Y, 4);
        Assert.Equal(90f * t, Roomrise.Engine.Mathematics.VectorExtensions.Angle(a, slerped), 2);
    }

    [Fact]
    public void Exactly_opposite_ends_turn_over_the_top()
    {
        // Opposite vectors define no single plane to turn in, and the usual formula would divide
        // by the sine of 180 degrees, which is 0. The turn must go up, through (0, 1, 0).
        var slerped = BlankCurrency.SlerpUnclamped(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), slerped) < 1e-4f, $"{slerped}");
    }
}
