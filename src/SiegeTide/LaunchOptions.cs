// LaunchOptions: what the command line asked for.
namespace SiegeTide;

public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>Game seconds after which the run ends; null runs until the window closes (headless: until the game quits).</summary>
    public float? MaxSeconds { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>The scene to start in; null starts in the build's first scene (the menu).</summary>
    public string? Scene { get; init; }

    /// <summary>Where the window saves its screenshot; null takes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game second of the screenshot; null means the first frame.</summary>
    public float? ScreenshotAt { get; init; }

    /// <summary>The level to start in ("01" …); null starts in the menu or the scene asked for.</summary>
    public string? Level { get; init; }

    /// <summary>A bot plays through the pointer input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Play the whole campaign headless with the bot from a fresh store and print the balance table.</summary>
    public bool Campaign { get; init; }

    /// <summary>The most attempts the campaign allows one level; null takes the default.</summary>
    public int? MaxAttempts { get; init; }

    /// <summary>Time every step of the frame for the report (and the log).</summary>
    public bool Profile { get; init; }

    /// <summary>With profiling: wait for the GPU after each render pass, so its work is charged to the pass.</summary>
    public bool ProfileGpu { get; init; }

    /// <summary>Where to write the run's recording (--record); null records nothing.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The recording to play back headless (--replay), read at start-up; null plays normally.</summary>
    public Engine.Replay.InputRecording? Replay { get; init; }

    public string? ReplayPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Where --export-sounds writes the game's sounds; null runs the game.</summary>
    public string? ExportSoundsDir { get; init; }
}
