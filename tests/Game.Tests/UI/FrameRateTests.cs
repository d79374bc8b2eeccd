// The frame-rate counter in a small level that holds the stage machine, the tuning holder and the HUD:
// the smoothing on real time, the reading and its colour, and when ShowFPS shows or hides the label.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Content.Ui;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Tests.UI;

public sealed class FrameRateTests : GameTest
{
    private readonly FixtureLevels _levels = new();

    public FrameRateTests()
    {
        _levels.Install("A", "B");
        SceneManager.SetBuilders(name => name == "00" ? _levels.BuildMenu : scene =>
        {
            _levels.BuildLevel(scene);
            HudBuilder.Add();
        });
    }

    private void Start(bool showFps, float timeScale = 1f)
    {
        _levels.Defaults.ShowFPS = showFps; // the first start puts the live record back to the defaults
        _levels.Defaults.TimeScale = timeScale;
        SceneManager.LoadNow("A");
        Driver.Step();
    }

    private static FPSCounter Counter => SceneManager.FindComponent<FPSCounter>()!;

    private static Label Display => Counter.Display!;

    [Fact]
    public void The_reading_starts_at_ten_times_the_rate_closes_a_tenth_of_the_gap_a_frame_and_counts_real_time()
    {
        Start(showFps: true, timeScale: 0.25f); // a slowed game still shows the real rate
        Assert.Equal(1f / 600f, Counter.DeltaTime, 6);
        Assert.Equal("600fps\n[1.7ms]", Display.Text);
        Assert.Equal(Counter.m_Gradient.Evaluate(1f), Display.Color); // above 60: the gradient's end

        Driver.FrameDelta = 1f / 30f;
        Driver.Step();
        Assert.Equal(1f / 600f + (1f / 30f - 1f / 600f) * 0.1f, Counter.DeltaTime, 6);

        Driver.FrameDelta = 1f / 60f;
        Driver.Step(200);
        Assert.Equal("60fps\n[16.7ms]", Display.Text);
        Assert.Equal(Counter.m_Gradient.Evaluate(1f), Display.Color);
        var steady = Display.Text;
        Driver.Step();
        Assert.Same(steady, Display.Text); // a steady reading writes no new string

        // Paused, the game clock stands; the counter runs on.
        GameController.Inst!.Pause();
        Driver.FrameDelta = 1f / 30f;
        Driver.Step(200);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("30fps\n[33.3ms]", Display.Text);
        var half = Counter.m_Gradient.Evaluate(0.5f); // half of 60: halfway along the gradient
        var c = Display.Color;
        Assert.True(MathF.Abs(c.R - half.R) + MathF.Abs(c.G - half.G) + MathF.Abs(c.B - half.B) < 0.01f, $"{c} is not {half}");
    }

    [Fact]
    public void ShowFPS_is_read_at_start_and_when_the_debug_view_closes_while_the_text_follows_the_flag_every_frame()
    {
        Start(showFps: false);
        Assert.False(Display.Enabled);
        Assert.Equal("", Display.Text); // nothing written while the flag is off

        DataHolder.Data.ShowFPS = true; // a designer's edit, as in the debug view
        Driver.Step();
        Assert.False(Display.Enabled); // hidden until the view next closes ...
        Assert.Equal("316fps\n[3.2ms]", Display.Text); // ... but written already (the second frame's reading)
        LevelManager.Instance.ToggleDebug();
        Assert.False(Display.Enabled); // opening the view changes nothing
        LevelManager.Instance.ToggleDebug();
        Assert.True(Display.Enabled);

        DataHolder.Data.ShowFPS = false;
        var frozen = Display.Text;
        var colour = Display.Color;
        Driver.FrameDelta = 1f / 20f;
        Driver.Step(5);
        Assert.True(Display.Enabled);
        Assert.Equal((frozen, colour), (Display.Text, Display.Color)); // shown, but frozen
        LevelManager.Instance.ToggleDebug();
        LevelManager.Instance.ToggleDebug();
        Assert.False(Display.Enabled);
    }

    [Fact]
    public void A_new_level_starts_a_fresh_counter_and_the_old_one_no_longer_hears_the_debug_view()
    {
        Start(showFps: true);
        Driver.Step(100);
        var old = Counter;
        var oldLabel = Display;
        LevelManager.Instance.LoadNextLevel();
        Driver.Step();
        Assert.NotSame(old, Counter);
        Assert.Equal(1f / 600f, Counter.DeltaTime, 6);

        DataHolder.Data.ShowFPS = false;
        LevelManager.Instance.ToggleDebug();
        LevelManager.Instance.ToggleDebug();
        Assert.False(Display.Enabled);
        Assert.True(oldLabel.Enabled); // the counter that went with its level left the event
    }
}
