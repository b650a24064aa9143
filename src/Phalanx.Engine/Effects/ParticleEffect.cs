using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Effects;

/// <summary>
/// A particle emitter set up inline in a template: bursts and a continuous rate over a cycle of
/// <see cref="Duration"/> seconds, particles with a lifetime, speed, size and colour that change over life.
/// Stepped and drawn by the <see cref="ParticleSystemRunner"/>. Particles live in a fixed pool of
/// <see cref="MaxParticles"/>; a full pool drops new ones.
/// </summary>
public sealed class ParticleEffect : Component, IContentValidation
{
    private const float Gravity = 9.81f;

    private readonly List<ParticleEffect> _family = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private EffectRandom _random;
    private long _seededFor = -1;
    private float _time;
    private float _delayLeft;
    private float _rateCarry;
    private bool _burstsInclusive;
    private int _materialIndex = -1;
    private int _textureIndex = -2;
    private bool _destroyWhenFinished;

    /// <summary>Seconds of one emission cycle.</summary>
    [Range(0.01, 3600)]
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing (from the beginning) each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    [Range(0, 3600)]
    public float StartDelay { get; set; }

    /// <summary>Seconds each particle lives, a random value between the two numbers.</summary>
    public Vector2 StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Units per second along the emission direction, random between the two numbers.</summary>
    public Vector2 StartSpeed { get; set; } = new(2f, 2f);

    public Vector2 StartSize { get; set; } = new(0.3f, 0.3f);

    /// <summary>Degrees, random between the two numbers.</summary>
    public Vector2 StartRotation { get; set; }

    /// <summary>Degrees per second, random between the two numbers.</summary>
    public Vector2 AngularVelocity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is a random blend of <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    [Range(0, 100000)]
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    [Range(0, 1000)]
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    [Range(0, 180)]
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Multiple of the downward pull of gravity (9.81 units per second squared).</summary>
    [Range(-100, 100)]
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    [Range(0, 100)]
    public float Drag { get; set; }

    /// <summary>Multiplier of the start size over normalised life (0 to 1); constant when absent.</summary>
    public Curve? SizeOverLife { get; set; }

    /// <summary>Multiplier of the start colour over normalised life; white when absent.</summary>
    public ColorGradient? ColorOverLife { get; set; }

    [Range(1, 100000)]
    public int MaxParticles { get; set; } = 200;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public ParticleRenderMode RenderMode { get; set; }

    /// <summary>Texture content path of billboards; a soft dot when absent.</summary>
    public string? Texture { get; set; }

    /// <summary>Mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/> mode.</summary>
    public MeshKind Mesh { get; set; } = MeshKind.Box;

    public string MaterialId { get; set; } = "default";

