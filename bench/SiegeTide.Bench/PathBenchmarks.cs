// PathBenchmarks: the cost of one path-mesh rebuild, as the path tool runs it after each shape edit: a
// 10-segment winding road carrying 200 whole copies of a road piece (a box of 36 vertices), the slice
// walk, the bent copies and, in Rebuild, the joined box collider too. Edit-time work, not per frame: it is
// here so that dragging a handle with continuous rebuilds stays interactive and its garbage stays known.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Paths;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class PathBenchmarks
{
    private const int Segments = 10;
    private const int Copies = 200;

    private PathObject _path = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        _path = new SceneObject("road").AddComponent<PathObject>();
        _path.CreateNewPath();
        // Each segment runs 20 along +Z and swings 6 to the side and back, alternately left and right.
        var points = new List<Vector3> { Vector3.Zero };
        for (var s = 0; s < Segments; s++)
        {
            var z = s * 20f;
            var side = s % 2 == 0 ? 6f : -6f;
            points.Add(new Vector3(side, 0, z + 6));
            points.Add(new Vector3(side, 0, z + 14));
            points.Add(new Vector3(0, 0, z + 20));
        }
        _path.bezier.points = points;
        var total = 0f;
        foreach (var table in _path.bezier.ReferenceLengths())
            total += table[^1];
        // A piece length that fits just over 200 copies on the whole curve.
        var piece = total / (Copies + 0.5f);
        _path.mesh = MeshKit.Box(new Vector3(3, 0.4f, piece), Color.White, new Vector3(0, 0, piece / 2));
        _path.material = new Material("road", Color.White);
        _path.UpdateNewMesh();
        if (_path.bezier.NumMeshes != Copies)
            throw new InvalidOperationException($"The bench path holds {_path.bezier.NumMeshes} copies, not {Copies}.");
    }

    [Benchmark]
    public int Rebuild()
    {
        _path.UseMeshCollider = true;
        _path.UpdateMesh();
        return _path.VertCount;
    }

    [Benchmark]
    public int RebuildWithoutCollider()
    {
        _path.UseMeshCollider = false;
        _path.UpdateMesh();
        return _path.VertCount;
    }
}
