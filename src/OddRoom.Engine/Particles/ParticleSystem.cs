using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Particles;

/// <summary>
/// Emits and simulates particles in world space: once emitted, a particle no longer follows its
/// emitter. Emission runs in cycles of <see cref="Duration"/> seconds (bursts at their times into
/// each cycle, plus a steady <see cref="Rate"/>); a looping system starts the next cycle, one that
/// does not loop stops emitting after one. <see cref="Stop"/> ends emission and lets the living
/// particles finish. On an inactive object or while switched off the system stands still.
/// </summary>
public sealed class ParticleSystem : Component
{
    private ParticleState[] _particles = [];
    private int _count;
    private readonly List<Particle> _views = new();
    private Random _random = new();
    private bool _emitting;
    private double _cycleTime;
    private double _rateCarry;
    private bool _freshCycle;

    /// <summary>The picture of every particle; none simulates without drawing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Starts playing when created (on an active object).</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Starts a new emission cycle after each one; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Particles emitted at once at given times into each cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>Lifetime in seconds, drawn evenly between x and y for each particle.</summary>
    public Vector2 Lifetime { get; set; } = new(1f, 1f);

    /// <summary>Start speed in units per second, between x and y.</summary>
    public Vector2 StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>Direction of travel at birth, in the emitter's space (it turns with the object).</summary>
    public Vector2 Direction { get; set; } = new(0f, 1f);

    /// <summary>Degrees either side of <see cref="Direction"/> a particle may leave at (0 a beam, 180 every way).</summary>
    public float Spread { get; set; }

    /// <summary>Acceleration in world units per second² (negative y falls, positive y rises).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Velocity lost per second, as a rate: speed × e^(-drag × t). Smoke slows down with it.</summary>
    public float Drag { get; set; }

    /// <summary>Width of the emission box in world units around the object, x by y; zero emits from the point.</summary>
    public Vector2 EmitArea { get; set; }

    /// <summary>Start size in world units (the sprite's width), between x and y.</summary>
    public Vector2 StartSize { get; set; } = new(0.2f, 0.2f);

    /// <summary>Size multiplier at birth (x) and at the end of life (y), linear in between.</summary>
    public Vector2 SizeOverLife { get; set; } = new(1f, 1f);

    /// <summary>Colour (and alpha) over a particle's life; empty is plain white.</summary>
    public List<GradientKey> ColorOverLife { get; set; } = new();

    /// <summary>Start rotation in degrees, between x and y.</summary>
    public Vector2 StartRotation { get; set; }

    /// <summary>Spin in degrees per second, between x and y.</summary>
    public Vector2 AngularSpeed { get; set; }

    /// <summary>Living particles never exceed this; emission waits for room.</summary>
    public int MaxParticles { get; set; } = 100;

    public int SortingOrder { get; set; }

    /// <summary>A fixed seed makes the particles the same every run; 0 draws a fresh one.</summary>
    public int Seed { get; set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The living particles as of the last animation step.</summary>
    public IReadOnlyList<Particle> Particles => _views;

    /// <summary>Starts emitting from the start of a cycle; nothing happens while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0;
        _rateCarry = 0;
        _freshCycle = true;
    }

    /// <summary>Stops emitting; living particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every living particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _views.Clear();
    }

    protected override void OnCreate()
    {
        _random = Seed != 0 ? new Random(Seed) : new Random();
        Runtime.Particles.Register(this);
        if (PlayOnStart) Play();
    }

    protected override void OnDestroy() => Runtime.Particles.Unregister(this);

    /// <summary>One simulation step: age and move the living, then emit.</summary>
    internal void Advance(float dt)
    {
        Simulate(dt);
        if (_emitting) Emit(dt);
        RefreshViews();
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        var damping = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: swap the last one in.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * damping;
            p.Position += new Vector3(p.Velocity * dt, 0f);
            p.Rotation += p.AngularSpeed * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        var duration = Duration > 0f ? Duration : double.MaxValue;
        var from = _cycleTime;
        var to = _cycleTime + dt;

        // Bursts whose time falls in (from, to]; the first step after Play also takes those at 0.
        EmitBursts(_freshCycle ? double.NegativeInfinity : from, Math.Min(to, duration));
        _freshCycle = false;

        _rateCarry += Rate * dt;
        var n = (int)_rateCarry;
        _rateCarry -= n;
        for (var k = 0; k < n; k++) EmitOne();

        if (to >= duration)
        {
            if (!Looping)
            {
                _emitting = false;
                return;
            }
            // The next cycle begins inside this step: its bursts up to the carried-over time go out now.
            to -= duration;
            EmitBursts(double.NegativeInfinity, to);
        }
        _cycleTime = to;
    }

    private void EmitBursts(double after, double upTo)
    {
        foreach (var b in Bursts)
            if (b.time > after && b.time <= upTo)
                for (var k = 0; k < b.count; k++) EmitOne();
    }

    private void EmitOne()
    {
        if (_count >= MaxParticles) return;
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Max(8, Math.Min(MaxParticles, _particles.Length * 2)));

        var obj = Object;
        var rotation = obj.Rotation;
        var offset = new Vector3((Next() - 0.5f) * EmitArea.X, (Next() - 0.5f) * EmitArea.Y, 0f);
        var position = obj.Position + Vector3.Transform(offset, rotation);

        var dir = Direction.LengthSquared() > 0f ? Vector2.Normalize(Direction) : Vector2.UnitY;
        var turn = (Next() * 2f - 1f) * Spread * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(turn);
        dir = new Vector2(dir.X * cos - dir.Y * sin, dir.X * sin + dir.Y * cos);
        var world = Vector3.Transform(new Vector3(dir, 0f), rotation);

        _particles[_count++] = new ParticleState
        {
            Position = position,
            Velocity = new Vector2(world.X, world.Y) * Between(StartSpeed),
            Lifetime = MathF.Max(1e-3f, Between(Lifetime)),
            StartSize = Between(StartSize),
            Rotation = Between(StartRotation),
            AngularSpeed = Between(AngularSpeed),
        };
    }

    private void RefreshViews()
    {
        _views.Clear();
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var size = p.StartSize * (SizeOverLife.X + (SizeOverLife.Y - SizeOverLife.X) * life);
            _views.Add(new Particle(p.Position, size, ColorAt(life), p.Rotation));
        }
    }

    /// <summary>The gradient's colour at a point of life (0 to 1).</summary>
    public Color ColorAt(float life)
    {
        var keys = ColorOverLife;
        if (keys.Count == 0) return Color.White;
        if (life <= keys[0].time) return keys[0].color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (life > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.time - a.time;
            return Color.Lerp(a.color, b.color, span > 0f ? (life - a.time) / span : 1f);
        }
        return keys[^1].color;
    }

    /// <summary>Appends the living particles as sprite draws (nothing without a sprite).</summary>
    public void AppendDraws(List<ParticleDraw> into)
    {
        if (Sprite is not { } sprite || sprite.Size.X <= 0f) return;
        var perUnit = 1f / sprite.Size.X;
        foreach (var p in _views)
        {
            var m = Matrix4x4.CreateScale(p.Size * perUnit)
                * Matrix4x4.CreateRotationZ(p.Rotation * (MathF.PI / 180f))
                * Matrix4x4.CreateTranslation(p.Position);
            into.Add(new ParticleDraw(sprite, m, p.Color, SortingOrder, p.Position.Z, this));
        }
    }

    private float Next() => _random.NextSingle();

    private float Between(Vector2 range) => range.X + (range.Y - range.X) * Next();

    private struct ParticleState
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float StartSize;
        public float Rotation;
        public float AngularSpeed;
    }
}
