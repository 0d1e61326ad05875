using System.Numerics;

namespace Engine;

/// <summary>
/// A simple emitter: particles leave the object's position in a cone around its +z axis, fall with
/// gravity and fade out over their lifetime. Its random choices use its own seeded generator.
/// </summary>
public sealed class ParticleSystem : Renderer, IParticleEffect
{
    private readonly List<Particle> _particles = new();
    private uint _rng = 0x9E3779B9u;
    private float _emitDebt;
    private float _time;

    /// <summary>Starts emitting as soon as the object starts.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Starts a new cycle when one ends.</summary>
    public bool Loop = true;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst;

    public float StartLifetime = 1f;

    public float StartSpeed = 2f;

    public float StartSize = 0.1f;

    public Vector4 StartColor = Rgba.White;

    /// <summary>Colour multiplied in at the end of a particle's life (alpha 0 fades it out).</summary>
    public Vector4 EndColor = Rgba.WithAlpha(Rgba.White, 0f);

    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float ConeAngle = 25f;

    /// <summary>Multiplier of the standard gravity (9.81 m/s²) pulling particles down.</summary>
    public float GravityModifier;

    public int MaxParticles = 1000;

    /// <summary>Seeds the generator, so a replayed effect looks the same.</summary>
    public int Seed
    {
        set => _rng = value == 0 ? 0x9E3779B9u : (uint)value;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing or still holding live particles.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;

    public int ParticleCount => _particles.Count;

    /// <summary>The live particles.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts a cycle from its beginning.</summary>
    public void Play()
    {
        IsPlaying = true;
        _time = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; with clear the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits count particles now.</summary>
    public void Emit(int count)
    {
        Vector3 origin = Transform.Position;
        Quaternion rot = Transform.Rotation;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(ConeDirection(), rot) * StartSpeed,
                Lifetime = StartLifetime,
                Size = StartSize,
                Color = StartColor,
            });
        }
    }

    public override void Start()
    {
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    public override void Update() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances emission and every particle by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        Vector3 gravity = new(0f, -9.81f * GravityModifier, 0f);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = Rgba.Lerp(StartColor, StartColor * EndColor, p.NormalizedAge);
            _particles[i] = p;
        }
        if (!IsPlaying)
        {
            return;
        }
        _time += dt;
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        if (_time >= Duration)
        {
            if (Loop)
            {
                _time -= Duration;
                Emit(Burst);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private Vector3 ConeDirection()
    {
        float maxCos = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - Next() * (1f - maxCos);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next() * 2f * MathF.PI;
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
    }

    private float Next()
    {
        // xorshift32: cheap and the same on every machine.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) / 16777216f;
    }
}
