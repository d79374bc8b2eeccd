// ReplayPlayer: plays a recording back headless. Each frame it sets the recorded screen size, hands the
// loop the recorded events at its input step and runs the frame with the recorded time step, so the
// game sees exactly what the recorded run saw.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Replay;

public sealed class ReplayPlayer : IInputSource
{
    private readonly InputRecording _recording;
    private int _next;
    private int _feeding = -1;

    public ReplayPlayer(InputRecording recording, GameLoop loop)
    {
        _recording = recording;
        Loop = loop;
        loop.InputSource = this;
    }

    public GameLoop Loop { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _next;

    public bool IsDone => _next >= _recording.FrameCount;

    /// <summary>Plays the next recorded frame; false when the recording is over.</summary>
    public bool Step()
    {
        if (IsDone)
            return false;
        var frame = _recording[_next];
        Display.Width = frame.Width;
        Display.Height = frame.Height;
        _feeding = _next;
        Loop.RunFrame(frame.Delta);
        _feeding = -1;
        _next++;
        return true;
    }

    void IInputSource.Feed(InputFeed feed)
    {
        if (_feeding < 0)
            return;
        foreach (var e in _recording[_feeding].Events)
            feed.Events.Add(e);
    }
}
