// A click between two polls is told from the counted presses once, and only once the button is up by
// every count; clicks the poll saw, counts running behind, and presses away from the window give none.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tests.Core;

public sealed class MissedClicksTests
{
    // Each frame: polled press, polled release, polled down, counted presses, counted releases, over the window → a missed click.
    public static TheoryData<string, (bool, bool, bool, long, long, bool, bool)[]> Runs => new()
    {
        { "a click the poll saw", [(true, false, true, 1, 0, true, false), (false, true, false, 1, 1, true, false), (false, false, false, 1, 1, true, false), (false, false, false, 1, 1, true, false)] },
        // Told a frame after it was counted, once the poll has the moves that led to it.
        { "a click between two polls", [(false, false, false, 0, 0, true, false), (false, false, false, 1, 1, true, false), (false, false, false, 1, 1, true, true), (false, false, false, 1, 1, true, false)] },
        { "counts behind the poll", [(true, false, true, 0, 0, true, false), (false, false, true, 0, 0, true, false), (false, true, false, 0, 0, true, false), (false, false, false, 1, 1, true, false), (false, false, false, 1, 1, true, false)] },
        { "a press counted, its release not yet", [(false, false, false, 1, 0, true, false), (true, false, true, 1, 0, true, false), (false, true, false, 1, 1, true, false), (false, false, false, 1, 1, true, false)] },
        { "a click away from the window, then one on it", [(false, false, false, 1, 1, false, false), (false, false, false, 1, 1, false, false), (false, false, false, 2, 2, true, false), (false, false, false, 2, 2, true, true)] },
        { "two quick clicks in one frame make one", [(false, false, false, 2, 2, true, false), (false, false, false, 2, 2, true, true), (false, false, false, 2, 2, true, false)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Missed_clicks_come_from_counted_presses_the_poll_never_reported(string run, (bool, bool, bool, long, long, bool, bool)[] frames)
    {
        var missed = new MissedClicks();
        for (var i = 0; i < frames.Length; i++)
        {
            var (press, release, down, presses, releases, over, expected) = frames[i];
            Assert.True(expected == missed.Check(press, release, down, presses, releases, over), $"{run}, frame {i}");
        }
    }
}
