// Siege Tide: the executable. Parses the command line, boots the game and runs it, headless or in a
// window; prints one summary line and, when asked, writes the JSON report.
using SiegeTide;

// Before anything hashes: runs with the same seed and input must repeat in any process (replays).
SiegeTide.Engine.Core.RepeatableHashing.Apply();
var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"SiegeTide: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return GameRun.ExitUsage;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    Console.WriteLine($"Assets are read from {GameRun.AssetsFolder} (the assets folder beside the executable).");
    return GameRun.ExitOk;
}
// The game's code compiles in the background while the window and the first scene load.
SiegeTide.Engine.Core.CodeWarmup.Start(typeof(SiegeTide.Engine.Core.GameLoop).Assembly, typeof(SiegeTide.Game.Flow.GameController).Assembly);
if (options.Campaign)
    return CampaignRun.Execute(options);
if (options.ExportSoundsDir != null)
    return SoundExport.Run(options.ExportSoundsDir);
if (options.ReplayPath != null)
{
    try
    {
        var recording = SiegeTide.Engine.Replay.InputRecording.Load(options.ReplayPath);
        options = options with { Replay = recording, Seed = recording.Seed, Scene = recording.Scene };
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine($"SiegeTide: {e.Message}");
        return GameRun.ExitStartupFailed;
    }
}
if (options.Headless && options.MaxSeconds == null && options.Replay == null)
{
    Console.Error.WriteLine("SiegeTide: --headless needs --max-seconds S: without a window nothing else ends the run.");
    Console.Error.WriteLine(CommandLine.Usage);
    return GameRun.ExitUsage;
}

return GameRun.Execute(options);