    /// <summary>Removes the object once this effect and those below it have finished (one-shot effects): back to the world's pool when it came from there, destroyed otherwise.</summary>
    public bool DestroyWhenFinished
    {
        get => _destroyWhenFinished;
        set
        {
            _destroyWhenFinished = value;
            Runner?.Wake(this);
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing and past the start delay, so bursts and the rate emit.</summary>
    public bool IsEmitting => IsPlaying && _delayLeft <= 0f;

    public int ParticleCount { get; private set; }

    /// <summary>Particles emitted since creation (for tests and tuning).</summary>
    public long TotalEmitted { get; private set; }

    /// <summary>Seconds played in the current cycle run (grows past <see cref="Duration"/> when looping).</summary>
    public float PlaybackTime => _time;

    internal int RunnerIndex { get; set; } = -1;

    /// <summary>The runner that last registered this effect; told when the effect plays or emits.</summary>
    internal ParticleSystemRunner? Runner { get; set; }

    internal bool HasPlayed { get; private set; }

    /// <summary>
    /// Starts emitting from the beginning of the cycle. A looping effect that is playing goes on unchanged; a
    /// one-shot effect restarts its cycle (live particles stay), so rapid shots each get their flash.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
        {
            e.PlaySelf();
        }
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Family(withChildren))
        {
            e.IsPlaying = false;
            if (clear)
            {
                e.ParticleCount = 0;
            }
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
        {
            e.ParticleCount = 0;
        }
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        Runner?.Wake(this);
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    /// <summary>Playing, or with live particles (here or, by default, below).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren)
        {
            return IsPlaying || ParticleCount > 0;
        }

        foreach (var e in Family(true))
        {
            if (e.IsPlaying || e.ParticleCount > 0)
            {
                return true;
            }
        }

        return false;
    }

    public void Validate(ContentValidation validation)
    {
        validation.Require(StartLifetime.X > 0 && StartLifetime.Y >= StartLifetime.X, "startLifetime", "needs min > 0 and max >= min");
        validation.Require(StartSpeed.Y >= StartSpeed.X, "startSpeed", "needs max >= min");
        validation.Require(StartSize.X >= 0 && StartSize.Y >= StartSize.X, "startSize", "needs min >= 0 and max >= min");
    }

    // A pooled effect built ahead: its particle pool, the list it gathers its family in and the size curve's
    // tables are made now instead of at its first play and draw.
    protected internal override void OnWarm()
    {
        EnsurePool();
        Family(true);
        _family.Clear();
        SizeOverLife?.Prepare();
    }

    protected internal override void OnBecameActive()
    {
        ParticleSystemRunner.Of(World).Register(this);
        if (PlayOnAwake)
        {
            ParticleCount = 0;
            PlaySelf();
        }
    }

    protected internal override void OnBecameInactive()
    {
        ParticleSystemRunner.Of(World).Unregister(this);
        IsPlaying = false;
        ParticleCount = 0;
    }

    internal void Simulate(float dt)
    {
        if (ParticleCount > 0)
        {
            Age(dt);
        }

        if (!IsPlaying)
        {
            return;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        var from = _time;
        var to = _time + dt;
        if (!Loop && to >= Duration)
        {
            to = Duration;
        }

        EmitBursts(from, to, _burstsInclusive);
        _burstsInclusive = false;
        if (EmissionRate > 0f)
        {
            _rateCarry += EmissionRate * (to - from);
            var n = (int)_rateCarry;
            _rateCarry -= n;
            for (var i = 0; i < n; i++)
            {
                Spawn();
            }
        }

        _time = to;
        if (!Loop && _time >= Duration)
        {
            IsPlaying = false;
        }
    }

    internal void Draw(DrawList list)
    {
        if (ParticleCount == 0)
        {
            return;
        }

        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var matrix = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var tint = Color.White;
        if (RenderMode == ParticleRenderMode.Mesh)
        {
            var material = World.Materials.Get(MaterialId);
            _materialIndex = material.Index;
            tint = material.Color;
        }

        if (_textureIndex == -2)
        {
            _textureIndex = list.TextureIndex(Texture);
        }

        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            var size = p.StartSize * (SizeOverLife?.Evaluate(life) ?? 1f);
            var color = ColorOverLife is null ? p.StartColor : p.StartColor * ColorOverLife.Evaluate(life);
            var position = local ? Vector3.Transform(p.Position, matrix) : p.Position;
            if (RenderMode == ParticleRenderMode.Billboard)
            {
                list.Billboards.Add(new BillboardDraw { Position = position, Size = size, Rotation = p.Rotation, Color = color, TextureIndex = _textureIndex });
            }
            else
            {
                var angle = p.Rotation * MathUtil.Deg2Rad;
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(angle, angle * 0.6f, 0f) * Matrix4x4.CreateTranslation(position);
                list.Meshes.Add(new MeshDraw { Mesh = Mesh, ModelIndex = -1, MaterialIndex = _materialIndex, Color = tint * color, World = world });
            }
        }
    }

    private void PlaySelf()
    {
        if (IsPlaying && Loop)
        {
            return;
        }

        EnsurePool();
        IsPlaying = true;
        HasPlayed = true;
        Runner?.Wake(this);
        _time = 0f;
        _rateCarry = 0f;
        _delayLeft = StartDelay;
        _burstsInclusive = true;
    }

    private List<ParticleEffect> Family(bool withChildren)
    {
        _family.Clear();
        if (withChildren)
        {
            SceneObject.GetComponentsInChildren(_family);
        }
        else
        {
            _family.Add(this);
        }

        return _family;
    }

    private void EnsurePool()
    {
        // Seeded by the component's sequence; a pooled effect taken again has a new one, and plays as a new effect would.
        if (_seededFor != Sequence)
        {
            _random = new EffectRandom(World.Random.Seed, Sequence);
            _seededFor = Sequence;
        }

        if (_particles.Length != MaxParticles)
        {
            var pool = new Particle[MaxParticles];
            ParticleCount = Math.Min(ParticleCount, pool.Length);
            Array.Copy(_particles, pool, Math.Min(ParticleCount, _particles.Length));
            _particles = pool;
        }
    }

    private void EmitBursts(float from, float to, bool inclusive)
    {
        if (Bursts.Count == 0)
        {
            return;
        }

        var cycleFrom = (int)MathF.Floor(from / Duration);
        var cycleTo = Loop ? (int)MathF.Floor(to / Duration) : 0;
        for (var cycle = cycleFrom; cycle <= cycleTo; cycle++)
        {
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                var at = (cycle * Duration) + burst.Time;
                if ((at > from || (inclusive && at == from)) && at <= to && burst.Time <= Duration)
                {
                    var count = burst.MaxCount > burst.Count ? burst.Count + (int)(_random.Next() * (burst.MaxCount - burst.Count + 1)) : burst.Count;
                    for (var i = 0; i < count; i++)
                    {
                        Spawn();
                    }
                }
            }
        }
    }

