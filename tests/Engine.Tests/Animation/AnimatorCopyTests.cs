using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;
using static SiegeTide.Engine.Tests.Animation.AnimationRig;

namespace SiegeTide.Engine.Tests.Animation;

public sealed class AnimatorCopyTests : EngineTest
{
    [Fact]
    public void Two_copies_of_one_template_animate_their_own_joints_and_call_their_own_components()
    {
        var c = new AnimatorController("shared").AddFloat("Movement");
        c.AddState("Locomotion", new BlendTree1D("Movement")
            .Add(0f, Pose("still", 0f, 0.2f).AddEvent(0.5f, nameof(EventCounter.Hit)))
            .Add(1f, Swing("moving", 80f, 0.5f).AddEvent(0.5f, nameof(EventCounter.Hit))));
        var template = SceneManager.ActiveScene.CreateTemplate("soldier");
        var templateAnimator = Build(c, template);

        var a = Component.Instantiate(templateAnimator);
        var b = Component.Instantiate(templateAnimator);
        a.SetFloat(Animator.StringToHash("Movement"), 0f);
        b.SetFloat(Animator.StringToHash("Movement"), 1f);
        Driver.FrameDelta = 0.05f;
        Step(7); // 0.35 s

        Assert.Equal(0f, ArmAngle(a), 2);
        Assert.InRange(ArmAngle(b), 50f, 60f); // 0.35 s of a 0.5 s swing to 80°
        Assert.Equal(Quaternion.Identity, ArmOf(templateAnimator).LocalRotation);
        Assert.Equal(new Vector3(0.3f, 0.2f, 0f), ArmOf(templateAnimator).LocalPosition);
        Assert.Equal(0, a.GetComponent<EventCounter>()!.Hits); // 0.35 of a 1 s clip
        Assert.Equal(1, b.GetComponent<EventCounter>()!.Hits);
        Assert.Equal(0, templateAnimator.GetComponent<EventCounter>()!.Hits);

        // The template's parameters were never touched by its copies, and a copy of a copy starts fresh.
        Assert.Equal(0f, templateAnimator.GetFloat(Animator.StringToHash("Movement")));
        var c2 = Component.Instantiate(b);
        Assert.Equal(0f, c2.GetFloat(Animator.StringToHash("Movement")));
    }
    [Fact]
    public void A_copy_prewarmed_before_its_controller_was_ever_used_binds_in_play_without_allocating()
    {
        // The pool's first copy is prewarmed before anything has laid the new controller out.
        var c = new AnimatorController("fresh").AddFloat("Speed", 0.5f);
        c.AddState("Swing", Swing("swing", 80f).AddEvent(0.5f, nameof(EventCounter.Hit)));
        var template = SceneManager.ActiveScene.CreateTemplate("soldier");
        Build(c, template);
        var pool = SiegeTide.Engine.Pooling.ObjectPool.Current;
        pool.Prewarm(template, 1);
        Driver.FrameDelta = 0.05f;
        Step();

        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The fixture's own note of the event's time has its room, so what is counted is the animator's.
        copy.GetComponentInChildren<EventCounter>()!.HitTimes.Capacity = 4;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(12); // 0.6 s: past the event
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var animator = copy.GetComponentInChildren<Animator>()!;
        Assert.Equal(0, allocated);
        Assert.InRange(ArmAngle(animator), 40f, 56f);
        Assert.Equal(1, copy.GetComponentInChildren<EventCounter>()!.Hits);
        Assert.Equal(0.5f, animator.GetFloat(Animator.StringToHash("Speed")));
    }
}
