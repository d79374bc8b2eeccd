// RunReport: the JSON report of a run (--report) and its one-line summary.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using SiegeTide.Engine.Storage;

namespace SiegeTide;

public sealed record RunReport
{
    public string Scene { get; init; } = "";

    /// <summary>What the run was asked for and could not do (its screenshot, storing its settings, its start); null when nothing failed.</summary>
    public string? Failure { get; init; }

    /// <summary>True when another instance held the data folder, so this run stored nothing.</summary>
    public bool SettingsReadOnly { get; init; }

    /// <summary>The process's resident memory and the managed heap when the run ended.</summary>
    public double ProcessMemoryMb { get; init; }

    public double ManagedHeapMb { get; init; }

    public int Seed { get; init; }

    /// <summary>The scene the run started in.</summary>
    public string Level { get; init; } = "";

    /// <summary>"won", "lost", "timeout" (the time limit came first), "quit" (Quit, the window closing, a signal) or "error" (it could not start).</summary>
    public string Result { get; init; } = "timeout";

    /// <summary>Every stage change with its game time.</summary>
    public IReadOnlyList<StageEntry> Timeline { get; init; } = [];

    /// <summary>The wall time by scene and stage, in the order the run went through them (see <see cref="StageWallClock"/>).</summary>
    public IReadOnlyList<StageWall> StageWall { get; init; } = [];

    public int Shots { get; init; }

    public int TowersDestroyed { get; init; }

    public int WallChunksFreed { get; init; }

    public int SoldiersSpawned { get; init; }

    public int SoldiersDead { get; init; }

    /// <summary>The multiplier each landing crate carried (1 when it passed no gate), in landing order.</summary>
    public IReadOnlyList<int> CrateMultipliers { get; init; } = [];

    /// <summary>The castle's hit points when the raid began, and when the first level ended (won or lost).</summary>
    public double CastleHitPointsAtStart { get; init; }

    public double CastleHitPointsAtEnd { get; init; }

    public int CoinsBefore { get; init; }

    public int CoinsAfter { get; init; }

    /// <summary>The scene loaded after the first level ended; "" when the run stopped before.</summary>
    public string NextLevel { get; init; } = "";

    public bool Headless { get; init; }

    public long Frames { get; init; }

    public double SimulatedSeconds { get; init; }

    public double WallSeconds { get; init; }

    /// <summary>Median and 99th percentile of the play frames: load frames are counted apart (below).</summary>
    public double FrameTimeMedianMs { get; init; }

    public double FrameTimeP99Ms { get; init; }

    /// <summary>The slowest play frame, and how many play frames took longer than 50 ms.</summary>
    public double FrameTimeMaxMs { get; init; }

    public long FramesOver50Ms { get; init; }

    public double BytesAllocatedPerFrame { get; init; }

    /// <summary>Play frames after warm-up that allocated on the loop's thread, and the 99th percentile of their bytes.</summary>
    public long AllocatingPlayFrames { get; init; }

    public double PlayFrameBytesP99 { get; init; }

    /// <summary>The first frame's time, and the slowest of the first ten: the start-up hitch.</summary>
    public double FirstFrameMs { get; init; }

    public double FirstFramesMaxMs { get; init; }

    /// <summary>From the process's start to the end of its first frame (in the window: the first picture shown).</summary>
    public double LaunchToFirstFrameMs { get; init; }

    /// <summary>Frames that started a freshly loaded scene (the first frame, each scene change), and the slowest.</summary>
    public long LoadFrames { get; init; }

    public double LoadFrameMaxMs { get; init; }

    public int Errors { get; init; }

    /// <summary>Frames over wall seconds (headless: as fast as the machine steps).</summary>
    public double FramesPerSecond { get; init; }

    /// <summary>Play frames per second from the end of the first play frame on, without the start-up and the loads before it.</summary>
    public double PlayFramesPerSecond { get; init; }

    /// <summary>Mean draw calls per frame in the window; 0 headless.</summary>
    public double DrawCallsPerFrame { get; init; }

    public int DrawCallsMax { get; init; }

    /// <summary>In the window, the mesh triangles drawn per frame (mean), the shadow pass's and the colour passes' together.</summary>
    public double TrianglesPerFrame { get; init; }

    /// <summary>The frame profiler's steps (--profile); null when the run was not profiled.</summary>
    public IReadOnlyList<ProfileEntry>? Profile { get; init; }

    /// <summary>The game's state checksum at each whole second of game time ("second:hex"): two runs that agree here played the same game.</summary>
    public IReadOnlyList<string> Checksums { get; init; } = [];

    /// <summary>For --replay: whether the replay matched the recording's checksums, or the second it parted from them; null otherwise.</summary>
    public string? Replay { get; init; }

    private static readonly JsonSerializerOptions _json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, _json);

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"Siege Tide {(Headless ? "headless" : "window")} run: scene {Scene}, seed {Seed}, {Result}, last stage {(Timeline.Count > 0 ? Timeline[^1].Stage : "none")}, shots {Shots}, towers destroyed {TowersDestroyed}, wall chunks freed {WallChunksFreed}, soldiers {SoldiersSpawned} spawned / {SoldiersDead} dead, castle hit points {CastleHitPointsAtStart:0.#} → {CastleHitPointsAtEnd:0.#}, coins {CoinsBefore} → {CoinsAfter}{(NextLevel.Length > 0 ? $", next level {NextLevel}" : "")}, {Frames} frames, {SimulatedSeconds:0.00} s simulated in {WallSeconds:0.000} s wall, frame median {FrameTimeMedianMs:0.0000} ms, p99 {FrameTimeP99Ms:0.0000} ms, slowest {FrameTimeMaxMs:0.0} ms, {FramesOver50Ms} over 50 ms ({LoadFrames} load frame{(LoadFrames == 1 ? "" : "s")} apart, slowest {LoadFrameMaxMs:0.0} ms), {BytesAllocatedPerFrame:0} B allocated per frame, {FramesPerSecond:0.0} fps ({PlayFramesPerSecond:0.0} in play){(Headless ? "" : $", {DrawCallsPerFrame:0.0} draw calls per frame (max {DrawCallsMax}), {TrianglesPerFrame:0} triangles per frame")}, errors {Errors}");

    /// <summary>Writes the report through a temporary file, so a reader never sees half a report; a failed write leaves no temporary file behind.</summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var bytes = System.Text.Encoding.UTF8.GetBytes(ToJson());
        DataFile.WriteAtomic(full, s => s.Write(bytes));
    }
}

/// <summary>A stage the level entered and the game time at which it did.</summary>
public sealed record StageEntry(string Stage, double GameTime);

/// <summary>One step of the frame profiler: its time per frame in ms, and its share of the frame's mean.</summary>
public sealed record ProfileEntry(string Step, double MedianMs, double P99Ms, double MeanMs, double SharePercent);
