// GameRun: start-up and the run itself. Start-up seeds the generator, finds the assets, installs the
// game's content and loads the first scene; the run then drives the loop headless (fixed 1/60 s steps
// as fast as possible) or in the window, and ends with the report and the summary line. However the run
// ends (its time limit, the window closing, the menu's Quit, Ctrl+C or SIGTERM) it ends the same way:
// the loop stops after its frame, the stored settings are flushed, the summary is printed and the report
// written. A change to the stored settings that could not be written by then is an error of the run
// (exit code 3), never dropped silently. Errors logged during start-up count in the report's errors.
// The assets are read from one folder, assets/ beside the executable (the build copies them there).
using System.Diagnostics;
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Replay;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.Raylib;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;

namespace SiegeTide;

public static class GameRun
{
    public const int ExitOk = 0;
    public const int ExitStartupFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>The run went through but something it was asked for failed (its screenshot, its report).</summary>
    public const int ExitRunFailed = 3;

    /// <summary>The one assets folder the game reads: assets/ beside the executable.</summary>
    public static string AssetsFolder => AssetsFolderForTests ?? Application.DefaultAssetsRoot;

    /// <summary>Tests point start-up at a damaged copy of the assets.</summary>
    internal static string? AssetsFolderForTests { get; set; }

    // Errors logged by the last Boot, counted into the run's errors.
    private static int _startupErrors;

