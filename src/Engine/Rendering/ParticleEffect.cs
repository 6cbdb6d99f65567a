using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Rendering;

/// <summary>Where new particles start and which way they fly, in the effect's local space.</summary>
public enum ParticleShape
{
    /// <summary>Along local +z, spread within <see cref="ParticleEffect.SpreadAngle"/>.</summary>
    Cone,

    /// <summary>In every direction.</summary>
    Sphere,

    /// <summary>Outward in the local x–y plane: a flat burst (turn the effect −90° about x to lay it on the ground).</summary>
    Circle,
}

public enum ParticleBlend
{
    /// <summary>See-through by the particle's alpha (smoke, blood).</summary>
    Alpha,

    /// <summary>Adds light (sparks, flashes, glows).</summary>
    Additive,
}

public enum ParticleAlignment
{
    /// <summary>Each particle is a round sprite turned toward the camera.</summary>
    FaceCamera,

    /// <summary>Sprites lie in the effect's local x–y plane (a pool on the ground, a flat star burst).</summary>
    Local,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Mathf.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// A simple CPU particle emitter. Each cycle of <see cref="Duration"/> seconds starts with a burst of
/// <see cref="BurstCount"/> particles and emits <see cref="RatePerSecond"/> more while it lasts; a looping effect starts
/// the next cycle, a one-shot effect stops emitting and finishes when its last particle dies.
/// Particles live in world space, so moving the effect does not drag particles already out. Time is game time.
/// <para>
/// <see cref="IsPlaying"/> is true from <see cref="Play"/> until the effect has finished or <see cref="Stop"/> is called;
/// pools reuse effects that are not playing. Deactivating the object clears its particles.
/// </para>
/// </summary>
public sealed class ParticleEffect : Component, IRegisteredComponent
{
    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private bool _burstPending;
    private float _cycleTime;
    private float _rateDebt;
    private float _duration = 1f;
    private int _maxParticles = 200;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle effect's duration must be positive.");
    }

    public bool Looping { get; set; }

    /// <summary>Start playing whenever the effect becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public int BurstCount { get; set; } = 12;
    public float RatePerSecond { get; set; }
    public FloatRange Lifetime { get; set; } = new(0.4f, 0.8f);
    public FloatRange Speed { get; set; } = new(1f, 3f);

    /// <summary>Diameter of a particle when born, in world units.</summary>
    public FloatRange Size { get; set; } = new(0.12f, 0.2f);

    /// <summary>Size at the end of a particle's life as a multiple of its starting size.</summary>
    public float EndSize { get; set; } = 1f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Radius of the area particles start in.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    public ParticleAlignment Alignment { get; set; } = ParticleAlignment.FaceCamera;

    /// <summary>Most particles alive at once; extra ones are not emitted.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A particle effect needs room for at least one particle.");
    }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && _emitting;
    public int ParticleCount => _count;

    /// <summary>Whether particles are still out: while playing, or after a stop while they fade.</summary>
    public bool HasParticles => _count > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    /// <summary>
    /// Starts a new cycle (with its burst at the next step). Playing an effect that is still emitting, or one whose
    /// object is inactive, changes nothing.
    /// </summary>
    public void Play()
    {
        if (IsEmitting || !IsActiveAndEnabled) return;
        IsPlaying = true;
        _emitting = true;
        _burstPending = true;
        _cycleTime = 0f;
        _rateDebt = 0f;
    }

    /// <summary>Stops emitting at once; the particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitting = false;
        _burstPending = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the effect is playing.</summary>
    public void Emit(int count) => Emit(count, World.Rendering.EffectsRandom);

    /// <summary>Advances the effect by <paramref name="deltaTime"/> game seconds.</summary>
    internal void Simulate(float deltaTime, GameRandom random)
    {
        Age(deltaTime);
        if (_emitting)
        {
            if (_burstPending)
            {
                _burstPending = false;
                Emit(BurstCount, random);
            }
            if (RatePerSecond > 0f)
            {
                _rateDebt += RatePerSecond * MathF.Min(deltaTime, _duration - _cycleTime);
                var whole = (int)_rateDebt;
                _rateDebt -= whole;
                Emit(whole, random);
            }
            _cycleTime += deltaTime;
            if (_cycleTime >= _duration)
            {
                if (Looping)
                {
                    _cycleTime -= _duration * MathF.Floor(_cycleTime / _duration);
                    _burstPending = true;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
        if (!_emitting && _count == 0) IsPlaying = false;
    }

    private void Age(float deltaTime)
    {
        var gravity = new Vector3(0f, -Gravity * deltaTime, 0f);
        var keep = MathF.Max(0f, 1f - Drag * deltaTime);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
    }

    private void Emit(int count, GameRandom random)
    {
        if (count <= 0) return;
        if (_particles.Length < _maxParticles) Array.Resize(ref _particles, _maxParticles);
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var n = 0; n < count && _count < _maxParticles; n++)
        {
            var (offset, direction) = PickStart(random);
            _particles[_count++] = new Particle
            {
                Position = origin + Vector3.Transform(offset, rotation),
                Velocity = Vector3.Transform(direction, rotation) * Speed.Pick(random),
                Age = 0f,
                Lifetime = MathF.Max(1e-3f, Lifetime.Pick(random)),
                StartSize = Size.Pick(random),
            };
        }
    }

    private (Vector3 offset, Vector3 direction) PickStart(GameRandom random)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var direction = random.OnUnitSphere();
                    return (direction * (EmitRadius * random.Value), direction);
                }
            case ParticleShape.Circle:
                {
                    var angle = random.Range(0f, MathF.Tau);
                    var direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                    return (direction * (EmitRadius * random.Value), direction);
                }
            default:
                {
                    // Uniform over the spherical cap of the spread angle.
                    var cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * Mathf.Deg2Rad);
                    var cos = random.Range(cosSpread, 1f);
                    var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                    var angle = random.Range(0f, MathF.Tau);
                    var disc = random.InsideUnitCircle() * EmitRadius;
                    return (new Vector3(disc.X, disc.Y, 0f), new Vector3(sin * MathF.Cos(angle), sin * MathF.Sin(angle), cos));
                }
        }
    }

    private protected override void OnEngineEnable()
    {
        World.Rendering.ParticleEffects.Add(this);
        if (PlayOnEnable) Play();
    }

    private protected override void OnEngineDisable()
    {
        World.Rendering.ParticleEffects.Remove(this);
        Stop(clear: true);
    }
}
