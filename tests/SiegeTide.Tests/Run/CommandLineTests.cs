/*
 * Feeds argument arrays to CommandLine.Parse and checks both of its outcomes: a filled
 * LaunchOptions with a null error, or null options with a message for the user. Accepted lines are
 * compared as whole objects, refused ones by their exact text, so rewording a message means
 * changing its row here. The last test holds the limits that are still allowed.
 */
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Run;

public sealed class CommandLineTests : GameTest
{
    [Fact]
    public void Every_option_is_read()
    {
        // The value -7 begins with a single dash and is still taken as the seed, while a word with
        // two dashes is not taken as a value: '--report --headless' is refused below.
        var o = CommandLine.Parse(["--headless", "--max-seconds", "2.5", "--seed", "-7", "--data-dir", "d", "--report", "r.json"], out var error);
        Assert.Null(error);
        // The whole object is compared by value, so an option that was not on the line must also
        // have kept its default.
        Assert.Equal(new LaunchOptions { Headless = true, MaxSeconds = 2.5f, Seed = -7, DataDir = "d", ReportPath = "r.json" }, o);
    }

    [Fact]
    public void The_scene_and_screenshot_options_are_read()
    {
        // The picture time has to lie within the time limit, here 2.5 of 4 seconds, or the line
        // would be refused.
        var o = CommandLine.Parse(["--scene", "showcase", "--screenshot", "out/shot.png", "--screenshot-at", "2.5", "--max-seconds", "4"], out var error);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions { Scene = "showcase", ScreenshotPath = "out/shot.png", ScreenshotAt = 2.5f, MaxSeconds = 4f }, o);
        var first = CommandLine.Parse(["--screenshot", "a.png"], out error);
        Assert.Null(error);
        Assert.Null(first!.ScreenshotAt); // the first frame
    }

    /// <summary>
    /// Each row is a command line and its full message. Rows about a bad value also carry the
    /// option it depends on, such as --campaign beside '--max-attempts 0', so that the value is the
    /// only thing wrong. NaN has a row because it parses as a float and every ordering comparison
    /// with it is false, so a plain 'not above zero' test would let it through. 99999999999 is a
    /// whole number but exceeds the int range.
    /// </summary>
    [Theory]
    [InlineData("--fast", "unknown option '--fast'.")]
    [InlineData("--campaign --level 02", "--campaign always starts at the first level, headless: it takes no --level, --scene or --screenshot.")]
    [InlineData("--max-attempts 3", "--max-attempts belongs to --campaign.")]
    [InlineData("--replay r.txt --autoplay", "--replay takes its seed, first scene and input from the recording: it cannot be given --autoplay, --level, --scene, --seed, --record or --campaign.")]
    [InlineData("--replay r.txt --seed 3", "--replay takes its seed, first scene and input from the recording: it cannot be given --autoplay, --level, --scene, --seed, --record or --campaign.")]
    [InlineData("--record", "--record needs a value.")]
    [InlineData("--campaign --max-attempts 0", "--max-attempts needs a whole number from 1 to 100, not '0'.")]
    [InlineData("--max-seconds", "--max-seconds needs a value.")]
    [InlineData("--max-seconds abc", "--max-seconds needs a positive number of seconds, not 'abc'.")]
    [InlineData("--max-seconds 0", "--max-seconds needs a positive number of seconds, not '0'.")]
    [InlineData("--max-seconds NaN", "--max-seconds needs a positive number of seconds, not 'NaN'.")]
    [InlineData("--seed 1.5", "--seed needs a whole number from -2147483648 to 2147483647, not '1.5'.")]
    [InlineData("--seed 99999999999", "--seed needs a whole number from -2147483648 to 2147483647, not '99999999999'.")]
    [InlineData("--report --headless", "--report needs a value.")]
    [InlineData("--scene", "--scene needs a value.")]
    [InlineData("--screenshot-at -1 --screenshot a.png", "--screenshot-at needs a number of seconds of at least 0, not '-1'.")]
    [InlineData("--screenshot-at 2", "--screenshot-at needs --screenshot FILE to say where the picture goes.")]
    [InlineData("--headless --max-seconds 1 --screenshot a.png", "--screenshot needs the window: it cannot be used with --headless.")]
    [InlineData("--max-seconds 3 --screenshot a.png --screenshot-at 3.5", "--screenshot-at 3.5 is later than --max-seconds 3: the run would end before the picture.")]
    [InlineData("--level 1", "--level needs a two-digit level number such as 01, not '1'.")]
    [InlineData("--level ab", "--level needs a two-digit level number such as 01, not 'ab'.")]
    public void A_bad_option_is_refused_with_a_message_naming_it(string line, string message)
    {
        // Splitting at single spaces means a row cannot hold a value that contains a space.
        Assert.Null(CommandLine.Parse(line.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_screenshot_at_the_time_limit_is_still_taken_and_any_two_digit_level_is_left_to_the_build()
    {
        // The last frame reaches the limit, so a picture at exactly that second is allowed.
        Assert.NotNull(CommandLine.Parse(["--max-seconds", "3", "--screenshot", "a.png", "--screenshot-at", "3"], out var error));
        // Equal times pass, 3 and 3; the table above has 3.5 against a limit of 3 refused.
        Assert.Null(error);
        // Whether 00 or 99 is a level is the build's answer, given at start-up with the playable list.
        Assert.Equal("00", CommandLine.Parse(["--level", "00"], out _)!.Level);
        // Only the form is checked here, two digits; '1' and 'ab' fail that in the table above.
        Assert.Equal("99", CommandLine.Parse(["--level", "99"], out _)!.Level);
    }
}