    /// <summary>Starts, runs and finishes the run the command line asked for; returns the exit code.</summary>
    public static int Execute(LaunchOptions options)
    {
        if (!options.Headless && DisplayCheck.FindProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"SiegeTide: {noDisplay}");
            return ExitStartupFailed;
        }
        var bootError = Boot(options);
        if (bootError != null)
        {
            Log.Error($"Siege Tide cannot start: {bootError}");
            WriteStartFailure(options, bootError);
            return ExitStartupFailed;
        }
        RunReport report;
        using (QuitSignals.Register())
            report = Run(options);
        return Finish(options, report);
    }

    /// <summary>Prints the summary line, writes the report when asked; returns the exit code of the run.</summary>
    public static int Finish(LaunchOptions options, RunReport report)
    {
        Console.WriteLine(report.Summary());
        var code = report.Failure == null ? ExitOk : ExitRunFailed;
        if (options.ReportPath != null)
        {
            try
            {
                report.WriteTo(options.ReportPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The report could not be written to '{options.ReportPath}': {e.Message}");
                code = ExitRunFailed;
            }
        }
        return code;
    }

    /// <summary>Prepares the engine and the game; returns an error text when start-up cannot go on.</summary>
    public static string? Boot(LaunchOptions options)
    {
        using var errors = new ErrorCounter();
        try
        {
            return BootCounted(options);
        }
        finally
        {
            _startupErrors = errors.Count;
        }
    }

    private static string? BootCounted(LaunchOptions options)
    {
        Application.IsHeadless = options.Headless;
        Rand.Seed(options.Seed ?? Environment.TickCount);
        Application.AssetsRoot = AssetsFolder;
        Application.DataFolder = Path.GetFullPath(options.DataDir ?? Application.DefaultDataFolder);
        try
        {
            StoredSettings.Open(Application.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the data folder '{Application.DataFolder}' cannot be created: {e.Message}";
        }
        if (StoredSettings.IsReadOnly)
        {
            // Said in the log by the store; on screen in the window's title and on the menu's status line.
            Application.ProductName = $"{Application.DefaultProductName} (read-only: another instance uses this data folder)";
            MainMenuManager.PendingMessage = "Another Siege Tide uses this data folder: progress made here is not saved.";
        }
        try
        {
            GameContent.Install();
        }
        catch (Exception e) when (e is InvalidDataException or AssetException)
        {
            return e.Message;
        }
        if (options.Level != null)
        {
            if (options.Level == SceneManager.GetSceneNameByBuildIndex(0) || !SceneManager.BuildList.Contains(options.Level))
                return $"there is no level '{options.Level}': the playable levels are {string.Join(", ", PlayableLevels())}.";
            SceneManager.LoadNow(options.Level);
            return null;
        }
        if (options.Scene != null)
        {
            if (options.Scene != ShowcaseScene.Name && !SceneManager.BuildList.Contains(options.Scene))
                return $"there is no scene '{options.Scene}': the build has {string.Join(", ", SceneManager.BuildList)}, and {ShowcaseScene.Name} outside it.";
            SceneManager.LoadNow(options.Scene);
            return null;
        }
        SceneManager.LoadNow(SceneManager.GetSceneNameByBuildIndex(0));
        return null;
    }

    /// <summary>Runs until the time limit, a quit request or (in the window) the window closing.</summary>
    public static RunReport Run(LaunchOptions options)
    {
        using var errors = new ErrorCounter();
        var expected = options.MaxSeconds is { } max ? (int)(max * 60f) + 16 : 60 * 60;
        var stats = new FrameStats(expected);
        var seed = Rand.CurrentSeed;
        var level = SceneManager.ActiveScene.Name;
        using var recorder = new RunRecorder();
        if (options.Autoplay)
            AutoplayBot.Create();
        var trail = new ChecksumTrail();
        var loop = new GameLoop();
        var stages = new StageWallClock();
        if (options.RecordPath != null)
            loop.Recording = new InputRecording { Seed = seed, Scene = level };
        ProfilerOverlay.KeepProfiling = options.Profile;
        FrameProfiler.FinishGpuPasses = options.ProfileGpu;
        FrameProfiler.Enabled = options.Profile;
        stats.Begin();
        WindowRunResult? window = null;
        string? failure = null;
        var closed = false;
        if (options.Headless)
        {
            RunHeadless(options, stats, loop, trail, stages);
        }
        else
        {
            var windowOptions = new WindowRunOptions { ScreenshotPath = options.ScreenshotPath, ScreenshotAt = options.ScreenshotAt ?? 0f };
            var loads = new LoadFrameWatch();
            // A lost display ends the process inside Xlib; the run is reported first, as far as it goes.
            DisplayLoss.Install(why => Finish(options, EndReport(options, stats, recorder, errors, level, seed, null, why, true, loop, trail, stages)));
            window = WindowBackend.Run(loop, () => ShouldStop(options), ms =>
            {
                stats.RecordFrame(ms, loads.IsLoadFrame());
                stages.AfterFrame(ms);
                trail.AfterFrame();
            }, windowOptions);
            DisplayLoss.Uninstall();
            // The window stops on its own only when it was closed: the player quit.
            closed = !ShouldStop(options);
            if (options.ScreenshotPath != null && !window.ScreenshotSaved)
            {
                failure = window.ScreenshotError;
                if (failure == null)
                {
                    failure = $"No screenshot was saved: the run ended before {options.ScreenshotAt ?? 0f:0.##} s of game time.";
                    Log.Error(failure);
                }
            }
        }
        return EndReport(options, stats, recorder, errors, level, seed, window, failure, closed, loop, trail, stages);
    }

    // Ends the run's measures, flushes the stored settings and gathers the report.
    private static RunReport EndReport(LaunchOptions options, FrameStats stats, RunRecorder recorder, ErrorCounter errors, string level, int seed, WindowRunResult? window, string? failure, bool closed, GameLoop loop, ChecksumTrail trail, StageWallClock stages)
    {
        stats.End();
        StoredSettings.Flush(force: true);
        if (StoredSettings.WriteError is { } unsaved)
        {
            var lost = $"The stored settings could not be written to {StoredSettings.FilePath} ({unsaved}): the changes of this run are lost.";
            Log.Error(lost);
            failure = failure == null ? lost : $"{failure} {lost}";
        }
        else if (StoredSettings.IsReadOnly && StoredSettings.IsDirty)
        {
            Log.Warning("The changes of this run were not stored: another instance holds the data folder.");
        }
        var profile = options.Profile ? ProfileEntries() : null;
        if (loop.Recording is { } recording)
            failure ??= SaveRecording(recording, trail, options.RecordPath!);
        var replay = options.Replay != null ? ReplayVerdict(options.Replay, trail) : null;
        if (profile != null)
            Log.Info("Frame profile (ms per frame):\n" + FrameProfiler.Table());
        using var process = Process.GetCurrentProcess();
        return new RunReport
        {
            Scene = SceneManager.ActiveScene.Name,
            Level = level,
            Result = recorder.Result == RunRecorder.Unfinished && (Application.QuitRequested || closed) ? "quit" : recorder.Result,
            Timeline = recorder.Timeline,
            StageWall = stages.Entries(),
            Shots = recorder.Shots,
            TowersDestroyed = recorder.TowersDestroyed,
            WallChunksFreed = recorder.WallChunksFreed,
            SoldiersSpawned = recorder.SoldiersSpawned,
            SoldiersDead = recorder.SoldiersDied,
            CrateMultipliers = recorder.CrateMultipliers,
            CastleHitPointsAtStart = Finite(recorder.CastleHitPointsAtStart),
            CastleHitPointsAtEnd = Finite(recorder.CastleHitPointsAtEnd),
            CoinsBefore = recorder.CoinsBefore,
            CoinsAfter = recorder.CoinsAfter,
            NextLevel = recorder.NextLevel,
            Seed = seed,
            Headless = options.Headless,
            Frames = stats.Frames,
            SimulatedSeconds = Math.Round(Time.GameTime, 4),
            WallSeconds = Math.Round(stats.WallSeconds, 4),
            FrameTimeMedianMs = Math.Round(stats.Percentile(50), 4),
            FrameTimeP99Ms = Math.Round(stats.Percentile(99), 4),
            FrameTimeMaxMs = Math.Round(stats.PlayFrameMaxMs, 4),
            FramesOver50Ms = stats.PlayFramesOverHitch,
            BytesAllocatedPerFrame = Math.Round(stats.BytesPerFrame, 1),
            AllocatingPlayFrames = stats.AllocatingPlayFrames,
            PlayFrameBytesP99 = Math.Round(stats.PlayFrameBytesP99),
            FirstFrameMs = Math.Round(stats.FrameMs(0), 4),
            FirstFramesMaxMs = Math.Round(stats.MaxOfFirst(10), 4),
            LaunchToFirstFrameMs = Math.Round(stats.LaunchToFirstFrameMs, 1),
            LoadFrames = stats.LoadFrames,
            LoadFrameMaxMs = Math.Round(stats.LoadFrameMaxMs, 4),
            FramesPerSecond = stats.WallSeconds > 0 ? Math.Round(stats.Frames / stats.WallSeconds, 2) : 0,
            PlayFramesPerSecond = Math.Round(stats.PlayFramesPerSecond, 2),
            DrawCallsPerFrame = Math.Round(window?.DrawCallsPerFrame ?? 0, 1),
            DrawCallsMax = window?.MaxDrawCalls ?? 0,
            TrianglesPerFrame = Math.Round(window?.TrianglesPerFrame ?? 0),
            Errors = _startupErrors + errors.Count,
            Failure = failure,
            Profile = profile,
            Checksums = trail.Entries,
            Replay = replay,
            SettingsReadOnly = StoredSettings.IsReadOnly,
            ProcessMemoryMb = Math.Round(process.WorkingSet64 / 1048576.0, 1),
            ManagedHeapMb = Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1),
        };
    }

    private static List<ProfileEntry> ProfileEntries()
    {
        var total = 0.0;
        for (var i = 0; i < FrameProfiler.StepCount; i++)
            total += FrameProfiler.Mean((ProfileStep)i);
        var entries = new List<ProfileEntry>();
        for (var i = 0; i < FrameProfiler.StepCount; i++)
        {
            var step = (ProfileStep)i;
            var mean = FrameProfiler.Mean(step);
            entries.Add(new ProfileEntry(FrameProfiler.Name(step), Math.Round(FrameProfiler.Median(step), 3), Math.Round(FrameProfiler.P99(step), 3),
                Math.Round(mean, 4), total > 0 ? Math.Round(mean / total * 100.0, 1) : 0));
        }
        return entries;
    }

    // The recording carries the run's checksums, so its replay can tell by itself where it parts from it.
    private static string? SaveRecording(InputRecording recording, ChecksumTrail trail, string path)
    {
        recording.Checksums.Clear();
        recording.Checksums.AddRange(trail.Entries);
        try
        {
            recording.Save(path);
            Log.Info($"Recorded {recording.FrameCount} frames into {Path.GetFullPath(path)}.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failure = $"The recording could not be written to {Path.GetFullPath(path)}: {e.Message}";
            Log.Error(failure);
            return failure;
        }
    }

    private static string ReplayVerdict(InputRecording recording, ChecksumTrail trail)
    {
        var recorded = recording.Checksums;
        var played = trail.Entries;
        var n = Math.Min(recorded.Count, played.Count);
        for (var i = 0; i < n; i++)
        {
            if (recorded[i] != played[i])
            {
                var verdict = $"diverged at second {played[i].Split(':')[0]} (recorded {recorded[i]}, replayed {played[i]})";
                Log.Error($"Replay {verdict}.");
                return verdict;
            }
        }
        var result = recorded.Count == played.Count ? $"matched all {n} checksums" : $"matched the first {n} checksums ({recorded.Count} recorded, {played.Count} replayed)";
        Log.Info($"Replay {result}.");
        return result;
    }

    /// <summary>The build's levels after its first scene (the menu).</summary>
    private static List<string> PlayableLevels()
    {
        var levels = new List<string>();
        for (var i = 1; i < SceneManager.SceneCountInBuild; i++)
            levels.Add(SceneManager.GetSceneNameByBuildIndex(i));
        return levels;
    }

    // JSON has no NaN: a figure the run never reached is reported as 0.
    private static double Finite(double value) => double.IsFinite(value) ? Math.Round(value, 2) : 0;

    private static void RunHeadless(LaunchOptions options, FrameStats stats, GameLoop loop, ChecksumTrail trail, StageWallClock stages)
    {
        var player = options.Replay != null ? new ReplayPlayer(options.Replay, loop) : null;
        var loads = new LoadFrameWatch();
        while (!ShouldStop(options) && player is not { IsDone: true })
        {
            var t0 = Stopwatch.GetTimestamp();
            if (player != null)
                player.Step();
            else
                loop.RunFrame(1f / 60f);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            stats.RecordFrame(ms, loads.IsLoadFrame());
            stages.AfterFrame(ms);
            trail.AfterFrame();
        }
    }

    // A load frame is the run's first (it starts the scene booted before it) or one that switched scenes.
    private sealed class LoadFrameWatch
    {
        private Scene? _last;

        public bool IsLoadFrame()
        {
            var scene = SceneManager.ActiveScene;
            var load = !ReferenceEquals(scene, _last);
            _last = scene;
            return load;
        }
    }

    private static bool ShouldStop(LaunchOptions options)
    {
        if (Application.QuitRequested)
            return true;
        if (options.MaxSeconds is not { } max)
            return false;
        // A game paused for good never reaches its game-time limit; real time ends such a run.
        return Time.GameTime >= max - 1e-4f || Time.RealTime >= max * 10f + 60f;
    }

    // A run that could not start still leaves its report when one was asked for, so a reader never
    // takes an older report for this run's.
    private static void WriteStartFailure(LaunchOptions options, string error)
    {
        if (options.ReportPath == null)
            return;
        var report = new RunReport { Result = "error", Failure = error, Errors = _startupErrors + 1, Seed = Rand.CurrentSeed, Headless = options.Headless };
        try
        {
            report.WriteTo(options.ReportPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The report could not be written to '{options.ReportPath}': {e.Message}");
        }
    }

    private sealed class ErrorCounter : ILogSink, IDisposable
    {
        public ErrorCounter() => Log.AddSink(this);

        public int Count { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
                Count++;
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
