using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// Emits particles at its object's position while playing and moves the living ones every frame.
/// The particles live in one fixed array, so a playing effect allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly Particle[] _particles;
    private float _emitDebt;

    public ParticleSystem() : this(64) { }

    public ParticleSystem(int capacity) => _particles = new Particle[capacity];

    public bool IsPlaying { get; private set; }

    /// <summary>Particles emitted per second while playing.</summary>
    public float Rate { get; set; } = 40f;

    public float Lifetime { get; set; } = 0.6f;

    public float Speed { get; set; } = 60f;

    public float Size { get; set; } = 10f;

    public Rgba Color { get; set; } = new(255, 230, 120);

    /// <summary>How fast new particles turn, at most, in turns a second either way.</summary>
    public float MaxSpin { get; set; } = 1f;

    /// <summary>Downward pull on the particles, in world units a second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Colours new particles take, one at random, instead of <see cref="Color"/> (when any are given).</summary>
    public Rgba[] Palette { get; set; } = [];

    public int MaxParticles => _particles.Length;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    public ParticleScaling ScalingMode { get; set; } = ParticleScaling.Hierarchy;

    public TextureSheetAnimation TextureSheet { get; } = new();

    /// <summary>
    /// Whether the system moves its particles on by itself every frame (by game time). A UI particle element
    /// that draws it turns this off and moves it on in real time instead.
    /// </summary>
    public bool SelfSimulate { get; set; } = true;

    /// <summary>Adds one particle as it is given (for effects laid out by hand, and tests).</summary>
    public void Place(Particle particle)
    {
        if (LivingCount < _particles.Length) _particles[LivingCount++] = particle;
    }

    /// <summary>Copies the living particles into the buffer; answers how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, LivingCount);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    public int LivingCount { get; private set; }

    public int PlayCount { get; private set; }

    /// <summary>The living particles are the first <see cref="LivingCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Living => _particles.AsSpan(0, LivingCount);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        PlayCount++;
        Scene.MarkChanged();
        Scene.RequestNextFrame();
    }

    /// <summary>Stops emitting and clears the living particles.</summary>
    public void Stop()
    {
        if (!IsPlaying && LivingCount == 0) return;
        IsPlaying = false;
        LivingCount = 0;
        _emitDebt = 0;
        Scene.MarkChanged();
    }

    /// <summary>Emits particles at the system's place, their randomness drawn from the scene's random source.</summary>
    public void Emit(int count)
    {
        var origin = SimulationSpace == ParticleSpace.Local ? Vector3.Zero : Owner.WorldPosition;
        var random = Scene.Random;
        for (var i = 0; i < count && LivingCount < _particles.Length; i++)
        {
            var angle = random.Value() * MathF.PI * 2;
            var speed = Speed * (0.3f + 0.7f * random.Value());
            _particles[LivingCount++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Lifetime * (0.6f + 0.4f * random.Value()),
                Size = Size * (0.6f + 0.4f * random.Value()),
                Spin = (random.Value() * 2 - 1) * MaxSpin,
                Rotation = random.Value() * 360f,
                Color = Palette.Length > 0 ? Palette[random.Range(0, Palette.Length)] : Color,
            };
        }
        Scene.RequestNextFrame();
    }

    /// <summary>Moves the particles on by the given seconds, retiring the dead ones.</summary>
    public void Simulate(float seconds)
    {
        var w = 0;
        for (var i = 0; i < LivingCount; i++)
        {
            var p = _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime) continue;
            p.Position += p.Velocity * seconds;
            p.Velocity *= 0.96f;
            p.Velocity.Y -= Gravity * seconds;
            p.Rotation += p.Spin * 360f * seconds;
            _particles[w++] = p;
        }
        LivingCount = w;
        if (IsPlaying)
        {
            _emitDebt += Rate * seconds;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
    }

    public override void Update()
    {
        if (!SelfSimulate || (!IsPlaying && LivingCount == 0)) return;
        Simulate(Scene.Clock.DeltaTime);
        Scene.MarkChanged();
        Scene.RequestNextFrame();
    }
}
