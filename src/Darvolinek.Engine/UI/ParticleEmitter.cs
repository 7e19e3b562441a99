using System.Numerics;

namespace Darvolinek.Engine.UI;

/// <summary>
/// A small particle emitter for sparkles, coin bursts and confetti: particles leave the emitter's pivot (or a
/// circle around it) in a cone, fall under gravity, and change size and colour over their life. Speeds, sizes
/// and gravity are in the emitter's local units. It runs on the engine clock in Update and draws with a seeded
/// random generator, so a test sees the same particles every run.
/// </summary>
public sealed class ParticleEmitter : Graphic
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin, Scale;
    }

    private readonly List<Particle> _particles = new();
    private readonly MeshBuilder _mesh = new();
    private Random _random = new(0);
    private int _seed;
    private float _pending;

    /// <summary>An emitter that takes no touches.</summary>
    public ParticleEmitter() => RaycastTarget = false;

    /// <summary>Each particle's picture; a plain square when null.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Particles emitted each second while <see cref="Emitting"/>.</summary>
    public float RatePerSecond { get; set; } = 10;
    /// <summary>Whether the steady rate is running; bursts go out either way.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1;
    /// <summary>Slowest start speed, local units per second.</summary>
    public float StartSpeedMin { get; set; } = 100;
    /// <summary>Fastest start speed, local units per second.</summary>
    public float StartSpeedMax { get; set; } = 200;
    /// <summary>Middle of the emission cone in degrees, counter-clockwise from the right (90 is up).</summary>
    public float Angle { get; set; } = 90;
    /// <summary>Full width of the emission cone in degrees (360 for every direction).</summary>
    public float Spread { get; set; } = 30;
    /// <summary>Radius of the circle particles start in; 0 for the pivot itself.</summary>
    public float EmitRadius { get; set; }
    /// <summary>Acceleration in local units per second squared (y up, so falling is negative).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Particle size when born, local units.</summary>
    public float StartSize { get; set; } = 20;
    /// <summary>Particle size when it dies.</summary>
    public float EndSize { get; set; } = 20;
    /// <summary>Colour when born.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour when it dies.</summary>
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Turning speed range in degrees per second.</summary>
    public float SpinMin { get; set; }
    /// <summary>Fastest turn, degrees per second.</summary>
    public float SpinMax { get; set; }
    /// <summary>Whether particles follow the emitter once emitted.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;
    /// <summary>Particles alive at most; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 500;
    /// <summary>Runs on unscaled time, for effects over a paused game.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the random generator; setting it starts the generator again from that seed.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _particles.Count;

    /// <summary>Emits <paramref name="count"/> particles at once (as many as fit under <see cref="MaxParticles"/>).</summary>
    public void Burst(int count)
    {
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++) Emit();
    }

    /// <summary>Removes every particle.</summary>
    public void Clear()
    {
        _particles.Clear();
        _pending = 0;
    }

    /// <summary>Advances the particles by <paramref name="seconds"/>: ageing, motion, then the steady emission.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0) return;
        var gravity = SimulationSpace == ParticleSpace.World ? WorldVector(Gravity) : Gravity;
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            p.Velocity += gravity * seconds;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.Spin * seconds;
            _particles[i] = p;
        }

        if (!Emitting || RatePerSecond <= 0) return;
        _pending += RatePerSecond * seconds;
        var due = (int)_pending;
        _pending -= due;
        Burst(due);
    }

    /// <inheritdoc />
    protected override void Update() => Simulate(UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    /// <inheritdoc />
    public override bool HitTest(Vector2 screenPoint) => false;

    private void Emit()
    {
        var a = (Angle + ((float)_random.NextDouble() - 0.5f) * Spread) * Mathf.Deg2Rad;
        var speed = Mathf.Lerp(StartSpeedMin, StartSpeedMax, (float)_random.NextDouble());
        var position = Vector2.Zero;
        if (EmitRadius > 0)
        {
            // Square root of the draw: evenly over the disc rather than bunched at its centre.
            var r = EmitRadius * MathF.Sqrt((float)_random.NextDouble());
            var t = (float)_random.NextDouble() * MathF.Tau;
            position = new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
        }
        var p = new Particle
        {
            Position = position,
            Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
            Life = MathF.Max(1e-3f, Lifetime),
            Rotation = 0,
            Spin = Mathf.Lerp(SpinMin, SpinMax, (float)_random.NextDouble()),
            Scale = 1,
        };
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(p.Position);
            p.Velocity = WorldVector(p.Velocity);
            p.Scale = Transform.LossyScale.X;
        }
        _particles.Add(p);
    }

    private Vector2 WorldVector(Vector2 local) => Vector2.TransformNormal(local, Transform.LocalToWorld);

    /// <inheritdoc />
    public override void Draw(DrawContext ctx)
    {
        if (_particles.Count == 0) return;
        var tint = MeshBuilder.Faded(Color, ctx);
        if (tint.A <= 0) return;
        _mesh.Begin(SimulationSpace == ParticleSpace.World ? ctx.WorldToScreen : Transform.LocalToWorld * ctx.WorldToScreen);
        var uv = new RectF(0, 0, 1, 1);
        if (Sprite != null)
        {
            var r = Sprite.Region;
            float w = Sprite.Texture.UnitWidth, h = Sprite.Texture.UnitHeight;
            uv = new RectF(r.X / w, r.Y / h, r.Width / w, r.Height / h);
        }
        foreach (var p in _particles)
        {
            var t = p.Age / p.Life;
            var color = Color.Lerp(StartColor, EndColor, t) * tint;
            if (color.A <= 0) continue;
            var half = Mathf.Lerp(StartSize, EndSize, t) * p.Scale / 2;
            var rot = p.Rotation * Mathf.Deg2Rad;
            var ax = new Vector2(MathF.Cos(rot), MathF.Sin(rot)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            _mesh.AddQuad(
                p.Position - ax + ay, new Vector2(uv.X, uv.Y),
                p.Position + ax + ay, new Vector2(uv.XMax, uv.Y),
                p.Position + ax - ay, new Vector2(uv.XMax, uv.YMax),
                p.Position - ax - ay, new Vector2(uv.X, uv.YMax), color);
        }
        _mesh.Draw(ctx.Renderer, Sprite?.Texture);
    }
}
