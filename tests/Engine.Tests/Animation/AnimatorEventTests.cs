/*
 * Exercises how clip events fire while animators play: once per loop pass, once per clamped entry,
 * and not from a disabled animator, a lighter blend clip or a state being left. A test builds a
 * controller, turns it into an animator with Build, advances frames with Step, and compares the
 * tallies in EventCounter, where Hit raises Hits and Ping raises Other. Event times are fractions
 * of the clip length, not seconds. Signal and Stopper are components whose methods an event calls
 * to change an animator in the middle of a step, so they must be attached before stepping begins.
 */
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;
using static SiegeTide.Engine.Tests.Animation.AnimationRig;

namespace SiegeTide.Engine.Tests.Animation;

public sealed class AnimatorEventTests : EngineTest
{
    /// <summary>
    /// The length is in seconds and eventAt is a share of it: 0.5 on a 0.2 s clip fires at 0.1 s.
    /// The method is given by name and looked up on the animator's own object.
    /// </summary>
    private static AnimatorController Looping(float length, float eventAt, string method = nameof(EventCounter.Hit))
    {
        var c = new AnimatorController("events");
        c.AddState("Loop", Swing("loop", 90f, length).AddEvent(eventAt, method));
        return c;
    }

    // Frames of several sizes, some jumping over the event time and some over whole passes.
    [Theory]
    [InlineData(1f / 60f, 180, 1f)] // 3 s of a 1 s loop
    [InlineData(0.09f, 40, 1f)] // 0.09 s frames over 0.2 s passes: the event lies between frames
    [InlineData(0.1f, 30, 5f)] // each frame covers 2.5 passes
    [InlineData(0.1f, 12, 19f)] // each frame covers 9.5 passes: at most four are fired, a hitch's worth
    public void An_event_fires_once_per_loop_pass_also_when_a_frame_jumps_past_it(float frame, int frames, float speed)
    {
        // The clip length follows from the frame size, so progress per frame is frame * speed /
        // length: 1/60 of a pass in the first case, 0.09 / 0.2 = 0.45 in the second, 0.1 * 5 / 0.2
        // = 2.5 in the third and 9.5 in the last. The last case thus expects 12 * 4 = 48 hits.
        var length = frame < 0.05f ? 1f : 0.2f;
        var animator = Build(Looping(length, 0.5f));
        animator.Speed = speed;
        Driver.FrameDelta = frame;
        Step(frames);
        var counter = animator.GetComponent<EventCounter>()!;
        // Passes whose middle lies inside the time played, each frame capped at four passes.
        var perFrame = frame * speed / length;
        var expected = 0;
        var to = 0f;
        for (var i = 0; i < frames; i++)
        {
            var from = to;
            to += perFrame;
            var inFrame = 0;
            for (var k = (int)MathF.Floor(from); k <= (int)MathF.Floor(to); k++)
            {
                // The window takes in its start but not its end, so an event exactly on a frame
                // boundary counts once, in the later frame. At 2.5 passes a frame, the first
                // covers 0 to 2.5 and holds 0.5 and 1.5; the second covers 2.5 to 5 and holds 2.5,
                // 3.5 and 4.5.
                if (k + 0.5f >= from && k + 0.5f < to && inFrame < 4)
                    inFrame++;
            }
            expected += inFrame;
        }
        // Without this, a case that expects no events would pass against an animator that fires
        // none.
        Assert.True(expected > 0);
        Assert.Equal(expected, counter.Hits);
    }

    [Fact]
    public void A_clamped_clip_fires_its_events_once_per_entry_including_one_at_its_very_end()
    {
        var c = new AnimatorController("once").AddBool("Again");
        var once = c.AddState("Once", Swing("once", 90f, 0.5f, loop: false).AddEvent(0f, nameof(EventCounter.Ping)).AddEvent(1f, nameof(EventCounter.Hit)));
        var idle = c.AddState("Idle", Pose("idle", 0f, 0f));
        // "Again" starts out false, so this condition holds from the first frame and the exit time
        // alone sets the moment: 1.5 * 0.5 s = 0.75 s. Being past 1, it leaves the clip held at
        // its end for 0.25 s, time in which the end event could wrongly repeat.
        c.AddTransition(once, idle).When("Again", ConditionMode.IfNot).WithExitTime(1.5f).WithDuration(0f);
        c.AddTransition(idle, once).When("Again", ConditionMode.If).WithDuration(0f);
        var animator = Build(c);
        var counter = animator.GetComponent<EventCounter>()!;
        Step(60); // 1 s: played to its end and held there
        Assert.Equal((1, 1), (counter.Other, counter.Hits));
        Step(60);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Left on, the flag both re-enters "Once" and blocks the way back to "Idle", so these 60
        // frames hold one entry, and each event adds one more.
        animator.SetBool(Animator.StringToHash("Again"), true);
        Step(60);
        Assert.Equal((2, 2), (counter.Other, counter.Hits));
    }

