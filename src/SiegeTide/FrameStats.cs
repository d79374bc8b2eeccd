// FrameStats: frame times and allocation of a run. Frame times go into a preallocated array so that
// measuring costs nothing on the frame path; the first second (or the first half of a short run) is
// warm-up and does not count towards the allocation figure.
// Load frames (the run's first frame, and any frame that switched scenes) run the starts of a whole
// fresh scene, such as building its navigation grid; they are counted apart from the play frames, so
// the median and the 99th percentile describe play and the load hitch is its own figure.
using System.Diagnostics;

namespace SiegeTide;

public sealed class FrameStats
{
    private double[] _frameMs;
    private bool[] _isLoad;
    private long _warmupAllocated = -1;
    private long _warmupFrame;
    private long _lastAllocated;
    private readonly long _warmupFrames;
    private readonly Stopwatch _wall = new();

    public FrameStats(int expectedFrames)
    {
        _frameMs = new double[Math.Max(expectedFrames, 16)];
        _isLoad = new bool[_frameMs.Length];
        _warmupFrames = Math.Min(60, Math.Max(1, expectedFrames / 2));
    }

    public long Frames { get; private set; }

    /// <summary>Frames that loaded a scene; they are left out of <see cref="Percentile"/>.</summary>
    public long LoadFrames { get; private set; }

    /// <summary>The slowest load frame.</summary>
    public double LoadFrameMaxMs { get; private set; }

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public void Begin() => _wall.Start();

    public void RecordFrame(double milliseconds, bool isLoad = false)
    {
        if (Frames == _frameMs.Length)
        {
            Array.Resize(ref _frameMs, _frameMs.Length * 2);
            Array.Resize(ref _isLoad, _frameMs.Length);
        }
        _frameMs[Frames] = milliseconds;
        _isLoad[Frames] = isLoad;
        if (isLoad)
        {
            LoadFrames++;
            LoadFrameMaxMs = Math.Max(LoadFrameMaxMs, milliseconds);
        }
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

    /// <summary>Time of frame <paramref name="index"/> (0 is the first); 0 when the run had fewer frames.</summary>
    public double FrameMs(int index) => index < Frames ? _frameMs[index] : 0;

    /// <summary>The slowest of the first <paramref name="count"/> frames: the start-up hitch a player sees.</summary>
    public double MaxOfFirst(int count)
    {
        var max = 0.0;
        for (var i = 0; i < count && i < Frames; i++)
            max = Math.Max(max, _frameMs[i]);
        return max;
    }

    /// <summary>The p-th percentile of the play frames (of every frame when all were load frames).</summary>
    public double Percentile(double p)
    {
        if (Frames == 0)
            return 0;
        var all = LoadFrames == Frames;
        var sorted = new double[all ? Frames : Frames - LoadFrames];
        var n = 0;
        for (var i = 0; i < Frames; i++)
        {
            if (all || !_isLoad[i])
                sorted[n++] = _frameMs[i];
        }
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
