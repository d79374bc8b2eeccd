// Two triggers on rigid bodies meeting: the pair is tested once, from the side that sees the whole path,
// so a fast trigger that crosses a still one within a single step is reported to both, whichever was made first.
using System.Numerics;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class TriggerPairTests : PhysicsTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_trigger_crossing_a_still_one_in_one_step_is_reported_to_both(bool fastMadeFirst)
    {
        SphereColliderPair(fastMadeFirst, out var fast, out var still);
        var fastLog = fast.SceneObject.AddComponent<Recorder>();
        var stillLog = still.SceneObject.AddComponent<Recorder>();
        Step();
        // 1.5 units a step past a sphere 0.2 across: no end of any step overlaps it.
        for (var i = 0; i < 4; i++)
        {
            fast.Transform.Position += new Vector3(1.5f, 0f, 0f);
            Step();
        }
        Assert.Equal(["trigger-enter still", "trigger-exit still"], fastLog.Events);
        Assert.Equal(["trigger-enter fast", "trigger-exit fast"], stillLog.Events);
    }

    [Fact]
    public void Two_slow_triggers_report_enter_stay_and_exit_once_each_step()
    {
        SphereColliderPair(fastMadeFirst: false, out var a, out var b);
        var log = b.SceneObject.AddComponent<Recorder>();
        a.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        Step();
        // Touching from -0.1 to 0.1, and swept past at 0.3; clear at 0.5.
        for (var i = 0; i < 5; i++)
        {
            a.Transform.Position += new Vector3(0.2f, 0f, 0f);
            Step();
        }
        Assert.Equal(["trigger-enter fast", "trigger-stay fast", "trigger-stay fast", "trigger-exit fast"], log.Events);
    }

    private static void SphereColliderPair(bool fastMadeFirst, out SphereCollider fast, out SphereCollider still)
    {
        if (fastMadeFirst)
        {
            fast = Sphere("fast", new Vector3(-3.7f, 0f, 0f), 0.1f, body: true, kinematic: true, trigger: true);
            still = Sphere("still", Vector3.Zero, 0.1f, body: true, kinematic: true, trigger: true);
        }
        else
        {
            still = Sphere("still", Vector3.Zero, 0.1f, body: true, kinematic: true, trigger: true);
            fast = Sphere("fast", new Vector3(-3.7f, 0f, 0f), 0.1f, body: true, kinematic: true, trigger: true);
        }
    }
}