    [Fact]
    public void A_disabled_animator_freezes_its_pose_and_fires_nothing_until_enabled_again()
    {
        var animator = Build(Looping(1f, 0.5f));
        var counter = animator.GetComponent<EventCounter>()!;
        Step(20);
        animator.Enabled = false;
        var angle = ArmAngle(animator);
        // Disabling takes the animator out of the shared list at once, before another step runs.
        Assert.Equal(0, Animators.Count);
        // Two seconds of a 1 s loop would pass the event twice if time still ran. The 20 frames
        // before it end at 0.33 s, short of the middle.
        Step(120);
        Assert.Equal(angle, ArmAngle(animator));
        Assert.Equal(0, counter.Hits);

        animator.Enabled = true;
        Step(20); // 40 frames of the loop played in all: past its middle
        Assert.Equal(1, counter.Hits);
        Assert.True(ArmAngle(animator) > angle);

        animator.SceneObject.SetActive(false);
        Step(120);
        Assert.Equal(1, counter.Hits);
    }

    [Fact]
    public void An_event_that_disables_its_own_animator_stops_it_at_once()
    {
        var c = new AnimatorController("stop");
        // The events lie at 0.1 s and 0.12 s of the 0.2 s loop. Stop is listed first, so a Hit
        // would mean that the step went on through its remaining events after the animator was
        // disabled.
        c.AddState("Loop", Swing("loop", 90f, 0.2f).AddEvent(0.5f, nameof(Stopper.Stop)).AddEvent(0.6f, nameof(EventCounter.Hit)));
        var animator = Build(c);
        animator.SceneObject.AddComponent<Stopper>();
        Driver.FrameDelta = 0.1f; // one frame passes both events
        Step(5);
        Assert.False(animator.Enabled);
        Assert.Equal(0, animator.GetComponent<EventCounter>()!.Hits);
    }

    // Animators plan their steps side by side, but an event still reaches the others as stepping one by one
    // would: one stepped after the caller takes the new parameter in the same frame, one stepped before it in
    // the next. With fillers in front the plans go to the job threads.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 40)]
    [InlineData(true, 40)]
    public void An_event_that_sets_another_animators_parameter_reaches_it_as_stepping_in_order_would(bool listenerFirst, int fillers)
    {
        var idle = new AnimatorController("idle");
        idle.AddState("Idle", Swing("idle", 20f, 0.7f));
        for (var i = 0; i < fillers; i++)
            Build(idle, name: $"Filler {i}");
        var listening = new AnimatorController("listener");
        listening.AddBool("Go");
        var rest = listening.AddState("Rest", Swing("rest", 30f, 1f));
        var go = listening.AddState("Go", Swing("go", 60f, 1f));
        // With no fade and no exit time, the state name changes in the very step that sees the
        // parameter, so turnedAt measures when it arrived.
        listening.AddTransition(rest, go).When("Go", ConditionMode.If).WithDuration(0f);
        var calling = new AnimatorController("caller");
        calling.AddState("Loop", Swing("loop", 90f, 1f).AddEvent(0.5f, nameof(Signal.Send)));
        Animator listener, caller;
        // Build order decides step order, so the two branches must differ in nothing else.
        if (listenerFirst)
        {
            listener = Build(listening, name: "Listener");
            caller = Build(calling, name: "Caller");
        }
        else
        {
            caller = Build(calling, name: "Caller");
            listener = Build(listening, name: "Listener");
        }
        var signal = caller.SceneObject.AddComponent<Signal>();
        signal.Target = listener;
        Driver.FrameDelta = 0.1f;
        var turnedAt = -1L;
        // Twelve frames of 0.1 s reach the event at 0.5 s but end before its second pass at 1.5 s,
        // so SentAt is not overwritten by a later call.
        for (var frame = 0; frame < 12 && turnedAt < 0; frame++)
        {
            Step();
            if (listener.CurrentStateName == "Go")
                turnedAt = Time.FrameCount;
        }
        Assert.True(signal.SentAt > 0, "the caller's event never fired");
        Assert.Equal(signal.SentAt + (listenerFirst ? 1 : 0), turnedAt);
    }

