// RenderBenchmarks: the per-frame costs of the rendering data. SimulateBurst ages and moves a full
// particle system (its buffer allocated once, so it must allocate nothing in steady state);
// CameraRoundTrip converts world points to screen points and back; RayThroughScreen builds the ray
// under a pointer as the aimer does every frame it holds. DetailFor500Soldiers picks full or low detail
// for the 4 500 parts of a 500-strong crowd, as the window backend does every frame; WeldSoldier welds
// every part of the soldier (done once per mesh on its way to the GPU); WeldIsland welds a level's
// island in full and by position, the largest weld of a level's load. MergeCrowd500 moves the nine parts
// of 500 soldiers into world space and packs them into chunks as the window backend's lit pass does
// every frame (the chunks go to a sink instead of the GPU; SIEGETIDE_JOB_THREADS=0 shows it on one thread).
using SiegeTide.Game.Content.Models;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Raylib;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class RenderBenchmarks
{
    private ParticleSystem _particles = null!;
    private Camera _camera = null!;
    private Vector3 _point = new(3f, 1f, 12f);

    private readonly Vector3[] _crowd = new Vector3[4500];
    private Mesh[] _soldierParts = [];
    private Mesh _island = null!;
    private MergedInstances _merged = null!;
    private Mesh[] _crowdParts = [];
    private Matrix4x4[][] _crowdTransforms = [];
    private int _mergedCorners;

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
        var rand = new Random(5);
        for (var i = 0; i < _crowd.Length; i++)
            _crowd[i] = new Vector3(rand.NextSingle() * 60f - 30f, rand.NextSingle(), rand.NextSingle() * 60f - 10f);
        var p = SoldierMeshes.Shared;
        _soldierParts = [p.Hips, p.Leg, p.Torso, p.Head, p.Helmet, p.Arm, p.Sword, p.ShadowCaster];
        // Legs and arms come in pairs: nine parts a soldier, each part's copies in one run.
        _crowdParts = [p.Hips, p.Leg, p.Leg, p.Torso, p.Head, p.Helmet, p.Arm, p.Arm, p.Sword];
        _crowdTransforms = new Matrix4x4[_crowdParts.Length][];
        for (var part = 0; part < _crowdParts.Length; part++)
        {
            _crowdTransforms[part] = new Matrix4x4[500];
            for (var i = 0; i < 500; i++)
            {
                var world = Matrix4x4.CreateRotationY(i * 0.7f + part) * Matrix4x4.CreateTranslation(_crowd[i] + new Vector3(0f, part * 0.1f, 0f));
                _crowdTransforms[part][i] = Matrix4x4.Transpose(world);
            }
        }
        _island = IslandMesh.Build(32f, 2.5f, []);
        _merged = new MergedInstances { ChunkFilled = (positions, _, _) => _mergedCorners += positions.Length };
    }

    [Benchmark]
    public int MergeCrowd500()
    {
        _mergedCorners = 0;
        _merged.BeginFrame();
        _merged.Begin(default, depthOnly: false);
        for (var part = 0; part < _crowdParts.Length; part++)
            _merged.Add(_crowdParts[part], _crowdTransforms[part], 500);
        _merged.Flush();
        return _mergedCorners;
    }

    [Benchmark]
    public int DetailFor500Soldiers()
    {
        var low = 0;
        var torso = SoldierMeshes.Shared.Torso;
        for (var i = 0; i < _crowd.Length; i++)
        {
            if (torso.ForPixelsPerUnit(_camera.PixelsPerUnitAt(_crowd[i])) != torso)
                low++;
        }
        return low;
    }

    [Benchmark]
    public int WeldSoldier()
    {
        var corners = 0;
        foreach (var mesh in _soldierParts)
            corners += MeshWelding.Weld(mesh).Sources.Length;
        return corners;
    }

    [Benchmark]
    public int WeldIsland() => MeshWelding.Weld(_island).Sources.Length + MeshWelding.Weld(_island, positionsOnly: true).Sources.Length;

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
