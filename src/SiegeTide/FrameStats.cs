// FrameStats: frame times and allocation of a run. Frame times go into a preallocated array so that
// measuring costs nothing on the frame path; the first second (or the first half of a short run) is
// warm-up and does not count towards the allocation figure.
using System.Diagnostics;

namespace SiegeTide;

public sealed class FrameStats
{
    private double[] _frameMs;
    private long _warmupAllocated = -1;
    private long _warmupFrame;
    private long _lastAllocated;
    private readonly long _warmupFrames;
    private readonly Stopwatch _wall = new();

    public FrameStats(int expectedFrames)
    {
        _frameMs = new double[Math.Max(expectedFrames, 16)];
        _warmupFrames = Math.Min(60, Math.Max(1, expectedFrames / 2));
    }

    public long Frames { get; private set; }

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public void Begin() => _wall.Start();

    public void RecordFrame(double milliseconds)
    {
        if (Frames == _frameMs.Length)
            Array.Resize(ref _frameMs, _frameMs.Length * 2);
        _frameMs[Frames] = milliseconds;
        Frames++;
        if (Frames == _warmupFrames)
        {
            _warmupAllocated = GC.GetAllocatedBytesForCurrentThread();
            _warmupFrame = Frames;
        }
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End() => _wall.Stop();

    /// <summary>Bytes allocated per frame after warm-up, on the loop's thread.</summary>
    public double BytesPerFrame
    {
        get
        {
            var frames = Frames - _warmupFrame;
            return _warmupAllocated < 0 || frames <= 0 ? 0 : (double)(_lastAllocated - _warmupAllocated) / frames;
        }
    }

    public double Percentile(double p)
    {
        if (Frames == 0)
            return 0;
        var sorted = new double[Frames];
        Array.Copy(_frameMs, sorted, Frames);
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
