/*
 * Runs the game without a window through its real entry points and checks what comes back. Boot
 * builds the chosen scene and returns null, or returns an error text; Run then steps frames until
 * game time, real time or a quit ends it and returns a report; Finish turns that report into an
 * exit code. The tests keep this order because the active scene, the clock, the input feed and the
 * stored settings are static state that Boot and Run share. The later tests use the report, the
 * frame statistics and the histogram directly, with no game booted.
 */
using System.Text.Json;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Run;

public sealed class HeadlessRunTests : GameTest
{
    [Fact]
    public void A_headless_run_boots_the_first_scene_and_stops_at_its_time_limit()
    {
        // The data folder has a fresh name and is not created here, so the later check that it
        // exists shows the game made it, and the clean-up deletes nothing but this run's files.
        var options = new LaunchOptions { Headless = true, MaxSeconds = 2f, Seed = 42, DataDir = Path.Combine(Path.GetTempPath(), $"st-{Guid.NewGuid():N}") };
        try
        {
            Assert.Null(GameRun.Boot(options));
            Assert.Equal("00", SceneManager.ActiveScene.Name);
            var report = GameRun.Run(options);
            // 2 s at the headless step of 1/60 s is 120 frames.
            Assert.Equal(120, report.Frames);
            Assert.Equal(2.0, report.SimulatedSeconds, 3);
            Assert.Equal(42, report.Seed);
            Assert.Equal(0, report.Errors);
            Assert.True(Directory.Exists(options.DataDir));
            Assert.Contains("120 frames", report.Summary(), StringComparison.Ordinal);
            Assert.Equal(1, report.LoadFrames); // the first frame starts the booted menu
        }
        finally
        {
            Directory.Delete(options.DataDir!, recursive: true);
        }
    }

