// RaidBench: a headless, fixed-seed raid with N soldiers, timed step by step through the frame
// profiler. It boots the showcase scene as the executable would (fresh stored settings in a temporary
// folder) and lets only the first N / 50 of its crates come ashore, so 150 or 500 real soldiers walk to
// the castle, strike it and die under the towers' arrows. After the crates have landed (12 s) it
// records the frames of the fight: the frame-time median and p99, each step's median, p99 and mean,
// and the bytes allocated per frame (all threads), the figures a change to the raid is measured by, and how
// long the main thread ran and waited in the job passes. The
// game thread's bytes are also counted frame by frame: how many frames allocated at all, and the median
// and p99 (a pool still growing shows here, a steady frame shows 0). Last, the physics census: bodies,
// broad-phase proxies and pairs, contacts and trigger pairs at the end of the run.
// Note: with the same seed the head counts have matched from run to run, but the census has not (how
// many ragdoll pieces are awake, how many contacts), so compare timings over several runs.
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Content;

namespace SiegeTide.Bench;

public static class RaidBench
{
    private const float ArrivalSeconds = 12f;

    public static int Run(string[] args)
    {
        var soldiers = 500;
        var seed = 1;
        var seconds = 20f;
        var stepBytes = false;
        foreach (var a in args)
        {
            if (a.StartsWith("--soldiers=", StringComparison.Ordinal) && int.TryParse(a["--soldiers=".Length..], CultureInfo.InvariantCulture, out var n) && n >= ShowcaseScene.SquadSize && n <= ShowcaseScene.SoldierCount)
                soldiers = n;
            else if (a.StartsWith("--seed=", StringComparison.Ordinal) && int.TryParse(a["--seed=".Length..], CultureInfo.InvariantCulture, out var s))
                seed = s;
            else if (a.StartsWith("--seconds=", StringComparison.Ordinal) && float.TryParse(a["--seconds=".Length..], CultureInfo.InvariantCulture, out var t) && t >= 1f)
                seconds = t;
            else if (a == "--step-bytes")
                stepBytes = true;
            else
            {
                Console.Error.WriteLine($"raid: unknown argument '{a}'. Usage: raid [--soldiers=N (50..500, by 50)] [--seed=N] [--seconds=S (of the fight, after the landing)] [--step-bytes]");
                return 2;
            }
        }

        var dataDir = BenchBoot.Start("raid", seed);
        SceneManager.LoadNow(ShowcaseScene.Name);
        var army = SceneManager.FindComponent<ShowcaseArmy>()!;
        var crates = soldiers / ShowcaseScene.SquadSize;
        army.m_ThrowTimes = army.m_ThrowTimes[..crates];

        var driver = new HeadlessDriver();
        driver.Step((int)(ArrivalSeconds * 60f));
        var census = ShowcaseArmy.Count();
        // With --step-bytes the profiler's clock is the game thread's allocation counter, scaled so that
        // its table reads bytes per frame where it reads milliseconds: which step allocates.
        if (stepBytes)
            FrameProfiler.Now = static () => GC.GetAllocatedBytesForCurrentThread() * Stopwatch.Frequency / 1000;
        FrameProfiler.Enabled = true;
        var frames = (int)(seconds * 60f);
        var times = new TimeHistogram();
        var frameBytes = new long[frames];
        var stepNames = PhysicsWorld.StepTimingNames;
        var treeNames = PhysicsWorld.BroadPhaseTimingNames;
        var stepSum = new double[stepNames.Length + 1];
        var treeSum = new double[treeNames.Length + 1];
        var stepNow = new double[stepSum.Length];
        var treeNow = new double[treeSum.Length];
        long moved = 0;
        var before = GC.GetTotalAllocatedBytes(true);
        Jobs.TakeCounters();
        for (var i = 0; i < frames; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            driver.Step();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (PhysicsWorld.Active is { } w)
            {
                w.LastStepTimings(stepNow, treeNow);
                moved += w.LastMovedProxies;
                for (var k = 0; k < stepSum.Length; k++)
                    stepSum[k] += stepNow[k];
                for (var k = 0; k < treeSum.Length; k++)
                    treeSum[k] += treeNow[k];
            }
        }
        var bytes = GC.GetTotalAllocatedBytes(true) - before;
        var jobs = Jobs.TakeCounters();
        Array.Sort(frameBytes);
        var allocating = frames - Array.LastIndexOf(frameBytes, 0L) - 1;
        var after = ShowcaseArmy.Count();
        FrameProfiler.Enabled = false;

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"raid: {soldiers} soldiers asked, {census.Soldiers} ashore ({census.Alive} alive) at {ArrivalSeconds:0} s; {after.Alive} alive, {after.Striking} striking after {seconds:0} s more; seed {seed}"));
        Console.WriteLine(string.Create(c, $"frame: median {times.Percentile(50):0.000} ms, p99 {times.Percentile(99):0.000} ms, mean {times.Mean:0.000} ms over {frames} frames; {bytes / (double)frames:0.0} B allocated per frame (all threads); on the game thread {allocating} frames allocated, median {frameBytes[frames / 2]} B, p99 {frameBytes[frames * 99 / 100]} B"));
        if (PhysicsWorld.Active is { } world)
        {
            Console.WriteLine(string.Create(c, $"physics at the end: {world.Census()}"));
            Console.WriteLine("the broad phase's pairs at the end, by what meets what:");
            Console.WriteLine(world.PairCensus());
        }
        Console.WriteLine(FrameProfiler.Table());
        // The passes on the job threads: the main thread's own slices, then its wait for the workers' last ones
        // (a worker late to wake, or put off its core by the machine's other work, shows in the wait).
        Console.WriteLine(string.Create(c, $"job passes ({Jobs.WorkerCount} workers): {jobs.Passes / (double)frames:0.0} per frame; the main thread ran its own slices for {jobs.RunMs / frames:0.000} ms and waited for the workers' for {jobs.WaitMs / frames:0.000} ms per frame"));
        // The physics library's own split of its last step each frame, as a mean in ms.
        Console.WriteLine("physics step, by the library's stages (mean ms per frame): " + string.Join(", ", stepNames.Select((n, k) => string.Create(c, $"{n} {stepSum[k] / frames:0.000}"))));
        Console.WriteLine("  of which broad phase: " + string.Join(", ", treeNames.Select((n, k) => string.Create(c, $"{n} {treeSum[k] / frames:0.000}"))));
        Console.WriteLine(string.Create(c, $"  proxies re-inserted (left their padded boxes): {moved / (double)frames:0.0} per frame"));
        BenchBoot.Stop(dataDir);
        return 0;
    }
}
