// Siege Tide: the executable. Parses the command line, boots the game and runs it, headless or in a
// window; prints one summary line and, when asked, writes the JSON report.
using SiegeTide;
using SiegeTide.Engine.Core;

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
    return GameRun.ExitOk;
}
if (options.Headless && options.MaxSeconds == null)
{
    Console.Error.WriteLine("SiegeTide: --headless needs --max-seconds S: without a window nothing else ends the run.");
    Console.Error.WriteLine(CommandLine.Usage);
    return GameRun.ExitUsage;
}

var bootError = GameRun.Boot(options);
if (bootError != null)
{
    Log.Error($"Siege Tide cannot start: {bootError}");
    return GameRun.ExitStartupFailed;
}

var report = GameRun.Run(options);
Console.WriteLine(report.Summary());
if (options.ReportPath != null)
{
    try
    {
        report.WriteTo(options.ReportPath);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Log.Error($"The report could not be written to '{options.ReportPath}': {e.Message}");
        return GameRun.ExitStartupFailed;
    }
}
return GameRun.ExitOk;
