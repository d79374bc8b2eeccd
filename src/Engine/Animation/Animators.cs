// Animators: every enabled animator, stepped once per frame at step 6a (after OnUpdate, before
// routines) by game time, in the order they were enabled. Animators enabled during the step wait for the
// next frame; one disabled during it (by an event) is skipped from then on. The step has three passes:
// first, on the engine's job threads, each animator plans its step when that step fires no event
// (Animator.Plan.cs); then, on the main thread and in order, each takes its plan, or moves its time on,
// fires its events and follows its transitions itself; last, the joints of every animator that moved are
// posed, spread over the job threads again (a pose writes only its own joints). Events therefore see the
// poses of the frame before, and the other animators as stepping one by one would show them. Reset by
// EngineState.
// An animator whose plan is sure to hold at its turn is not even visited in the second pass: nothing has
// changed it since it planned (no event before its turn touched it, no controller or clip was edited), so
// taking its plan at its turn or later gives the same. The posing pass takes it, on the job threads, right
// before posing it; and if anything looks at or changes the animator after its turn and before that, the
// animator takes its plan first (Animator.Settle), so no one sees the difference. The second pass then
// costs the main thread a look down a few arrays for most animators, not a visit to every one.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Animation;

public static class Animators
{
    private static readonly List<Animator?> _live = [];
    private static readonly HashSet<(AnimationClip?, string, string)> _warned = [];
    private static readonly PosePass _pose = new();
    private static readonly PlanPass _plan = new();
    private static bool _stepping;
    private static int _holes;

    // The step's bookkeeping, by registry index (stable during a step): whether the first pass planned the
    // animator and with which controller and layout, whether something touched it before its turn, and whether
    // its plan was left to the posing pass. _cursor is the index whose turn it is, _stepCount how many were live.
    private static bool[] _hasPlan = [];
    private static AnimatorController?[] _planController = [];
    private static int[] _planVersion = [];
    private static bool[] _touched = [];
    private static bool[] _deferred = [];
    private static int _cursor = -1;
    private static int _stepCount;
    private static int _graphEdits;

    /// <summary>Enabled animators now.</summary>
    public static int Count => _live.Count - _holes;

    /// <summary>Room, made at load, for <paramref name="more"/> animators beyond those enabled (a pool's soldiers), so the first spawns grow no list.</summary>
    public static void Reserve(int more)
    {
        var n = _live.Count + Math.Max(0, more);
        _live.EnsureCapacity(n);
        _pose.Reserve(n);
        SizeBookkeeping(n);
    }

    private static void SizeBookkeeping(int n)
    {
        if (_hasPlan.Length >= n)
            return;
        n = Math.Max(n, _hasPlan.Length * 2);
        _hasPlan = new bool[n];
        _planController = new AnimatorController?[n];
        _planVersion = new int[n];
        _touched = new bool[n];
        _deferred = new bool[n];
    }

    /// <summary>
    /// Something outside the animator's own step changed <paramref name="a"/>. During a step's second pass, an
    /// animator whose turn is still to come must then be visited at its turn (its plan may no longer hold).
    /// </summary>
    internal static void NoteChange(Animator a)
    {
        var i = a.RegistryIndex;
        if (_stepping && i > _cursor && i < _stepCount)
            _touched[i] = true;
    }

    /// <summary>A controller or clip was edited: plans left to the posing pass are taken at once, and the layout is checked again.</summary>
    internal static void NoteGraphEdit()
    {
        _graphEdits++;
        if (!_stepping)
            return;
        for (var i = 0; i < _stepCount && i <= _cursor; i++)
        {
            if (_deferred[i])
            {
                _deferred[i] = false;
                _live[i]?.TakePlan();
            }
        }
    }

    /// <summary>True (once) when <paramref name="a"/>'s plan was left to the posing pass and is still to be taken.</summary>
    internal static bool TakeDeferred(Animator a)
    {
        var i = a.RegistryIndex;
        if (!_stepping || i < 0 || i >= _stepCount || !_deferred[i])
            return false;
        _deferred[i] = false;
        return true;
    }

