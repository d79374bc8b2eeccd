using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;
using static SiegeTide.Engine.Tests.Animation.AnimationRig;

namespace SiegeTide.Engine.Tests.Animation;

/// <summary>On the animator whose clip event it is: looks at and changes the other animators when the event fires.</summary>
public sealed class StepProbe : Component
{
    public Animator? Earlier;
    public Animator? EarlierToDisable;
    public Animator? Later;
    public float SeenEarlierTime = -1f;
    public int Fired;

    public void Look()
    {
        EarlierToDisable!.Enabled = false;
        SeenEarlierTime = Earlier!.NormalizedTime;
        Later!.Speed = 2f;
        Fired++;
    }
}

public sealed class AnimatorStepOrderTests : EngineTest
{
    private static AnimatorController Swinging(string name, bool withEvent)
    {
        var clip = Swing(name, 90f);
        if (withEvent)
            clip.AddEvent(0.5f, nameof(StepProbe.Look));
        var c = new AnimatorController(name);
        c.AddState("Swing", clip);
        return c;
    }

    // The animators step one after the other in the order they were enabled, so an event sees those before its own
    // as stepped this frame and those after it as not yet: a change to a later one counts in this very step, one
    // to an earlier one from the next. That holds however the step shares out its work.
    [Fact]
    public void An_event_sees_the_animators_before_its_own_stepped_and_changes_the_later_ones_before_they_step()
    {
        var earlier = Build(Swinging("earlier", false), name: "Earlier");
        var toDisable = Build(Swinging("disabled", false), name: "Disabled");
        var firing = Build(Swinging("firing", true), name: "Firing");
        var later = Build(Swinging("later", false), name: "Later");
        var probe = firing.SceneObject.AddComponent<StepProbe>();
        probe.Earlier = earlier;
        probe.EarlierToDisable = toDisable;
        probe.Later = later;
        for (var frame = 0; frame < 60 && probe.Fired == 0; frame++)
        {
            var earlierBefore = earlier.NormalizedTime;
            var disabledBefore = toDisable.NormalizedTime;
            var laterBefore = later.NormalizedTime;
            Step();
            if (probe.Fired == 0)
                continue;
            // The earlier one had stepped when the event looked, and nothing changed it after.
            Assert.True(probe.SeenEarlierTime > earlierBefore);
            Assert.Equal(earlier.NormalizedTime, probe.SeenEarlierTime);
            // The one disabled after its turn keeps this step's time and pose.
            Assert.False(toDisable.Enabled);
            Assert.True(toDisable.NormalizedTime > disabledBefore);
            Assert.Equal(90f * toDisable.NormalizedTime, ArmAngle(toDisable), 2);
            // The later one was sped up before its turn: it moved on at twice the pace already.
            Assert.Equal(2f / 60f, later.NormalizedTime - laterBefore, 4);
        }
        Assert.Equal(1, probe.Fired);
    }
}
