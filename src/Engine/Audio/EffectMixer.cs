namespace Roomrise.Engine.Audio;

/// <summary>
/// Mixes the game's sound effects, on the audio thread, into a buffer that may already hold the music, then runs the
/// whole through a <see cref="SoftLimiter"/>, so that stacked effects never reach full scale.
/// <para>
/// The game thread asks for a sound with <see cref="Play"/>, which only queues the request (a single-producer,
/// single-consumer ring: no lock, no allocation); the audio thread takes the requests at the start of each
/// <see cref="Mix"/>. When a sound already rings on all the voices it may have, the oldest of them is faded out over
/// <see cref="FadeSeconds"/> while the new one starts, instead of being cut mid-wave with a click.
/// </para>
/// </summary>
public sealed class EffectMixer
{
    /// <summary>How long a stolen voice takes to fall silent: short enough to free it at once, long enough not to click.</summary>
    public const float FadeSeconds = 0.005f;

    private const int QueueSize = 64;

    private struct Voice
    {
        public bool Active;
        public int Clip;
        public double Position;
        public float Rate;
        public int FadeLeft; // samples of fade left; 0 while the voice plays on at full level
        public long Order;
    }

    private readonly MixerClip[] _clips;
    private readonly Voice[] _voices;
    private readonly int _fadeLength;
    private readonly SoftLimiter _limiter;

    private readonly (int Clip, float Rate)[] _queue = new (int, float)[QueueSize];
    private int _queueHead; // written by the game thread
    private int _queueTail; // written by the audio thread

    private long _started;
    private float _gain = 1f;

    public EffectMixer(int sampleRate, IReadOnlyList<MixerClip> clips)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        _clips = [.. clips];
        // Each sound keeps at most one fading voice at a time (it cannot be asked for twice within a fade), so this
        // many voices always leaves one free.
        _voices = new Voice[_clips.Sum(c => c.MaxVoices) + _clips.Length];
        _fadeLength = Math.Max(1, (int)MathF.Round(FadeSeconds * sampleRate));
        _limiter = new SoftLimiter(sampleRate);
    }

    public SoftLimiter Limiter => _limiter;

    public int ClipCount => _clips.Length;

    /// <summary>The effects' gain (the effects volume), read once per mix.</summary>
    public float Gain
    {
        get => Volatile.Read(ref _gain);
        set => Volatile.Write(ref _gain, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Voices sounding now, fading ones included (audio thread, or tests between mixes).</summary>
    public int ActiveVoices => _voices.Count(v => v.Active);

    /// <summary>
    /// Game thread: start clip <paramref name="clip"/> at the next mix, played <paramref name="rate"/> times as fast
    /// (a pitch a little off, so that repeats do not sound mechanical). A request made while the queue is full is
    /// dropped: no sound is worth stalling the game for.
    /// </summary>
    public void Play(int clip, float rate = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(clip);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(clip, _clips.Length);
        var head = _queueHead;
        var next = (head + 1) % QueueSize;
        if (next == Volatile.Read(ref _queueTail)) return;
        _queue[head] = (clip, rate > 0f ? rate : 1f);
        Volatile.Write(ref _queueHead, next);
    }

    /// <summary>Audio thread: adds the effects into <paramref name="output"/>, then limits the whole.</summary>
    public void Mix(Span<float> output)
    {
        TakeRequests();
        var gain = Gain;
        for (var v = 0; v < _voices.Length; v++)
        {
            if (_voices[v].Active) Render(ref _voices[v], output, gain);
        }
        _limiter.Process(output);
    }

    private void TakeRequests()
    {
        var head = Volatile.Read(ref _queueHead);
        var tail = _queueTail;
        while (tail != head)
        {
            var (clip, rate) = _queue[tail];
            Start(clip, rate);
            tail = (tail + 1) % QueueSize;
        }
        Volatile.Write(ref _queueTail, tail);
    }

    private void Start(int clip, float rate)
    {
        var ringing = 0;
        var oldest = -1;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active || voice.Clip != clip || voice.FadeLeft > 0) continue;
            ringing++;
            if (oldest < 0 || voice.Order < _voices[oldest].Order) oldest = v;
        }
        if (ringing >= _clips[clip].MaxVoices) _voices[oldest].FadeLeft = _fadeLength;

        var slot = FreeVoice();
        _voices[slot] = new Voice { Active = true, Clip = clip, Position = 0, Rate = rate, FadeLeft = 0, Order = _started++ };
    }

    private int FreeVoice()
    {
        var quietest = 0;
        for (var v = 0; v < _voices.Length; v++)
        {
            if (!_voices[v].Active) return v;
            if (_voices[v].FadeLeft > 0 && (_voices[quietest].FadeLeft == 0 || _voices[v].FadeLeft < _voices[quietest].FadeLeft)) quietest = v;
        }
        // Cannot happen with the pool sized as it is; if it did, the voice nearest the end of its fade gives way.
        return quietest;
    }

    private void Render(ref Voice voice, Span<float> output, float gain)
    {
        var samples = _clips[voice.Clip].Samples;
        var last = samples.Length - 1;
        for (var i = 0; i < output.Length; i++)
        {
            var index = (int)voice.Position;
            if (index >= last)
            {
                voice.Active = false;
                return;
            }
            var fraction = (float)(voice.Position - index);
            var sample = samples[index] + (samples[index + 1] - samples[index]) * fraction;
            var level = gain;
            if (voice.FadeLeft > 0)
            {
                level *= voice.FadeLeft / (float)_fadeLength;
                if (--voice.FadeLeft == 0)
                {
                    voice.Active = false;
                    return;
                }
            }
            output[i] += sample * level;
            voice.Position += voice.Rate;
        }
    }
}
