// NavWorld: the navigation of one scene: its walkable grid, its agents and obstacles, the queue of path
// requests, and the queries the game asks (nearest walkable point, paths, line of sight).
// Notes: one world per scene, made on first use and dropped with the scene. The level builder gives it
// its grid; obstacles enabled before that are stamped when it comes. The agents step together once per
// frame (NavWorld.Step.cs, NavWorld.Crowd.cs).
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavWorld
{
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavObstacle> _obstacles = [];
    private NavGrid? _grid;
    private NavPathfinder? _finder;

    private NavWorld(Scene scene)
    {
        Scene = scene;
        _stepper = new AgentStepper(this);
        _follower = new PathFollower(this);
        _batch = new PathBatch();
        // Agents' deadlock-breaking noise follows the global seed, so a seeded run replays exactly.
        _seed = (uint)Rand.CurrentSeed * 2654435761u + 0x9E3779B9u;
    }

    /// <summary>The navigation of <paramref name="scene"/>, made on first use.</summary>
    public static NavWorld Of(Scene scene) => scene.GetService(static s => new NavWorld(s));

    /// <summary>The navigation of the active scene.</summary>
    public static NavWorld Current => Of(SceneManager.ActiveScene);

    public Scene Scene { get; }

    /// <summary>The walkable grid, once the level has built it.</summary>
    public NavGrid? Grid => _grid;

    /// <summary>The enabled agents, in the order they were enabled (with gaps closed by moving the last one in).</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Builds the grid from a sampling function (and fixed blockers by their outline) and makes it this world's.</summary>
    public NavGrid Build(in NavGridSettings settings, NavSampler sampler, IReadOnlyList<NavFootprint>? blockers = null, bool samplerIsThreadSafe = false)
    {
        var grid = NavGrid.Build(settings, sampler, blockers, samplerIsThreadSafe);
        SetGrid(grid);
        return grid;
    }

    /// <summary>Makes <paramref name="grid"/> the walkable grid: enabled obstacles are stamped on it and every agent plans again.</summary>
    public void SetGrid(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        _finder = new NavPathfinder(grid);
        _batch.SetGrid(grid, _finder);
        for (var i = 0; i < _obstacles.Count; i++)
            _obstacles[i].Restamp(grid);
        for (var i = 0; i < _agents.Count; i++)
        {
            ref var s = ref _agents[i].State;
            s.OnGrid = false; // placed afresh at the next step
            s.NeedsPath = s.HasDestination;
        }
        SizeCrowdHash();
    }

    /// <summary>
    /// The walkable point nearest <paramref name="position"/> no farther than <paramref name="maxDistance"/> on an area of
    /// <paramref name="areaMask"/>; false (and <paramref name="hit"/> = the position) when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, int areaMask, out Vector3 hit)
    {
        if (_grid != null && _grid.FindNearest(position, maxDistance, areaMask, -1, out hit, out _))
            return true;
        hit = position;
        return false;
    }

    /// <summary>Plans a path at once (no queue) into <paramref name="path"/>.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // A point that is not a number (or is infinite) has no nearest cell: refused, as a destination would be.
        if (_finder == null || !IsFinite(from) || !IsFinite(to))
        {
            path.Clear();
            path.Start = from;
            path.Status = NavPathStatus.Failed;
            return NavPathStatus.Failed;
        }
        return _finder.FindPath(from, to, areaMask, path);
    }

    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    /// <summary>True when the ground between the two points (seen from above) is walkable all the way.</summary>
    public bool IsClear(Vector3 from, Vector3 to, int areaMask = NavAreas.AllAreas) =>
        _grid != null && _grid.IsSegmentClear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), areaMask);

    internal void AddAgent(NavAgent agent)
    {
        ref var s = ref agent.State;
        s.Index = _agents.Count;
        s.OnGrid = false;
        s.Velocity = Vector2.Zero;
        s.Noise = _seed ^ (uint)(_nextAgentId++ * 0x85EBCA6Bu);
        if (s.Noise == 0)
            s.Noise = 1;
        _agents.Add(agent);
        if (_grid != null)
            Place(agent, agent.Transform.Position);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        ref var s = ref agent.State;
        var i = s.Index;
        if (i < 0 || i >= _agents.Count || _agents[i] != agent)
            return;
        var last = _agents.Count - 1;
        if (i != last)
        {
            _agents[i] = _agents[last];
            _agents[i].State.Index = i;
        }
        _agents.RemoveAt(last);
        // A disabled agent forgets where it was going and stands still when it comes back.
        s.Index = -1;
        s.Queued = false;
        s.NeedsPath = false;
        s.HasDestination = false;
        s.Parked = false;
        s.Velocity = Vector2.Zero;
        agent.Path.Clear();
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        _obstacles.Add(obstacle);
        if (_grid != null)
            obstacle.Restamp(_grid);
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        obstacle.Unstamp();
        _obstacles.Remove(obstacle);
    }

    internal void SetDestination(NavAgent agent, Vector3 target)
    {
        ref var s = ref agent.State;
        s.Destination = target;
        s.HasDestination = true;
        s.NeedsPath = true;
        s.Parked = false;
    }

    internal void ResetPath(NavAgent agent)
    {
        ref var s = ref agent.State;
        s.HasDestination = false;
        s.NeedsPath = false;
        s.Queued = false;
        s.Parked = false;
        agent.Path.Clear();
    }

    internal bool Warp(NavAgent agent, Vector3 position)
    {
        ref var s = ref agent.State;
        s.Velocity = Vector2.Zero;
        if (_grid == null)
        {
            agent.Transform.Position = position;
            s.Written = position;
            return false;
        }
        var placed = Place(agent, position);
        if (placed && s.HasDestination)
            s.NeedsPath = true;
        return placed;
    }

    /// <summary>Puts the agent on the walkable point nearest <paramref name="position"/> and writes its transform.</summary>
    private bool Place(NavAgent agent, Vector3 position)
    {
        ref var s = ref agent.State;
        var grid = _grid!;
        Vector3 at;
        if (grid.IsWalkable(position, agent.AreaMask))
            at = new Vector3(position.X, grid.HeightAt(position.X, position.Z), position.Z);
        else if (!grid.FindNearest(position, PlaceSnapDistance, agent.AreaMask, -1, out at, out _))
        {
            s.OnGrid = false;
            s.Written = position;
            return false;
        }
        s.OnGrid = true;
        s.Position = new Vector2(at.X, at.Z);
        s.Height = at.Y;
        agent.Transform.Position = at;
        s.Written = agent.Transform.Position;
        return true;
    }
}
