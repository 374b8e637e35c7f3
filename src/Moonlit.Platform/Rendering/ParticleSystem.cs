using System.Numerics;

namespace Moonlit.Platform;

public enum ParticleShape { Sphere, Box, Cone }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// Billboard particles (rain, fireflies, flames, sparkles) simulated by the engine, so a headless run knows
/// when an effect is over; the window only draws them. Particles live in world space: moving the emitter
/// does not drag the ones already out.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private float _cycleTime;
    private bool _burstDone;
    private uint _rng = 0x9e3779b9u;
    private int _maxParticles = 100;

    /// <summary>Particles per second while emitting; may change at any time.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Particles released at once at the start of each cycle.</summary>
    public int Burst { get; set; }
    /// <summary>Length of one emission cycle in seconds; a looping system starts the next cycle at its end.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    /// <summary>False stops new particles; the ones out finish their lives.</summary>
    public bool Emitting { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;

    public float Lifetime { get; set; } = 2f;
    /// <summary>Each particle's lifetime varies by up to this fraction either way.</summary>
    public float LifetimeVariation { get; set; } = 0.2f;
    public float Speed { get; set; } = 1f;
    public float SpeedVariation { get; set; } = 0.2f;
    /// <summary>Diameter in metres at birth.</summary>
    public float Size { get; set; } = 0.1f;
    /// <summary>Size at death as a multiple of the birth size.</summary>
    public float SizeAtEnd { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Vector3 Gravity { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    /// <summary>Sphere: radius in x. Box: full size. Cone: base radius in x.</summary>
    public Vector3 ShapeSize { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Cone half-angle in degrees; particles leave along the emitter's +z.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Added colour (glows, sparks) instead of blended.</summary>
    public bool Additive { get; set; }
    /// <summary>Stretch along the velocity: the drawn length adds speed times this (rain streaks).</summary>
    public float Stretch { get; set; }
    public int Seed { set => _rng = value == 0 ? 0x9e3779b9u : (uint)value; }

    public int MaxParticles
    {
        get => _maxParticles;
        set { _maxParticles = System.Math.Max(0, value); if (_count > _maxParticles) _count = _maxParticles; }
    }

    public int LiveCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Still emitting (within its cycle), or any particle still alive.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    public bool IsEmitting => Emitting && IsActiveAndEnabled && (Loop || _cycleTime < Duration);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Lifetime <= 0 ? 1f : System.Math.Clamp(p.Age / p.Lifetime, 0f, 1f));
    public float SizeAt(in Particle p) => p.Size * (1f + (SizeAtEnd - 1f) * (p.Lifetime <= 0 ? 1f : System.Math.Clamp(p.Age / p.Lifetime, 0f, 1f)));

    /// <summary>Restarts the cycle (and its burst) and turns emission on.</summary>
    public void Play()
    {
        Emitting = true;
        _cycleTime = 0f;
        _burstDone = false;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; with clear the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        Emitting = false;
        if (clear) _count = 0;
    }

    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update(float deltaTime) => Simulate(deltaTime);

    /// <summary>Advances the system by dt seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!Emitting) return;
        if (!Loop && _cycleTime >= Duration) return;

        if (!_burstDone) { _burstDone = true; Emit(Burst); }
        float step = dt;
        if (!Loop && _cycleTime + step > Duration) step = Duration - _cycleTime;
        _emitDebt += EmissionRate * step;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        _cycleTime += dt;
        if (Loop && Duration > 0f && _cycleTime >= Duration)
        {
            _cycleTime -= Duration;
            _burstDone = false;
        }
    }

    private void Age(float dt)
    {
        var g = Gravity * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for additive or soft particles: fill the hole with the last one.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
    }

    private void Spawn()
    {
        if (_particles.Length < _maxParticles)
            Array.Resize(ref _particles, System.Math.Min(_maxParticles, System.Math.Max(16, _particles.Length * 2)));
        var (local, dir) = ShapePoint();
        var world = SceneObject.WorldMatrix;
        var rotation = SceneObject.Rotation;
        ref var p = ref _particles[_count++];
        p.Position = Vector3.Transform(local, world);
        p.Velocity = Vector3.Transform(dir, rotation) * Speed * (1f + SpeedVariation * Signed());
        p.Lifetime = System.Math.Max(0.01f, Lifetime * (1f + LifetimeVariation * Signed()));
        p.Age = 0f;
        p.Size = Size;
    }

    private (Vector3 Point, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Box:
            {
                var p = new Vector3(Signed(), Signed(), Signed()) * ShapeSize * 0.5f;
                return (p, Vector3.UnitZ);
            }
            case ParticleShape.Cone:
            {
                float angle = Unit() * MathF.PI * 2f;
                float r = MathF.Sqrt(Unit());
                float spread = MathF.Tan(ConeAngle * MathF.PI / 180f) * r;
                var p = new Vector3(MathF.Cos(angle) * r * ShapeSize.X, MathF.Sin(angle) * r * ShapeSize.X, 0f);
                var d = Vector3.Normalize(new Vector3(MathF.Cos(angle) * spread, MathF.Sin(angle) * spread, 1f));
                return (p, d);
            }
            default:
            {
                Vector3 d;
                do d = new Vector3(Signed(), Signed(), Signed()); while (d.LengthSquared() is > 1f or < 1e-6f);
                float len = d.Length();
                var dir = d / len;
                return (dir * ShapeSize.X * MathF.Cbrt(Unit()), dir);
            }
        }
    }

    private float Unit()
    {
        // xorshift32: cheap and repeatable for a given seed.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    private float Signed() => Unit() * 2f - 1f;
}
