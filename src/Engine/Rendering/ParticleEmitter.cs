using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Engine.Rendering;

/// <summary>
/// Sprays small camera-facing sprites (mist, embers, dust) from its object's position. Particles
/// are simulated by the engine once per frame from a seeded generator, so a run repeats exactly
/// for the same seed and frame times, windowed or headless. Below quality level
/// <see cref="MinimumQualityLevel"/> the emitter neither spawns nor shows anything.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Lowest graphics quality level at which particles run.</summary>
    public const int MinimumQualityLevel = 2;

    private Particle[] _particles = [];
    private int _count;
    private float _pendingEmission;
    private GameRandom _random = new(1);
    private int _seed = 1;

    public ParticleEmission Emission { get; set; } = ParticleEmission.Continuous;

    /// <summary>Particles per second of a continuous emitter.</summary>
    public float RatePerSecond { get; set; } = 10f;

    /// <summary>Particles of one burst.</summary>
    public int BurstCount { get; set; } = 20;

    /// <summary>Whether a burst emitter fires when it is enabled.</summary>
    public bool BurstOnEnable { get; set; } = true;

    /// <summary>Most particles alive at once; further births are skipped.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Seed of the generator; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new GameRandom(value);
        }
    }

    /// <summary>Shortest and longest life of a particle, seconds.</summary>
    public Vector2 LifetimeSeconds { get; set; } = new(1f, 2f);

    /// <summary>Slowest and fastest starting speed, metres per second.</summary>
    public Vector2 Speed { get; set; } = new(0.1f, 0.3f);

    /// <summary>Direction particles leave in, in the object's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half angle of the cone around <see cref="Direction"/> the particles spread over, degrees.</summary>
    public float SpreadDegrees { get; set; } = 20f;

    /// <summary>Half size of the box (object space, metres) around the object's origin where particles are born.</summary>
    public Vector3 SpawnHalfExtents { get; set; }

    /// <summary>Acceleration in world space, metres per second squared (negative Y falls, positive rises).</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Sprite width at birth and at death, metres.</summary>
    public Vector2 Size { get; set; } = new(0.05f, 0.1f);

    /// <summary>Colour (RGBA, 0 to 1) at birth; fades linearly to <see cref="EndColour"/>.</summary>
    public Vector4 StartColour { get; set; } = Vector4.One;

    public Vector4 EndColour { get; set; } = new(1, 1, 1, 0);

    /// <summary>Light is added to what lies behind (glows) instead of covering it.</summary>
    public bool Additive { get; set; } = true;

    /// <summary>Sprite image, or none for a soft round dot.</summary>
    public TextureData? Texture { get; set; }

    /// <summary>Whether the quality level lets particles run.</summary>
    public bool AllowedAtCurrentQuality => QualitySettings.Of(Host).Level >= MinimumQualityLevel;

    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int Count => _count;

    /// <summary>Fires one burst of <see cref="BurstCount"/> particles.</summary>
    public void Burst()
    {
        if (!AllowedAtCurrentQuality) return;
        for (var i = 0; i < BurstCount; i++) Spawn();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear()
    {
        _count = 0;
        _pendingEmission = 0;
    }

    /// <summary>Advances the particles by <paramref name="deltaSeconds"/>; the render world calls it every frame.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (!AllowedAtCurrentQuality)
        {
            if (_count > 0) Clear();
            return;
        }
        EnsureCapacity();
        var keep = MathF.Max(0f, 1f - Drag * deltaSeconds);
        var acceleration = Acceleration * deltaSeconds;
        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = p.Velocity * keep + acceleration;
            p.Position += p.Velocity * deltaSeconds;
            _particles[alive++] = p;
        }
        _count = alive;

        if (Emission != ParticleEmission.Continuous) return;
        _pendingEmission += RatePerSecond * deltaSeconds;
        while (_pendingEmission >= 1f)
        {
            _pendingEmission -= 1f;
            Spawn();
        }
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != MaxParticles)
        {
            Array.Resize(ref _particles, Math.Max(MaxParticles, 0));
            _count = Math.Min(_count, _particles.Length);
        }
    }

    private void Spawn()
    {
        EnsureCapacity();
        if (_count >= _particles.Length) return;
        var rotation = Transform.Rotation;
        var offset = new Vector3(
            _random.Range(-1, 1) * SpawnHalfExtents.X,
            _random.Range(-1, 1) * SpawnHalfExtents.Y,
            _random.Range(-1, 1) * SpawnHalfExtents.Z);
        _particles[_count++] = new Particle
        {
            Position = Transform.TransformPoint(offset),
            Velocity = Vector3.Transform(SpreadDirection(), rotation) * _random.Range(Speed.X, Speed.Y),
            Age = 0,
            Lifetime = MathF.Max(_random.Range(LifetimeSeconds.X, LifetimeSeconds.Y), 1e-3f),
        };
    }

    /// <summary>A direction within the spread cone around <see cref="Direction"/>.</summary>
    private Vector3 SpreadDirection()
    {
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var cosMax = MathF.Cos(SpreadDegrees * MathF.PI / 180f);
        var cos = 1f - _random.Value() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var turn = _random.Value() * MathF.Tau;
        var local = new Vector3(MathF.Cos(turn) * sin, cos, MathF.Sin(turn) * sin);
        return Vector3.TransformNormal(local, MeshShapes.AlignYTo(axis));
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Host).Emitters.Add(this);
        if (Emission == ParticleEmission.Burst && BurstOnEnable) Burst();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Host).Emitters.Remove(this);
        Clear();
    }
}
