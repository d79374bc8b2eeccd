// FrameStats: frame times and allocation of a run, in memory that does not grow with the run. Frame
// times go into a fixed histogram: bins of 0.01 ms up to 20 ms, then bins 0.5 % wide up to an hour,
// so a percentile is within 0.01 ms (or 0.25 % of a slow frame) of the exact one, however many
// frames the run has. The first frames are kept as they were for the start-up figures. The first
// second (or the first half of a short run) is warm-up and does not count towards the allocation figure.
// Load frames (the run's first frame, and any frame that switched scenes) run the starts of a whole
// fresh scene, such as building its navigation grid; they are counted apart from the play frames, so
// the median and the 99th percentile describe play and the load hitch is its own figure. The play frames
// after warm-up also say how many allocated at all and the 99th percentile of their bytes (a histogram
// of KiB), so a steady frame that allocates shows even when the mean is carried by the loads.
using System.Diagnostics;
using SiegeTide.Engine.Diagnostics;

namespace SiegeTide;

public sealed class FrameStats
{
    private const int FirstKept = 16;

    private readonly TimeHistogram _play = new();
    private readonly TimeHistogram _load = new();
    private readonly TimeHistogram _playKib = new();
    private readonly double[] _first = new double[FirstKept];
    private long _warmupAllocated = -1;
    private long _warmupFrame;
    private long _lastAllocated;
    private readonly long _warmupFrames;
    private readonly Stopwatch _wall = new();
    private double _firstPlayEnd;
    private double _lastPlayEnd;

    public FrameStats(int expectedFrames)
    {
        _warmupFrames = Math.Min(60, Math.Max(1, expectedFrames / 2));
    }

    public long Frames { get; private set; }

    /// <summary>Frames that loaded a scene; they are left out of <see cref="Percentile"/>.</summary>
    public long LoadFrames => _load.Count;

    /// <summary>The slowest play frame (0 when every frame loaded a scene).</summary>
    public double PlayFrameMaxMs => _play.Count > 0 ? _play.Max : 0;

    /// <summary>Play frames slower than <see cref="HitchMs"/>: the hitches a player sees in a level.</summary>
    public long PlayFramesOverHitch { get; private set; }

    public const double HitchMs = 50;

    /// <summary>The slowest load frame.</summary>
    public double LoadFrameMaxMs => _load.Max;

    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public void Begin() => _wall.Start();

    /// <summary>
    /// Play frames per second of wall time from the end of the first play frame to the end of the last: the
    /// rate a player sees, without the start-up and the first load before it (0 with fewer than two play frames).
    /// </summary>
    public double PlayFramesPerSecond
    {
        get
        {
            var seconds = _lastPlayEnd - _firstPlayEnd;
            return _play.Count > 1 && seconds > 0 ? (_play.Count - 1) / seconds : 0;
        }
    }

    public void RecordFrame(double milliseconds, bool isLoad = false)
    {
        if (!isLoad)
        {
            var now = _wall.Elapsed.TotalSeconds;
            if (_play.Count == 0)
                _firstPlayEnd = now;
            _lastPlayEnd = now;
        }
        if (Frames == 0)
            LaunchToFirstFrameMs = SinceLaunchMs();
        if (Frames < FirstKept)
            _first[Frames] = milliseconds;
        (isLoad ? _load : _play).Add(milliseconds);
        if (!isLoad && milliseconds > HitchMs)
            PlayFramesOverHitch++;
        Frames++;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Frames == _warmupFrames)
        {
            _warmupAllocated = allocated;
            _warmupFrame = Frames;
        }
        else if (_warmupAllocated >= 0 && !isLoad)
        {
            var bytes = allocated - _lastAllocated;
            _playKib.Add(bytes / 1024.0);
            if (bytes > 0)
                AllocatingPlayFrames++;
        }
        _lastAllocated = allocated;
    }

    /// <summary>From the process's start to the end of the first frame: the wait before a player sees anything.</summary>
    public double LaunchToFirstFrameMs { get; private set; }

    private static double SinceLaunchMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Play frames after warm-up that allocated anything on the loop's thread.</summary>
    public long AllocatingPlayFrames { get; private set; }

    /// <summary>The 99th percentile of the bytes a play frame after warm-up allocated on the loop's thread (to about 10 B).</summary>
    public double PlayFrameBytesP99 => _playKib.Count == 0 ? 0 : _playKib.Percentile(99) * 1024.0;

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

    /// <summary>Time of frame <paramref name="index"/> of the first few (0 is the first); 0 past them or when the run had fewer frames.</summary>
    public double FrameMs(int index) => index < Frames && index < FirstKept ? _first[index] : 0;

    /// <summary>The slowest of the first <paramref name="count"/> frames (at most 16): the start-up hitch a player sees.</summary>
    public double MaxOfFirst(int count)
    {
        var max = 0.0;
        for (var i = 0; i < count && i < Frames && i < FirstKept; i++)
            max = Math.Max(max, _first[i]);
        return max;
    }

    /// <summary>The p-th percentile of the play frames (of every frame when all were load frames).</summary>
    public double Percentile(double p) => (_play.Count > 0 ? _play : _load).Percentile(p);
}
