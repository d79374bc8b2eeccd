// StageRun: what the stage commands (stage-alloc, stage-time) share: their options (level, seed, seconds
// and each command's own switches) and the start of the bot's run on a level, as the executable boots it.
using System.Globalization;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Autoplay;

namespace SiegeTide.Bench;

internal sealed class StageRun
{
    private readonly HashSet<string> _switches = new(StringComparer.Ordinal);

    private StageRun(string command)
    {
        Command = command;
    }

    public string Command { get; }

    public string Level { get; private set; } = "01";

    public int Seed { get; private set; } = 1;

    public float Seconds { get; private set; } = 150f;

    /// <summary>The temporary data folder of the run, once <see cref="StartLevel"/> has booted the game.</summary>
    public string? DataDir { get; private set; }

    public bool Has(string flag) => _switches.Contains(flag);

    /// <summary>
    /// Reads the options; null (with the usage on standard error) when one is unknown or out of range.
    /// <paramref name="switches"/> are the command's own flags such as "--census".
    /// </summary>
    public static StageRun? Parse(string command, string[] args, float minSeconds, params string[] switches)
    {
        var run = new StageRun(command);
        foreach (var a in args)
        {
            if (Array.IndexOf(switches, a) >= 0)
                run._switches.Add(a);
            else if (a.StartsWith("--level=", StringComparison.Ordinal))
                run.Level = a["--level=".Length..];
            else if (a.StartsWith("--seed=", StringComparison.Ordinal) && int.TryParse(a["--seed=".Length..], CultureInfo.InvariantCulture, out var s))
                run.Seed = s;
            else if (a.StartsWith("--seconds=", StringComparison.Ordinal) && float.TryParse(a["--seconds=".Length..], CultureInfo.InvariantCulture, out var t) && t > minSeconds)
                run.Seconds = t;
            else
            {
                var own = string.Concat(switches.Select(static f => $" [{f}]"));
                Console.Error.WriteLine($"{command}: unknown argument '{a}'. Usage: {command} [--level=NN] [--seed=N] [--seconds=S]{own}");
                return null;
            }
        }
        return run;
    }

    /// <summary>Boots the game, loads the level and lets the bot play; false (with a message) when the build has no such level.</summary>
    public bool StartLevel()
    {
        DataDir = BenchBoot.Start(Command, Seed);
        if (!SceneManager.BuildList.Contains(Level))
        {
            Console.Error.WriteLine($"{Command}: there is no level '{Level}'.");
            BenchBoot.Stop(DataDir);
            return false;
        }
        SceneManager.LoadNow(Level);
        AutoplayBot.Create();
        return true;
    }
}
