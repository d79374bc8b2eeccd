// FrameRunner: the headless frame benchmark. Runs a scene frame by frame and prints the frame-time
// median and 99th percentile and the bytes allocated per frame in steady state.
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Core;

namespace SiegeTide.Bench;

public static class FrameRunner
{
    public static int Run(string[] args)
    {
        var frames = 6000;
        var counts = new List<int>();
        foreach (var a in args)
        {
            if (a.StartsWith("--frames=", StringComparison.Ordinal) && int.TryParse(a["--frames=".Length..], CultureInfo.InvariantCulture, out var f) && f > 0)
                frames = f;
            else if (int.TryParse(a, CultureInfo.InvariantCulture, out var n) && n >= 0)
                counts.Add(n);
            else
            {
                Console.Error.WriteLine($"frames: unknown argument '{a}'. Usage: frames [component counts …] [--frames=N]");
                return 2;
            }
        }
        if (counts.Count == 0)
            counts.AddRange([0, 10_000]);
        foreach (var count in counts)
            Measure(count, frames);
        return 0;
    }

    private static void Measure(int components, int frames)
    {
        var driver = BenchScenes.Build(components);
        var times = new double[frames];
        GC.Collect();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            driver.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        var median = times[frames / 2];
        var p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{components,6} idle components: {frames} frames, median {median * 1000:0.0} µs, p99 {p99 * 1000:0.0} µs, {allocated / (double)frames:0.##} B allocated per frame"));
        EngineState.Reset();
    }
}
