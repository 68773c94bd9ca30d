using System.Numerics;
using Zorva.Engine.Media;
using Zorva.Engine.Scene;
using Zorva.Engine.UI.Drawing;
using Color = Zorva.Engine.UI.Color;

namespace Zorva.Engine.Particles;

/// <summary>Emits, moves and draws particles: an emitter shape, rate and bursts, lifetime, speed, gravity, size and colour over life.</summary>
/// <remarks>Simulated in Update on the host's frame time with its own seeded random source, so equal frame times give
/// equal particles. Positions are in the object's own space; the particles move and turn with it.</remarks>
public sealed class ParticleSystem : Component, IDrawable
{
    private List<Particle> _particles = [];
    private Random _random = new(1);
    private float _emitDebt;
    private float _playedFor;

    /// <summary>Where particles appear.</summary>
    public EmitterShape Shape { get; set; } = EmitterShape.Point;

    /// <summary>Size of the line, rectangle or ellipse particles appear in.</summary>
    public Vector2 EmitterSize { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10;

    /// <summary>Particles emitted at once when <see cref="Play"/> is called.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds of emission after <see cref="Play"/>; 0 emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    /// <summary>Shortest and longest life, seconds.</summary>
    public (float Min, float Max) Lifetime { get; set; } = (1, 2);

    /// <summary>Slowest and fastest start speed, units per second.</summary>
    public (float Min, float Max) Speed { get; set; } = (50, 100);

    /// <summary>Direction of the start velocity in degrees (0 right, 90 up).</summary>
    public float Direction { get; set; } = 90;

    /// <summary>Spread around <see cref="Direction"/> in degrees (360: any way).</summary>
    public float Spread { get; set; } = 30;

    /// <summary>Acceleration, units per second squared (y up).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of velocity kept per second (1: no drag).</summary>
    public float Damping { get; set; } = 1;

    /// <summary>Sideways sway amplitude, units per second (leaves and snow drift).</summary>
    public float Sway { get; set; }

    /// <summary>Spin range, degrees per second.</summary>
    public (float Min, float Max) Spin { get; set; }

    /// <summary>Range of the turn at birth, degrees.</summary>
    public (float Min, float Max) StartRotation { get; set; } = (0, 360);

    /// <summary>Size at birth and at death (a square's side).</summary>
    public (float Start, float End) Size { get; set; } = (12, 12);

    /// <summary>Width over height of each particle.</summary>
    public float Aspect { get; set; } = 1;

    /// <summary>Colour at birth and at death.</summary>
    public (Color Start, Color End) Colors { get; set; } = (Color.White, Color.White.WithAlpha(0));

    /// <summary>Look of drawn particles (a round shape by default); ignored when <see cref="Texture"/> is set.</summary>
    public ShapeStyle Look { get; set; } = new() { CornerRadius = 1000 };

    /// <summary>A sprite drawn for each particle instead of the shape, tinted by the colour.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Most particles alive at once; older ones make way.</summary>
    public int MaxParticles { get; set; } = 500;

    /// <summary>Seed of the random source; <see cref="Play"/> starts it over.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Whether to start playing when the object starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Whether the emitter is emitting.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The live particles.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts emitting from a fresh random sequence, with the burst at once.</summary>
    public void Play()
    {
        _random = new Random(Seed);
        IsPlaying = true;
        _emitDebt = 0;
        _playedFor = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now, at <paramref name="offset"/> from the pivot.</summary>
    public void Emit(int count, Vector2 offset = default)
    {
        for (int i = 0; i < count; i++)
        {
            if (_particles.Count >= Math.Max(1, MaxParticles))
                _particles.RemoveAt(0);
            _particles.Add(NewParticle(offset));
        }
    }

    /// <summary>Moves the particles by <paramref name="seconds"/>: ages them, applies gravity and drag, emits at the rate.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0))
            return;
        if (IsPlaying)
        {
            _playedFor += seconds;
            float emitting = Duration > 0 ? Math.Min(seconds, Math.Max(0, Duration - (_playedFor - seconds))) : seconds;
            _emitDebt += Math.Max(0, Rate) * emitting;
            int count = (int)_emitDebt;
            _emitDebt -= count;
            Emit(count);
            if (Duration > 0 && _playedFor >= Duration)
                IsPlaying = false;
        }
        float keep = Damping >= 1 ? 1 : MathF.Pow(Math.Clamp(Damping, 0, 1), seconds);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * seconds) * keep;
            float sway = Sway == 0 ? 0 : Sway * MathF.Sin((p.Age * 2.2f + p.Phase * 6.283f) * 1.3f);
            p.Position += (p.Velocity + new Vector2(sway, 0)) * seconds;
            p.Rotation += p.Spin * seconds;
            _particles[i] = p;
        }
    }

    /// <inheritdoc/>
    public void Draw(DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var m = Transform.LocalToWorld;
        foreach (var p in _particles)
        {
            float t = p.LifeFraction;
            float size = Size.Start + (Size.End - Size.Start) * t;
            var color = Color.Lerp(Colors.Start, Colors.End, t);
            if (size <= 0 || color.A * context.Alpha <= 0)
                continue;
            var world = Vector2.Transform(p.Position, m);
            var quadSize = new Vector2(size * Aspect, size);
            var quad = new DrawQuad(context.WorldToScreen(world), quadSize, quadSize / 2, p.Rotation, Vector2.One);
            if (Texture is { } sprite)
                context.AddTexture(quad, sprite.Texture, sprite.Uv, color, GameObject.Path);
            else
                context.AddShape(quad, color, Look, GameObject.Path);
        }
    }

    /// <inheritdoc/>
    protected internal override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    /// <inheritdoc/>
    protected internal override void Update() => Simulate(Host.Time.DeltaTime);

    /// <inheritdoc/>
    protected internal override Component CreateCopy()
    {
        var copy = (ParticleSystem)base.CreateCopy();
        copy.ResetCopy();
        return copy;
    }

    private void ResetCopy()
    {
        // MemberwiseClone shares the list; a copy starts with no particles of its own.
        _particles = [];
        _random = new Random(Seed);
        IsPlaying = false;
    }

    private Particle NewParticle(Vector2 offset)
    {
        var at = offset + Shape switch
        {
            EmitterShape.Line => new Vector2((Next() - 0.5f) * EmitterSize.X, 0),
            EmitterShape.Rectangle => new Vector2((Next() - 0.5f) * EmitterSize.X, (Next() - 0.5f) * EmitterSize.Y),
            EmitterShape.Circle => InEllipse(),
            _ => Vector2.Zero,
        };
        float angle = (Direction + (Next() - 0.5f) * Spread) * (MathF.PI / 180f);
        float speed = Between(Speed);
        return new Particle(at, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, 0, Math.Max(0.01f, Between(Lifetime)),
            Between(StartRotation), Between(Spin), Next());
    }

    private Vector2 InEllipse()
    {
        float a = Next() * MathF.Tau, r = MathF.Sqrt(Next());
        return new Vector2(MathF.Cos(a) * r * EmitterSize.X / 2, MathF.Sin(a) * r * EmitterSize.Y / 2);
    }

    private float Between((float Min, float Max) range) => range.Min + (range.Max - range.Min) * Next();

    private float Next() => _random.NextSingle();
}
