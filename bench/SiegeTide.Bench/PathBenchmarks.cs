// PathBenchmarks: the cost of one path-mesh rebuild, as the path tool runs it after each shape edit and the
// level builder once per path at load: a 10-segment winding road carrying 200 whole copies of a piece (a
// plain box of 36 vertices, or the levels' paved road piece stretched to fit), the slice walk, the bent
// copies and, in Rebuild, the joined box collider too. Not per frame: it is here so that dragging a handle
// with continuous rebuilds stays interactive, level loads stay short and the garbage stays known.
using SiegeTide.Game.Content.Models;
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

    [Params("Box", "Road")]
    public string Piece { get; set; } = "Box";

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
        _path.mesh = Piece == "Road" ? Stretched(PathPieceModels.Road().Mesh, piece / PathPieceModels.Length) : MeshKit.Box(new Vector3(3, 0.4f, piece), Color.White, new Vector3(0, 0, piece / 2));
        _path.material = new Material("road", Color.White);
        _path.UpdateNewMesh();
        if (_path.bezier.NumMeshes != Copies)
            throw new InvalidOperationException($"The bench path holds {_path.bezier.NumMeshes} copies, not {Copies}.");
    }

    private static Mesh Stretched(Mesh source, float along)
    {
        var vertices = source.Vertices;
        var moved = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            moved[i] = vertices[i] with { Z = vertices[i].Z * along };
        var mesh = new Mesh(source.Name);
        mesh.SetGeometry(moved, source.Triangles, source.Normals, source.Uvs, source.Colors);
        return mesh;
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
