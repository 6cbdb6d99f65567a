/*
 * Checks how the real player walks through a built level: speed and facing from the stick,
 * stopping, sliding along a wall and passing a doorway into a hidden room. Tests draw the floor
 * and its elements as text, hold the stick, run the headless host for a set time or until a
 * condition holds, and compare positions. Build must run before the stick is used or a position is
 * read.
 */
using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Flow;
using Roomrise.Game.Tests.Level;
using Roomrise.Level;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Actors;

public sealed class PlayerMovementInLevelTests : IDisposable
{
    private readonly PlayerLevelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Two of the tilts are a tenth of the radius or less, one is full and one is diagonal. The
    /// same distance is expected from all of them, so the tilt gives direction and not speed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.3f, 0.4f)]
    [InlineData(0f, 0.05f)]
    public void The_stick_walks_the_player_at_full_speed_whatever_its_tilt_and_turns_it_at_once(float h, float v)
    {
        _scene.Build(["AAAAAAA", "AAAAAAA", "AAAAAAA", "AAAAAAA", "AAAAAAA"], [".......", ".......", "...P...", ".......", "......."]);
        var start = _scene.PlayerPosition;
        _scene.Stick(h, v);
        // Measuring starts two frames after the push, so the frames in which the input is picked
        // up do not shorten the distance.
        _scene.Host.RunFrames(2);
        var from = _scene.PlayerPosition;
        _scene.Host.RunSeconds(0.5f);
        var moved = _scene.PlayerPosition - from;
        // The stick's h maps to x and its v to z. A tilt of (0.3, 0.4) has length 0.5 and gives
        // the direction (0.6, 0, 0.8).
        var expected = Vector3.Normalize(new Vector3(h, 0f, v));

        Assert.InRange(moved.Length(), _scene.Config.MoveSpeed * 0.5f - 0.02f, _scene.Config.MoveSpeed * 0.5f + 0.02f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.999f);
        Assert.True(Vector3.Dot(_scene.Player.Transform.Forward, expected) > 0.999f);
        Assert.Equal(start.Y, _scene.PlayerPosition.Y, 3);
        Assert.True(_scene.Player.PlayerAppearance.Animator.GetBool(PlayerMovement.Running));
    }

    [Fact]
    public void Releasing_the_stick_stops_the_player_dead_and_makes_its_body_kinematic()
    {
        _scene.Build(["AAAAA", "AAAAA", "AAAAA"], [".....", "..P..", "....."]);
        _scene.Stick(1f, 0f);
        _scene.Host.RunSeconds(0.2f);
        _scene.Stick(0f, 0f);
        // One frame passes the release on to the player. From then on the position must stay
        // exactly equal, with no drift or slowing down.
        _scene.Host.RunFrames(1);
        var stopped = _scene.PlayerPosition;
        _scene.Host.RunSeconds(0.3f);

        Assert.Equal(stopped, _scene.PlayerPosition);
        var body = _scene.Player.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(_scene.Player.PlayerAppearance.Animator.GetBool(PlayerMovement.Running));
    }

    [Fact]
    public void Pushing_into_a_wall_at_a_slant_slides_along_it_at_full_speed()
    {
        _scene.Build(["AAAAAAA", "AAAAAAA"], [".......", "P......"]);
        // Into the wall below the first row, mostly downwards.
        _scene.Stick(0.6f, -0.8f);
        Assert.True(_scene.Host.RunUntil(() => _scene.Player.PlayerMovement.IsTouchingWall, 60), "the player never touched the wall");
        // The wall lies on the negative z side, so its normal points back at the player along
        // positive z.
        Assert.Equal(new Vector3(0f, 0f, 1f), _scene.Player.PlayerMovement.WallNormal);
        var from = _scene.PlayerPosition;
        _scene.Host.RunSeconds(0.5f);
        var moved = _scene.PlayerPosition - from;

        // Along the wall, at the slide's speed: the wall takes only the part of the slide that points into it.
        Assert.InRange(moved.X, 0.5f * 3.5f * 0.85f, 0.5f * 3.5f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.05f);
    }

    [Fact]
    public void Walking_through_a_doorway_raises_the_room_behind_it()
    {
        // Room B fills the two upper rows and starts hidden. The doorway is in the top row of room
        // A, right above the player, so one straight push leads through it.
        _scene.Build(["BBB", "BBB", "AAA", "AAA"], ["...", "...", ".D.", ".P."]);
        var hidden = _scene.Map.Room(1);
        Assert.False(hidden.GameObject.ActiveSelf);

        // Room A's cells reach z = 1; the doorway's gap is right above the player.
        _scene.Stick(0f, 1f);
        Assert.True(_scene.Host.RunUntil(() => _scene.PlayerPosition.Z > 1.6f, 120), $"the player stopped at {_scene.PlayerPosition}");
        // Still at 0.5 to two decimals, so the player went straight through and was not pushed
        // aside by the door frame.
        Assert.Equal(0.5f, _scene.PlayerPosition.X, 2);

        Assert.True(hidden.GameObject.ActiveSelf);
        // Counts the room behind the doorway alone; the room the player starts in adds nothing.
        Assert.Equal(1, _scene.RoomProgress.RoomsRevealed);
    }
}
