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

    /// <summary>The game's one assets folder: the assets/ beside the running binary, where every build puts it.</summary>
    public static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The assets folder read (data, levels, fonts); tests may point it at a copy.</summary>
    public static string AssetsRoot { get; set; } = DefaultAssetsRoot;

    /// <summary>The folder of the stored settings (the user's data folder unless the command line chose one).</summary>
    public static string DataFolder { get; set; } = DefaultDataFolder;

    public static string DefaultDataFolder => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "SiegeTide");

    /// <summary>True once something asked the run to end; the host ends it after the current frame.</summary>
    // Volatile: a signal handler on another thread may ask.
    private static volatile bool _quitRequested;

    public static bool QuitRequested => _quitRequested;

    /// <summary>Asks the run to end after the current frame, from any thread.</summary>
    public static void Quit() => _quitRequested = true;

    internal static void Reset()
    {
        ProductName = DefaultProductName;
        TargetFrameRate = 60;
        _quitRequested = false;
    }
}
