// NavigationPathTimes: per-query times of path planning on the level-sized grid, outside
// BenchmarkDotNet: 1000 seeded start and goal pairs, each planned once after a warm-up round, with the
// median, the 99th percentile and the worst printed, and the cells expanded for each. Run with
// `dotnet run -c Release --project bench/SiegeTide.Bench -- nav-paths`.
using System.Diagnostics;
using SiegeTide.Engine.Navigation;

namespace SiegeTide.Bench;

public static class NavigationPathTimes
{
    public static int Run(string[] args)
    {
        var world = NavigationBenchScenes.Build();
        var grid = world.Grid!;
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        var rng = new Random(11);
        var pairs = new (System.Numerics.Vector3 A, System.Numerics.Vector3 B)[1000];
        for (var i = 0; i < pairs.Length; i++)
            pairs[i] = (NavigationBenchScenes.RandomWalkable(grid, rng), NavigationBenchScenes.RandomWalkable(grid, rng));
        foreach (var (a, b) in pairs)
            finder.FindPath(a, b, NavAreas.AllAreas, path);
        var times = new double[pairs.Length];
        var expanded = new int[pairs.Length];
        var partial = 0;
        for (var i = 0; i < pairs.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var status = finder.FindPath(pairs[i].A, pairs[i].B, NavAreas.AllAreas, path);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            expanded[i] = finder.LastExpanded;
            if (status == NavPathStatus.Partial)
                partial++;
        }
        var order = Enumerable.Range(0, times.Length).OrderBy(i => times[i]).ToArray();
        var median = order[order.Length / 2];
        var p99 = order[(int)(order.Length * 0.99)];
        var worst = order[^1];
        Console.WriteLine($"path queries on a {grid.Width} × {grid.Depth} grid: {pairs.Length} pairs ({partial} partial)");
        Console.WriteLine($"  median {times[median]:0.000} ms ({expanded[median]} cells expanded)");
        Console.WriteLine($"  p99    {times[p99]:0.000} ms ({expanded[p99]} cells expanded)");
        Console.WriteLine($"  worst  {times[worst]:0.000} ms ({expanded[worst]} cells expanded)");
        Console.WriteLine($"  mean   {times.Average():0.000} ms; cells expanded: median {expanded.Order().ElementAt(expanded.Length / 2)}, max {expanded.Max()}");
        return 0;
    }
}
