// PhysicsBenchmarks: the per-step cost of physics in a busy scene: 300 dynamic boxes lying on a mesh
// island (a 2 048-triangle heightfield) and 500 kinematic capsules walking circles among them, as
// soldiers do. Step moves the capsules' transforms and takes one 1/60 s step (sync, Jitter2 step,
// write-back, trigger pass, contact scan, events); its Allocated column is the bytes allocated per step
// (the goal is 0). Raycast, OverlapSphere and OverlapBox are one query each in the same world, over the
// middle of the box field.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Boxes = 300;
    private const int Capsules = 500;

    private readonly List<Collider> _found = [];
    private readonly Transform[] _walkers = new Transform[Capsules];
    private readonly Vector3[] _centres = new Vector3[Capsules];
    private PhysicsWorld _world = null!;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        new SceneObject("island").AddComponent<MeshCollider>().Mesh = Island(64f, 32);
        for (var i = 0; i < Boxes; i++)
        {
            var box = new SceneObject($"box {i}");
            box.Transform.Position = new Vector3((i % 20 - 9.5f) * 1.6f, 2f + (i / 100) * 1.2f, (i / 20 % 5 - 2f) * 1.6f + (i / 100) * 0.4f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        for (var i = 0; i < Capsules; i++)
        {
            var walker = new SceneObject($"walker {i}");
            // Spread over the island; each walks a circle of radius 2 about its own centre.
            _centres[i] = new Vector3((i % 25 - 12f) * 2.4f, 1.2f, (i / 25 - 9.5f) * 2.8f);
            walker.Transform.Position = _centres[i];
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 1f;
            walker.AddComponent<Rigidbody>().IsKinematic = true;
            _walkers[i] = walker.Transform;
        }
        _world = PhysicsWorld.Active!;
        // Let the boxes land and settle, with the walkers moving, so the step measured is the steady one.
        for (var i = 0; i < 600; i++)
            Step();
    }

    [Benchmark]
    public void Step()
    {
        _time += Dt;
        for (var i = 0; i < Capsules; i++)
        {
            var a = _time * 1.5f + i;
            _walkers[i].Position = _centres[i] + new Vector3(MathF.Cos(a) * 2f, 0f, MathF.Sin(a) * 2f);
        }
        _world.Step(Dt);
    }

    [Benchmark]
    public bool Raycast() => _world.Raycast(new Vector3(3.3f, 20f, 1.7f), -Vector3.UnitY, out _, 100f);

    [Benchmark]
    public int OverlapSphere() => _world.OverlapSphere(new Vector3(0f, 0.5f, 0f), 3f, _found);

    [Benchmark]
    public int OverlapBox() => _world.OverlapBox(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), _found);

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>A gently rolling square heightfield, front faces up.</summary>
    private static Mesh Island(float size, int cells)
    {
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var px = (x / (float)cells - 0.5f) * size;
                var pz = (z / (float)cells - 0.5f) * size;
                vertices[z * n + x] = new Vector3(px, 0.3f * MathF.Sin(px * 0.3f) * MathF.Cos(pz * 0.25f), pz);
            }
        }
        var triangles = new int[cells * cells * 6];
        var t = 0;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                triangles[t++] = a;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = d;
            }
        }
        var mesh = new Mesh("island");
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        return mesh;
    }
}
