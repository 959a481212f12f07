using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Rendering;

/// <summary>One live particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A stream of small camera-facing quads (smoke, sparks, water) emitted from the object's position
/// in a cone around its forward. Simulated on every frame in scaled time; drawing only reads it.
/// Its random spread comes from its own generator, so effects never change the game's random draws.
/// </summary>
public sealed class ParticleEffect : Component
{
    internal int RegistrySlot = -1;
    Particle[] _particles = new Particle[32];
    int _count;
    float _emitDebt, _playedFor;
    uint _seed = 0x9E3779B9u;
    static uint s_nextSeed = 1;

    static void ResetStatics() => s_nextSeed = 1;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Seconds each new particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, the colour blends from the start colour to this over each particle's life.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float SpreadAngle { get; set; } = 15f;

    /// <summary>Multiple of gravity pulling particles down (negative rises, like smoke).</summary>
    public float GravityFactor { get; set; }

    /// <summary>Particles alive at once at most; emission waits while full.</summary>
    public int MaxParticles { get; set; } = 100;

    /// <summary>Added on top of the colour instead of blended over it (sparks, fire).</summary>
    public bool Additive { get; set; }

    public bool PlayOnCreate { get; set; } = true;

    /// <summary>
    /// Seconds an effect emits after it starts before it stops by itself (a splash, a burst of
    /// sparks); 0 emits until stopped.
    /// </summary>
    public float Duration { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or still showing particles let out earlier.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting; a call while already playing changes nothing (its duration runs on).</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _playedFor = 0;
    }

    /// <summary>Stops emitting; particles already out live their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>The colour of a particle at this point of its life.</summary>
    public Color ColorAt(in Particle p)
    {
        if (EndColor is not { } end) return StartColor;
        return Color.Lerp(StartColor, end, p.Lifetime > 0 ? p.Age / p.Lifetime : 1);
    }

    public float SizeAt(in Particle p) => p.Size * (1 + (EndSizeFactor - 1) * (p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0, 1) : 1));

    /// <summary>Emits this many particles at once (bursts), within the maximum.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < Math.Max(0, MaxParticles); i++) Spawn();
    }

    /// <summary>Advances the particles by dt seconds; the frame loop calls this with scaled time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * GravityFactor, 0);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (_count > MaxParticles) _count = Math.Max(0, MaxParticles);
        float emitFor = dt;
        if (IsPlaying && Duration > 0)
        {
            emitFor = Math.Min(dt, Math.Max(0, Duration - _playedFor));
            _playedFor += dt;
        }
        if (IsPlaying && EmissionEnabled && EmissionRate > 0)
        {
            _emitDebt += EmissionRate * emitFor;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count >= MaxParticles) { _emitDebt = 0; break; }
                Spawn();
            }
        }
        else _emitDebt = 0;
        if (IsPlaying && Duration > 0 && _playedFor >= Duration) IsPlaying = false;
    }

    void Spawn()
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        Vector3 dir = ConeDirection();
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Transform(dir, Transform.Rotation) * StartSpeed,
            Lifetime = Math.Max(0.01f, StartLifetime),
            Size = StartSize,
        };
    }

    Vector3 ConeDirection()
    {
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathX.RadiansPerDegree;
        float cosMax = MathF.Cos(spread);
        float z = 1 - Next() * (1 - cosMax);
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed >> 8) / 16777216f;
    }

    protected internal override void OnCreate()
    {
        _seed = 0x9E3779B9u ^ (s_nextSeed++ * 2654435761u);
        if (_seed == 0) _seed = 1;
        if (PlayOnCreate) IsPlaying = true;
    }

    protected internal override void OnEnabled() => RenderRegistry.Particles.Add(this, ref RegistrySlot);
    protected internal override void OnDisabled() => RenderRegistry.Particles.Remove(this, ref RegistrySlot);
    protected internal override void OnFrame() => Simulate(Time.Delta);
}