    /// <summary>Frame step 6a: advances and poses every enabled animator by <paramref name="deltaTime"/> game seconds.</summary>
    public static void Step(float deltaTime)
    {
        var n = _live.Count;
        SizeBookkeeping(n);
        _stepCount = n;
        _cursor = -1;
        _stepping = true;
        try
        {
            _plan.Run(n, deltaTime);
            AnimatorController? known = null;
            var knownEdits = 0;
            var knownVersion = 0;
            for (var i = 0; i < n; i++)
            {
                _cursor = i;
                var a = _live[i];
                if (a == null)
                    continue;
                if (_hasPlan[i] && !_touched[i])
                {
                    // Its plan holds if the controller is still laid out as when it planned (asked here, on the main
                    // thread, where a lay-out may happen, and once per controller until something is edited).
                    var c = _planController[i]!;
                    if (c != known || knownEdits != _graphEdits)
                    {
                        known = c;
                        knownVersion = c.Version;
                        knownEdits = _graphEdits;
                    }
                    if (knownVersion == _planVersion[i])
                    {
                        _deferred[i] = true;
                        _pose.Due.Add(a);
                        continue;
                    }
                }
                try
                {
                    if (a.TakePlan() || a.Advance(deltaTime))
                        _pose.Due.Add(a);
                }
                catch (Exception e)
                {
                    Log.Error($"Animator on '{a.Name}' failed: {e}");
                }
            }
            _cursor = n;
            _pose.Run();
        }
        finally
        {
            _stepping = false;
            _pose.Clear();
            Array.Clear(_hasPlan, 0, n);
            Array.Clear(_planController, 0, n);
            Array.Clear(_touched, 0, n);
            Array.Clear(_deferred, 0, n);
            _cursor = -1;
            _stepCount = 0;
        }
        if (_holes > 0)
            Compact();
    }

    /// <summary>The second pass of a step: poses the animators that moved, on the job threads, and reports on the main thread those that failed.</summary>
    private sealed class PosePass : IParallelWork
    {
        public readonly List<Animator> Due = [];
        private Exception?[] _failed = [];

        public void Reserve(int n)
        {
            Due.EnsureCapacity(n);
            if (_failed.Length < n)
                _failed = new Exception?[n];
        }

        public void Run()
        {
            if (_failed.Length < Due.Count)
                _failed = new Exception?[Math.Max(Due.Count, _failed.Length * 2)];
            // Slices of 8 (some 10-20 µs) in a raid; a level's couple of dozen are posed on the main thread.
            Jobs.For(Due.Count, this, Due.Count < 32 ? Due.Count : 8);
            for (var i = 0; i < Due.Count; i++)
            {
                if (_failed[i] is { } e)
                    Log.Error($"Animator on '{Due[i].Name}' failed: {e}");
            }
        }

        public void Run(int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                try
                {
                    var a = Due[i];
                    // A plan left to this pass: taken now, by this thread alone (the animator is posed once).
                    var k = a.RegistryIndex;
                    if (k >= 0 && k < _stepCount && _deferred[k])
                    {
                        _deferred[k] = false;
                        a.TakePlan();
                    }
                    a.Pose();
                }
                catch (Exception e)
                {
                    _failed[i] = e;
                }
            }
        }

        public void Clear()
        {
            Array.Clear(_failed, 0, Math.Min(Due.Count, _failed.Length));
            Due.Clear();
        }
    }

    /// <summary>The first pass of a step: every animator plans its step on the job threads (one that cannot plan, or fails to, steps on the main thread).</summary>
    private sealed class PlanPass : IParallelWork
    {
        private float _dt;

        public void Run(int count, float deltaTime)
        {
            _dt = deltaTime;
            // Slices of 16 in a raid; a level's couple of dozen plan on the main thread.
            Jobs.For(count, this, count < 32 ? count : 16);
        }

        public void Run(int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                var a = _live[i];
                if (a == null)
                    continue;
                try
                {
                    if (a.Plan(_dt))
                    {
                        _hasPlan[i] = true;
                        _planController[i] = a.BoundController;
                        _planVersion[i] = a.BoundVersion;
                    }
                }
                catch (Exception)
                {
                    // No plan: the main thread's step meets the fault again and reports it.
                }
            }
        }
    }

    internal static void Add(Animator a)
    {
        if (a.RegistryIndex >= 0)
            return;
        a.RegistryIndex = _live.Count;
        _live.Add(a);
    }

    internal static void Remove(Animator a)
    {
        var i = a.RegistryIndex;
        if (i < 0 || i >= _live.Count || _live[i] != a)
            return;
        // Disabled after its turn, before its plan was taken: it keeps the pose of this step, as it would have.
        if (TakeDeferred(a))
            a.TakePlan();
        a.RegistryIndex = -1;
        _live[i] = null;
        _holes++;
        if (!_stepping)
            Compact();
    }

    /// <summary>True the first time a fault is reported for this clip, name and object name.</summary>
    internal static bool FirstWarning(AnimationClip? clip, string what, string objectName) => _warned.Add((clip, what, objectName));

    // Keeps the enable order; runs only after removals.
    private static void Compact()
    {
        var w = 0;
        for (var r = 0; r < _live.Count; r++)
        {
            var a = _live[r];
            if (a == null)
                continue;
            a.RegistryIndex = w;
            _live[w++] = a;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = 0;
    }

    public static void Reset()
    {
        foreach (var a in _live)
        {
            if (a != null)
                a.RegistryIndex = -1;
        }
        _live.Clear();
        _warned.Clear();
        _pose.Clear();
        _holes = 0;
        _stepping = false;
        Array.Clear(_hasPlan);
        Array.Clear(_planController);
        Array.Clear(_touched);
        Array.Clear(_deferred);
        _cursor = -1;
        _stepCount = 0;
    }
}
