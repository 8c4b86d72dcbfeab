using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// A CPU particle system: emits at <see cref="EmissionRate"/> per second while playing, each
/// particle living <see cref="Lifetime"/> seconds and blending from the start to the end
/// colour and size. It simulates every frame on the game clock, with or without a window
/// (but not in a run that draws nothing, <see cref="RuntimeOptions.DrawsNothing"/>),
/// and allocates nothing once running; the renderer draws all of its particles as
/// camera-facing quads in one batch.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[256];
    private int _alive;
    private double _emitDebt;
    private uint _rng;
    private int _maxParticles = 1000;
    private bool _seeded;

    /// <summary>New particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 2f;
    /// <summary>Metres per second at birth, along the shape's direction.</summary>
    public float StartSpeed { get; set; } = 2f;
    /// <summary>Edge length of a particle's quad at birth, metres.</summary>
    public float StartSize { get; set; } = 0.5f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of life; null keeps the start colour.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at the end of life; null keeps the start size.</summary>
    public float? EndSize { get; set; }
    /// <summary>0 gives every particle the same speed, size and life; 1 lets them vary down to nothing.</summary>
    public float Randomness { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.5f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Multiplies gravity (9.81 m/s² down); negative values rise like hot smoke.</summary>
    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    /// <summary>Starts playing on its own once the component starts.</summary>
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Add colours instead of blending them (fire, sparks, boost flames).</summary>
    public bool Additive { get; set; }
    /// <summary>Quads stretch along their motion by this many seconds of travel (rain streaks); 0 keeps them square.</summary>
    public float SpeedStretch { get; set; }
    /// <summary>The picture on each quad; null uses a soft round blob.</summary>
    public Texture? Texture { get; set; }
    /// <summary>Seed of this system's own random numbers, so effects never disturb the game's random source.</summary>
    public int Seed { get; set; } = 12345;

    /// <summary>Most particles alive at once; emission pauses while full.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (_alive > _maxParticles) _alive = _maxParticles;
        }
    }

    public bool IsPlaying { get; private set; }
    public int AliveCount => _alive;

    public ReadOnlySpan<Particle> AliveParticles => _particles.AsSpan(0, _alive);

    /// <summary>Starts (or keeps) emitting.</summary>
    public void Play()
    {
        IsPlaying = true;
        Reserve();
    }

    /// <summary>
    /// Makes room up front for as many particles as steady emission keeps alive (rate × life,
    /// a quarter more for the spread), so a system that starts or speeds up in flight does not
    /// grow its store, and make garbage, while it plays.
    /// </summary>
    private void Reserve()
    {
        float steady = EmissionRate * Density() * Lifetime * 1.25f + 1f;
        int want = Math.Min(_maxParticles, float.IsFinite(steady) && steady < _maxParticles ? (int)steady : _maxParticles);
        if (want > _particles.Length) Array.Resize(ref _particles, want);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitDebt = 0;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (scaled by the quality preset's particle density), playing or not.</summary>
    public void Burst(int count)
    {
        if (AttachedRuntime is { Options.DrawsNothing: true }) return;
        int n = (int)MathF.Round(count * Density());
        for (int i = 0; i < n; i++) Emit();
    }

    protected internal override void OnStart()
    {
        Reserve();
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame()
    {
        var rt = AttachedRuntime;
        // PERF: a run that draws nothing has no use for the particles (a snowfall keeps
        // thousands alive); none are ever born, so there are none to move.
        if (rt == null || rt.Options.DrawsNothing) return;
        Simulate(rt.Clock.DeltaTime);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds; the runtime calls it every frame.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0) gravity = Transform.InverseTransformDirection(gravity);
        // PERF: a span and a local count, so the loop keeps them in registers instead of
        // reloading the fields after every write through a particle (snowfall keeps ~600 alive).
        var span = _particles.AsSpan(0, _alive);
        int alive = span.Length;
        var dv = gravity * dt;
        int i = 0;
        while (i < alive)
        {
            ref var p = ref span[i];
            float age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                p = span[--alive]; // swap the last one in; order doesn't matter
                continue;
            }
            p.Age = age;
            var v = p.Velocity + dv;
            p.Velocity = v;
            p.Position += v * dt;
            i++;
        }
        _alive = alive;
        if (!IsPlaying) return;
        _emitDebt += EmissionRate * Density() * dt;
        int due = (int)(_emitDebt + 1e-6);
        _emitDebt -= due;
        for (int k = 0; k < due; k++) Emit();
    }

    private float Density() => AttachedRuntime is { } rt ? QualityPreset.For(rt.Render).ParticleDensity : 1f;

    private void Emit()
    {
        if (_alive >= _maxParticles) return;
        if (_alive == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(_particles.Length * 2, 1)));
        if (!_seeded) { _rng = (uint)Seed | 1u; _seeded = true; }
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * ShapeRadius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Box:
                pos = new Vector3((Next() - 0.5f) * BoxSize.X, (Next() - 0.5f) * BoxSize.Y, (Next() - 0.5f) * BoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
            {
                float a = Next() * MathF.Tau, r = ShapeRadius * MathF.Sqrt(Next());
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                // Uniform over the cone's cap of directions.
                float cosMax = MathF.Cos(Math.Clamp(ShapeAngle, 0, 180) * Euler.Deg2Rad);
                float cz = 1 - Next() * (1 - cosMax);
                float sz = MathF.Sqrt(MathF.Max(0, 1 - cz * cz));
                float b = Next() * MathF.Tau;
                dir = new Vector3(MathF.Cos(b) * sz, MathF.Sin(b) * sz, cz);
                break;
            }
        }
        float jitter = Math.Clamp(Randomness, 0, 1);
        float speed = StartSpeed * (1 - jitter * Next());
        ref var p = ref _particles[_alive++];
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, Lifetime * (1 - jitter * 0.5f * Next()));
        p.SizeScale = 1 - jitter * 0.5f * Next();
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(pos);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
    }

    /// <summary>Colour and edge length of a particle at its age.</summary>
    public void Evaluate(in Particle p, out Color color, out float size)
    {
        float t = p.Age / p.Lifetime;
        color = EndColor is { } end ? Color.Lerp(StartColor, end, t) : StartColor;
        size = (EndSize is { } es ? StartSize + (es - StartSize) * t : StartSize) * p.SizeScale;
    }

    private float Next()
    {
        // xorshift32: tiny, fast and private to this system.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        float z = Next() * 2 - 1, a = Next() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
