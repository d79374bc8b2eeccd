// NavigationBenchScenes: the level-sized maps the navigation benchmarks run on: 60 × 60 units of
// 0.25-unit cells (240 × 240) with a 12 × 12 keep in the middle and seeded walls, and wall-chunk rows
// that carve the grid as obstacles.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Bench;

public static class NavigationBenchScenes
{
    public const float Size = 60f;

    private static readonly List<(float X0, float Z0, float X1, float Z1)> _walls = [];

    public static NavGridSettings Settings => new(Bounds.FromMinMax(Vector3.Zero, new Vector3(Size, 2f, Size)), 0.25f, 0.35f, 1f);

    /// <summary>A fresh engine whose active scene has the walled level grid.</summary>
    public static NavWorld Build(int seed = 7)
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        _walls.Clear();
        _walls.Add((24f, 24f, 36f, 36f));
        var rng = new Random(seed);
        for (var i = 0; i < 36; i++)
        {
            float Snap(double v) => MathF.Round((float)v * 4f) / 4f;
            var x = Snap(rng.NextDouble() * (Size - 8) + 2);
            var z = Snap(rng.NextDouble() * (Size - 8) + 2);
            var along = rng.Next(2) == 0;
            var w = along ? Snap(3 + rng.NextDouble() * 12) : Snap(0.5 + rng.NextDouble() * 0.75);
            var d = along ? Snap(0.5 + rng.NextDouble() * 0.75) : Snap(3 + rng.NextDouble() * 12);
            _walls.Add((x, z, MathF.Min(x + w, Size - 1), MathF.Min(z + d, Size - 1)));
        }
        var world = NavWorld.Current;
        world.Build(Settings, Ground);
        return world;
    }

    private static bool Ground(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        foreach (var (x0, z0, x1, z1) in _walls)
        {
            if (x >= x0 && x < x1 && z >= z0 && z < z1)
                return false;
        }
        return true;
    }

    /// <summary>A seeded walkable point of the grid.</summary>
    public static Vector3 RandomWalkable(NavGrid grid, Random rng)
    {
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * Size, 0f, (float)rng.NextDouble() * Size);
            if (grid.IsWalkable(p))
                return p;
        }
    }

    /// <summary>Rows of 1 × 1 × 1 wall chunks, each carving the grid, along the keep's south side.</summary>
    public static List<NavObstacle> WallChunks(int count)
    {
        var chunks = new List<NavObstacle>();
        for (var i = 0; i < count; i++)
        {
            var chunk = new SceneObject($"chunk {i}").AddComponent<NavObstacle>();
            chunk.Transform.Position = new Vector3(6f + i % 48, 0.5f + i / 48 % 2, 14f + i / 96);
            chunks.Add(chunk);
        }
        return chunks;
    }
}
