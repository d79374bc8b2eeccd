// Jobs: the engine's data-parallel passes. A pass calls Run(start, end) on slices of [0, count), spread over
// a fixed set of worker threads and the main thread, and returns when every slice is done. Only engine work
// whose items touch nothing shared runs here: noting where a parked body is, steering and moving a navigation
// agent, posing an animator's joints, sampling rows of the walkable grid. Game code, events, contacts and the
// log stay on the main thread, so each item must not call out to them; a pass therefore gives the same
// results whatever the thread count.
// The workers are started on the first pass that can use them; a worker that ran a slice stays awake for two
// milliseconds in case another pass follows, then sleeps. A pass wakes only sleeping workers, and no more than
// it has slices for, so a run of small passes keeps one or two workers busy, not every one. A pass allocates nothing. SIEGETIDE_JOB_THREADS (0 to 15)
// sets how many workers help the main thread; the default is one fewer than the processors, at most 7. A
// pass started while another runs (from inside a pass, or from a second thread) runs on its caller's thread
// alone. A pass can also be begun and ended apart (Begin, End): the workers take its slices while the main
// thread does other work that touches none of the pass's items, and End runs whatever they left and waits
// for the rest; without a free worker the whole pass runs in End.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace SiegeTide.Engine.Core;

/// <summary>Work on a slice of a pass's items; called from several threads at once, each with its own slice.</summary>
public interface IParallelWork
{
    void Run(int start, int end);
}

public static class Jobs
{
    private static readonly JobRunner _runner = new(WorkerCountFromEnvironment());

    /// <summary>How many worker threads help the main thread in a pass.</summary>
    public static int WorkerCount => _runner.Workers;

    /// <summary>
    /// Runs <paramref name="work"/> over [0, <paramref name="count"/>) in slices of <paramref name="grain"/>
    /// items and returns when all are done. The first exception a slice threw is rethrown here, after every
    /// other slice has finished.
    /// </summary>
    public static void For(int count, IParallelWork work, int grain) => _runner.For(count, work, grain);

    /// <summary>
    /// Starts a pass like <see cref="For"/> but returns at once, leaving its slices to the workers; the caller
    /// must call <see cref="End"/> before it reads what the pass wrote, and before it begins another. Until
    /// then other passes run on their callers' threads.
    /// </summary>
    public static void Begin(int count, IParallelWork work, int grain) => _runner.Begin(count, work, grain);

    /// <summary>Finishes the pass that <see cref="Begin"/> started: runs the slices no worker took and waits for the others; the first exception a slice threw is rethrown here.</summary>
    public static void End() => _runner.End();

    /// <summary>
    /// The passes spread over the workers since the last call, and the time their callers spent running slices
    /// and then waiting for the slices still out on the workers (for the benches; a pass run whole on its
    /// caller's thread is not counted).
    /// </summary>
    internal static JobCounters TakeCounters() => _runner.TakeCounters();

    /// <summary>Until disposed, every pass runs on its caller's thread alone (tests compare that with the threaded result).</summary>
    internal static IDisposable MainThreadOnly() => _runner.Hold();

    private static int WorkerCountFromEnvironment()
    {
        var fallback = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);
        var text = Environment.GetEnvironmentVariable("SIEGETIDE_JOB_THREADS");
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 && n <= 15)
            return n;
        Log.Warning($"SIEGETIDE_JOB_THREADS='{text}' is not a whole number from 0 to 15; using {fallback} worker threads.");
        return fallback;
    }
}

internal readonly record struct JobCounters(long Passes, double RunMs, double WaitMs);

// The main thread never waits for a worker that has not woken: it takes slices itself until none are left
// and then waits only for slices still running. Each thread that takes part (the caller of the pass is lane 0,
// worker i is lane i) has a home run of the pass's slices, the same run of the same pass every frame, and
// takes its own first, then what is left in the others' runs: a soldier's objects are then moved, steered and
// posed on the same core frame after frame and stay in its cache, instead of being fetched from whichever core
// touched them last (with one shared counter every slice went to whoever came first, and the passes spent
// most of their time waiting for memory). Slices are claimed through one 64-bit word per lane, the pass number
// above the lane's next slice, so a worker that wakes late (after its pass ended) finds the word changed and
// either helps with the pass now running or goes back to sleep. Between passes the words are closed (their
// slice part at its greatest), so nothing can be claimed while the next pass's fields are written. Each word,
// and the count of slices done, sits on a cache line of its own.
// The main thread watches the count of slices done for the pass's last slices (as long as a slice or two
// takes) before it goes to sleep on the event: a sleep and a wake cost more than the slices it waits for.
internal sealed class JobRunner
{
    private const long Closed = int.MaxValue;

    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private readonly Lane[] _lanes;
    private Thread[]? _threads;
    private IParallelWork? _work;
    private int _count;
    private int _grain;
    private int _slices;
    private long _pass;
    private PaddedInt _slicesDone;
    private long _passes;
    private long _runTicks;
    private long _waitTicks;

