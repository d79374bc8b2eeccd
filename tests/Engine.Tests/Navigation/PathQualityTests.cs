// Path quality against the exact reference: over many seeded start and goal pairs on a level-sized map
// of walls turned at any angle, every path keeps nearly the agent radius from every wall along each
// segment, uses no gap too narrow for the agent, and is nearly as short as the shortest path round the
// walls grown by the radius with round corners.
using System.Numerics;
using SiegeTide.Engine.Navigation;
using Xunit.Abstractions;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class PathQualityTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(7)]
    [InlineData(21)]
    public void Paths_keep_the_radius_from_turned_walls_and_stay_within_five_percent_of_the_reference(int seed)
    {
        var map = WallMap.Random(seed);
        var grid = map.BuildGrid();
        var reference = new VisibilityReference(map, WallMap.Radius);
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        var rng = new Random(11);
        var ratios = new List<float>();
        var unreachable = 0;
        var closest = float.MaxValue;
        while (ratios.Count + unreachable < 600)
        {
            var a = RandomFree(map, grid, rng);
            var b = RandomFree(map, grid, rng);
            var expected = reference.ShortestPath(a, b);
            var status = finder.FindPath(new Vector3(a.X, 0f, a.Y), new Vector3(b.X, 0f, b.Y), NavAreas.AllAreas, path);
            if (float.IsPositiveInfinity(expected))
            {
                // Walled in: the grid must agree that the goal is out of reach.
                Assert.Equal(NavPathStatus.Partial, status);
                unreachable++;
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.Equal(b.X, path.End.X, 3);
            Assert.Equal(b.Y, path.End.Z, 3);
            var prev = new Vector2(path.Start.X, path.Start.Z);
            foreach (var c in path.Corners)
            {
                var p = new Vector2(c.X, c.Z);
                var clearance = map.Clearance(prev, p);
                closest = MathF.Min(closest, clearance);
                Assert.True(clearance >= WallMap.Radius - 0.02f, $"segment {prev} → {p} of {a} → {b} comes {clearance:0.000} from a wall");
                prev = p;
            }
            ratios.Add(path.Length / MathF.Max(expected, 1e-3f));
        }
        ratios.Sort();
        var p50 = ratios[ratios.Count / 2];
        var p99 = ratios[(int)(ratios.Count * 0.99)];
        output.WriteLine($"pairs {ratios.Count} (+{unreachable} walled in): ratio min {ratios[0]:0.0000} median {p50:0.0000} p99 {p99:0.0000} max {ratios[^1]:0.0000}; closest to a wall {closest:0.000}");
        Assert.True(p99 <= 1.05f, $"99th percentile of length / reference is {p99}");
        // Never much shorter than the exact answer: that would mean a way through a gap the agent does not fit.
        Assert.True(ratios[0] >= 0.97f, $"shortest ratio {ratios[0]}");
    }

    private static Vector2 RandomFree(WallMap map, NavGrid grid, Random rng)
    {
        while (true)
        {
            var p = new Vector2((float)rng.NextDouble() * WallMap.Size, (float)rng.NextDouble() * WallMap.Size);
            if (map.Clearance(p) >= WallMap.Radius + 0.01f && grid.IsWalkable(new Vector3(p.X, 0f, p.Y)))
                return p;
        }
    }
}
