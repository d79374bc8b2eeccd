// ProfilerOverlay: the frame profiler's live table on screen. F3 shows and hides it; while it shows,
// the profiler runs, and the table of smoothed step times is rewritten twice a second (real time), so
// the overlay itself costs next to nothing. Hiding it stops the profiler again unless the run asked
// for profiling from the start.
using System.Globalization;
using System.Text;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Engine.Diagnostics;

public sealed class ProfilerOverlay : Component
{
    private const float RefreshSeconds = 0.5f;

    private readonly StringBuilder _text = new(1024);
    private float _nextRefresh;

    /// <summary>The label that shows the table; its object is shown and hidden with the overlay.</summary>
    public Label? Display { get; set; }

    /// <summary>Profiling was asked for on the command line: it stays on when the overlay hides.</summary>
    public static bool KeepProfiling { get; set; }

    public bool IsShown => Display != null && Display.SceneObject.ActiveSelf;

    protected internal override void OnUpdate()
    {
        if (InputState.GetKeyDown(Key.F3))
            Show(!IsShown);
        if (!IsShown || Time.RealTime < _nextRefresh)
            return;
        _nextRefresh = Time.RealTime + RefreshSeconds;
        Display!.Text = Compose();
    }

    public void Show(bool shown)
    {
        if (Display == null)
            return;
        Display.SceneObject.SetActive(shown);
        FrameProfiler.Enabled = shown || KeepProfiling;
        _nextRefresh = 0f;
        if (shown)
            Display.Text = "Profiling…";
    }

    private string Compose()
    {
        _text.Clear();
        var c = CultureInfo.InvariantCulture;
        _text.Append(c, $"frame {FrameProfiler.FrameSmoothed:0.00} ms");
        for (var i = 0; i < FrameProfiler.StepCount; i++)
        {
            var step = (ProfileStep)i;
            var ms = FrameProfiler.Smoothed(step);
            if (ms < 0.005)
                continue;
            _text.Append('\n').Append(FrameProfiler.Name(step)).Append(c, $"  {ms:0.00}");
        }
        if (FrameProfiler.FinishGpuPasses)
            _text.Append("\n(GPU finished per pass)");
        return _text.ToString();
    }

    internal static void ResetStatics() => KeepProfiling = false;
}
