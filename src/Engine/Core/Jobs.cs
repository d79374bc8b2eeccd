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

// The main thread never waits for a worker that has not woken: it takes slices itself until none are left
// and then waits only for slices still running. Slices are claimed through one 64-bit word, the pass number
// above the next slice, so a worker that wakes late (after its pass ended) finds the word changed and either
// helps with the pass now running or goes back to sleep. Between passes the word is closed (its slice part at
// its greatest), so nothing can be claimed while the next pass's fields are written.
internal sealed class JobRunner
{
    private const long Closed = int.MaxValue;

    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private Thread[]? _threads;
    private IParallelWork? _work;
    private int _count;
    private int _grain;
    private int _slices;
    private int _slicesDone;
    private long _claim = Closed;
    private int _running;

    // Workers that are asleep on _wake (or about to be) and not yet claimed by a pass: a pass takes some
    // off this count before it releases them, so every release meets exactly one sleeper.
    private int _sleeping;
    private ExceptionDispatchInfo? _error;

    public JobRunner(int workers)
    {
        Workers = workers;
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
        _slicesDone = 0;
        _error = null;
        _done.Reset();
        // A new pass number with slice 0 next: from here on slices can be claimed.
        var pass = (Volatile.Read(ref _claim) >> 32) + 1;
        Volatile.Write(ref _claim, pass << 32);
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
        RunSlices();
        _done.Wait();
        var pass = Volatile.Read(ref _claim) >> 32;
        Volatile.Write(ref _claim, (pass << 32) | Closed);
        _work = null;
        Volatile.Write(ref _running, 0);
        var error = _error;
        _error = null;
        error?.Throw();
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
            var thread = new Thread(WorkerLoop) { IsBackground = true, Name = $"Engine job worker {i + 1}" };
            _threads[i] = thread;
            thread.Start();
        }
    }

    // A worker stays awake this long after its last slice, watching for the next pass: waking a sleeping
    // thread takes 0.1 to 0.3 ms on a busy or virtual machine, as long as a whole pass, and a frame's
    // passes come within a millisecond or two of each other (the physics step between them takes that long
    // in a big raid). Only a slice run renews the watch: a worker that keeps finding the slices taken by
    // others, or no pass at all, goes back to sleep.
    private static readonly long _spinTicks = Stopwatch.Frequency / 500;

    private void WorkerLoop()
    {
        while (true)
        {
            Interlocked.Increment(ref _sleeping);
            _wake.Wait();
            RunSlices();
            var until = Stopwatch.GetTimestamp() + _spinTicks;
            while (Stopwatch.GetTimestamp() < until)
            {
                if ((int)(Volatile.Read(ref _claim) & 0xFFFF_FFFF) < Volatile.Read(ref _slices))
                {
                    if (RunSlices())
                        until = Stopwatch.GetTimestamp() + _spinTicks;
                }
                else
                {
                    Thread.SpinWait(30);
                }
            }
        }
    }

    /// <summary>Claims and runs slices of the pass now running until none are left; true when it ran any.</summary>
    private bool RunSlices()
    {
        var ran = false;
        while (true)
        {
            var claim = Volatile.Read(ref _claim);
            var slice = (int)(claim & 0xFFFF_FFFF);
            // Read before the claim: they belong to this pass as long as the claim below succeeds.
            var work = _work;
            var slices = _slices;
            var count = _count;
            var grain = _grain;
            if (work == null || slice >= slices)
                return ran;
            if (Interlocked.CompareExchange(ref _claim, claim + 1, claim) != claim)
                continue;
            var start = slice * grain;
            ran = true;
            try
            {
                work.Run(start, Math.Min(start + grain, count));
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _error, ExceptionDispatchInfo.Capture(e), null);
            }
            if (Interlocked.Increment(ref _slicesDone) == slices)
                _done.Set();
        }
    }
}