    // Twice the number of the last pass, plus one while it is open: what watching workers look at.
    private PaddedLong _open;
    private int _running;

    // Workers that are asleep on _wake (or about to be) and not yet claimed by a pass: a pass takes some
    // off this count before it releases them, so every release meets exactly one sleeper.
    private int _sleeping;
    private ExceptionDispatchInfo? _error;

    public JobRunner(int workers)
    {
        Workers = workers;
        _lanes = new Lane[workers + 1];
        for (var i = 0; i < _lanes.Length; i++)
            _lanes[i].Claim = Closed;
    }

    public int Workers { get; }

    public void For(int count, IParallelWork work, int grain)
    {
        if (count <= 0)
            return;
        if (!Open(count, work, grain))
        {
            work.Run(0, count);
            return;
        }
        Finish();
    }

    // The pass begun and not yet ended: one that Open started on the workers, or one left whole for End
    // (no worker to help, or another pass running).
    private bool _begun;
    private bool _begunOpen;
    private IParallelWork? _begunInline;
    private int _begunCount;

    public void Begin(int count, IParallelWork work, int grain)
    {
        if (_begun)
            throw new InvalidOperationException("A begun pass has not ended yet.");
        _begun = true;
        _begunInline = null;
        _begunOpen = false;
        if (count <= 0)
            return;
        if (Open(count, work, grain))
        {
            _begunOpen = true;
            return;
        }
        _begunInline = work;
        _begunCount = count;
    }

    public void End()
    {
        if (!_begun)
            return;
        _begun = false;
        if (_begunOpen)
        {
            _begunOpen = false;
            Finish();
            return;
        }
        var inline = _begunInline;
        _begunInline = null;
        inline?.Run(0, _begunCount);
    }

    /// <summary>Opens a pass to the workers and wakes the sleeping ones it has slices for; false when it is to run on the caller alone.</summary>
    private bool Open(int count, IParallelWork work, int grain)
    {
        grain = Math.Max(1, grain);
        var slices = (count + grain - 1) / grain;
        var helpers = Math.Min(Workers, slices - 1);
        if (helpers <= 0 || Interlocked.CompareExchange(ref _running, 1, 0) != 0)
            return false;
        StartThreads();
        _work = work;
        _count = count;
        _grain = grain;
        _slices = slices;
        _slicesDone.Value = 0;
        _error = null;
        _done.Reset();
        // A new pass number with each lane's first slice next: from here on slices can be claimed.
        var pass = ++_pass;
        var lanes = _lanes.Length;
        for (var i = 0; i < lanes; i++)
        {
            ref var lane = ref _lanes[i];
            lane.End = (int)((long)(i + 1) * slices / lanes);
            Volatile.Write(ref lane.Claim, (pass << 32) | (uint)((long)i * slices / lanes));
        }
        Volatile.Write(ref _open.Value, 2 * pass + 1);
        var woken = 0;
        while (woken < helpers)
        {
            var sleeping = Volatile.Read(ref _sleeping);
            if (sleeping == 0)
                break;
            if (Interlocked.CompareExchange(ref _sleeping, sleeping - 1, sleeping) == sleeping)
                woken++;
        }
        if (woken > 0)
            _wake.Release(woken);
        return true;
    }

    /// <summary>Runs the open pass's unclaimed slices on the caller, waits for the rest, closes the pass and rethrows a slice's exception.</summary>
    private void Finish()
    {
        var pass = _pass;
        var lanes = _lanes.Length;
        var t0 = Stopwatch.GetTimestamp();
        RunSlices(0);
        var t1 = Stopwatch.GetTimestamp();
        WaitForSlices(_slices);
        _runTicks += t1 - t0;
        _waitTicks += Stopwatch.GetTimestamp() - t1;
        _passes++;
        for (var i = 0; i < lanes; i++)
            Volatile.Write(ref _lanes[i].Claim, (pass << 32) | Closed);
        Volatile.Write(ref _open.Value, 2 * pass);
        _work = null;
        Volatile.Write(ref _running, 0);
        var error = _error;
        _error = null;
        error?.Throw();
    }

    public JobCounters TakeCounters()
    {
        var ms = 1000.0 / Stopwatch.Frequency;
        var counters = new JobCounters(_passes, _runTicks * ms, _waitTicks * ms);
        _passes = 0;
        _runTicks = 0;
        _waitTicks = 0;
        return counters;
    }

