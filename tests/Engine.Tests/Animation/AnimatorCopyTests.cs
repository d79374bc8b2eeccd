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
}
