/*
 * Checks when a component's routines and delayed calls run, and what stops them. Host's routines
 * write a label with the frame, the phase or the time to Trace as they resume, and a test steps
 * the frames and compares the whole list, so order and timing are checked together. Frame numbers
 * keep rising through a test, even where Trace is cleared halfway, so the numbers expected later
 * carry on from the frames already stepped.
 */
using System.Collections;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class RoutineTests : EngineTest
{
    private sealed class Host : Component
    {
        public readonly List<string> Trace = [];

        /// <summary>
        /// The part before the first yield runs inside StartRoutine, so "begin" carries the frame
        /// of the start and the two "next" entries the two frames after it.
        /// </summary>
        public IEnumerator NextFrames()
        {
            Trace.Add($"begin {Time.FrameCount}");
            yield return null;
            Trace.Add($"next {Time.FrameCount}");
            yield return null;
            Trace.Add($"next {Time.FrameCount}");
        }

        public IEnumerator Seconds(float s)
        {
            yield return new WaitForSeconds(s);
            // Writes the clock as it stands on resuming, to two decimals, so a wait that ended at
            // a wrong time would change the text.
            Trace.Add($"game {Time.GameTime:0.00}");
        }

        public IEnumerator RealSeconds(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Trace.Add($"real {Time.RealTime:0.00}");
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            // The phase is written too, since the frame number alone would not tell an
            // end-of-frame resume from an ordinary one.
            Trace.Add($"end {Time.FrameCount} {Time.Phase}");
            yield return WaitForEndOfFrame.Instance;
            Trace.Add($"end {Time.FrameCount} {Time.Phase}");
        }

        public IEnumerator Outer()
        {
            // Yielding another routine's body waits for it to finish. The outer one goes on in the
            // frame where the inner one ends, not a frame later: "next 3", then "outer 3".
            yield return NextFrames();
            Trace.Add($"outer {Time.FrameCount}");
        }

        public IEnumerator Mark(string label)
        {
            // Waits before writing, so the labels show the order in which routines resume, not the
            // order in which they were started.
            yield return null;
            Trace.Add($"{label} {Time.FrameCount}");
        }

        public void Later() => Trace.Add($"invoked {Time.GameTime:0.00}");
    }

    private readonly Host _host;

    public RoutineTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
    }

    [Fact]
    public void A_routine_runs_at_once_then_resumes_once_per_frame()
    {
        Step(); // frame 1
        var routine = _host.StartRoutine(_host.NextFrames());
        Assert.Equal(["begin 1"], _host.Trace);
        // Runs frames 2, 3 and 4. The body ends in frame 3, so the last one adds nothing and the
        // handle has stopped.
        Step(3);
        Assert.Equal(["begin 1", "next 2", "next 3"], _host.Trace);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        Step();
        _host.StartRoutine(_host.EndOfFrame()); // started between frames: the next frame's end
        // The second wait begins during the end of frame 2 and must not be met by that same
        // moment; it resumes at the end of frame 3.
        Step(2);
        Assert.Equal(["end 2 EndOfFrame", "end 3 EndOfFrame"], _host.Trace);
    }

    [Fact]
    public void Game_time_waits_stop_while_paused_and_real_time_waits_go_on()
    {
        _host.StartRoutine(_host.Seconds(0.5f));
        _host.StartRoutine(_host.RealSeconds(0.5f));
        _host.Invoke(nameof(Host.Later), 0.25f);
        Time.TimeScale = 0f;
        Driver.RunForGameSeconds(0f);
        // With a scale of 0 game time stands still, so only the real-time wait can come due,
        // however many frames pass.
        Step(60);
        Assert.Equal(["real 0.50"], _host.Trace);

        Time.TimeScale = 1f;
        Step(40);
        // The waits on game time kept their full length through the pause: the call comes at 0.25
        // and the routine at 0.50, both after the real-time entry.
        Assert.Equal(["real 0.50", "invoked 0.25", "game 0.50"], _host.Trace);
    }

    [Fact]
    public void Disabling_the_component_or_deactivating_the_object_stops_its_routines()
    {
        var a = _host.StartRoutine(_host.NextFrames());
        _host.Enabled = false;
        Assert.False(a.IsRunning);
        // Enabling the component again does not bring the stopped routine back; the list below
        // holds no "next" entry.
        _host.Enabled = true;
        var b = _host.StartRoutine(_host.NextFrames());
        _host.SceneObject.SetActive(false);
        Assert.False(b.IsRunning);
        Step(3);
        // Both routines ran their first part at once in frame 0, and neither went on in the three
        // frames since.
        Assert.Equal(["begin 0", "begin 0"], _host.Trace);

        // A start on an inactive object still returns a handle, one that is not running, so
        // callers need no null check; it logs a warning.
        var refused = _host.StartRoutine(_host.NextFrames());
        Assert.False(refused.IsRunning);
        Assert.Equal(1, Logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_nested_routine_is_awaited_and_stopping_the_outer_stops_the_inner()
    {
        Step();
        _host.StartRoutine(_host.Outer());
        Step(3);
        Assert.Equal(["begin 1", "next 2", "next 3", "outer 3"], _host.Trace);

        _host.Trace.Clear();
        var outer = _host.StartRoutine(_host.Outer());
        // Stopped before a frame has passed. "begin 4" was written by the start itself, and the
        // inner body never reaches its next step.
        _host.StopRoutine(outer);
        Step(3);
        Assert.Equal(["begin 4"], _host.Trace);
    }

    [Fact]
    public void A_restarted_routine_keeps_its_handle_runs_only_its_new_body_and_resumes_as_if_started_last()
    {
        Step(); // frame 1
        var a = _host.StartRoutine(_host.Mark("a"));
        _host.StartRoutine(_host.Mark("b"));
        // Restarted twice in the frame: the first body is dropped, the second runs once, after "b".
        Assert.Same(a, _host.RestartRoutine(a, _host.Mark("a2")));
        Assert.Same(a, _host.RestartRoutine(a, _host.Mark("a3")));
        Assert.True(a.IsRunning);
        Step(2);
        // Routine a was started first, so a restart that kept its old place would have put "a3"
        // before "b".
        Assert.Equal(["b 2", "a3 2"], _host.Trace);
        Assert.False(a.IsRunning);

        // A handle that has ended starts again; one of another component, or none, gets a new handle.
        _host.Trace.Clear();
        Assert.Same(a, _host.RestartRoutine(a, _host.Mark("again")));
        var other = new SceneObject("other").AddComponent<Host>();
        var fresh = other.RestartRoutine(a, other.Mark("other"));
        Assert.NotSame(a, fresh);
        // The other component was given a's handle but started a fresh one, and left the routine
        // of the first component running.
        Assert.True(a.IsRunning);
        Assert.NotSame(a, _host.RestartRoutine(null, _host.Mark("new")));
        Step();
        Assert.Equal(["again 4", "new 4"], _host.Trace);
        Assert.Equal(["other 4"], other.Trace);

        // Stopping the restarted handle stops the new body; a disabled component refuses the restart.
        _host.Trace.Clear();
        _host.RestartRoutine(a, _host.Mark("stopped"));
        _host.StopRoutine(a);
        _host.Enabled = false;
        Assert.False(_host.RestartRoutine(a, _host.Mark("refused")).IsRunning);
        Step(2);
        Assert.Empty(_host.Trace);
        Assert.Equal(1, Logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void Delayed_calls_by_name_run_on_game_time_and_can_be_cancelled()
    {
        _host.Invoke(nameof(Host.Later), 0.5f);
        Assert.True(_host.IsInvoking(nameof(Host.Later)));
        // Just short of the 0.5 asked for; the next 0.1 takes game time past it.
        Driver.RunForGameSeconds(0.45f);
        Assert.Empty(_host.Trace);
        Driver.RunForGameSeconds(0.1f);
        Assert.Equal(["invoked 0.50"], _host.Trace);

        _host.Invoke(nameof(Host.Later), 0.1f);
        _host.CancelInvoke(nameof(Host.Later));
        Driver.RunForGameSeconds(0.5f);
        // Still only the entry from before: the cancelled call never came, though far more than
        // its 0.1 seconds went by.
        Assert.Single(_host.Trace);

        _host.Invoke("NoSuchMethod", 0f);
        // The name is looked up when Invoke is called: the error is there before another frame
        // runs, and nothing is thrown.
        Assert.True(Logs.Contains(LogLevel.Error, "Trying to Invoke method: Host.NoSuchMethod couldn't be called."));
    }

    [Fact]
    public void A_destroyed_component_drops_its_delayed_calls()
    {
        _host.Invoke(nameof(Host.Later), 0.1f);
        _host.SceneObject.Destroy();
        Step(30);
        Assert.Empty(_host.Trace);
    }
}
