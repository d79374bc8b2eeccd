// Siege Tide: the executable. Parses the command line, boots the game and runs it, headless or in a
// window; prints one summary line and, when asked, writes the JSON report.
using SiegeTide;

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
if (options.Campaign)
    return CampaignRun.Execute(options);
if (options.Headless && options.MaxSeconds == null)
{
    Console.Error.WriteLine("SiegeTide: --headless needs --max-seconds S: without a window nothing else ends the run.");
    Console.Error.WriteLine(CommandLine.Usage);
    return GameRun.ExitUsage;
}

return GameRun.Execute(options);
