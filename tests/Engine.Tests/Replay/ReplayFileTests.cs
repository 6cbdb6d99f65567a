/*
 * Records input from one world into a memory stream and plays it back in another, checking that
 * frames, commands and state hashes agree. InputRecorder writes a frame for each tick of its
 * world. On playback InputPlayer.Next must be called before each Tick, since it supplies that
 * tick's length in DeltaSeconds and returns false when no whole frame is left. Both sides take a
 * function giving a number for the world's state, and the player reports the first frame where the
 * two differ. The remaining tests cover refused files and finding objects by path.
 */
using System.Numerics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Replay;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Replay;

public sealed class ReplayFileTests
{
    [Fact]
    public void Recorded_input_plays_back_frame_by_frame_with_the_same_edges_commands_and_lengths()
    {
        var stream = new MemoryStream();
        var seen = new List<string>();
        using (var world = new World(1))
        {
            var input = InputState.Of(world);
            // The state number is derived from the frame count, so it changes each frame. The
            // player below gets the same formula, and any slip in frame alignment would show up as
            // a parted frame.
            var recorder = new InputRecorder(world, new ReplayWriter(new KeepOpen(stream), "{\"a\":1}"), () => (ulong)world.Clock.FrameCount * 7);
            // Frame 1: W and the mouse go down; frame 2: W is held, a command, the stick; frame 3: both let go; frame 4: nothing.
            input.SetKey(Key.W, isDown: true);
            input.UpdatePointer(0, new Vector2(10, 20), isDown: true);
            world.Tick(0.016f);
            input.GamepadLeftStick = new Vector2(0.5f, -0.25f);
            input.SetGamepadButton(GamepadButton.South, isDown: true);
            // A command belongs to the frame of the next tick, here the second.
            recorder.AddCommand("pause");
            world.Tick(0.02f);
            input.SetKey(Key.W, isDown: false);
            input.SetGamepadButton(GamepadButton.South, isDown: false);
            input.RemovePointer(0);
            input.GamepadLeftStick = Vector2.Zero;
            world.Tick(0.017f);
            world.Tick(0.25f);
            // The recorder is closed before the stream is read, so that everything it wrote has
            // reached the stream.
            recorder.Dispose();
        }

        stream.Position = 0;
        using var replayed = new World(1);
        var replayInput = InputState.Of(replayed);
        var reader = new ReplayReader(stream, "test.replay");
        Assert.Equal("{\"a\":1}", reader.HeaderJson);
        var player = new InputPlayer(replayed, reader, seen.Add, () => (ulong)replayed.Clock.FrameCount * 7);
        var states = new List<string>();
        // The input is sampled in InputPhase, inside the tick, because pressed and released are
        // true only for the frame in which the change happens.
        replayed.InputPhase += () => states.Add(
            $"{replayInput.IsKeyDown(Key.W)} {replayInput.WasKeyPressed(Key.W)} {replayInput.WasKeyReleased(Key.W)} {replayInput.Pointer(0).Position} {replayInput.Pointer(0).WasPressed} " +
            $"{replayInput.Pointer(0).WasReleased} {replayInput.GamepadLeftStick} {replayInput.WasGamepadButtonPressed(GamepadButton.South)} {replayed.Clock.UnscaledDeltaTime}");
        while (player.Next()) replayed.Tick(player.DeltaSeconds);

        // The four lengths differ, so a frame played with its neighbour's length would be noticed.
        // The pointer keeps its last position after it is removed, which is why <10, 20> stays in
        // the last two rows.
        Assert.Equal(
        [
            "True True False <10, 20> True False <0, 0> False 0.016",
            "True False False <10, 20> False False <0.5, -0.25> True 0.02",
            "False False True <10, 20> False True <0, 0> False 0.017",
            "False False False <10, 20> False False <0, 0> False 0.25",
        ], states);
        Assert.Equal(["pause"], seen);
        Assert.Equal(4, player.FramesPlayed);
        Assert.Null(player.FirstPartedFrame);
    }

    [Fact]
    public void A_state_that_differs_is_caught_at_its_first_frame_and_a_file_cut_inside_a_frame_keeps_the_frames_before()
    {
        var stream = new MemoryStream();
        using (var world = new World(1))
        using (var recorder = new InputRecorder(world, new ReplayWriter(new KeepOpen(stream), "{}"), () => 1))
        {
            for (var i = 0; i < 5; i++) world.Tick(0.016f);
        }
        // Cut the last frame in half.
        var bytes = stream.ToArray()[..^5];

        using var replayed = new World(1);
        // The recording holds 1 for each frame, while this function gives 2 once the frame count
        // reaches 3. Frame 4 differs as well, but only the first difference is reported.
        using var player = new InputPlayer(replayed, new ReplayReader(new MemoryStream(bytes), "cut.replay"), _ => { }, () => replayed.Clock.FrameCount >= 3 ? 2UL : 1UL);
        while (player.Next()) replayed.Tick(player.DeltaSeconds);

        Assert.Equal(4, player.FramesPlayed);
        // A cut file ends playback normally; this flag is what tells it apart from a complete one.
        Assert.True(player.EndedInsideAFrame);
        Assert.Equal(3, player.FirstPartedFrame);
    }

    /// <summary>
    /// An empty file gets the same message as one with wrong bytes, not a bare end-of-stream error.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "is not a Roomrise replay")]
    [InlineData(new byte[0], "is not a Roomrise replay")]
    public void A_file_that_is_not_a_replay_is_refused_by_name(byte[] bytes, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => new ReplayReader(new MemoryStream(bytes), "x.replay"));
        Assert.Contains("x.replay " + expected, error.Message);
    }

    [Fact]
    public void A_replay_of_another_format_says_which_it_is()
    {
        var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The span is written as raw bytes without a length prefix, and the format number
            // follows as an int. The signature is valid here, so the refusal comes from the number
            // 99 alone.
            writer.Write("ROOMRISE-REPLAY\n"u8);
            writer.Write(99);
        }
        var error = Assert.Throws<InvalidDataException>(() => new ReplayReader(new MemoryStream(bytes.ToArray()), "x.replay"));
        Assert.Contains("format 99", error.Message);
    }

    [Fact]
    public void Objects_are_found_again_by_their_path_and_a_changed_world_finds_none()
    {
        using var world = new World(1);
        var root = new GameObject(world, "Canvas");
        // Another child goes in first, so the target is not simply the first child of its parent.
        new GameObject(world, "Other").Transform.SetParent(root.Transform);
        var target = new GameObject(world, "Next");
        target.Transform.SetParent(root.Transform);

        var path = ObjectPath.Of(target);

        Assert.Same(target, ObjectPath.Find(world, path));
        // The path depends on names, so after a rename the old path finds nothing. The result is
        // null rather than an exception, and the same holds for text that is no path.
        target.Name = "Renamed";
        Assert.Null(ObjectPath.Find(world, path));
        Assert.Null(ObjectPath.Find(world, "nonsense"));
    }

    /// <summary>Lets the test read the stream after the writer closed it.</summary>
    private sealed class KeepOpen(Stream inner) : Stream
    {
        /// <summary>
        /// A writer that tried to read, seek or change the length would fail with
        /// NotSupportedException, so the recording has to be written straight through.
        /// </summary>
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Writes go directly to the inner stream. Dispose is not forwarded, which is what leaves
        /// the inner stream open once this wrapper is closed.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
