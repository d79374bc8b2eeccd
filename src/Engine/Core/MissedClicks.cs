// MissedClicks: for a window backend that polls the button's state once a frame and also hears the
// system's own count of presses and releases: it tells when a click went down and up between two polls,
// where the polled state never shows it. A press the poll reported is matched to one counted press; a
// counted press left over once the button is up by every count (polled state and counts) was such a
// click. It is told one frame after it was counted, so the poll has taken in the pointer's moves that
// came before it and the click lands where it was made. Counts that run behind the poll (they come
// from another thread) are waited for, never guessed.
namespace SiegeTide.Engine.Core;

public sealed class MissedClicks
{
    private long _accounted;
    private long _countedBefore;

    /// <summary>
    /// Called once a frame after the poll: true when a click fell between two polls and should be
    /// delivered now as a press and a release. Presses made away from the window are let go.
    /// </summary>
    public bool Check(bool polledPress, bool polledRelease, bool polledDown, long presses, long releases, bool pointerOverWindow)
    {
        if (polledPress)
            _accounted++;
        var settled = Math.Min(presses, _countedBefore);
        _countedBefore = presses;
        if (polledPress || polledRelease || polledDown || releases < presses || settled <= _accounted)
            return false;
        _accounted = settled;
        return pointerOverWindow;
    }
}
