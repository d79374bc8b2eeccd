// DelayedInvokes: the engine's delayed method call by name, on game time. The method is looked up by
// name (public or not, no parameters) when the call is scheduled; a name that does not exist is an error
// in the log and nothing is scheduled. Calls run at frame step 7, after the routines, in the order they
// fall due. A call is dropped when its component is destroyed; disabling it does not cancel it.
using System.Collections.Concurrent;
using System.Reflection;

namespace SiegeTide.Engine.Core;

internal static class DelayedInvokes
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();
    private static readonly List<Pending> _pending = [];
    private static readonly List<Pending> _due = [];
    private static long _sequence;

    private sealed class Pending
    {
        public required Component Owner { get; init; }

        public required string Name { get; init; }

        public required MethodInfo Method { get; init; }

        public double DueAt { get; init; }

        public long Sequence { get; init; }

        public bool Cancelled { get; set; }
    }

    public static int PendingCount => _pending.Count;

    public static void Reset()
    {
        _pending.Clear();
        _due.Clear();
        _sequence = 0;
    }

    public static void Schedule(Component owner, string methodName, float delaySeconds)
    {
        var method = _methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method == null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        _pending.Add(new Pending
        {
            Owner = owner,
            Name = methodName,
            Method = method,
            DueAt = Time.GameTimeExact + Math.Max(0f, delaySeconds),
            Sequence = _sequence++,
        });
    }

    public static void Cancel(Component owner, string methodName)
    {
        foreach (var p in _pending)
        {
            if (p.Owner == owner && p.Name == methodName)
                p.Cancelled = true;
        }
    }

    public static void CancelAll(Component owner)
    {
        foreach (var p in _pending)
        {
            if (p.Owner == owner)
                p.Cancelled = true;
        }
    }

    public static bool IsPending(Component owner, string methodName)
    {
        foreach (var p in _pending)
        {
            if (!p.Cancelled && p.Owner == owner && p.Name == methodName)
                return true;
        }
        return false;
    }

    /// <summary>Step 7: runs the calls whose time has come, earliest first.</summary>
    public static void RunDue()
    {
        if (_pending.Count == 0)
            return;
        var now = Time.GameTimeExact;
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Cancelled)
            {
                _pending.RemoveAt(i);
            }
            else if (p.DueAt <= now)
            {
                _due.Add(p);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count == 0)
            return;
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var p in _due)
        {
            if (p.Cancelled || p.Owner.IsRemoved)
                continue;
            try
            {
                p.Method.Invoke(p.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{p.Owner.GetType().Name}.{p.Name} (delayed call) failed: {e.InnerException}");
            }
        }
        _due.Clear();
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
                return m;
        }
        return null;
    }
}
