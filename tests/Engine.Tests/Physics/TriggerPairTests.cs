// Reach volumes and trigger pairs: the pair of two triggers on rigid bodies is tested once, from the side
// that sees the whole path, so a fast trigger crossing a still one within a step is reported to both; a
// walking trigger meets a wall on the step it first touches it, keeps reporting while its body stands
// still long enough to sleep, and a fast body crossing a still trigger within a step is reported.
using System.Numerics;
using SiegeTide.Engine.Core;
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

    [Fact]
    public void A_walking_reach_volume_enters_on_the_step_it_touches_and_stays_while_it_stands_asleep()
    {
        var castle = Box("castle", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        castle.SceneObject.Tag = "Enemy";
        var soldier = new SceneObject("soldier");
        soldier.Transform.Position = new Vector3(-4f, 0f, 0f);
        soldier.AddComponent<Rigidbody>().IsKinematic = true;
        var reach = new SceneObject("reach", soldier.Transform);
        reach.Transform.LocalPosition = new Vector3(0.8f, 1f, 0f);
        var box = reach.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        box.IsTrigger = true;
        var log = soldier.AddComponent<Recorder>();
        Step();
        // Walking at 3 u/s: the reach box's front edge meets the wall (x = -2) when the soldier is at -3.
        var enteredAt = float.NaN;
        for (var i = 0; i < 30 && float.IsNaN(enteredAt); i++)
        {
            soldier.Transform.Position += new Vector3(0.05f, 0f, 0f);
            Step();
            if (log.Events.Contains("trigger-enter castle"))
                enteredAt = soldier.Transform.Position.X;
        }
        Assert.InRange(enteredAt, -3.001f, -2.95f);

        // Standing at the wall for three seconds: the body sleeps, the volume keeps reporting.
        log.Events.Clear();
        Step(180);
        Assert.True(soldier.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(180, log.Events.Count);
        Assert.All(log.Events, e => Assert.Equal("trigger-stay castle", e));

        log.Events.Clear();
        for (var i = 0; i < 10; i++)
        {
            soldier.Transform.Position -= new Vector3(0.05f, 0f, 0f);
            Step();
        }
        Assert.Equal("trigger-exit castle", log.Events[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a trigger without a rigid body (a level's volume), which takes its candidates from the tree
    public void A_fast_body_crossing_a_still_trigger_within_one_step_is_reported(bool triggerHasBody)
    {
        var still = Sphere("still", new Vector3(0f, 10f, 0f), 0.1f, body: triggerHasBody, kinematic: true, trigger: true);
        var log = still.SceneObject.AddComponent<Recorder>();
        var shot = Sphere("shot", new Vector3(-2.1f, 10f, 0f), 0.1f, body: true);
        shot.AttachedRigidbody!.UseGravity = false;
        Step();
        shot.AttachedRigidbody!.Velocity = new Vector3(90f, 0f, 0f); // 1.5 units a step
        Step(3);
        Assert.Equal(["trigger-enter shot", "trigger-exit shot"], log.Events);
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
