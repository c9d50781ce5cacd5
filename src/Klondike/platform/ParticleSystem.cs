using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// Emits particles at its object's position while playing and moves the living ones every frame.
/// The particles live in one fixed array, so a playing effect allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly Particle[] _particles;
    private readonly Random _random = new();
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

    public void Emit(int count)
    {
        var origin = Owner.WorldPosition;
        for (var i = 0; i < count && LivingCount < _particles.Length; i++)
        {
            var angle = (float)(_random.NextDouble() * Math.PI * 2);
            var speed = Speed * (0.3f + 0.7f * (float)_random.NextDouble());
            _particles[LivingCount++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Lifetime * (0.6f + 0.4f * (float)_random.NextDouble()),
                Size = Size * (0.6f + 0.4f * (float)_random.NextDouble()),
                Spin = (float)_random.NextDouble() * 6f,
            };
        }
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
        if (!IsPlaying && LivingCount == 0) return;
        Simulate(Scene.Clock.DeltaTime);
        Scene.MarkChanged();
        Scene.RequestNextFrame();
    }
}
