// MissedClicks: for a window backend that polls the button's state once a frame and also hears the
// system's own count of presses and releases: it tells when a click went down and up between two polls,
// where the polled state never shows it. A press the poll reported is matched to one counted press; a
// counted press left over once the button is up by every count (polled state and counts) was such a
// click. Counts that run behind the poll (they come from another thread) are waited for, never guessed.
namespace SiegeTide.Engine.Core;

public sealed class MissedClicks
{
    private long _accounted;

    /// <summary>
    /// Called once a frame after the poll: true when a click fell between this poll and the last one and
    /// should be delivered as a press and a release. Presses made away from the window are let go.
    /// </summary>
    public bool Check(bool polledPress, bool polledRelease, bool polledDown, long presses, long releases, bool pointerOverWindow)
    {
        if (polledPress)
            _accounted++;
        if (polledPress || polledRelease || polledDown || releases < presses || presses <= _accounted)
            return false;
        _accounted = presses;
        return pointerOverWindow;
    }
}
