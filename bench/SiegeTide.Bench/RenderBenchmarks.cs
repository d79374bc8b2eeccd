// RenderBenchmarks: the per-frame costs of the rendering data. SimulateBurst ages and moves a full
// particle system (its buffer allocated once, so it must allocate nothing in steady state);
// CameraRoundTrip converts world points to screen points and back; RayThroughScreen builds the ray
// under a pointer as the aimer does every frame it holds.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class RenderBenchmarks
{
    private ParticleSystem _particles = null!;
    private Camera _camera = null!;
    private Vector3 _point = new(3f, 1f, 12f);

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        _particles = new SceneObject("fx").AddComponent<ParticleSystem>();
        _particles.PlayOnEnable = false;
        _particles.MaxParticles = 500;
        _particles.Looping = true;
        _particles.RateOverTime = 400f;
        _particles.StartLifetime = new ParticleRange(0.8f, 1.2f);
        _particles.GravityModifier = 0.5f;
        _particles.Drag = 0.5f;
        _particles.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        _particles.ColorOverLifetime = Gradient.FromTo(Color.White, Color.Clear);
        _particles.Play();
        for (var i = 0; i < 120; i++)
            _particles.Simulate(1f / 60f);
        _camera = new SceneObject("cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 30f, -80f);
        _camera.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
    }

    [Benchmark]
    public int SimulateBurst()
    {
        _particles.Simulate(1f / 60f);
        return _particles.ParticleCount;
    }

    [Benchmark]
    public Vector3 CameraRoundTrip()
    {
        var s = _camera.WorldToScreenPoint(_point);
        return _camera.ScreenToWorldPoint(s);
    }

    [Benchmark]
    public Ray RayThroughScreen() => _camera.ScreenPointToRay(new Vector2(270f, 480f));

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();
}
