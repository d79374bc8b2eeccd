// NavWorld: one step of the agents, the second half: the crowd. Agents are hashed by position; each takes its
// nearest neighbours, builds their avoidance half-planes (parked agents count less and give way), and
// solves for the velocity nearest to what it wants. Then each changes its velocity within its
// acceleration, moves, and the move is projected back onto walkable cells: when the new place is not
// walkable the agent slides along the blocked side, and it never crosses between two cells that touch
// only at a corner. Finally the transform takes the new place and turns towards the motion.
// Steering and moving run in one pass on the engine's job threads, each agent steered and then moved. An agent
// steers against its neighbours as they were when the pass began (their place, velocity, and whether they
// were parked), never against what another agent decided or where it moved earlier in the same pass, so the
// order of the agents, and the thread count, do not change the result. What steering reads of a neighbour is
// copied into one array by hash slot before the pass (a few dozen bytes side by side, instead of a walk into
// each neighbour's object while another thread writes its state), and a move reads only its own agent and the
// grid: so an agent can move as soon as it has steered, while its state is still in the cache, and the
// crowd costs one pass, not a pass to steer and another to move.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavWorld
{
    private const int MaxNeighboursLimit = 16;

    private readonly NavSpatialHash _hash = new();
    private Vector2[] _positions = new Vector2[64];
    private int[] _hashed = new int[64];
    private Neighbour[] _before = new Neighbour[64];
    private readonly AgentStepper _stepper;
    private readonly PathFollower _follower;

    /// <summary>How far an agent looks for neighbours to avoid.</summary>
    public float NeighbourRadius { get; set; } = 3f;

    /// <summary>How many of the nearest neighbours an agent avoids (at most 16). Few keep a dense crowd from locking: each agent answers only those it touches.</summary>
    public int MaxNeighbours { get; set; } = 4;

    /// <summary>How many seconds ahead agents avoid each other.</summary>
    public float AvoidanceHorizon { get; set; } = 0.5f;

    /// <summary>
    /// The avoidance weight of a parked (or idle) agent against a walking one (weight 1): each side takes the other's weight over
    /// the sum as its share of avoiding. At 0 walkers go straight on and parked agents make all the way.
    /// </summary>
    public float ParkedWeight { get; set; }

    /// <summary>How many seconds ahead two parked agents avoid each other: short, so a pack of them is soft and makes way.</summary>
    public float ParkedHorizon { get; set; } = 0.2f;

    /// <summary>
    /// Room, made at load, for <paramref name="agents"/> more agents and <paramref name="obstacles"/> more
    /// obstacles than the world holds (a pool's soldiers), so the first crowded steps grow no list.
    /// </summary>
    public void Reserve(int agents, int obstacles)
    {
        var n = _agents.Count + Math.Max(0, agents);
        _agents.EnsureCapacity(n);
        _obstacles.EnsureCapacity(_obstacles.Count + Math.Max(0, obstacles));
        if (_positions.Length < n)
        {
            _positions = new Vector2[n];
            _hashed = new int[n];
            _before = new Neighbour[n];
        }
        _hash.Reserve(n);
        // The planning batch's paths too: the first frame that plans its whole budget makes none.
        _batch.Begin(MaxPathsPerFrame);
    }

    // The crowd's buckets cover the grid: made with it, at load, not at the first step of the first agent.
    private void SizeCrowdHash()
    {
        var grid = _grid!;
        var size = new Vector2(grid.Width * grid.CellSize, grid.Depth * grid.CellSize);
        _hash.Build([], grid.Origin, size, MathF.Max(NeighbourRadius / 6f, 0.5f));
    }

    private void Steer(float dt)
    {
        var count = _agents.Count;
        if (_positions.Length < count)
        {
            _positions = new Vector2[Math.Max(count, _positions.Length * 2)];
            _hashed = new int[_positions.Length];
            _before = new Neighbour[_positions.Length];
        }
        // Only agents on the grid take part; _hashed maps hash slots back to agent indices.
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var agent = _agents[i];
            ref var s = ref agent.State;
            if (!s.OnGrid)
                continue;
            _positions[n] = s.Position;
            _hashed[n] = i;
            _before[n] = new Neighbour
            {
                Position = s.Position,
                Velocity = s.Velocity,
                Radius = agent.Radius,
                Remaining = s.Remaining,
                Parked = s.Parked,
                HasDestination = s.HasDestination,
            };
            n++;
        }
        var grid = _grid!;
        var size = new Vector2(grid.Width * grid.CellSize, grid.Depth * grid.CellSize);
        // Buckets a sixth of the look-out (half a metre): in a packed crowd the nearest few lie in the first ring or
        // two, and small buckets keep the agents looked at but not taken few.
        _hash.Build(_positions.AsSpan(0, n), grid.Origin, size, MathF.Max(NeighbourRadius / 6f, 0.5f));
        // Each agent steers against the others as they stood when the pass began (parked or not, in _before), so
        // the agents can be steered in any order, on the job threads: each writes only its own state.
        _stepper.Dt = dt;
        _stepper.Count = n;
        Jobs.For(n, _stepper, n < SpreadFrom ? n : Grain);
    }

    // A raid's agents go to the job threads in slices of 16 (some 30-50 µs each): short slices keep the end of a
    // pass, where the main thread waits for the last ones, short. A level's few dozen stay on the main thread,
    // where waking a worker would cost more than it saves.
    private const int Grain = 16;
    private const int SpreadFrom = 48;

    /// <summary>Walkers weigh 1; parked and idle agents weigh <see cref="ParkedWeight"/>.</summary>
    private float Weight(bool parked, ref NavAgentState s) => parked || !s.HasDestination ? ParkedWeight : 1f;

    /// <summary>Steers the agents of hash slots [start, end) against their nearest neighbours, each then moving at once.</summary>
    private sealed class AgentStepper(NavWorld world) : IParallelWork
    {
        public float Dt;
        public int Count;

        public void Run(int start, int end)
        {
            Span<int> found = stackalloc int[MaxNeighboursLimit];
            Span<float> dist2 = stackalloc float[MaxNeighboursLimit];
            Span<HalfPlane> planes = stackalloc HalfPlane[MaxNeighboursLimit];
            Span<HalfPlane> scratch = stackalloc HalfPlane[MaxNeighboursLimit];
            for (var h = start; h < end; h++)
            {
                world.SteerOne(h, Count, Dt, found, dist2, planes, scratch);
                world.Move(world._agents[world._hashed[h]], Dt);
            }
        }
    }

    private void SteerOne(int h, int n, float dt, Span<int> found, Span<float> dist2, Span<HalfPlane> planes, Span<HalfPlane> scratch)
    {
        var k = Math.Clamp(MaxNeighbours, 0, MaxNeighboursLimit);
        var positions = _positions.AsSpan(0, n);
        var agent = _agents[_hashed[h]];
        ref var s = ref agent.State;
        var near = k > 0 ? _hash.Nearest(positions, h, NeighbourRadius, found[..k], dist2[..k]) : 0;
        var walking = !s.Parked && s.HasDestination;
        if (walking)
            s.Preferred = Impatience(ref s, dt, KeepRight(s.Preferred, ref s, found[..near]));
        var weight = Weight(s.Parked, ref s);
        var planeCount = 0;
        for (var m = 0; m < near; m++)
        {
            ref var o = ref _before[found[m]];
            var otherParked = o.Parked;
            var radius = agent.Radius + o.Radius;
            if (walking && otherParked && JoinsParked(agent, ref s, found[m], ref o, radius, dist2[m]))
            {
                // Its place is taken by a parked agent it touches: it has arrived as near as it can.
                Park(ref s, s.Remaining);
                s.Preferred = Vector2.Zero;
                walking = false;
                weight = Weight(s.Parked, ref s);
            }
            var ow = otherParked || !o.HasDestination ? ParkedWeight : 1f;
            var share = weight + ow > 0f ? ow / (weight + ow) : 0.5f;
            if (share < 1e-3f)
                continue; // a walker does not step round parked agents: they make way
            var horizon = s.Parked && otherParked ? ParkedHorizon : AvoidanceHorizon;
            planes[planeCount++] = NavAvoidance.Plane(o.Position - s.Position, s.Velocity, o.Velocity, radius, horizon, share, dt);
        }
        if (walking && s.Stuck > PressOnAfter)
            planeCount = 0; // held up too long: it stops giving way and presses on, and the others make room
        s.Planned = NavAvoidance.Solve(planes[..planeCount], s.Preferred, agent.Speed, scratch);
        if (walking)
            s.Planned = HoldGround(s.Planned, s.Preferred);
        else if (s.Parked && s.HasDestination)
            Settle(agent, ref s, found[..near], dt);
    }

    private void Move(NavAgent agent, float dt)
    {
        ref var s = ref agent.State;
        var grid = _grid!;
        var change = s.Planned - s.Velocity;
        var maxChange = MathF.Max(agent.Acceleration, 0f) * dt;
        var len = change.Length();
        if (len > maxChange && len > 0f)
            change *= maxChange / len;
        var velocity = s.Velocity + change;
        var from = s.Position;
        var to = Project(from, from + velocity * dt, agent.AreaMask);
        s.Velocity = (to - from) / dt;
        s.Position = to;
        s.Height = grid.HeightAt(to.X, to.Y);
        var t = agent.Transform;
        var placed = new Vector3(to.X, s.Height, to.Y);
        var moved = Vector3.DistanceSquared(placed, s.Written) > 1e-12f;
        var turns = agent.UpdateRotation && agent.AngularSpeed > 0f;
        if (t.Parent == null)
        {
            // A root (every soldier): its world values are its local ones, so the new place and turn are worked out
            // from those and written together, without working out its world matrix in between.
            var rotation = t.LocalRotation;
            var turned = turns && TurnTowards(Vector3.Transform(Vector3.UnitZ, rotation), velocity, agent.AngularSpeed * dt, out rotation);
            if (moved && turned)
                t.SetLocalPositionAndRotation(placed, rotation);
            else if (moved)
                t.LocalPosition = placed;
            else if (turned)
                t.LocalRotation = rotation;
            if (moved)
                s.Written = placed;
            return;
        }
        if (moved)
        {
            t.Position = placed;
            s.Written = t.Position;
        }
        if (turns && TurnTowards(t.Forward, velocity, agent.AngularSpeed * dt, out var q))
            t.Rotation = q;
    }

    /// <summary>The walkable place nearest the wanted one that a move from <paramref name="from"/> can reach.</summary>
    private Vector2 Project(Vector2 from, Vector2 to, int areaMask)
    {
        var grid = _grid!;
        grid.WorldToCell(from.X, from.Y, out var fx, out var fz);
        if (!grid.IsWalkable(fx, fz, areaMask))
        {
            // Its cell was carved away under it: out to the nearest walkable point.
            if (grid.FindNearest(new Vector3(from.X, 0f, from.Y), PlaceSnapDistance, areaMask, -1, out var free, out _))
                return new Vector2(free.X, free.Z);
            return from;
        }
        if (CanStep(fx, fz, to, areaMask))
            return to;
        // Slide along the blocked side: keep whichever axis of the move is still allowed, the longer first.
        var alongX = new Vector2(to.X, from.Y);
        var alongZ = new Vector2(from.X, to.Y);
        var first = MathF.Abs(to.X - from.X) >= MathF.Abs(to.Y - from.Y) ? alongX : alongZ;
        var second = first == alongX ? alongZ : alongX;
        if (CanStep(fx, fz, first, areaMask))
            return first;
        if (CanStep(fx, fz, second, areaMask))
            return second;
        return from;
    }

    private bool CanStep(int fx, int fz, Vector2 to, int areaMask)
    {
        var grid = _grid!;
        grid.WorldToCell(to.X, to.Y, out var tx, out var tz);
        if (!grid.IsWalkable(tx, tz, areaMask))
            return false;
        var dx = tx - fx;
        var dz = tz - fz;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1)
            return grid.IsSegmentClear(grid.CellCenter(fx, fz), to, areaMask); // a long step (a very fast agent)
        // A diagonal step needs an open side: two cells that touch only at a corner are not joined.
        return dx == 0 || dz == 0 || grid.IsWalkable(fx + dx, fz, areaMask) || grid.IsWalkable(fx, fz + dz, areaMask);
    }

    /// <summary>The rotation a walker facing <paramref name="forward"/> turns to towards its motion; false when it need not turn.</summary>
    private static bool TurnTowards(Vector3 forward, Vector2 velocity, float maxDegrees, out Quaternion rotation)
    {
        rotation = default;
        if (velocity.LengthSquared() < 0.01f)
            return false;
        var current = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(velocity.X, velocity.Y);
        var delta = wanted - current;
        delta -= MathF.Tau * MathF.Floor((delta + MathF.PI) / MathF.Tau);
        var max = maxDegrees * Rotations.Deg2Rad;
        if (MathF.Abs(delta) < 1e-4f)
            return false;
        var yaw = current + Math.Clamp(delta, -max, max);
        rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
        return true;
    }

    /// <summary>What an agent's neighbours steer against: the agent as it stood when the steering pass began.</summary>
    private struct Neighbour
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Radius;
        public float Remaining;
        public bool Parked;
        public bool HasDestination;
    }
}
