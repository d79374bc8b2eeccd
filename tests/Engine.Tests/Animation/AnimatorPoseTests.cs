/*
 * Checks the pose an animator writes to its joints, and the state it reports, under blends,
 * cross-fades, exit times, clamping, looping and damping. Controllers are mostly made from
 * constant poses, so the arm's angle and height reveal the weight of each clip, while swinging
 * clips reveal the time played. Parameters are set between calls to Step and show in the pose from
 * the next step on. The frame counts rest on the default frame of 1/60 s.
 */
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Tests.Support;
using static SiegeTide.Engine.Tests.Animation.AnimationRig;

namespace SiegeTide.Engine.Tests.Animation;

public sealed class AnimatorPoseTests : EngineTest
{
    /// <summary>
    /// The two poses differ in both angle and height, so rotation and position blending are checked
    /// at once. The tree is handed out because a test changes its damping after the animator is
    /// built.
    /// </summary>
    private static AnimatorController Blend(out BlendTree1D tree)
    {
        var c = new AnimatorController("blend").AddFloat("Movement");
        tree = new BlendTree1D("Movement").Add(0f, Pose("low", 0f, 0f)).Add(1f, Pose("high", 90f, 2f));
        c.AddState("Locomotion", tree);
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 45f, 1f)]
    [InlineData(0.25f, 22.5f, 0.5f)]
    [InlineData(1f, 90f, 2f)]
    [InlineData(3f, 90f, 2f)] // beyond the last threshold: the end clip alone
    [InlineData(-1f, 0f, 0f)]
    public void A_one_dimensional_blend_mixes_the_two_enclosing_clips_by_the_parameter(float value, float angle, float height)
    {
        var animator = Build(Blend(out _));
        animator.SetFloat(Animator.StringToHash("Movement"), value);
        Step();
        // Between the thresholds the weight is the parameter itself: 0.25 gives 0.25 * 90 = 22.5
        // degrees and 0.25 * 2 = 0.5 in height.
        Assert.Equal(angle, ArmAngle(animator), 2);
        Assert.Equal(height, ArmOf(animator).LocalPosition.Y, 4);
        // X is the same across the blend, so weights that did not add up to one would show here.
        Assert.Equal(0.3f, ArmOf(animator).LocalPosition.X, 4);
    }

    [Fact]
    public void Joints_no_clip_keys_keep_their_rest_pose_and_a_key_of_one_kind_leaves_the_other_alone()
    {
        var c = new AnimatorController("partial");
        // Rotation keys only: the arm keeps its rest position; the hips are never touched.
        c.AddState("Turn", new AnimationClip("turn", 1f).AddEulerKey(Arm, 0f, new Vector3(0f, 0f, 30f)));
        var animator = Build(c);
        var hips = animator.Transform.Find("Hips")!;
        // Turned away from rest after the build, so that an animator writing any pose to the hips,
        // even the rest pose, would undo it and fail the exact comparison below.
        hips.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        Step(3);
        Assert.Equal(30f, ArmAngle(animator), 2);
        Assert.Equal(new Vector3(0.3f, 0.2f, 0f), ArmOf(animator).LocalPosition);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), hips.LocalRotation);
    }

    [Fact]
    public void A_cross_fade_reaches_the_target_state_in_its_set_time_and_an_any_state_transition_does_not_restart_it()
    {
        var c = new AnimatorController("fade").AddBool("Go").AddFloat("Unused", 3f);
        var rest = c.AddState("Rest", Pose("rest", 0f, 0.2f));
        var raised = c.AddState("Raised", Pose("raised", 90f, 1f));
        // This condition stays true while "Raised" plays, which is what could make the transition
        // restart its own target.
        c.AddAnyStateTransition(raised).When("Go", ConditionMode.If).WithDuration(0.25f);
        c.AddTransition(raised, rest).When("Go", ConditionMode.IfNot).WithDuration(0.25f);
        var animator = Build(c);
        Step();
        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.Equal(0f, ArmAngle(animator), 3);

        animator.SetBool(Animator.StringToHash("Go"), true);
        Step(); // the transition starts here: the pose is still the one it fades from
        Assert.Equal("Raised", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        Step(7); // 7/60 s of 0.25 s
        var mid = ArmAngle(animator);
        // 7/60 of 0.25 s is a weight of about 0.47, which by a straight blend gives 42 degrees and
        // a height of 0.2 + 0.47 * 0.8 = 0.57. The ranges leave room for an eased fade.
        Assert.InRange(mid, 30f, 60f);
        Assert.InRange(ArmOf(animator).LocalPosition.Y, 0.4f, 0.8f);
        Step(8); // 15/60 s = the whole fade
        Assert.False(animator.IsInTransition);
        Assert.Equal(90f, ArmAngle(animator), 2);
        Assert.Equal(1f, ArmOf(animator).LocalPosition.Y, 4);

        // "Go" stays true: the any-state transition never re-enters the state that plays.
        var before = animator.NormalizedTime;
        Step(30);
        Assert.Equal("Raised", animator.CurrentStateName);
        // 30 frames are half of the 1 s pose. A restart would have set the time back instead of
        // adding 0.5 to it.
        Assert.Equal(before + 0.5f, animator.NormalizedTime, 3);

        animator.SetBool(Animator.StringToHash("Go"), false);
        // One step starts the fade at weight zero and 15 more complete its 0.25 s.
        Step(16);
        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.Equal(0f, ArmAngle(animator), 2);
    }

    [Fact]
    public void An_exit_time_holds_a_transition_until_the_state_has_played_that_far()
    {
        var c = new AnimatorController("exit");
        var first = c.AddState("First", Pose("first", 10f, 0f, length: 0.5f, loop: false));
        var second = c.AddState("Second", Pose("second", 20f, 0f));
        // No condition is given, so the exit time decides alone. It counts clip lengths: 1 is 0.5
        // s here, or 30 frames.
        c.AddTransition(first, second).WithExitTime(1f).WithDuration(0f);
        var animator = Build(c);
        Step(29); // 29/60 s < 0.5 s
        Assert.Equal("First", animator.CurrentStateName);
        // One frame more than needed, so rounding in the summed frame times cannot decide the
        // result.
        Step(2);
        Assert.Equal("Second", animator.CurrentStateName);
        Assert.Equal(20f, ArmAngle(animator), 2);
    }

    [Fact]
    public void A_clamped_clip_holds_its_last_key_and_a_looping_one_wraps()
    {
        var c = new AnimatorController("clamp");
        c.AddState("Once", Swing("once", 90f, length: 1f, loop: false));
        var once = Build(c, name: "once");
        var c2 = new AnimatorController("loop");
        c2.AddState("Again", Swing("again", 90f, length: 1f, loop: true));
        var again = Build(c2, name: "again");

        Step(30);
        Assert.Equal(45f, ArmAngle(once), 1);
        Assert.Equal(45f, ArmAngle(again), 1);
        Step(105); // 2.25 s in all
        Assert.Equal(90f, ArmAngle(once), 2);
        // 135 frames are 2.25 passes; the loop keeps the 0.25, and 0.25 * 90 = 22.5 degrees.
        Assert.Equal(22.5f, ArmAngle(again), 1);
        Assert.True(once.NormalizedTime >= 1f);
    }

    [Fact]
    public void Parameters_the_graph_never_reads_and_ids_it_does_not_have_are_harmless()
    {
        var animator = Build(Blend(out _).AddFloat("Spare", 7f).AddBool("Flag", true));
        Assert.Equal(7f, animator.GetFloat(Animator.StringToHash("Spare")));
        Assert.True(animator.GetBool(Animator.StringToHash("Flag")));
        animator.SetFloat(Animator.StringToHash("Spare"), 2f);
        // Writes to an unknown id are dropped: they create no parameter, so the reads below give 0
        // and false, and nothing is logged.
        animator.SetFloat(Animator.StringToHash("NoSuchParameter"), 5f);
        animator.SetBool(Animator.StringToHash("NoSuchParameter"), true);
        Step(10);
        Assert.Equal(0f, animator.GetFloat(Animator.StringToHash("NoSuchParameter")));
        Assert.False(animator.GetBool(Animator.StringToHash("NoSuchParameter")));
        Assert.Equal(2f, animator.GetFloat(Animator.StringToHash("Spare")));
        Assert.Equal(0f, ArmAngle(animator), 3);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void A_damped_blend_moves_towards_a_new_value_over_time_instead_of_jumping()
    {
        var animator = Build(Blend(out var tree));
        tree.Damping = 0.1f;
        // Settles the blend at 0 first, so that the change to 1 has a value to be damped from.
        Step();
        animator.SetFloat(Animator.StringToHash("Movement"), 1f);
        Step();
        // An undamped blend would be at 90 degrees after this step, and a stuck one at 0.
        Assert.InRange(ArmAngle(animator), 5f, 30f);
        // One second is ten times the damping value, enough to come within the tolerance of the
        // target.
        Step(60);
        Assert.Equal(90f, ArmAngle(animator), 1);
    }
}