    public sealed class Signal : Component
    {
        /// <summary>
        /// Must be set before the event fires, since Send uses it without a null check.
        /// </summary>
        public Animator? Target;
        /// <summary>
        /// Stays at -1 until Send runs, which lets the test tell an event that did not fire from a
        /// listener that did not react.
        /// </summary>
        public long SentAt = -1;

        public void Send()
        {
            SentAt = Time.FrameCount;
            Target!.SetBool("Go", true);
        }
    }

    public sealed class Stopper : Component
    {
        public void Stop() => GetComponent<Animator>()!.Enabled = false;
    }

    [Fact]
    public void An_event_name_that_resolves_to_nothing_warns_once_at_bind_and_is_skipped()
    {
        var c = new AnimatorController("bad");
        // The state is "Loop" but the clip is "swing", so the checks below show that a warning
        // names the clip.
        c.AddState("Loop", Swing("swing", 90f, 0.5f)
            .AddEvent(0.2f, "NoSuchMethod")
            .AddEvent(0.3f, nameof(EventCounter.TakesArgument)) // has a parameter: not an event target
            .AddEvent(0.4f, nameof(EventCounter.Hit)));
        var animator = Build(c);
        Step();
        Assert.Equal(2, Logs.Count(LogLevel.Warning));
        Assert.Contains(Logs.Entries, e => e.Text.Contains("'swing'") && e.Text.Contains("'NoSuchMethod'"));
        Assert.Contains(Logs.Entries, e => e.Text.Contains("'swing'") && e.Text.Contains("'TakesArgument'"));
        // With the first step this makes 120 frames, or 2 s: four passes of 0.5 s, with Hit at
        // 0.2, 0.7, 1.2 and 1.7 s. The warning count must not grow with the passes.
        Step(119);
        Assert.Equal(2, Logs.Count(LogLevel.Warning));
        Assert.Equal(0, Logs.Count(LogLevel.Error));
        Assert.Equal(4, animator.GetComponent<EventCounter>()!.Hits);
        Assert.Equal(0, animator.GetComponent<EventCounter>()!.Other);
    }

    [Fact]
    public void A_blend_tree_fires_the_events_of_its_heaviest_clip_only()
    {
        var c = new AnimatorController("tree").AddFloat("Kind");
        c.AddState("Attack", new BlendTree1D("Kind")
            .Add(0f, Swing("a", 30f).AddEvent(0.5f, nameof(EventCounter.Hit)))
            .Add(1f, Swing("b", 60f).AddEvent(0.5f, nameof(EventCounter.Ping))));
        var animator = Build(c);
        var counter = animator.GetComponent<EventCounter>()!;
        // At 0.3 clip "a" weighs 0.7 and fires Hit; at 0.8 clip "b" weighs 0.8 and fires Ping.
        // Each value is held for 60 frames, one pass of either clip.
        animator.SetFloat(Animator.StringToHash("Kind"), 0.3f);
        Step(60);
        animator.SetFloat(Animator.StringToHash("Kind"), 0.8f);
        Step(60);
        Assert.Equal((1, 1), (counter.Hits, counter.Other));
    }

    [Fact]
    public void During_a_cross_fade_the_state_being_left_fires_nothing()
    {
        var c = new AnimatorController("leave").AddBool("Go");
        var from = c.AddState("From", Swing("from", 30f, 1f).AddEvent(0.3f, nameof(EventCounter.Hit)));
        var to = c.AddState("To", Swing("to", 60f, 1f).AddEvent(0.9f, nameof(EventCounter.Ping)));
        c.AddTransition(from, to).When("Go", ConditionMode.If).WithDuration(0.5f);
        var animator = Build(c);
        var counter = animator.GetComponent<EventCounter>()!;
        Step(12); // 0.2 s: just before the event at 0.3
        animator.SetBool(Animator.StringToHash("Go"), true);
        Step(30); // fading for 0.5 s; "From" would have reached 0.3 long ago
        Assert.Equal(0, counter.Hits);
        Assert.Equal(0, counter.Other);
        // "To" has now played for about 1 s since the transition began, beyond its event at 0.9,
        // which shows that the state being entered does fire.
        Step(30);
        Assert.Equal(1, counter.Other);
    }
}
