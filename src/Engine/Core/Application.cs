// Application: facts about the running game that scenes ask for.
namespace SiegeTide.Engine.Core;

public static class Application
{
    public const string DefaultProductName = "Siege Tide";

    public static string ProductName { get; set; } = DefaultProductName;

    /// <summary>The frame rate the window backend aims for; headless runs ignore it and step as fast as they can.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>True when the run has no window (headless runs, tests, benchmarks).</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>The folder that holds assets/ (data, levels, fonts).</summary>
    public static string AssetsRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    internal static void Reset()
    {
        ProductName = DefaultProductName;
        TargetFrameRate = 60;
    }
}
