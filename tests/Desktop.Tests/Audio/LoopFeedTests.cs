/*
 * Checks the music feed sample by sample with a fade of 100 samples. Tests call Play with a short
 * made-up loop, or null to stop, and read the result through Pull; the feed keeps its position and
 * fade between pulls, so a pull of 500 first brings a loop to its steady state. Constant loops
 * make levels and jumps easy to read, while ramps reveal the position in the loop.
 */
using Roomrise.Desktop.Audio;

namespace Roomrise.Desktop.Tests.Audio;

public sealed class LoopFeedTests
{
    private const int Fade = 100;

    // Fills of uneven sizes, as the audio device asks for them.
    private static short[] Pull(LoopFeed feed, int count)
    {
        var output = new short[count];
        int[] sizes = [7, 441, 13, 1, 256];
        for (int done = 0, i = 0; done < count; i++)
        {
            // The last fill is cut to what remains: 500 samples are read as 7, 441, 13, 1 and 38.
            var size = Math.Min(sizes[i % sizes.Length], count - done);
            feed.Fill(output.AsSpan(done, size));
            done += size;
        }
        return output;
    }

    private static short[] Ramp(int length, int scale) => [.. Enumerable.Range(0, length).Select(i => (short)(i * scale))];

    private static short[] Constant(int length, short value) => [.. Enumerable.Repeat(value, length)];

    [Fact]
    public void Nothing_asked_for_is_silence()
    {
        Assert.All(Pull(new LoopFeed(Fade), 1000), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_loop_fades_in_then_repeats_sample_for_sample_across_fills_of_any_size()
    {
        var feed = new LoopFeed(Fade);
        var loop = Ramp(333, 3);
        feed.Play(loop);

        var output = Pull(feed, 3000);

        Assert.Equal(0, output[0]);
        Assert.True(output[Fade / 2] < loop[Fade / 2]);
        // The loop runs on during the fade, so sample 100 is loop[100], and sample 333 is loop[0]
        // again.
        for (var i = Fade; i < output.Length; i++) Assert.Equal(loop[i % loop.Length], output[i]);
    }

    [Fact]
    public void A_change_of_music_crossfades_smoothly_into_the_new_loop_from_its_start()
    {
        var feed = new LoopFeed(Fade);
        feed.Play(Constant(50, 8000));
        Pull(feed, 500);
        var next = Ramp(400, 1);

        feed.Play(next);
        var output = Pull(feed, 1000);

        // Going from 8000 to near 0 over 100 samples averages 80 a step, whereas a hard cut would
        // show up as one step of almost 8000.
        var largestStep = Enumerable.Range(1, Fade).Max(i => Math.Abs(output[i] - output[i - 1]));
        Assert.True(largestStep < 200, $"a step of {largestStep} during the fade");
        Assert.InRange(output[0], (short)7850, (short)8000);
        for (var i = Fade; i < output.Length; i++) Assert.Equal(next[i % next.Length], output[i]);
    }

    [Fact]
    public void Stopping_fades_out_to_silence()
    {
        var feed = new LoopFeed(Fade);
        feed.Play(Constant(50, 8000));
        Pull(feed, 500);

        feed.Play(null);
        var output = Pull(feed, 400);

        Assert.InRange(output[0], (short)7850, (short)8000);
        // Halfway the level must still be above half: an equal-power fade gives about 5657, while
        // a straight line would give exactly 4000 and fail.
        Assert.True(output[Fade / 2] is > 4000 and < 7000);
        Assert.All(output[Fade..], s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_change_asked_for_during_a_fade_follows_when_the_fade_ends()
    {
        var feed = new LoopFeed(Fade);
        feed.Play(Constant(50, 8000));
        Pull(feed, 500);
        feed.Play(Constant(50, -8000));
        var firstHalf = Pull(feed, Fade / 2);

        feed.Play(Constant(50, 2000));
        var rest = Pull(feed, 3 * Fade);

        // Joined so that the step check also covers the seam at sample 50, where the third loop is
        // requested. The first fade must still end at sample 100, and the second takes the next
        // 100.
        short[] output = [.. firstHalf, .. rest];
        Assert.Equal(-8000, output[Fade]);
        Assert.Equal(2000, output[2 * Fade]);
        Assert.True(Enumerable.Range(1, output.Length - 1).All(i => Math.Abs(output[i] - output[i - 1]) < 400), "a jump while fading");
    }
}
