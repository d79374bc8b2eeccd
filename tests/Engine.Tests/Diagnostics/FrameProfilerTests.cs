/*
 * Drives the static frame profiler with a hand-moved clock, so the expected timings are exact
 * numbers rather than measurements. Tests set the clock forward between Begin and End calls, then
 * read back means, medians and frame counts. The histogram is also tested alone, and the last test
 * swaps in the real clock to run the engine loop with the F3 overlay. Profiler and engine state is
 * static, so it is reset before and after each test.
 */
using System.Diagnostics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;

namespace SiegeTide.Engine.Tests.Diagnostics;

public sealed class FrameProfilerTests : IDisposable
{
    /// <summary>
    /// Fake time in Stopwatch ticks; xUnit builds a new instance per test case, so it starts at
    /// zero each time.
    /// </summary>
    private long _ticks;

    public FrameProfilerTests()
    {
        EngineState.Reset();
        // The lambda reads the field on each call, so the profiler sees every Advance at once.
        FrameProfiler.Now = () => _ticks;
    }

    public void Dispose() => EngineState.Reset();

    /// <summary>
    /// Converts milliseconds to ticks, dropping any fraction: at 10,000,000 ticks a second, 4 ms is
    /// 40,000 ticks.
    /// </summary>
    private void Advance(double ms) => _ticks += (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void A_step_inside_another_is_charged_to_itself_and_the_steps_add_up_to_the_frame()
    {
        FrameProfiler.Enabled = true;
        for (var frame = 0; frame < 3; frame++)
        {
            FrameProfiler.BeginFrame();
            FrameProfiler.Begin(ProfileStep.Updates);
            Advance(4);
            FrameProfiler.Begin(ProfileStep.Navigation);
            Advance(3);
            FrameProfiler.End(ProfileStep.Navigation);
            Advance(1);
            FrameProfiler.End(ProfileStep.Updates);
            FrameProfiler.Begin(ProfileStep.PhysicsStep);
            Advance(2);
            FrameProfiler.End(ProfileStep.Updates); // not the innermost step: ignored
            FrameProfiler.End(ProfileStep.PhysicsStep);
            FrameProfiler.EndFrame();
        }

        Assert.Equal(3, FrameProfiler.Frames);
        // Updates gets 4 + 1 ms; the nested 3 ms go to Navigation alone. Counted inclusively,
        // Updates would read 8 and the steps would total 13 instead of the frame's 10.
        Assert.Equal(5.0, FrameProfiler.Mean(ProfileStep.Updates), 6);
        Assert.Equal(3.0, FrameProfiler.Mean(ProfileStep.Navigation), 6);
        Assert.Equal(2.0, FrameProfiler.Mean(ProfileStep.PhysicsStep), 6);
        Assert.Equal(10.0, FrameProfiler.FrameMedian, 6); // every frame took 10 ms: read exactly
        Assert.Equal(0.0, FrameProfiler.Median(ProfileStep.Shadow));
        Assert.Contains("navigation", FrameProfiler.Table(), StringComparison.Ordinal);
    }

    [Fact]
    public void Switched_off_it_records_nothing_and_switching_on_starts_afresh()
    {
        FrameProfiler.Enabled = true;
        FrameProfiler.BeginFrame();
        FrameProfiler.Begin(ProfileStep.Updates);
        Advance(5);
        FrameProfiler.End(ProfileStep.Updates);
        FrameProfiler.EndFrame();
        FrameProfiler.Enabled = false;

        // If this 50 ms frame were recorded, the count would be 2 and the mean 27.5.
        FrameProfiler.BeginFrame();
        FrameProfiler.Begin(ProfileStep.Updates);
        Advance(50);
        FrameProfiler.End(ProfileStep.Updates);
        FrameProfiler.EndFrame();
        Assert.Equal(1, FrameProfiler.Frames);
        Assert.Equal(5.0, FrameProfiler.Mean(ProfileStep.Updates), 6);

        FrameProfiler.Enabled = true;
        Assert.Equal(0, FrameProfiler.Frames);
    }

    [Theory]
    // values (ms) → median, p99
    [InlineData(new[] { 1.0, 2.0, 3.0 }, 2.005, 3.0)] // the ends read exactly, the middle as its bin's middle
    [InlineData(new[] { 0.0, 0.0, 0.0, 25.0 }, 0.0, 25.0)]
    [InlineData(new[] { 150.0, 150.0, 150.0, 5000.0 }, 150.0, 5000.0)] // a run of equal values reads exactly
    [InlineData(new double[] { }, 0.0, 0.0)]
    public void The_histogram_reads_percentiles_to_its_bin(double[] values, double median, double p99)
    {
        var h = new TimeHistogram();
        foreach (var v in values)
            h.Add(v);
        // The 2.005 case fits a bin 0.01 ms wide starting at 2.00.
        Assert.Equal(median, h.Percentile(50), 6);
        Assert.Equal(p99, h.Percentile(99), 6);
        Assert.Equal(values.Length, h.Count);
    }

    [Fact]
    public void The_loop_marks_its_steps_and_F3_shows_the_overlay_with_profiling_on()
    {
        // Stepping the driver doesn't move the fake clock, so real timestamps are used here.
        FrameProfiler.Now = Stopwatch.GetTimestamp;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Engine.UI.RectTransform>();
        canvas.AddComponent<Engine.UI.Canvas>();
        var label = Engine.UI.UiFactory.CreateLabel("Profiler", canvas.Transform, "", 30f, Engine.Rendering.Color.White);
        label.SceneObject.SetActive(false);
        var overlay = canvas.AddComponent<ProfilerOverlay>();
        overlay.Display = label;
        var driver = new HeadlessDriver();
        driver.Step();
        Assert.False(FrameProfiler.Enabled);

        InputState.Feed.KeyDown(Key.F3);
        driver.Step();
        // Released so that the second KeyDown below counts as a new press.
        InputState.Feed.KeyUp(Key.F3);
        Assert.True(overlay.IsShown);
        Assert.True(FrameProfiler.Enabled);
        for (var i = 0; i < 40; i++)
            driver.Step();
        // A lower bound, leaving open whether the step that switched profiling on is counted too.
        Assert.True(FrameProfiler.Frames >= 40);
        Assert.StartsWith("frame ", label.Text, StringComparison.Ordinal);

        InputState.Feed.KeyDown(Key.F3);
        driver.Step();
        Assert.False(overlay.IsShown);
        Assert.False(FrameProfiler.Enabled);
    }
}
