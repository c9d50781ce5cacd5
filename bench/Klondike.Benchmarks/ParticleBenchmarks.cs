/*
 * Compares filling the UI mesh from 500 particles with merely copying those particles out. Setup
 * attaches a particle system and its UI counterpart to the same scene object, places the particles
 * by hand and fills the mesh once to prove that each one gets a quad. The scene isn't ticked
 * afterwards, so the particles don't age and every run of either benchmark sees the same 500.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Klondike.Platform;
using Klondike.Session;

namespace Klondike.Benchmarks;

/// <summary>The UI particle mesh fill of 500 living particles, turned and flip-booked, against copying them alone.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private UIParticleSystem _ui = null!;
    private ParticleSystem _system = null!;
    /// <summary>
    /// Allocated once, so the baseline doesn't pay for a new array on each call.
    /// </summary>
    private readonly Particle[] _copy = new Particle[500];

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene(new SceneServices(new MemoryPreferences(), new Resources(), new DebugLog(), new RandomSource(new Random(1))));
        var obj = scene.Create("Effect");
        _system = scene.Attach(obj, new ParticleSystem(500));
        _system.TextureSheet.Enabled = true;
        _system.TextureSheet.TilesX = 2;
        _system.TextureSheet.TilesY = 2;
        _ui = scene.Add<UIParticleSystem>(obj);
        scene.Start();
        var random = new Random(3);
        for (var i = 0; i < 500; i++)
        {
            _system.Place(new Particle
            {
                Position = new Vector2(random.Next(1280), random.Next(800)),
                Size = 20,
                Lifetime = 2,
                Age = (float)random.NextDouble() * 2,
                Rotation = random.Next(360),
                Color = Rgba.White,
            });
        }
        _ui.OnPopulateMesh(_ui.Mesh);
        if (_ui.Mesh.QuadCount != 500) throw new InvalidOperationException("the mesh does not hold a quad per particle");
    }

    [Benchmark(Baseline = true, Description = "Baseline: copy 500 particles out")]
    public int CopyOnly() => _system.GetParticles(_copy);

    [Benchmark(Description = "Mesh fill: 500 turned, flip-booked particles")]
    public int Fill()
    {
        // Refills the same mesh each time, and returning its vertex count keeps the result in use.
        _ui.OnPopulateMesh(_ui.Mesh);
        return _ui.Mesh.VertexCount;
    }
}
