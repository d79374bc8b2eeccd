// Routines: the scheduler of timed routines. A started routine runs at once up to its first yield; then
// it resumes at frame step 7 (next frame, game seconds, real seconds, conditions) or step 11 (end of
// frame). A routine stops when it ends, when it is stopped, or when its component is disabled, its
// object deactivated or destroyed. An exception inside a routine is logged and ends that routine.
// The running list holds tickets: a routine restarted in place (Restart) takes a new ticket at the end of
// the list, exactly where a newly started one would go, and its old entry is skipped and swept away, so a
// handle can be reused over and over without changing the order in which routines resume.
using System.Collections;

namespace SiegeTide.Engine.Core;

internal static class Routines
{
    // Room from the start for a level's crowd (every soldier keeps a routine or two): the lists live as
    // long as the process and would otherwise grow in the first busy raid.
    private const int StartRoom = 2048;
    private static readonly List<Entry> _running = new(StartRoom);
    private static readonly List<Entry> _batch = new(StartRoom);
    private static long _lastTicket;
    private static bool _anyEnded;

    private readonly record struct Entry(Routine Routine, long Ticket)
    {
        public bool IsCurrent => Routine.IsRunning && Routine.Ticket == Ticket;
    }

    public static int RunningCount => _running.Count;

    public static void Reset()
    {
        foreach (var e in _running)
            e.Routine.IsRunning = false;
        _running.Clear();
        _batch.Clear();
        _anyEnded = false;
    }

    public static Routine Start(Component owner, IEnumerator body) => Launch(new Routine(owner, Wrap(body)));

    /// <summary>
    /// Stop(<paramref name="routine"/>) then Start(owner, body), reusing the handle: the same order and
    /// the same waits as a fresh start, without a new handle. A null handle, or one of another component,
    /// gets a fresh one.
    /// </summary>
    public static Routine Restart(Component owner, Routine? routine, IEnumerator body)
    {
        if (routine == null || routine.Owner != owner)
            return Start(owner, body);
        Stop(routine);
        routine.Body = Wrap(body);
        routine.Wait = RoutineWait.NextFrame;
        routine.ResumeAt = 0;
        routine.ResumeAfterFrame = 0;
        return Launch(routine);
    }

    private static IEnumerator<object?> Wrap(IEnumerator body) => body as IEnumerator<object?> ?? new EnumeratorAdapter(body);

    private static Routine Launch(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.IsRemoved || !owner.EnabledFlag || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine on '{owner}' couldn't be started because the component is disabled or its object is inactive.");
            routine.Body = null;
            return routine;
        }
        routine.IsRunning = true;
        routine.Ticket = ++_lastTicket;
        _running.Add(new Entry(routine, routine.Ticket));
        Advance(routine);
        return routine;
    }

    public static void Stop(Routine? routine)
    {
        if (routine == null || !routine.IsRunning)
            return;
        End(routine);
    }

    public static void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var e = _running[i];
            if (e.Routine.Owner == owner && e.IsCurrent)
                End(e.Routine);
        }
    }

    /// <summary>Step 7: next-frame, timed and conditional waits.</summary>
    public static void ResumeFrameWaits() => ResumeWhere(endOfFrame: false);

    /// <summary>Step 11: end-of-frame waits.</summary>
    public static void ResumeEndOfFrameWaits() => ResumeWhere(endOfFrame: true);

    private static void ResumeWhere(bool endOfFrame)
    {
        // Work on a copy: resuming can start and stop routines.
        _batch.AddRange(_running);
        var frame = Time.FrameCount;
        for (var i = 0; i < _batch.Count; i++)
        {
            if (!_batch[i].IsCurrent)
                continue;
            var r = _batch[i].Routine;
            var due = r.Wait switch
            {
                RoutineWait.EndOfFrame => endOfFrame && r.ResumeAfterFrame <= frame,
                RoutineWait.NextFrame => !endOfFrame && r.ResumeAfterFrame < frame,
                RoutineWait.GameSeconds => !endOfFrame && r.ResumeAfterFrame < frame && Time.GameTimeExact >= r.ResumeAt,
                RoutineWait.RealSeconds => !endOfFrame && r.ResumeAfterFrame < frame && Time.RealTimeExact >= r.ResumeAt,
                RoutineWait.Condition => !endOfFrame && r.ResumeAfterFrame < frame && CheckCondition(r),
                _ => false,
            };
            if (due)
                Advance(r);
        }
        _batch.Clear();
        if (_anyEnded)
        {
            _running.RemoveAll(static e => !e.IsCurrent);
            _anyEnded = false;
        }
    }

    private static bool CheckCondition(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            Log.Error($"Routine condition on '{r.Owner}' failed: {e}");
            End(r);
            return false;
        }
    }

    private static void Advance(Routine r)
    {
        object? yielded;
        try
        {
            if (!r.Body!.MoveNext())
            {
                End(r);
                return;
            }
            yielded = r.Body.Current;
        }
        catch (Exception e)
        {
            Log.Error($"Routine on '{r.Owner}' failed: {e}");
            End(r);
            return;
        }
        if (!r.IsRunning)
            return; // the routine stopped itself or its owner
        Schedule(r, yielded);
    }

    private static void Schedule(Routine r, object? yielded)
    {
        var frame = Time.FrameCount;
        r.ResumeAfterFrame = frame;
        r.Condition = null;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                break;
            case WaitForSeconds w:
                r.Wait = RoutineWait.GameSeconds;
                r.ResumeAt = Time.GameTimeExact + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineWait.RealSeconds;
                r.ResumeAt = Time.RealTimeExact + w.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                // Yielded during step 11 itself: the next frame's end.
                r.ResumeAfterFrame = Time.Phase >= FramePhase.EndOfFrame ? frame + 1 : frame;
                break;
            case WaitUntil w:
                r.Wait = RoutineWait.Condition;
                r.Condition = w.Condition;
                if (CheckCondition(r))
                {
                    r.Wait = RoutineWait.NextFrame; // already true: go on at the next frame
                }
                break;
            case Routine other:
                WaitFor(r, other);
                break;
            case IEnumerator nested:
                WaitFor(r, Start(r.Owner, nested));
                break;
            default:
                Log.Warning($"Routine on '{r.Owner}' yielded an unknown wait ({yielded.GetType().Name}); it waits one frame.");
                r.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    private static void WaitFor(Routine r, Routine other)
    {
        if (!other.IsRunning)
        {
            r.Wait = RoutineWait.NextFrame;
            return;
        }
        r.Wait = RoutineWait.Nested;
        r.Awaited = other;
        other.Waiter = r;
    }

    private static void End(Routine r)
    {
        r.IsRunning = false;
        r.Body = null;
        r.Condition = null;
        _anyEnded = true;
        if (r.Awaited != null)
        {
            var inner = r.Awaited;
            r.Awaited = null;
            inner.Waiter = null;
            if (inner.IsRunning)
                End(inner);
        }
        var waiter = r.Waiter;
        r.Waiter = null;
        if (waiter != null && waiter.IsRunning)
        {
            // The outer routine goes on as soon as the inner one ends.
            waiter.Awaited = null;
            Advance(waiter);
        }
    }

    /// <summary>Wraps a non-generic iterator.</summary>
    private sealed class EnumeratorAdapter(IEnumerator inner) : IEnumerator<object?>
    {
        public object? Current => inner.Current;

        public bool MoveNext() => inner.MoveNext();

        public void Reset() => inner.Reset();

        public void Dispose()
        {
        }
    }
}
