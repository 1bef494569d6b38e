using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

/// <summary>A value picked at random between Min and Max for each particle.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static implicit operator ValueRange(float v) => new(v, v);
    public float Pick(Random r) => Min + (Max - Min) * (float)r.NextDouble();
}

public enum ParticleShape { Point, Cone, Sphere, Box }
public enum ParticleSpace { Local, World }
public enum ParticleRenderMode { Billboard, StretchedBillboard, Cube }

/// <summary>Particles released all at once when the system's clock passes <see cref="Time"/>.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public float Rotation;
    public float Spin;
    public readonly float Life01 => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

/// <summary>
/// CPU particles: emission over time and in bursts from a shape (cones and the default direction
/// point along the object's local +Y), gravity, drag, colour and size over life. The engine's
/// render world advances every active system once per frame on game time.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static int _seedCounter;
    /// <summary>Base seed for new systems (the command line's --seed), so runs can repeat.</summary>
    public static int Seed { get; set; } = 1234;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _clock;
    private float _emitCarry;
    private int _nextBurst;
    private bool _emitting;
    private Random _random = new(Seed + Interlocked.Increment(ref _seedCounter));

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public ValueRange StartLifetime { get; set; } = new(1f, 1.5f);
    public ValueRange StartSpeed { get; set; } = new(1f, 2f);
    public ValueRange StartSize { get; set; } = new(0.2f, 0.3f);
    public ValueRange StartSpin { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's start colour is picked between StartColor and this.</summary>
    public Color? StartColorAlt { get; set; }
    /// <summary>Colour multiplied over life, from the first to the second (alpha fades too).</summary>
    public (Color Start, Color End)? ColorOverLifetime { get; set; }
    /// <summary>Size multiplier at the end of life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Multiples of the world's gravity (9.81 m/s² down); negative floats up.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Drag { get; set; }
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    public float Radius { get; set; } = 0.1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Local direction of particles leaving a box (rain and snow fall down).</summary>
    public Vector3 BoxDirection { get; set; } = Vector3.UnitY;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Glowing particles add light (fire, sparks); others blend normally (smoke).</summary>
    public bool Additive { get; set; }
    public int MaxParticles { get; set; } = 200;
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _emitting || _count > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds since Play, wrapping each loop.</summary>
    public float PlaybackTime => _clock;

    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _clock = 0; _emitCarry = 0; _nextBurst = 0;
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    public void StopAndClear() { Stop(); Clear(); }

    /// <summary>Releases <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count) => EmitCount(count, 1f);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Makes room for every particle the system may hold, so emitting never grows the pool mid-play.</summary>
    public void Reserve()
    {
        int cap = Math.Max(1, MaxParticles);
        if (_particles.Length < cap) Array.Resize(ref _particles, cap);
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Current.Add(this);
        if (PlayOnAwake) { _emitting = false; Play(); }
    }

    protected internal override void OnDisable()
    {
        StopAndClear();
        RenderWorld.Current.Remove(this);
    }

    protected internal override void OnDestroy() => RenderWorld.Current.Remove(this);

    /// <summary>Advances the system by <paramref name="dt"/>; <paramref name="budget"/> scales the particle cap (quality).</summary>
    internal void Simulate(float dt, float budget = 1f)
    {
        // A paused frame (dt 0) still lets a just-started system release its time-zero bursts.
        if (!(dt >= 0)) return;
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        float drag = Math.Clamp(1 - Drag * dt, 0, 1);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
        if (!_emitting) return;

        _clock += dt;
        _emitCarry += EmissionRate * dt;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _clock)
        {
            n += Bursts[_nextBurst].Count;
            _nextBurst++;
        }
        if (n > 0) EmitCount(n, budget);

        if (_clock >= Duration)
        {
            if (Loop && Duration > 0) { _clock -= Duration; _nextBurst = 0; }
            else _emitting = false;
        }
    }

    private void EmitCount(int n, float budget)
    {
        int cap = Math.Max(1, (int)(MaxParticles * Math.Clamp(budget, 0, 1)));
        n = Math.Min(n, cap - _count);
        if (n <= 0) return;
        if (_count + n > _particles.Length) Array.Resize(ref _particles, Math.Max(_count + n, _particles.Length * 2));
        Matrix4x4 world = SimulationSpace == ParticleSpace.World && SceneObject is not null ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int k = 0; k < n; k++)
        {
            var (pos, dir) = SamplePoint();
            var start = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, (float)_random.NextDouble()) : StartColor;
            var p = new Particle
            {
                Position = Vector3.Transform(pos, world),
                Velocity = Vector3.TransformNormal(dir, world) * StartSpeed.Pick(_random),
                Lifetime = MathF.Max(0.01f, StartLifetime.Pick(_random)),
                Size = StartSize.Pick(_random),
                Color = start,
                Rotation = (float)_random.NextDouble() * 360f,
                Spin = StartSpin.Pick(_random),
            };
            _particles[_count++] = p;
        }
    }

    private (Vector3 Pos, Vector3 Dir) SamplePoint()
    {
        var r = _random;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float a = float.DegreesToRadians(ConeAngle) * MathF.Sqrt((float)r.NextDouble());
                float th = (float)r.NextDouble() * MathF.Tau;
                var dir = new Vector3(MathF.Sin(a) * MathF.Cos(th), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(th));
                float rr = Radius * MathF.Sqrt((float)r.NextDouble());
                return (new Vector3(MathF.Cos(th) * rr, 0, MathF.Sin(th) * rr), dir);
            }
            case ParticleShape.Sphere:
            {
                var dir = RandomUnit(r);
                return (dir * Radius * MathF.Cbrt((float)r.NextDouble()), dir);
            }
            case ParticleShape.Box:
            {
                var p = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * BoxSize;
                return (p, BoxDirection.LengthSquared() > 0 ? Vector3.Normalize(BoxDirection) : Vector3.UnitY);
            }
            default:
                return (Vector3.Zero, Vector3.UnitY);
        }
    }

    private static Vector3 RandomUnit(Random r)
    {
        while (true)
        {
            var v = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>The colour a particle shows now (start colour times the colour over life).</summary>
    public Color ColorOf(in Particle p)
        => ColorOverLifetime is { } col ? p.Color * Color.Lerp(col.Start, col.End, p.Life01) : p.Color;

    public float SizeOf(in Particle p) => p.Size * (1 + (EndSizeFactor - 1) * p.Life01);

    /// <summary>Adds a system configured as <paramref name="preset"/> on a new child object.</summary>
    public static ParticleSystem Create(string name, ParticlePreset preset, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        var ps = new ParticleSystem();
        ParticlePresets.Apply(ps, preset);
        return o.AddComponent(ps);
    }
}
