namespace Roomrise.Desktop.Audio;

/// <summary>
/// Feeds the music stream from a looping clip, on the audio thread, sample after sample, so the loop has no seam
/// whatever the device's buffer size. A change of music asked for on the game thread is picked up at the next fill
/// and crossfaded (equal power) over <see cref="FadeLength"/> samples; a change asked for during a fade waits for
/// it to end, so nothing is ever cut off with a click.
/// </summary>
public sealed class LoopFeed
{
    // The game thread publishes a whole new request; the audio thread compares references, so no lock is needed.
    private sealed class Request(short[]? loop)
    {
        public short[]? Loop { get; } = loop;
    }

    private static readonly Request Silence = new(null);

    private Request _requested = Silence;

    // Audio thread only from here on.
    private Request _applied = Silence;
    private short[]? _current;
    private int _currentPosition;
    private short[]? _leaving;
    private int _leavingPosition;
    private int _fadeDone;
    private bool _fading;
    private long _framesFilled;

    public LoopFeed(int fadeLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(fadeLength, 0);
        FadeLength = fadeLength;
    }

    public int FadeLength { get; }

    /// <summary>How many samples the audio thread has taken so far: shows that the device is pulling.</summary>
    public long FramesFilled => Volatile.Read(ref _framesFilled);

    /// <summary>Game thread: play this loop from its start (null fades to silence).</summary>
    public void Play(short[]? loop) => Volatile.Write(ref _requested, new Request(loop));

    /// <summary>Audio thread: the next samples of the music.</summary>
    public void Fill(Span<short> output)
    {
        var written = 0;
        while (written < output.Length)
        {
            if (!_fading) TakeRequest();
            written += _fading ? Crossfade(output[written..]) : Steady(output[written..]);
        }
        Volatile.Write(ref _framesFilled, _framesFilled + output.Length);
    }

    private void TakeRequest()
    {
        var request = Volatile.Read(ref _requested);
        if (ReferenceEquals(request, _applied)) return;
        _applied = request;
        _leaving = _current;
        _leavingPosition = _currentPosition;
        _current = request.Loop is { Length: > 0 } loop ? loop : null;
        _currentPosition = 0;
        _fadeDone = 0;
        _fading = true;
    }

    private int Steady(Span<short> output)
    {
        if (_current is null)
        {
            output.Clear();
            return output.Length;
        }
        for (var i = 0; i < output.Length; i++) output[i] = Next(_current, ref _currentPosition);
        return output.Length;
    }

    private int Crossfade(Span<short> output)
    {
        var count = Math.Min(output.Length, FadeLength - _fadeDone);
        for (var i = 0; i < count; i++)
        {
            var angle = (_fadeDone + i) / (float)FadeLength * (MathF.PI / 2f);
            var arriving = _current is null ? 0f : Next(_current, ref _currentPosition) * MathF.Sin(angle);
            var leaving = _leaving is null ? 0f : Next(_leaving, ref _leavingPosition) * MathF.Cos(angle);
            output[i] = (short)Math.Clamp(MathF.Round(arriving + leaving), -short.MaxValue, short.MaxValue);
        }
        _fadeDone += count;
        if (_fadeDone >= FadeLength)
        {
            _fading = false;
            _leaving = null;
        }
        return count;
    }

    private static short Next(short[] loop, ref int position)
    {
        var sample = loop[position];
        position = position + 1 == loop.Length ? 0 : position + 1;
        return sample;
    }
}
