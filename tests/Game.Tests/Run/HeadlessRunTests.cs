/*
 * Runs the whole game without a window, as a launch would, and checks the report that comes back.
 * Boot must come first: it returns null when the scene is ready, or a message when start-up cannot
 * go on, and Run then plays until a time limit. The remaining tests check the report file and the
 * frame statistics on their own, without booting a game.
 */
using System.Text.Json;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Run;

public sealed class HeadlessRunTests : GameTest
{
    [Fact]
    public void A_headless_run_boots_the_first_scene_and_stops_at_its_time_limit()
    {
        // The folder name is new, so its existence after the run shows that the game made it. The
        // finally block removes it even when a check fails.
        var options = new LaunchOptions { Headless = true, MaxSeconds = 2f, Seed = 42, DataDir = Path.Combine(Path.GetTempPath(), $"st-{Guid.NewGuid():N}") };
        try
        {
            Assert.Null(GameRun.Boot(options));
            Assert.Equal("00", SceneManager.ActiveScene.Name);
            var report = GameRun.Run(options);
            // Two seconds at 60 frames a second make 120 frames, and the summary text must give
            // the same figure.
            Assert.Equal(120, report.Frames);
            Assert.Equal(2.0, report.SimulatedSeconds, 3);
            Assert.Equal(42, report.Seed);
            Assert.Equal(0, report.Errors);
            Assert.True(Directory.Exists(options.DataDir));
            Assert.Contains("120 frames", report.Summary(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(options.DataDir!, recursive: true);
        }
    }

    [Fact]
    public void The_showcase_scene_runs_headless_with_every_piece_in_place()
    {
        var options = new LaunchOptions { Headless = true, MaxSeconds = 4f, Seed = 3, Scene = "showcase", DataDir = Path.Combine(Path.GetTempPath(), $"st-{Guid.NewGuid():N}") };
        try
        {
            Assert.Null(GameRun.Boot(options));
            Assert.Equal("showcase", SceneManager.ActiveScene.Name);
            var report = GameRun.Run(options);
            // The report counts errors over the whole run, so a scene piece that logs one in any
            // frame fails here, before the pieces are looked at.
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
        var options = new LaunchOptions { Headless = true, MaxSeconds = 1f, Scene = "nowhere", DataDir = Path.GetTempPath() };
        // A wrong scene name comes back as text and not as an exception. Only its start is
        // compared, so the message may go on after the name.
        var error = GameRun.Boot(options);
        Assert.NotNull(error);
        Assert.StartsWith("there is no scene 'nowhere'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_paused_game_still_ends_on_real_time()
    {
        var options = new LaunchOptions { Headless = true, MaxSeconds = 0.5f, Seed = 1, DataDir = Path.GetTempPath() };
        Assert.Null(GameRun.Boot(options));
        // The scale is set to zero after the boot and before the run. Game time then stands still
        // and cannot reach the limit, so only the cap on real time can end the loop.
        Time.TimeScale = 0f;
        var report = GameRun.Run(options);
        Assert.Equal(0.0, report.SimulatedSeconds);
        // With a limit of 0.5 the cap is 65 seconds, which is 3900 frames; one frame either way is
        // allowed for rounding.
        Assert.InRange(report.Frames, 3899, 3901); // (10 × 0.5 + 60) s of real time at 60 frames a second
    }

    [Fact]
    public void The_report_file_holds_the_figures()
    {
        // The parent folder does not exist yet, so WriteTo has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"report-{Guid.NewGuid():N}", "run.json");
        var report = new RunReport { Scene = "00", Frames = 10, SimulatedSeconds = 0.17, BytesAllocatedPerFrame = 0 };
        report.WriteTo(path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(10, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal("00", doc.RootElement.GetProperty("scene").GetString());
        // Only the presence of these fields is checked, since the report sets no value for some of
        // them.
        foreach (var field in new[] { "simulatedSeconds", "wallSeconds", "frameTimeMedianMs", "frameTimeP99Ms", "bytesAllocatedPerFrame" })
            Assert.True(doc.RootElement.TryGetProperty(field, out _), field);
        // No temporary file may be left beside the finished report.
        Assert.False(File.Exists(path + ".tmp"));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void Frame_statistics_take_percentiles_over_every_frame()
    {
        // Five frames are recorded into statistics created with 4, and all five must count. Sorted
        // they are 1 to 5, so the 50th percentile is the middle value 3, the 99th is 5 and the 0th
        // is 1.
        var stats = new FrameStats(4);
        foreach (var ms in new[] { 5.0, 1.0, 3.0, 2.0, 4.0 })
            stats.RecordFrame(ms);
        Assert.Equal(5, stats.Frames);
        Assert.Equal(3.0, stats.Percentile(50));
        Assert.Equal(5.0, stats.Percentile(99));
        Assert.Equal(1.0, stats.Percentile(0));
    }
}
