// NavigationBenchmarks: the per-frame costs of navigation on a level-sized grid (240 × 240 cells).
// PathQuery plans one path: the pair of median cost and the costliest of 1000 seeded pairs (by cells
// expanded), and Mixed cycles through all 1000. CrowdStep is one step of 500 agents in two crossing
// streams steering with avoidance (sent back when they arrive, so they never settle); CrowdFrame is the
// same as a whole engine frame, the agents' updates included, for the bytes a frame allocates; CrowdFrameFreshGoals
// sends each agent that arrives to a fresh seeded random point instead, so paths of every length keep
// coming (and the corner lists must already have room for them). SwitchChunk turns
// one wall chunk's carving obstacle off or on among 192 and brings the component labels up to date.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;

namespace SiegeTide.Bench;

public enum PathCase
{
    Median,
    Worst,
    Mixed,
}

[MemoryDiagnoser]
public class NavigationPathBenchmarks
{
    private readonly NavPath _path = new();
    private NavPathfinder _finder = null!;
    private (Vector3 From, Vector3 To)[] _pairs = [];
    private int _next;

    [Params(PathCase.Median, PathCase.Worst, PathCase.Mixed)]
    public PathCase Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = NavigationBenchScenes.Build();
        var grid = world.Grid!;
        _finder = new NavPathfinder(grid);
        var rng = new Random(11);
        var all = new (Vector3, Vector3, int)[1000];
        for (var i = 0; i < all.Length; i++)
        {
            var a = NavigationBenchScenes.RandomWalkable(grid, rng);
            var b = NavigationBenchScenes.RandomWalkable(grid, rng);
            _finder.FindPath(a, b, NavAreas.AllAreas, _path);
            all[i] = (a, b, _finder.LastExpanded);
        }
        var byCost = all.OrderBy(p => p.Item3).ToArray();
        _pairs = Case switch
        {
            PathCase.Median => [(byCost[500].Item1, byCost[500].Item2)],
            PathCase.Worst => [(byCost[^1].Item1, byCost[^1].Item2)],
            _ => [.. all.Select(p => (p.Item1, p.Item2))],
        };
    }

    [Benchmark]
    public NavPathStatus PathQuery()
    {
        var (from, to) = _pairs[_next];
        _next = _next + 1 == _pairs.Length ? 0 : _next + 1;
        return _finder.FindPath(from, to, NavAreas.AllAreas, _path);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();
}

[MemoryDiagnoser]
public class NavigationCrowdBenchmarks
{
    private const float Tick = 1f / 60f;

    private NavWorld _world = null!;
    private HeadlessDriver _driver = null!;
    private readonly List<NavAgent> _agents = [];
    private readonly List<Vector3> _homes = [];
    private readonly List<Vector3> _aways = [];
    private readonly List<Vector3> _goals = [];
    private int _nextGoal;

    [Params(500)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = NavigationBenchScenes.Build();
        _driver = new HeadlessDriver();
        var grid = _world.Grid!;
        var rng = new Random(5);
        _agents.Clear();
        _homes.Clear();
        _aways.Clear();
        for (var i = 0; i < Agents; i++)
        {
            // Two streams, west to east and east to west, crossing over the keep's south side.
            var west = i % 2 == 0;
            var home = Free(grid, new Vector3(west ? 4f : 56f, 0f, 8f + (float)rng.NextDouble() * 14f));
            var away = Free(grid, new Vector3(west ? 56f : 4f, 0f, 8f + (float)rng.NextDouble() * 14f));
            var agent = new SceneObject($"agent {i}").AddComponent<NavAgent>();
            agent.Transform.Position = home;
            _agents.Add(agent);
            _homes.Add(home);
            _aways.Add(away);
        }
        _goals.Clear();
        for (var i = 0; i < 8192; i++)
            _goals.Add(NavigationBenchScenes.RandomWalkable(grid, rng));
        _driver.Step();
        for (var i = 0; i < _agents.Count; i++)
            _agents[i].SetDestination(_aways[i]);
        // Into the thick of it: paths planned, streams met.
        for (var i = 0; i < 600; i++)
            CrowdStep();
    }

    private static Vector3 Free(NavGrid grid, Vector3 near) =>
        grid.FindNearest(near, 10f, NavAreas.AllAreas, -1, out var p, out _) ? p : near;

    [Benchmark]
    public void CrowdStep()
    {
        _world.Step(Tick);
        SendBack();
    }

    [Benchmark]
    public void CrowdFrame()
    {
        _driver.Step();
        SendBack();
    }

    [Benchmark]
    public void CrowdFrameFreshGoals()
    {
        _driver.Step();
        for (var i = 0; i < _agents.Count; i++)
        {
            if (_agents[i].IsParked)
            {
                _agents[i].SetDestination(_goals[_nextGoal]);
                _nextGoal = _nextGoal + 1 == _goals.Count ? 0 : _nextGoal + 1;
            }
        }
    }

    private void SendBack()
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsParked)
                a.SetDestination(Vector3.DistanceSquared(a.Destination, _aways[i]) < 0.01f ? _homes[i] : _aways[i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();
}

[MemoryDiagnoser]
public class NavigationCarveBenchmarks
{
    private NavGrid _grid = null!;
    private List<NavObstacle> _chunks = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var world = NavigationBenchScenes.Build();
        _grid = world.Grid!;
        _chunks = NavigationBenchScenes.WallChunks(192);
        _grid.EnsureLabels();
        for (var i = 0; i < 1000; i++)
            SwitchChunk();
    }

    /// <summary>One chunk off (or back on), as an explosion frees it, and the labels brought up to date as the next query would.</summary>
    [Benchmark]
    public int SwitchChunk()
    {
        var chunk = _chunks[_next];
        _next = _next + 1 == _chunks.Count ? 0 : _next + 1;
        chunk.Enabled = !chunk.Enabled;
        _grid.EnsureLabels();
        return _grid.Version;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();
}
