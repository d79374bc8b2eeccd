// Animators: every enabled animator, stepped once per frame at step 6a (after OnUpdate, before
// routines) by game time, in the order they were enabled. Animators enabled during the step wait for the
// next frame; one disabled during it (by an event) is skipped from then on. The step has three passes:
// first, on the engine's job threads, each animator plans its step when that step fires no event
// (Animator.Plan.cs); then, on the main thread and in order, each takes its plan, or moves its time on,
// fires its events and follows its transitions itself; last, the joints of every animator that moved are
// posed, spread over the job threads again (a pose writes only its own joints). Events therefore see the
// poses of the frame before, and the other animators as stepping one by one would show them. Reset by
// EngineState.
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

    /// <summary>Enabled animators now.</summary>
    public static int Count => _live.Count - _holes;

    /// <summary>Room, made at load, for <paramref name="more"/> animators beyond those enabled (a pool's soldiers), so the first spawns grow no list.</summary>
    public static void Reserve(int more)
    {
        var n = _live.Count + Math.Max(0, more);
        _live.EnsureCapacity(n);
        _pose.Reserve(n);
    }

    /// <summary>Frame step 6a: advances and poses every enabled animator by <paramref name="deltaTime"/> game seconds.</summary>
    public static void Step(float deltaTime)
    {
        _stepping = true;
        var n = _live.Count;
        try
        {
            _plan.Run(n, deltaTime);
            for (var i = 0; i < n; i++)
            {
                var a = _live[i];
                if (a == null)
                    continue;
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
            _pose.Run();
        }
        finally
        {
            _stepping = false;
            _pose.Clear();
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
                    Due[i].Pose();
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
                    a.Plan(_dt);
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
    }
}
