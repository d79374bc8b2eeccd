// CommandLine: parses the options of the executable. Anything unknown or malformed is an error with a
// message that names the option; the caller prints it with the usage text and exits non-zero.
using System.Globalization;

namespace SiegeTide;

/// <summary>
/// Walks the arguments once from left to right and folds each option into a LaunchOptions value,
/// which it replaces with a changed copy at every step. Options that carry a value fetch it through
/// TakeValue, which moves the loop's index past it. Each value is checked on its own inside the
/// loop; rules between options wait until the loop is done, so the order on the command line does
/// not affect them. The first failure ends the parse, so a caller sees one error at a time. Nothing
/// is kept between calls.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, so a change to the switch in Parse needs the same change here. The default
    /// of 8 attempts repeats CampaignRun.DefaultMaxAttempts. The closing quotes' indentation is
    /// stripped from every line of the text.
    /// </summary>
    public const string Usage = """
        Usage: SiegeTide [options]

          --headless          run without a window, at a fixed 1/60 s step, as fast as possible
          --max-seconds S     end the run after S seconds of game time (S > 0)
          --seed N            seed the game's random generator with the integer N
          --data-dir DIR      keep the stored settings in DIR instead of the user's data folder
          --report FILE       write a JSON report of the run to FILE
          --scene NAME        start in the scene NAME instead of the menu (also scenes outside the
                              build list, such as the look-development scene "showcase")
          --screenshot FILE   save a PNG of the window to FILE (window only); F9 saves it again
          --screenshot-at S   take the screenshot at S seconds of game time (default 0: the first frame;
                              no later than --max-seconds)
          --level NN          start in level NN of the build (for example 01; the menu is not a level)
          --autoplay          let a bot play through the pointer: start, aim at towers, walls and the
                              castle, fire every shot
          --campaign          play the whole campaign headless with the bot from a fresh store (a new
                              temporary folder, or an empty --data-dir) and print a table per level
          --max-attempts K    with --campaign: stop when a level takes more than K attempts (default 8)
          --profile           time every step of the frame (input, physics, updates, animation,
                              navigation, tweens, each render pass, …) into the report and the log;
                              F3 shows the live table in the window whether or not this is given
          --profile-gpu       like --profile, and wait for the GPU after each render pass so a software
                              renderer's work is charged to its pass (slows the frame)
          --export-sounds DIR synthesize every sound and the music, write them as WAV files into DIR
                              and print their lengths and peaks; nothing else runs
          --record FILE       write the run's recording to FILE at its end: the seed, the first scene
                              and every frame's time step, screen size and input, with the game's
                              state checksum at each second (window or headless)
          --replay FILE       play a recording back headless, frame for frame, and say whether the game
                              matched the recording's checksums or the second it parted from them
          --help              print this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // MaxAttempts, Seed, Level, Scene and the like stay null unless given; the checks after
        // the loop read null as "not given".
        var options = new LaunchOptions();
        error = null;
        // TakeValue also advances i, so a value is not read again as an option. A repeated option
        // overwrites the earlier one: "--seed 1 --seed 2" leaves 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Whole, case-sensitive matches only: "--seed=5" or "--Seed" ends in the default case.
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--level":
                    // On failure TakeValue has already set the error, so returning null is enough
                    // here and in the cases below.
                    if (!TakeValue(args, ref i, arg, out var level, out error))
                        return null;
                    // Exactly two ASCII digits: "01" passes, "1" and "001" do not. Whether the
                    // build has such a level is not checked here.
                    if (level.Length != 2 || !char.IsAsciiDigit(level[0]) || !char.IsAsciiDigit(level[1]))
                    {
                        error = $"--level needs a two-digit level number such as 01, not '{level}'.";
                        return null;
                    }
                    options = options with { Level = level };
                    break;
                case "--campaign":
                    options = options with { Campaign = true };
                    break;
                case "--max-attempts":
                    if (!TakeValue(args, ref i, arg, out var k, out error))
                        return null;
                    // NumberStyles.None takes digits alone, so "+5" and " 5" fail to parse, as
                    // does a number too large for an int. "0" and "101" parse but fall outside the
                    // range.
                    if (!int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out var attempts) || attempts < 1 || attempts > 100)
                    {
                        error = $"--max-attempts needs a whole number from 1 to 100, not '{k}'.";
                        return null;
                    }
                    options = options with { MaxAttempts = attempts };
                    break;
                case "--profile":
                    options = options with { Profile = true };
                    break;
                case "--profile-gpu":
                    // Turns on Profile too, so this option works alone; a --profile after it
                    // leaves ProfileGpu set.
                    options = options with { Profile = true, ProfileGpu = true };
                    break;
                case "--export-sounds":
                    if (!TakeValue(args, ref i, arg, out var exportDir, out error))
                        return null;
                    options = options with { ExportSoundsDir = exportDir };
                    break;
                case "--record":
                    if (!TakeValue(args, ref i, arg, out var record, out error))
                        return null;
                    options = options with { RecordPath = record };
                    break;
                case "--replay":
                    if (!TakeValue(args, ref i, arg, out var replay, out error))
                        return null;
                    // Forcing Headless here also makes the last check below refuse --replay
                    // together with --screenshot.
                    options = options with { ReplayPath = replay, Headless = true };
                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later in the line still gives an
                    // error instead of the help.
                    options = options with { ShowHelp = true };
                    break;
                case "--max-seconds":
                    if (!TakeValue(args, ref i, arg, out var s, out error))
                        return null;
                    // IsFinite is needed because TryParse accepts "NaN", and NaN <= 0 is false, so
                    // it would slip past the sign test. The invariant culture reads "1.5" alike on
                    // every machine.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds <= 0f)
                    {
                        error = $"--max-seconds needs a positive number of seconds, not '{s}'.";
                        return null;
                    }
                    options = options with { MaxSeconds = seconds };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, arg, out var n, out error))
                        return null;
                    // A leading sign is allowed, so "-5" is a valid seed; "2147483648" overflows
                    // an int and is refused.
                    if (!int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{n}'.";
                        return null;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, out var dir, out error))
                        return null;
                    // Kept as typed; CampaignRun turns it into a full path and checks that the
                    // folder is empty.
                    options = options with { DataDir = dir };
                    break;
                case "--report":
                    if (!TakeValue(args, ref i, arg, out var file, out error))
                        return null;
                    options = options with { ReportPath = file };
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, arg, out var scene, out error))
                        return null;
                    options = options with { Scene = scene };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out var shot, out error))
                        return null;
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--screenshot-at":
                    if (!TakeValue(args, ref i, arg, out var at, out error))
                        return null;
                    // Unlike --max-seconds, zero is allowed here. "-1" gets past TakeValue, which
                    // stops only at a double dash, and is refused by this range test.
                    if (!float.TryParse(at, NumberStyles.Float, CultureInfo.InvariantCulture, out var atSeconds) || !float.IsFinite(atSeconds) || atSeconds < 0f)
                    {
                        error = $"--screenshot-at needs a number of seconds of at least 0, not '{at}'.";
                        return null;
                    }
                    options = options with { ScreenshotAt = atSeconds };
                    break;
                default:
                    // Also reached by a stray word without dashes, such as a second value after
                    // "--seed 1".
                    error = $"unknown option '{arg}'.";
                    return null;
            }
        }
        if (options.ReplayPath != null && (options.Autoplay || options.Level != null || options.Scene != null || options.Seed != null || options.RecordPath != null || options.Campaign))
        {
            error = "--replay takes its seed, first scene and input from the recording: it cannot be given --autoplay, --level, --scene, --seed, --record or --campaign.";
            return null;
        }
        // Even "--max-attempts 8", equal to the default, is refused without --campaign, since any
        // given value is non-null.
        if (options.MaxAttempts != null && !options.Campaign)
        {
            error = "--max-attempts belongs to --campaign.";
            return null;
        }
        // CampaignRun sets Level to null in its own copy of the options, so without this check a
        // given --level would be dropped silently. --headless and --autoplay may be given; the
        // campaign sets both anyway.
        if (options.Campaign && (options.Level != null || options.Scene != null || options.ScreenshotPath != null))
        {
            error = "--campaign always starts at the first level, headless: it takes no --level, --scene or --screenshot.";
            return null;
        }
        if (options.Level != null && options.Scene != null)
        {
            error = "--level and --scene both choose the first scene: give one of them.";
            return null;
        }
        if (options.ScreenshotAt != null && options.ScreenshotPath == null)
        {
            error = "--screenshot-at needs --screenshot FILE to say where the picture goes.";
            return null;
        }
        // Applies only when both times were given. Equal times pass: 5 and 5 is accepted, 5.5 and
        // 5 is not.
        if (options.ScreenshotAt is { } shotAt && options.MaxSeconds is { } limit && shotAt > limit)
        {
            // The invariant culture keeps the decimal point in the message, matching what the
            // parser accepts: 12.5 prints as "12.5", 10 as "10".
            error = string.Create(CultureInfo.InvariantCulture,
                $"--screenshot-at {shotAt:0.###} is later than --max-seconds {limit:0.###}: the run would end before the picture.");
            return null;
        }
        if (options.ScreenshotPath != null && options.Headless)
        {
            error = "--screenshot needs the window: it cannot be used with --headless.";
            return null;
        }
        // Here error is null, from the start of the method or the last successful TakeValue, so a
        // caller may test either the result or the error.
        return options;
    }

    /// <summary>
    /// Looks one argument ahead and moves i only on success. With "--seed 7" and i at 0 it returns
    /// "7" and leaves i at 1; the loop's own step then goes to 2.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        // The bounds test must come first, or a trailing option would index past the end. A
        // following "--" word counts as a missing value, so "--seed --headless" reports --seed
        // instead of swallowing the next option.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
