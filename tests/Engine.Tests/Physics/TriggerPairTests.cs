// Reach volumes and trigger pairs: the pair of two triggers on rigid bodies is tested once, from the side
// that sees the whole path, so a fast trigger crossing a still one within a step is reported to both; a
// walking trigger meets a wall on the step it first touches it, keeps reporting while its body stands
// still long enough to sleep, one swung round by its turning body meets what it passes on the step it
// touches, and a fast body crossing a still trigger within a step is reported.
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

    [Fact]
    public void A_walking_reach_volume_enters_on_the_step_it_touches_and_stays_while_it_stands_asleep()
    {
        var castle = Box("castle", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        castle.SceneObject.Tag = "Enemy";
        var (soldier, _) = Soldier(new Vector3(-4f, 0f, 0f));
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

    [Fact]
    public void A_reach_volume_swung_round_by_its_turning_body_reports_the_loose_board_it_passes()
    {
        // The body stands still and turns 2 degrees a step, so its reach (0.8 ahead) moves 3 cm a step
        // while the body itself does not move at all: the board's pair comes from the broad phase, which must
        // hold the reach's box wherever the turn has carried it.
        var (soldier, _) = Soldier(Vector3.Zero);
        var log = soldier.AddComponent<Recorder>();
        // A turn of a about +Y takes +X to (cos a, 0, -sin a): the board sits 60 degrees round.
        var at = 60f * MathF.PI / 180f;
        var board = Box("board", new Vector3(0.8f * MathF.Cos(at), 1f, -0.8f * MathF.Sin(at)), new Vector3(0.3f), body: true);
        board.AttachedRigidbody!.UseGravity = false;
        Step();
        var enter = -1;
        var exit = -1;
        for (var i = 1; i <= 60; i++)
        {
            soldier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * i * MathF.PI / 180f);
            Step();
            if (enter < 0 && log.Events.Contains("trigger-enter board"))
                enter = 2 * i;
            if (exit < 0 && log.Events.Contains("trigger-exit board"))
                exit = 2 * i;
        }
        // Separating axes on the two boxes: they overlap from 30 degrees (by 5 mm) to 86 (by 9 mm), and
        // are 2 cm apart at 28 and at 88.
        Assert.Equal(30, enter);
        Assert.Equal(88, exit);
        Assert.Equal(exit - enter - 2, log.Events.FindAll(e => e == "trigger-stay board").Count * 2);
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

    [Theory]
    [InlineData(16, 0)] // 512 triangles under the volume and three bodies: the volume walks the bodies
    [InlineData(1, 12)] // two triangles and a dozen resting boxes elsewhere: the volume asks the tree
    public void A_static_volume_reports_the_bodies_in_it_whichever_way_it_finds_them(int floorCells, int farBodies)
    {
        var floor = Floor(size: 20f, cells: floorCells);
        floor.Transform.Position = new Vector3(0f, -1.5f, 0f);
        for (var i = 0; i < farBodies; i++)
            Box($"far {i}", new Vector3(40f + 2f * i, 0.5f, 40f), body: true, kinematic: true);
        var sea = Box("sea", new Vector3(0f, -1f, 0f), new Vector3(20f, 2f, 20f));
        sea.IsTrigger = true;
        var log = sea.SceneObject.AddComponent<Recorder>();
        var ball = Sphere("ball", new Vector3(2f, 1f, 0f), 0.25f, body: true);
        var boat = Box("boat", new Vector3(-12f, -0.5f, 0f), new Vector3(1f, 1f, 1f), body: true, kinematic: true);
        const int quiet = 20;
        var ghost = Sphere("ghost", new Vector3(-2f, -1f, 0f), 0.25f, body: true, kinematic: true);
        ghost.SceneObject.Layer = quiet;
        Layers.SetCollision(quiet, sea.SceneObject.Layer, false);
        Step();

        // The ball falls in and comes to rest on the floor; the boat sails in and out again.
        var boatIn = -1;
        var boatOut = -1;
        for (var i = 0; i < 240; i++)
        {
            boat.Transform.Position += new Vector3(0.2f, 0f, 0f);
            Step();
            if (boatIn < 0 && log.Events.Contains("trigger-enter boat"))
                boatIn = i;
            if (boatOut < 0 && log.Events.Contains("trigger-exit boat"))
                boatOut = i;
        }
        Assert.True(ball.AttachedRigidbody!.IsSleeping);
        Assert.InRange(ball.Transform.Position.Y, -1.3f, -1.2f);
        // The boat's box (1 across, 0.2 a step from -12) first overlaps the volume's edge at x = -10 at -10.4,
        // after its eighth move, and is clear of the far edge at 10.6, after its 113th; the path of that move
        // still touched the volume, so the exit comes with the next one.
        Assert.Equal(7, boatIn);
        Assert.Equal(113, boatOut);
        Assert.Equal(1, log.Events.Count(e => e == "trigger-enter ball"));
        Assert.DoesNotContain("trigger-exit ball", log.Events);
        Assert.Equal("trigger-stay ball", log.Events[^1]);
        Assert.DoesNotContain(log.Events, e => e.EndsWith(" ghost", StringComparison.Ordinal) || e.Contains("far", StringComparison.Ordinal));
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
