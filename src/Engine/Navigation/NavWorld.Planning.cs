// NavWorld: the path requests. Agents whose goal is out of sight queue for a real path; each step serves the
// queue in order, at most MaxPathsPerFrame paths and, past the first, no more once SearchBudgetPerFrame cells
// have been expanded. The searches of a step run side by side on the engine's job threads: the step's requests
// are taken from the front of the queue, each is planned with a planner of its own into a path of its own
// (reading only the grid, which no one changes during the step), and then, on the main thread and in queue
// order, the paths are handed to their agents while the budget lasts. Requests past the budget stay at the
// front of the queue as they were, so which paths an agent gets, and when, is the same as planning them one
// after the other, whatever the thread count; only their searching is shared out.
// Notes: a search past the budget is thrown away and done again next step; that costs wall time only when
// the budget cuts a step short, which a queue of far paths does for a step or two. The searches share at most
// MaxPlanners planners (one per thread that helps, made with the grid): each holds a few bytes per cell, a few
// megabytes on an island, and four of them bring a step's eight searches down to about two deep.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavWorld
{
    private readonly RequestQueue _requests = new(256);
    private readonly PathBatch _batch;

    /// <summary>The most queued paths planned in one step.</summary>
    /// <remarks>
    /// Three: a raid's crowd asks in bursts (a squad joins and the formation is laid out again, or a press of
    /// walkers is pushed out of sight of their corners at once), and eight paths of a burst in one step made that
    /// step's navigation two or three times its usual length. Three keep up with a 500-soldier raid's one or two
    /// a step and make a burst wait a few steps, walking straight at the goal meanwhile.
    /// </remarks>
    public int MaxPathsPerFrame { get; set; } = 3;

    /// <summary>The most cells the planner expands in one step (it always plans at least one path).</summary>
    public int SearchBudgetPerFrame { get; set; } = 20_000;

    /// <summary>Paths planned from the queue since the world began.</summary>
    public int PathsPlanned { get; private set; }

    /// <summary>Path requests waiting.</summary>
    public int PendingRequests => _requests.Count;

    private void Enqueue(NavAgent agent)
    {
        ref var s = ref agent.State;
        if (s.Queued)
            return;
        s.Queued = true;
        _requests.Enqueue(agent);
    }

    private void ServeRequests()
    {
        var max = MaxPathsPerFrame;
        if (max <= 0 || _requests.Count == 0)
            return;
        // Look down the queue as far as the step's paths go. An entry whose agent was answered or disabled
        // since it was queued is dropped on the way; one without a destination or off the grid is answered
        // with nothing.
        var batch = _batch;
        batch.Begin(max);
        var looked = 0;
        while (looked < _requests.Count && batch.Count < max)
        {
            var agent = _requests.Peek(looked++);
            ref var s = ref agent.State;
            var live = s.Queued && agent.World == this && s.Index >= 0;
            if (live)
                s.Queued = false;
            batch.Look(agent, live, live && s.HasDestination && s.OnGrid);
        }
        batch.Plan();
        // Hand out the paths in queue order while the budget lasts, as planning one by one would.
        var planned = 0;
        var expanded = 0;
        var used = looked;
        for (var k = 0; k < looked; k++)
        {
            if (planned > 0 && expanded >= SearchBudgetPerFrame)
            {
                used = k;
                break;
            }
            var slot = batch.SlotOf(k);
            if (slot < 0)
                continue;
            var agent = batch.Agent(slot);
            batch.Hand(slot, agent.Path);
            ref var s = ref agent.State;
            s.Corner = 0;
            s.PathSerial++;
            s.Best = float.MaxValue;
            s.Stuck = 0f;
            s.PathVersion = _grid!.Version;
            planned++;
            expanded += batch.Expanded(slot);
            PathsPlanned++;
        }
        // What the budget did not reach waits at the front as it was.
        for (var k = used; k < looked; k++)
        {
            if (batch.WasLive(k))
                _requests.Peek(k).State.Queued = true;
        }
        _requests.Drop(used);
        batch.End();
    }

    /// <summary>The most planners that search a step's paths side by side.</summary>
    private const int MaxPlanners = 4;

    /// <summary>
    /// The searches of one step: slot i is the i-th request planned from the queue, into path i. Each lane of the
    /// pass has a planner of its own and takes the next slot not yet taken until none are left.
    /// </summary>
    private sealed class PathBatch : IParallelWork
    {
        private NavPathfinder[] _planners = [];
        private int _next;

        private NavAgent?[] _looked = new NavAgent?[16];
        private int[] _slotOf = new int[16];
        private bool[] _live = new bool[16];
        private NavAgent?[] _agents = [];
        private NavPath[] _paths = [];
        private int[] _expanded = [];
        private Vector3[] _from = [];
        private int _lookedCount;

        public int Count { get; private set; }

        public void Begin(int max)
        {
            Count = 0;
            _lookedCount = 0;
            if (_agents.Length < max)
            {
                var n = Math.Max(max, _agents.Length * 2);
                Array.Resize(ref _agents, n);
                Array.Resize(ref _expanded, n);
                Array.Resize(ref _from, n);
                var paths = new NavPath[n];
                Array.Copy(_paths, paths, _paths.Length);
                for (var i = _paths.Length; i < n; i++)
                    paths[i] = new NavPath(NavPath.AgentCapacity);
                _paths = paths;
            }
        }

        public void Look(NavAgent agent, bool live, bool plan)
        {
            if (_lookedCount == _looked.Length)
            {
                Array.Resize(ref _looked, _looked.Length * 2);
                Array.Resize(ref _slotOf, _looked.Length);
                Array.Resize(ref _live, _looked.Length);
            }
            _looked[_lookedCount] = agent;
            _live[_lookedCount] = live;
            _slotOf[_lookedCount] = plan ? Count : -1;
            _lookedCount++;
            if (!plan)
                return;
            ref var s = ref agent.State;
            _agents[Count] = agent;
            _from[Count] = new Vector3(s.Position.X, s.Height, s.Position.Y);
            Count++;
        }

        /// <summary>The planners for <paramref name="grid"/>: the world's own and, when job threads help, up to <see cref="MaxPlanners"/> in all.</summary>
        public void SetGrid(NavGrid grid, NavPathfinder first)
        {
            var lanes = Math.Clamp(Jobs.WorkerCount + 1, 1, MaxPlanners);
            var planners = new NavPathfinder[lanes];
            planners[0] = first;
            for (var i = 1; i < lanes; i++)
                planners[i] = new NavPathfinder(grid);
            _planners = planners;
        }

        public void Plan()
        {
            if (Count == 0)
                return;
            _next = 0;
            Jobs.For(Math.Min(Count, _planners.Length), this, 1);
        }

        public void Run(int start, int end)
        {
            for (var lane = start; lane < end; lane++)
            {
                var finder = _planners[lane];
                int i;
                while ((i = Interlocked.Increment(ref _next) - 1) < Count)
                {
                    var agent = _agents[i]!;
                    finder.FindPath(_from[i], agent.State.Destination, agent.AreaMask, _paths[i]);
                    _expanded[i] = finder.LastExpanded;
                }
            }
        }

        public int SlotOf(int looked) => _slotOf[looked];

        public bool WasLive(int looked) => _live[looked];

        public NavAgent Agent(int slot) => _agents[slot]!;

        public int Expanded(int slot) => _expanded[slot];

        /// <summary>Copies slot <paramref name="slot"/>'s path into <paramref name="path"/>.</summary>
        public void Hand(int slot, NavPath path)
        {
            var from = _paths[slot];
            path.Clear();
            path.Start = from.Start;
            path.Status = from.Status;
            path.Corners.AddRange(from.Corners);
        }

        public void End()
        {
            Array.Clear(_looked, 0, _lookedCount);
            Array.Clear(_agents, 0, Count);
            _lookedCount = 0;
            Count = 0;
        }
    }

    /// <summary>A first-in, first-out ring of agents that can be read ahead of its front before the front moves on.</summary>
    private sealed class RequestQueue(int capacity)
    {
        private NavAgent[] _items = new NavAgent[Math.Max(capacity, 4)];
        private int _head;

        public int Count { get; private set; }

        public void Enqueue(NavAgent agent)
        {
            if (Count == _items.Length)
            {
                var grown = new NavAgent[_items.Length * 2];
                for (var i = 0; i < Count; i++)
                    grown[i] = _items[(_head + i) % _items.Length];
                _items = grown;
                _head = 0;
            }
            _items[(_head + Count) % _items.Length] = agent;
            Count++;
        }

        /// <summary>The entry <paramref name="k"/> places behind the front.</summary>
        public NavAgent Peek(int k) => _items[(_head + k) % _items.Length];

        /// <summary>Takes <paramref name="n"/> entries off the front.</summary>
        public void Drop(int n)
        {
            for (var i = 0; i < n; i++)
                _items[(_head + i) % _items.Length] = null!;
            _head = (_head + n) % _items.Length;
            Count -= n;
        }
    }
}
