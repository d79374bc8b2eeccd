// A trigger placed on a kinematic body (a soldier's reach) is kept out of the broad phase's pairing and
// found by the trigger pass and the queries themselves. What the tree used to offer must still come:
// a loose dynamic box the walking reach meets (on the step it touches, both sides told, and the exit),
// a fast box crossing the still reach within one step, a fast trigger crossing it, the queries on its
// layer, and, once its body turns dynamic, the tree's own pairing again.
using System.Numerics;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class OutOfTreeTriggerTests : PhysicsTest
{
    private static BoxCollider LooseBox(string name, Vector3 at)
    {
        var box = Box(name, at, new Vector3(0.5f, 0.5f, 0.5f), body: true);
        box.SceneObject.AttachedBody().UseGravity = false;
        return box;
    }

    [Fact]
    public void A_walking_reach_meets_a_loose_box_on_the_step_it_touches_and_leaves_it_when_clear()
    {
        // The box spans x 1.75..2.25 at the reach's height; the reach's front edge is 1 ahead of the soldier.
        var (soldier, _) = Soldier(new Vector3(0f, 0f, 0f));
        var chunk = LooseBox("chunk", new Vector3(2f, 1f, 0f));
        var log = soldier.AddComponent<Recorder>();
        var chunkLog = chunk.SceneObject.AddComponent<Recorder>();
        Step();
        var enteredAt = float.NaN;
        for (var i = 0; i < 30 && float.IsNaN(enteredAt); i++)
        {
            soldier.Transform.Position += new Vector3(0.05f, 0f, 0f);
            Step();
            if (log.Events.Contains("trigger-enter chunk"))
                enteredAt = soldier.Transform.Position.X;
        }
        Assert.InRange(enteredAt, 0.749f, 0.801f);
        Assert.Equal(["trigger-enter reach"], chunkLog.Events);

        log.Events.Clear();
        Step(3);
        Assert.Equal(["trigger-stay chunk", "trigger-stay chunk", "trigger-stay chunk"], log.Events);

        // Back off: clear once the front edge is behind the box's near face again.
        log.Events.Clear();
        for (var i = 0; i < 5; i++)
        {
            soldier.Transform.Position -= new Vector3(0.05f, 0f, 0f);
            Step();
        }
        Assert.Equal("trigger-exit chunk", log.Events[^1]);
        Assert.Equal(1, log.Events.Count(e => e == "trigger-exit chunk"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Something_fast_crossing_the_still_reach_within_one_step_is_reported(bool crossingIsTrigger)
    {
        // The reach sits at x 0.6..1.0; the crosser jumps 1.5 a step along x, no end of any step inside it.
        var (soldier, _) = Soldier(new Vector3(0f, 0f, 0f));
        var fast = LooseBox("fast", new Vector3(-0.6f, 1f, 0f));
        fast.Size = new Vector3(0.1f, 0.1f, 0.1f);
        fast.IsTrigger = crossingIsTrigger;
        var body = fast.SceneObject.AttachedBody();
        if (crossingIsTrigger)
        {
            // Two triggers meet only on layers that collide: both on Default here.
            body.IsKinematic = true;
        }
        var log = soldier.AddComponent<Recorder>();
        Step();
        for (var i = 0; i < 3; i++)
        {
            if (crossingIsTrigger)
                fast.Transform.Position += new Vector3(1.5f, 0f, 0f);
            else
                body.Velocity = new Vector3(90f, 0f, 0f);
            Step();
        }
        Assert.Equal("trigger-enter fast", log.Events[0]);
        Assert.Contains("trigger-exit fast", log.Events);
    }

    public enum Query
    {
        OverlapSphere,
        OverlapBox,
        Raycast,
        OtherLayerMissesIt,
    }

    [Theory]
    [InlineData(Query.OverlapSphere)]
    [InlineData(Query.OverlapBox)]
    [InlineData(Query.Raycast)]
    [InlineData(Query.OtherLayerMissesIt)]
    public void Queries_on_its_layer_see_the_reach_where_its_body_has_carried_it(Query query)
    {
        const int reachLayer = 9;
        var (soldier, reach) = Soldier(new Vector3(0f, 0f, 0f));
        reach.SceneObject.Layer = reachLayer;
        Step();
        // Walked 3 along z: a query where the reach stood at the start finds nothing.
        for (var i = 0; i < 60; i++)
        {
            soldier.Transform.Position += new Vector3(0f, 0f, 0.05f);
            Step();
        }
        var mask = query == Query.OtherLayerMissesIt ? 1 << Layers.Character : 1 << reachLayer;
        var here = new Vector3(0.8f, 1f, 3f);
        var found = new List<Collider>();
        var hit = default(RaycastHit);
        var hitSomething = false;
        switch (query)
        {
            case Query.OverlapSphere or Query.OtherLayerMissesIt:
                World.OverlapSphere(here, 0.1f, found, mask);
                Assert.Equal(0, World.OverlapSphere(new Vector3(0.8f, 1f, 0f), 0.1f, new List<Collider>(), mask));
                break;
            case Query.OverlapBox:
                World.OverlapBox(here, new Vector3(0.05f), Quaternion.Identity, found, mask);
                break;
            case Query.Raycast:
                hitSomething = World.Raycast(new Vector3(0.8f, 5f, 3f), -Vector3.UnitY, out hit, 10f, mask);
                if (hitSomething)
                    found.Add(hit.Collider);
                break;
        }
        if (query == Query.OtherLayerMissesIt)
        {
            Assert.Empty(found);
            return;
        }
        Assert.Equal([reach], found);
        if (query == Query.Raycast)
            Assert.Equal(5f - 1.2f, hit.Distance, 3); // down to the top of the reach box
    }

    [Fact]
    public void A_reach_whose_body_turns_dynamic_is_paired_by_the_tree_again()
    {
        // Still over a loose box: reported while kinematic (out of the tree) and on after the turn.
        var (soldier, reach) = Soldier(new Vector3(0f, 0f, 0f));
        soldier.AttachedBody().UseGravity = false;
        LooseBox("chunk", new Vector3(0.8f, 1f, 0f));
        var log = soldier.AddComponent<Recorder>();
        Step(2);
        Assert.Equal(["trigger-enter chunk", "trigger-stay chunk"], log.Events);
        log.Events.Clear();
        soldier.AttachedBody().IsKinematic = false;
        Step(2);
        Assert.Equal(["trigger-stay chunk", "trigger-stay chunk"], log.Events);
        Assert.Contains(reach, Overlaps(new Vector3(0.8f, 1.15f, 0f)));
    }

    private static List<Collider> Overlaps(Vector3 at)
    {
        var found = new List<Collider>();
        World.OverlapSphere(at, 0.01f, found, 1 << Layers.Default);
        return found;
    }
}
