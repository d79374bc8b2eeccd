// Path quality against the exact reference: over many seeded start and goal pairs on a walled,
// level-sized map, every path keeps line of sight along each segment, never comes near the walls
// themselves, and is nearly as short as the shortest path through the grown wall corners.
using System.Numerics;
using SiegeTide.Engine.Navigation;
using Xunit.Abstractions;

namespace SiegeTide.Engine.Tests.Navigation;

public sealed class PathQualityTests(ITestOutputHelper output)
{
    [Fact]
    public void Paths_keep_sight_along_every_segment_and_stay_within_five_percent_of_the_reference()
    {
        var map = WallMap.Random(seed: 7);
        var grid = map.BuildGrid();
        var reference = new VisibilityReference(map, WallMap.Radius);
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        var rng = new Random(11);
        var ratios = new List<float>();
        var unreachable = 0;
        while (ratios.Count + unreachable < 1000)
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
                Assert.True(grid.IsSegmentClear(prev, p), $"segment {prev} → {p} of {a} → {b} crosses a blocked cell");
                // Every touched cell is eroded by the radius, so the line keeps well off the walls themselves.
                Assert.True(map.SegmentKeepsClear(prev, p, WallMap.Radius - 0.72f * WallMap.Cell), $"segment {prev} → {p} grazes a wall");
                prev = p;
            }
            ratios.Add(path.Length / MathF.Max(expected, 1e-3f));
        }
        ratios.Sort();
        var p50 = ratios[ratios.Count / 2];
        var p99 = ratios[(int)(ratios.Count * 0.99)];
        output.WriteLine($"pairs {ratios.Count} (+{unreachable} walled in): ratio min {ratios[0]:0.0000} median {p50:0.0000} p99 {p99:0.0000} max {ratios[^1]:0.0000}");
        Assert.True(p99 <= 1.05f, $"99th percentile of length / reference is {p99}");
        // Never much shorter than the exact answer: that would mean the grid and the reference disagree on the walls.
        Assert.True(ratios[0] >= 0.97f, $"shortest ratio {ratios[0]}");
    }

    private static Vector2 RandomFree(WallMap map, NavGrid grid, Random rng)
    {
        while (true)
        {
            var p = new Vector2((float)rng.NextDouble() * WallMap.Size, (float)rng.NextDouble() * WallMap.Size);
            if (map.IsFree(p, WallMap.Radius + 0.01f) && grid.IsWalkable(new Vector3(p.X, 0f, p.Y)))
                return p;
        }
    }
}