    private void Spawn()
    {
        TotalEmitted++;
        if (ParticleCount >= _particles.Length)
        {
            return;
        }

        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Point:
                position = Vector3.Zero;
                direction = RandomDirection();
                break;
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                direction = RandomDirection();
                if (Shape == ParticleShape.Hemisphere)
                {
                    direction.Y = MathF.Abs(direction.Y);
                }

                position = direction * (ShapeRadius * MathF.Cbrt(_random.Next()));
                break;
            default:
                var angle = _random.Range(0f, MathF.PI * 2f);
                var radius = ShapeRadius * MathF.Sqrt(_random.Next());
                var spread = MathF.Tan(ShapeAngle * MathUtil.Deg2Rad * MathF.Sqrt(_random.Next()));
                var (sin, cos) = MathF.SinCos(angle);
                position = new Vector3(cos * radius, sin * radius, 0f);
                direction = Vector3.Normalize(new Vector3(cos * spread, sin * spread, 1f));
                break;
        }

        var speed = _random.Range(StartSpeed.X, StartSpeed.Y);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        var color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, _random.Next()) : StartColor;
        _particles[ParticleCount++] = new Particle
        {
            Position = position,
            Velocity = direction * speed,
            Age = 0f,
            Lifetime = _random.Range(StartLifetime.X, StartLifetime.Y),
            StartSize = _random.Range(StartSize.X, StartSize.Y),
            Rotation = _random.Range(StartRotation.X, StartRotation.Y),
            AngularVelocity = _random.Range(AngularVelocity.X, AngularVelocity.Y),
            StartColor = color,
        };
    }

    private Vector3 RandomDirection()
    {
        var z = _random.Range(-1f, 1f);
        var (sin, cos) = MathF.SinCos(_random.Range(0f, MathF.PI * 2f));
        var r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * cos, r * sin, z);
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var keep = Math.Max(0f, 1f - (Drag * dt));
        var i = 0;
        while (i < ParticleCount)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order is not kept.
                _particles[i] = _particles[--ParticleCount];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }
}
