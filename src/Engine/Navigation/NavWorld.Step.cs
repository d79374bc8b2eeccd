// NavWorld: one step of the agents, the first half: placing, planning and path following.
// Order of a step: agents moved by others are taken where they now stand; new destinations get a path
// at once when the goal is in sight, else a straight line to the goal while a real path waits in the
// queue; the queue is served within its budget; each agent checks its path against carving changes,
// passes the corners it has reached and wants a velocity along the path (on the job threads; the agents
// that want a new path join the queue after, in agent order). Then the crowd step
// (NavWorld.Crowd.cs) turns wanted velocities into moves.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavWorld
{
    private readonly uint _seed;
    private long _lastStepFrame = -1;
    private uint _nextAgentId;

    /// <summary>How far an agent standing off the grid may be moved onto it when it is placed.</summary>
    public float PlaceSnapDistance { get; set; } = 5f;

    /// <summary>How close counts as there when the stopping distance is 0.</summary>
    public float ArriveEpsilon { get; set; } = 0.05f;

    /// <summary>How far beyond its stopping distance a parked agent must be pushed before it walks back.</summary>
    public float ResumeMargin { get; set; } = 0.2f;

    /// <summary>Steps the agents once per frame; every agent's update calls it and only the first does the work.</summary>
    internal void StepIfDue()
    {
        var frame = Time.FrameCount;
        if (_lastStepFrame == frame)
            return;
        _lastStepFrame = frame;
        FrameProfiler.Begin(ProfileStep.Navigation);
        Step(Time.DeltaTime);
        FrameProfiler.End(ProfileStep.Navigation);
    }

    /// <summary>Advances every agent by <paramref name="dt"/> game seconds.</summary>
    public void Step(float dt)
    {
        var grid = _grid;
        if (grid == null)
            return;
        grid.EnsureLabels();
        for (var i = 0; i < _agents.Count; i++)
            SyncFromTransform(_agents[i]);
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (agent.State.NeedsPath && agent.State.OnGrid)
                BeginPath(agent);
        }
        ServeRequests();
        if (dt <= 0f)
            return;
        _stepCount++;
        FollowPaths(dt);
        Steer(dt);
    }

    private void SyncFromTransform(NavAgent agent)
    {
        ref var s = ref agent.State;
        var p = agent.Transform.Position;
        if (s.OnGrid && Vector3.DistanceSquared(p, s.Written) <= 1e-8f)
            return;
        // Moved by someone else (or not yet on the grid): start again from where it now is.
        s.Velocity = Vector2.Zero;
        if (Place(agent, p) && s.HasDestination)
            s.NeedsPath = true;
    }

    /// <summary>Sets off at once: the goal itself when it is in sight, else straight at it while the real path is queued.</summary>
    private void BeginPath(NavAgent agent)
    {
        ref var s = ref agent.State;
        var grid = _grid!;
        s.NeedsPath = false;
        s.Parked = false;
        s.Corner = 0;
        s.Best = float.MaxValue;
        s.Stuck = 0f;
        s.PathVersion = grid.Version;
        s.PathSerial++;
        var path = agent.Path;
        path.Clear();
        path.Start = new Vector3(s.Position.X, s.Height, s.Position.Y);
        var startCell = grid.CellAt(s.Position.X, s.Position.Y);
        if (grid.FindNearest(s.Destination, QuickGoalSnap, agent.AreaMask, -1, out var end, out var endCell)
            && grid.LabelOf(endCell) == grid.LabelOf(startCell)
            && grid.IsSegmentWide(s.Position, new Vector2(end.X, end.Z), agent.AreaMask))
        {
            path.Corners.Add(end);
            path.Status = NavPathStatus.Complete;
            s.Queued = false; // an older request still in the queue is dropped when it comes up
            return;
        }
        // Straight towards the goal on the grid until the planner answers: nobody stands waiting.
        path.Corners.Add(endCell >= 0 ? end : s.Destination);
        path.Status = NavPathStatus.Partial;
        Enqueue(agent);
    }

    /// <summary>How far from a destination the quick start looks for walkable ground.</summary>
    private const float QuickGoalSnap = 4f;

    private long _stepCount;

    // Each agent follows its own path on the job threads: it reads only itself, its path and the grid. One that
    // wants a new path is only marked; the marked ones join the queue afterwards in agent order, as they would
    // following one by one, so the queue, and so every path handed out, is the same whatever the thread count.
    private void FollowPaths(float dt)
    {
        var n = _agents.Count;
        if (_wantsPath.Length < n)
            _wantsPath = new bool[Math.Max(n, _wantsPath.Length * 2)];
        _follower.Dt = dt;
        Jobs.For(n, _follower, n < FollowSpreadFrom ? n : FollowGrain);
        // The marks side by side, not in each agent's state: the main thread reads a few cache lines, not every
        // agent the workers just wrote.
        for (var i = 0; i < n; i++)
        {
            if (_wantsPath[i])
            {
                _wantsPath[i] = false;
                _requests.Enqueue(_agents[i]);
            }
        }
    }

    private bool[] _wantsPath = new bool[64];

    // Following a path is lighter than steering: longer slices, and a crowd of a couple of hundred follows on the main
    // thread, where it costs less than waking the workers (150 soldiers: some 15 µs).
    private const int FollowGrain = 64;
    private const int FollowSpreadFrom = 256;

    private sealed class PathFollower(NavWorld world) : IParallelWork
    {
        public float Dt;

        public void Run(int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                if (world.FollowPath(world._agents[i], Dt))
                    world._wantsPath[i] = true;
            }
        }
    }

    /// <summary>Picks the corner to head for and the wanted velocity; parks on arrival. True when the agent wants a new path (it is marked queued, to join the queue after the pass).</summary>
    private bool FollowPath(NavAgent agent, float dt)
    {
        var wants = false;
        ref var s = ref agent.State;
        s.Preferred = Vector2.Zero;
        if (!s.OnGrid || !s.HasDestination)
            return false;
        var grid = _grid!;
        var corners = agent.Path.Corners;
        if (corners.Count == 0)
            return false; // no ground near the start: nothing to walk
        if (s.PathVersion != grid.Version && !s.Queued)
        {
            s.PathVersion = grid.Version;
            // A partial path may have opened up; a complete one must still be clear ahead.
            if (agent.Path.Status != NavPathStatus.Complete || !RemainingPathClear(agent))
                wants = s.Queued = true;
        }
        var reach = MathF.Max(agent.Speed * dt, ArriveEpsilon);
        while (s.Corner < corners.Count - 1 && Vector2.DistanceSquared(s.Position, Flat(corners[s.Corner])) <= reach * reach)
            s.Corner++;
        // Near a corner (where crowds bunch up) every step, else now and then: skip a corner once the next one is in
        // sight, and plan again when pushed out of sight of the one ahead.
        var nearCorner = s.Corner < corners.Count - 1 && Vector2.DistanceSquared(s.Position, Flat(corners[s.Corner])) < LookAheadDistance * LookAheadDistance;
        if (nearCorner || ((_stepCount + s.Index) & 15) == 0)
        {
            if (s.Corner < corners.Count - 1 && grid.IsSegmentClear(s.Position, Flat(corners[s.Corner + 1]), agent.AreaMask))
                s.Corner++;
            else if (!s.Queued && !grid.IsSegmentClear(s.Position, Flat(corners[s.Corner]), agent.AreaMask))
                wants = s.Queued = true;
        }
        var target = Flat(corners[s.Corner]);
        var toTarget = target - s.Position;
        var dist = toTarget.Length();
        var remaining = dist;
        for (var k = s.Corner; k < corners.Count - 1; k++)
            remaining += Vector2.Distance(Flat(corners[k]), Flat(corners[k + 1]));
        s.Remaining = remaining;
        var arrive = MathF.Max(agent.StoppingDistance, ArriveEpsilon);
        if (s.Parked)
        {
            if (remaining <= s.ResumeDistance)
                return wants;
            s.Parked = false; // pushed too far off: walk back
            s.Best = remaining;
            s.Stuck = 0f;
        }
        var last = s.Corner == corners.Count - 1;
        if (last && remaining <= arrive)
        {
            Park(ref s, arrive);
            return wants;
        }
        TrackProgress(ref s, remaining, dt);
        if (last && ArrivedInCrowd(agent, ref s, remaining, arrive))
            return wants;
        // Slow down in time to stop at the end of the path.
        // (braking as hard as the acceleration allows, so it comes to rest just as it gets there).
        var speed = MathF.Min(agent.Speed, MathF.Sqrt(2f * MathF.Max(agent.Acceleration, 0.01f) * (MathF.Max(0f, remaining - arrive) + 0.01f)));
        var dir = dist > 1e-6f ? toTarget / dist : Vector2.Zero;
        s.Preferred = Perturb(ref s, dir * speed);
        return wants;
    }

    private void Park(ref NavAgentState s, float distance)
    {
        s.Parked = true;
        s.ResumeDistance = distance + ResumeMargin;
        s.Calm = 0f;
    }

    /// <summary>How long an agent near its end must fail to get closer before it counts as arrived where it stands.</summary>
    private const float CrowdArriveTime = 0.5f;


    /// <summary>Turns the wanted velocity by a tiny seeded angle, so that mirror-image crowds never lock.</summary>
    private static Vector2 Perturb(ref NavAgentState s, Vector2 v)
    {
        var x = s.Noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        s.Noise = x;
        var angle = ((x >> 8) * (1f / 16777216f) - 0.5f) * 2f * PerturbAngle;
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private const float PerturbAngle = 0.03f;

    /// <summary>Within this distance of the corner ahead an agent looks for the next one every step.</summary>
    private const float LookAheadDistance = 1.5f;

    private bool RemainingPathClear(NavAgent agent)
    {
        ref var s = ref agent.State;
        var corners = agent.Path.Corners;
        var prev = s.Position;
        for (var k = s.Corner; k < corners.Count; k++)
        {
            var next = Flat(corners[k]);
            if (!_grid!.IsSegmentClear(prev, next, agent.AreaMask))
                return false;
            prev = next;
        }
        return true;
    }

    internal float RemainingDistance(NavAgent agent)
    {
        ref var s = ref agent.State;
        var corners = agent.Path.Corners;
        if (corners.Count == 0)
            return 0f;
        var total = 0f;
        var prev = s.Position;
        for (var k = Math.Min(s.Corner, corners.Count - 1); k < corners.Count; k++)
        {
            var next = Flat(corners[k]);
            total += Vector2.Distance(prev, next);
            prev = next;
        }
        return total;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
