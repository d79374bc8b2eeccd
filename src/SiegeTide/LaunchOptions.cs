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

    public bool ShowHelp { get; init; }
}
