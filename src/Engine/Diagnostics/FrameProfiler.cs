// FrameProfiler: where a frame's time goes, step by step. The loop, the physics world, the navigation
// world and the window's renderer mark their steps with Begin/End; a step begun inside another is
// charged to itself and taken out of the outer one, so the steps of a frame add up to the frame. Each
// step's time per frame goes into a fixed-size histogram (median and p99 without keeping every frame)
// and a smoothed reading for the live overlay. Switched off, Begin and End are one test of a static
// flag; nothing is timed or stored.
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SiegeTide.Engine.Diagnostics;

public enum ProfileStep
{
    Input,
    SceneLoad,
    Starts,
    PhysicsSync,
    PhysicsStep,
    Contacts,
    Updates,
    Navigation,
    Animation,
    Routines,
    Tweens,
    LateUpdate,
    Shadow,
    Sky,
    Opaque,
    Instanced,
    Sea,
    Particles,
    Smoothing,
    Ui,
    Swap,
    DrawOther,
    EndOfFrame,
    Destroy,
}

public static class FrameProfiler
{
    public const int StepCount = (int)ProfileStep.Destroy + 1;

    private const int MaxDepth = 16;

    private static readonly long[] _frameTicks = new long[StepCount];
    private static readonly ProfileStep[] _stack = new ProfileStep[MaxDepth];
    private static readonly long[] _stackStart = new long[MaxDepth];
    private static readonly long[] _stackChildren = new long[MaxDepth];
    private static readonly TimeHistogram[] _histograms = CreateHistograms();
    private static readonly TimeHistogram _frames = new();
    private static readonly double[] _smoothed = new double[StepCount];
    private static double _smoothedFrame;
    private static int _depth;
    private static long _frameStart;
    private static bool _enabled;

    /// <summary>The clock, in Stopwatch ticks; tests give it a hand-turned one.</summary>
    internal static Func<long> Now = Stopwatch.GetTimestamp;

    /// <summary>Whether steps are timed. Turning it on starts a fresh record.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (value && !_enabled)
                Clear();
            _enabled = value;
        }
    }

    /// <summary>The window's renderer waits for the GPU after each of its passes, so software GL work is charged to its pass.</summary>
    public static bool FinishGpuPasses { get; set; }

    /// <summary>Frames recorded since profiling was switched on.</summary>
    public static long Frames => _frames.Count;

    public static string Name(ProfileStep step) => step switch
    {
        ProfileStep.SceneLoad => "scene load",
        ProfileStep.PhysicsSync => "physics sync",
        ProfileStep.PhysicsStep => "physics step",
        ProfileStep.LateUpdate => "late update",
        ProfileStep.DrawOther => "draw (other)",
        ProfileStep.EndOfFrame => "end of frame",
        ProfileStep.Ui => "UI",
        ProfileStep.Smoothing => "edge smoothing",
        _ => step.ToString().ToLowerInvariant(),
    };

    public static void BeginFrame()
    {
        if (!_enabled)
            return;
        _depth = 0;
        _frameStart = Now();
    }

    public static void Begin(ProfileStep step)
    {
        if (!_enabled || _depth >= MaxDepth)
            return;
        _stack[_depth] = step;
        _stackStart[_depth] = Now();
        _stackChildren[_depth] = 0;
        _depth++;
    }

    /// <summary>Ends the innermost step, which must be <paramref name="step"/>; a mismatched end is ignored.</summary>
    public static void End(ProfileStep step)
    {
        if (!_enabled || _depth == 0 || _stack[_depth - 1] != step)
            return;
        _depth--;
        var spent = Now() - _stackStart[_depth];
        _frameTicks[(int)step] += spent - _stackChildren[_depth];
        if (_depth > 0)
            _stackChildren[_depth - 1] += spent;
    }

    public static void EndFrame()
    {
        if (!_enabled)
            return;
        _depth = 0;
        var frameMs = TicksToMs(Now() - _frameStart);
        _frames.Add(frameMs);
        _smoothedFrame += (frameMs - _smoothedFrame) * 0.1;
        for (var i = 0; i < StepCount; i++)
        {
            var ms = TicksToMs(_frameTicks[i]);
            _histograms[i].Add(ms);
            _smoothed[i] += (ms - _smoothed[i]) * 0.1;
            _frameTicks[i] = 0;
        }
    }

    public static double Median(ProfileStep step) => _histograms[(int)step].Percentile(50);

    public static double P99(ProfileStep step) => _histograms[(int)step].Percentile(99);

    public static double Mean(ProfileStep step) => _histograms[(int)step].Mean;

    /// <summary>The step's time per frame, smoothed over about ten frames.</summary>
    public static double Smoothed(ProfileStep step) => _smoothed[(int)step];

    public static double FrameMedian => _frames.Percentile(50);

    public static double FrameP99 => _frames.Percentile(99);

    public static double FrameSmoothed => _smoothedFrame;

    /// <summary>A text table of every step that took time: median, p99 and mean in ms, and the mean's share of the frame.</summary>
    public static string Table()
    {
        var text = new StringBuilder();
        var total = 0.0;
        for (var i = 0; i < StepCount; i++)
            total += _histograms[i].Mean;
        text.AppendLine(CultureInfo.InvariantCulture, $"{"step",-14} {"median",8} {"p99",8} {"mean",8} {"share",6}");
        for (var i = 0; i < StepCount; i++)
        {
            var h = _histograms[i];
            if (h.Mean <= 0.0005)
                continue;
            var share = total > 0 ? h.Mean / total * 100.0 : 0;
            text.AppendLine(CultureInfo.InvariantCulture, $"{Name((ProfileStep)i),-14} {h.Percentile(50),8:0.000} {h.Percentile(99),8:0.000} {h.Mean,8:0.000} {share,5:0.0}%");
        }
        text.Append(CultureInfo.InvariantCulture, $"{"frame",-14} {FrameMedian,8:0.000} {FrameP99,8:0.000} {_frames.Mean,8:0.000} ({Frames} frames)");
        return text.ToString();
    }

    public static void Clear()
    {
        foreach (var h in _histograms)
            h.Clear();
        _frames.Clear();
        Array.Clear(_frameTicks);
        Array.Clear(_smoothed);
        _smoothedFrame = 0;
        _depth = 0;
    }

    /// <summary>Back to the start-up state: off, nothing recorded.</summary>
    public static void Reset()
    {
        _enabled = false;
        FinishGpuPasses = false;
        Now = Stopwatch.GetTimestamp;
        Clear();
    }

    private static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static TimeHistogram[] CreateHistograms()
    {
        var all = new TimeHistogram[StepCount];
        for (var i = 0; i < all.Length; i++)
            all[i] = new TimeHistogram();
        return all;
    }
}