    // How long the main thread watches for the last slices before it sleeps until they are done.
    private static readonly long _waitSpinTicks = Stopwatch.Frequency / 2000;

    private void WaitForSlices(int slices)
    {
        if (Volatile.Read(ref _slicesDone.Value) == slices)
            return;
        var until = Stopwatch.GetTimestamp() + _waitSpinTicks;
        while (Volatile.Read(ref _slicesDone.Value) != slices)
        {
            // The count decides, not the event: the last slice of a pass is counted before the event is set, so
            // a caller that saw the count went on, and that set can land after the next pass's reset. A set seen
            // while slices are still out is such a stale one and is cleared (the count is looked at again before
            // any wait, so clearing a set that just came in loses nothing).
            if (Stopwatch.GetTimestamp() <= until)
                Thread.SpinWait(8);
            else if (_done.Wait(1) && Volatile.Read(ref _slicesDone.Value) != slices)
                _done.Reset();
        }
    }

    /// <summary>A lane's claim word (pass number above its next slice) and the end of its run, alone on a cache line.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Lane
    {
        [FieldOffset(64)]
        public long Claim;

        [FieldOffset(72)]
        public int End;
    }

    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct PaddedLong
    {
        [FieldOffset(64)]
        public long Value;
    }

    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct PaddedInt
    {
        [FieldOffset(64)]
        public int Value;
    }

    /// <summary>Marks a pass as running, so that passes until the scope ends run on their callers' threads.</summary>
    public IDisposable Hold()
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
            throw new InvalidOperationException("A pass is running: the job threads cannot be held now.");
        return new Release(this);
    }

    private sealed class Release(JobRunner runner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            Volatile.Write(ref runner._running, 0);
        }
    }

    private void StartThreads()
    {
        if (_threads != null)
            return;
        _threads = new Thread[Workers];
        for (var i = 0; i < Workers; i++)
        {
            var lane = i + 1;
            var thread = new Thread(() => WorkerLoop(lane)) { IsBackground = true, Name = $"Engine job worker {lane}" };
            _threads[i] = thread;
            thread.Start();
        }
    }

    // A worker stays awake this long after its last slice, watching for the next pass: waking a sleeping
    // thread takes 0.1 to 0.3 ms on a busy or virtual machine, as long as a whole pass, and a frame's
    // passes come within a millisecond or two of each other (the physics step between them takes that long
    // in a big raid). Only a slice run renews the watch: a worker that keeps finding the slices taken by
    // others, or no pass at all, goes back to sleep. Once it has found nothing left in a pass it waits for
    // the next one instead of looking again.
    private static readonly long _spinTicks = Stopwatch.Frequency / 500;

    private void WorkerLoop(int lane)
    {
        while (true)
        {
            Interlocked.Increment(ref _sleeping);
            _wake.Wait();
            var seen = Volatile.Read(ref _open.Value);
            RunSlices(lane);
            var until = Stopwatch.GetTimestamp() + _spinTicks;
            while (Stopwatch.GetTimestamp() < until)
            {
                var open = Volatile.Read(ref _open.Value);
                if ((open & 1) != 0 && open != seen)
                {
                    seen = open;
                    if (RunSlices(lane))
                        until = Stopwatch.GetTimestamp() + _spinTicks;
                }
                else
                {
                    Thread.SpinWait(30);
                }
            }
        }
    }

    /// <summary>Claims and runs slices of the pass now running, its own lane's first, until none are left; true when it ran any.</summary>
    private bool RunSlices(int lane)
    {
        var ran = false;
        var lanes = _lanes.Length;
        for (var k = 0; k < lanes; k++)
        {
            var from = lane + k < lanes ? lane + k : lane + k - lanes;
            while (RunSlice(from))
                ran = true;
        }
        return ran;
    }

    /// <summary>Claims the next slice of lane <paramref name="from"/>'s run and runs it; false when that run has none left.</summary>
    private bool RunSlice(int from)
    {
        ref var lane = ref _lanes[from];
        while (true)
        {
            var claim = Volatile.Read(ref lane.Claim);
            var slice = (int)(claim & 0xFFFF_FFFF);
            // Read after the claim word and before the claim: they belong to this pass as long as the claim succeeds.
            var end = lane.End;
            var work = _work;
            var slices = _slices;
            var count = _count;
            var grain = _grain;
            if (work == null || slice >= end)
                return false;
            if (Interlocked.CompareExchange(ref lane.Claim, claim + 1, claim) != claim)
                continue;
            var start = slice * grain;
            try
            {
                work.Run(start, Math.Min(start + grain, count));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(e), null);
            }
            if (Interlocked.Increment(ref _slicesDone.Value) == slices)
                _done.Set();
            return true;
        }
    }
}
