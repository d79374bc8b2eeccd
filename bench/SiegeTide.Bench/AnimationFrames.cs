// AnimationFrames: the headless frame benchmark for animated soldiers ("anim-frames [counts …]
// [--frames=N]"): median and 99th-percentile time of frame step 6a and of the whole frame, and the
// bytes allocated per frame in steady state, for each soldier count.
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;

namespace SiegeTide.Bench;

/// <summary>
/// Each count gets a fresh scene from AnimationBenchmarks.Build, already warmed up by 120 frames,
/// and two timed passes over it: the animation step alone, then whole engine frames.
/// </summary>
public static class AnimationFrames
{
    public static int Run(string[] args)
    {
        // A bad argument ends the run with code 2 before anything is measured; with no counts
        // given, 500 soldiers are measured.
        if (!CountArgs.TryParse(args, "anim-frames [soldier counts …] [--frames=N]", 3000, [500], out var frames, out var counts))
            return 2;
        foreach (var count in counts)
            Measure(count, frames);
        return 0;
    }

    private static void Measure(int soldiers, int frames)
    {
        var driver = AnimationBenchmarks.Build(soldiers);
        // Both arrays are allocated before the byte counter is first read, so they don't count as
        // frame allocations.
        var step = new double[frames];
        var whole = new double[frames];
        GC.Collect();
        // This counter covers the calling thread only; bytes allocated on other threads are not in
        // the figures.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Animators.Step(1f / 60f);
            step[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            driver.Step();
            whole[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{soldiers,5} soldiers, {frames} frames: animation step median {Median(step):0.000} ms, p99 {P99(step):0.000} ms, {stepBytes / (double)frames:0.##} B per step; whole frame median {Median(whole):0.000} ms, p99 {P99(whole):0.000} ms, {frameBytes / (double)frames:0.##} B per frame"));
        EngineState.Reset();
    }

    private static double Median(double[] times)
    {
        // Sorts the caller's array in place, losing frame order. An even count gives the upper
        // middle value: index 1500 of 3000.
        Array.Sort(times);
        return times[times.Length / 2];
    }

    private static double P99(double[] times)
    {
        Array.Sort(times);
        // Nearest rank, made zero-based: 3000 times give index 2969, 10 give index 9, the slowest.
        // Needs at least one time, which CountArgs ensures by refusing --frames=0.
        return times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
    }
}
