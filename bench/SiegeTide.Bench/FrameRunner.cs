// FrameRunner: the headless frame benchmark. Runs a scene frame by frame and prints the frame-time
// median and 99th percentile and the bytes allocated per frame in steady state.
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Core;

namespace SiegeTide.Bench;

/// <summary>
/// Parses component counts and a frame count, then measures the counts one after another, each on
/// its own build of the scene with an engine reset at the end.
/// </summary>
public static class FrameRunner
{
    public static int Run(string[] args)
    {
        if (!CountArgs.TryParse(args, "frames [component counts …] [--frames=N]", 6000, [0, 10_000], out var frames, out var counts))
            return 2;
        foreach (var count in counts)
            Measure(count, frames);
        return 0;
    }

    private static void Measure(int components, int frames)
    {
        var driver = BenchScenes.Build(components);
        // Allocated before the byte counter is first read, so the sample array stays out of the
        // per-frame figure.
        var times = new double[frames];
        GC.Collect();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            driver.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read before the sort and the printing, so only the loop counts, and only this thread's
        // allocations.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        var median = times[frames / 2];
        // Nearest rank in the sorted times: 6000 frames give index 5939, leaving 60 slower
        // samples; one frame gives index 0.
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{components,6} idle components: {frames} frames, median {median * 1000:0.0} µs, p99 {p99 * 1000:0.0} µs, {allocated / (double)frames:0.##} B allocated per frame"));
        EngineState.Reset();
    }
}