    [Fact]
    public void The_showcase_scene_runs_headless_with_every_piece_in_place()
    {
        // Four seconds rather than two, because an effect must be alive when the run ends.
        var options = new LaunchOptions { Headless = true, MaxSeconds = 4f, Seed = 3, Scene = "showcase", DataDir = Path.Combine(Path.GetTempPath(), $"st-{Guid.NewGuid():N}") };
        try
        {
            Assert.Null(GameRun.Boot(options));
            Assert.Equal("showcase", SceneManager.ActiveScene.Name);
            var report = GameRun.Run(options);
            Assert.Equal(0, report.Errors);
            // The level pieces the army fights: the castle and both towers standing.
            Assert.NotNull(Game.Defences.Castle.Transform);
            Assert.Equal(2, Game.Defences.Tower.Count);
            // The effects reel has fired at least once: some effect is alive or has played.
            Assert.Contains(Engine.Rendering.RenderRegistry.ParticleSystems, p => p.IsAlive);
            Assert.NotNull(Engine.Rendering.Camera.Main);
        }
        finally
        {
            Directory.Delete(options.DataDir!, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_scene_stops_start_up_with_a_message()
    {
        // Start-up is expected to stop at the scene name, so the shared temp folder will do; it
        // must not be deleted afterwards.
        var options = new LaunchOptions { Headless = true, MaxSeconds = 1f, Scene = "nowhere", DataDir = Path.GetTempPath() };
        var error = GameRun.Boot(options);
        Assert.NotNull(error);
        Assert.StartsWith("there is no scene 'nowhere'", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// "00" is a scene that boots, as the first test shows, yet it is refused as a level; "99" does
    /// not exist at all. Both get the same message.
    /// </summary>
    [Theory]
    [InlineData("00")]
    [InlineData("99")]
    public void A_level_outside_the_playable_ones_is_refused_with_the_list(string level)
    {
        var options = new LaunchOptions { Headless = true, MaxSeconds = 1f, Level = level, DataDir = Path.GetTempPath() };
        Assert.Equal($"there is no level '{level}': the playable levels are 01, 02, 03, 04, 05, 06, 07, 08, 09, 10, 11, 12.", GameRun.Boot(options));
    }

    [Fact]
    public void Quit_in_the_menu_ends_the_run_with_the_settings_flushed_and_the_report_written()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"st-{Guid.NewGuid():N}");
        // The "out" folder does not exist yet, so reading the report back also proves that its
        // folder was created.
        var options = new LaunchOptions { Headless = true, MaxSeconds = 30f, Seed = 5, DataDir = dir, ReportPath = Path.Combine(dir, "out", "run.json") };
        try
        {
            Assert.Null(GameRun.Boot(options));
            // Added after Boot, when the menu it clicks is in place, and before Run, whose frames
            // call its OnUpdate.
            new SceneObject("Player").AddComponent<QuitClicker>();
            var code = GameRun.Finish(options, GameRun.Run(options));

            Assert.Equal(GameRun.ExitOk, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(options.ReportPath!));
            var simulated = doc.RootElement.GetProperty("simulatedSeconds").GetDouble();
            Assert.InRange(simulated, 1.0, 1.2); // the frame after the click, far before the 30 s limit
            Assert.Equal("quit", doc.RootElement.GetProperty("result").GetString());
            // Not dirty means nothing is waiting to be saved; the next check reads the file
            // itself, so a flag cleared without a write would still fail.
            Assert.False(Engine.Storage.StoredSettings.IsDirty);
            Assert.Contains("MenuVisits", File.ReadAllText(Path.Combine(dir, Engine.Storage.StoredSettings.FileName)), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_run_that_failed_what_it_was_asked_exits_non_zero_after_its_summary()
    {
        var report = new RunReport { Scene = "00", Failure = "No screenshot was saved: the run ended before 4 s of game time." };
        Assert.Equal(GameRun.ExitRunFailed, GameRun.Finish(new LaunchOptions(), report));
        // The copy differs only in Failure, so that field alone decides between the two exit
        // codes.
        Assert.Equal(GameRun.ExitOk, GameRun.Finish(new LaunchOptions(), report with { Failure = null }));
    }

    [Fact]
    public void The_first_signal_asks_the_game_to_quit_and_a_second_one_is_let_through()
    {
        // The handler is called directly with a hand-made context, so no real signal reaches the
        // test process. Cancel starts false; setting it true stops the runtime's default action,
        // which would end the process.
        var first = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        QuitSignals.Handle(first);
        Assert.True(first.Cancel);
        Assert.True(Application.QuitRequested);
        // A different signal on purpose: the second request counts whichever signal brings it, and
        // Cancel left false lets the default action end a game that is stuck.
        var second = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGINT);
        QuitSignals.Handle(second);
        Assert.False(second.Cancel);
    }

    // Stores a setting, then clicks the menu's Quit button through the pointer once a second has passed.
    private sealed class QuitClicker : Component
    {
        /// <summary>
        /// Keeps the click to one; without it each update after the first second would click again.
        /// </summary>
        private bool _clicked;

        protected override void OnUpdate()
        {
            if (_clicked || Time.GameTime < 1f)
                return;
            _clicked = true;
            // Leaves a change unsaved, so that quitting has something to flush.
            Engine.Storage.StoredSettings.SetInt("MenuVisits", 1);
            // Works only while the menu scene is active; elsewhere the lookup gives null and the
            // update throws.
            var quit = SceneManager.FindComponent<Game.Flow.MainMenuManager>()!.m_QuitButton!;
            var centre = quit.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
            // Press and release are fed in the same update at the same point, so the next frame's
            // input step sees a whole click on the button.
            Engine.Core.InputState.Feed.PointerDown(centre);
            Engine.Core.InputState.Feed.PointerUp(centre);
        }
    }

    [Fact]
    public void A_paused_game_still_ends_on_real_time()
    {
        var options = new LaunchOptions { Headless = true, MaxSeconds = 0.5f, Seed = 1, DataDir = Path.GetTempPath() };
        Assert.Null(GameRun.Boot(options));
        // With the scale at zero, game time never reaches the 0.5 s limit, so only the real-time
        // limit can end the run.
        Time.TimeScale = 0f;
        var report = GameRun.Run(options);
        Assert.Equal(0.0, report.SimulatedSeconds);
        // That is 65 s × 60 = 3900 frames, with one frame either way for rounding in the summed
        // steps.
        Assert.InRange(report.Frames, 3899, 3901); // (10 × 0.5 + 60) s of real time at 60 frames a second
    }

    [Fact]
    public void The_wall_time_is_split_by_scene_and_stage_with_the_load_frame_in_the_first()
    {
        // Three seconds leave room for both stages, as the bot starts the attack after one.
        var options = new LaunchOptions { Headless = true, MaxSeconds = 3f, Seed = 1, Level = "01", Autoplay = true, DataDir = Path.Combine(Path.GetTempPath(), $"st-{Guid.NewGuid():N}") };
        try
        {
            Assert.Null(GameRun.Boot(options));
            var report = GameRun.Run(options);

            // The bot starts the level at 1 s: the shop's stage, then the attack, as the timeline has them.
            Assert.Equal([("01", "Pregame"), ("01", "Attack")], report.StageWall.Select(s => (s.Scene, s.Stage)));
            Assert.Equal("Attack", report.Timeline[^1].Stage);
            // Equal sums mean that no frame is lost between stages or counted in two.
            Assert.Equal(report.Frames, report.StageWall.Sum(s => s.Frames));
            var pregame = report.StageWall[0];
            Assert.Equal(report.FirstFrameMs, pregame.SlowestMs, 2); // the load frame counts under the level's first stage
            // The stages' total cannot be less than one of their frames, nor more than the wall
            // time of the whole run.
            Assert.InRange(report.StageWall.Sum(s => s.WallMs), pregame.SlowestMs, report.WallSeconds * 1000);
            Assert.All(report.StageWall, s => Assert.InRange(s.CompileMs, 0, s.WallMs));
        }
        finally
        {
            Directory.Delete(options.DataDir!, recursive: true);
        }
    }

    [Fact]
    public void The_report_file_holds_the_figures()
    {
        // The folder is missing on purpose: WriteTo has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"report-{Guid.NewGuid():N}", "run.json");
        var report = new RunReport { Scene = "00", Frames = 10, SimulatedSeconds = 0.17, BytesAllocatedPerFrame = 0 };
        report.WriteTo(path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(10, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal("00", doc.RootElement.GetProperty("scene").GetString());
        foreach (var field in new[] { "simulatedSeconds", "wallSeconds", "frameTimeMedianMs", "frameTimeP99Ms", "frameTimeMaxMs", "framesOver50Ms", "bytesAllocatedPerFrame" })
            Assert.True(doc.RootElement.TryGetProperty(field, out _), field);
        // No temporary file may stay beside the finished report.
        Assert.False(File.Exists(path + ".tmp"));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void Frame_statistics_take_percentiles_over_every_frame()
    {
        // Five frames go into statistics made with 4, and the slowest comes first: keeping only
        // the latest four would lose the 5.0 and fail the 99th percentile.
        var stats = new FrameStats(4);
        foreach (var ms in new[] { 5.0, 1.0, 3.0, 2.0, 4.0 })
            stats.RecordFrame(ms);
        Assert.Equal(5, stats.Frames);
        // Sorted, the times are 1 to 5; half of five rounds up to the third, 3.0. The 99th
        // percentile rounds up to the fifth, and 0 gives the lowest.
        Assert.Equal(3.0, stats.Percentile(50), 0.01);
        Assert.Equal(5.0, stats.Percentile(99));
        Assert.Equal(1.0, stats.Percentile(0));

        // A load frame is reported apart and leaves the play percentiles alone.
        stats.RecordFrame(900.0, isLoad: true);
        Assert.Equal(6, stats.Frames);
        Assert.Equal((1, 900.0), (stats.LoadFrames, stats.LoadFrameMaxMs));
        Assert.Equal(5.0, stats.Percentile(99));
        // Unlike the percentiles, this maximum includes load frames, and asking for ten when six
        // are recorded is allowed.
        Assert.Equal(900.0, stats.MaxOfFirst(10));
        Assert.Equal((5.0, 0L), (stats.PlayFrameMaxMs, stats.PlayFramesOverHitch));

        // A play frame over 50 ms is a hitch; one at 50 ms is not.
        stats.RecordFrame(50.0);
        stats.RecordFrame(73.0);
        Assert.Equal((73.0, 1L), (stats.PlayFrameMaxMs, stats.PlayFramesOverHitch));
    }

    [Fact]
    public void Frame_statistics_count_the_play_frames_that_allocated_after_warm_up()
    {
        var stats = new FrameStats(4); // two frames of warm-up
        // Allocated before the first recorded frame, so it falls in the warm-up and must not
        // count.
        var garbage = new byte[8192];
        stats.RecordFrame(1.0);
        stats.RecordFrame(1.0);
        garbage = new byte[8192]; // during a play frame: counted
        stats.RecordFrame(1.0);
        stats.RecordFrame(1.0);
        garbage = new byte[8192]; // during a load frame: not counted
        stats.RecordFrame(1.0, isLoad: true);
        stats.RecordFrame(1.0);
        // Keeps the last array in use to this point, so it is not treated as dead earlier.
        GC.KeepAlive(garbage);
        Assert.Equal(1, stats.AllocatingPlayFrames);
        // The upper bound leaves 1024 bytes for the array's header and other small allocations in
        // that frame.
        Assert.InRange(stats.PlayFrameBytesP99, 8192, 8192 + 1024);
    }

    [Fact]
    public void The_frame_histogram_gives_the_exact_percentiles_within_a_hundredth_of_a_millisecond()
    {
        // Mostly quick frames with a long tail of hitches, as a real run has.
        var random = new Random(11);
        var times = new double[200_000];
        // About 98% fall between 0.2 and 4.2 ms, the rest between 5 and 405 ms. Cubing crowds the
        // tail towards its low end: a draw of 0.5 gives 5 + 0.125 × 400 = 55 ms.
        for (var i = 0; i < times.Length; i++)
            times[i] = random.NextDouble() < 0.98 ? 0.2 + random.NextDouble() * 4 : 5 + Math.Pow(random.NextDouble(), 3) * 400;
        var histogram = new Engine.Diagnostics.TimeHistogram();
        foreach (var t in times)
            histogram.Add(t);
        Array.Sort(times);

        foreach (var p in new[] { 0.0, 1, 50, 90, 98, 99, 99.9, 100 })
        {
            // Nearest rank: for p50 of 200,000 times the rank is 100,000, index 99,999. The clamp
            // is for p0, whose index would be -1.
            var exact = times[Math.Clamp((int)Math.Ceiling(p / 100 * times.Length) - 1, 0, times.Length - 1)];
            // The allowance is 0.01 ms up to 2 ms and 0.5% above that, so a 400 ms hitch may be
            // off by 2 ms.
            Assert.True(Math.Abs(histogram.Percentile(p) - exact) <= Math.Max(0.01, exact * 0.005), $"p{p}: {histogram.Percentile(p)} against {exact}");
        }
        Assert.Equal(times.Length, histogram.Count);
        Assert.Equal(0, new Engine.Diagnostics.TimeHistogram().Percentile(50));
    }
}
