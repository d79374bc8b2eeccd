// A slow trigger on a kinematic body meets static colliders through its own cached neighbours, not the
// broad phase. The cache must never hide a static collider: one the trigger walks onto, one built in its
// way after it cached, one moved into its way, and one removed while it stands inside (it leaves).
using System.Numerics;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class StaticNeighbourTests : PhysicsTest
{
    public enum Change
    {
        StandsThere,
        BuiltAfter,
        MovedIn,
        KeepsMoving,
    }

    [Theory]
    [InlineData(Change.StandsThere)]
    [InlineData(Change.BuiltAfter)]
    [InlineData(Change.MovedIn)]
    [InlineData(Change.KeepsMoving)]
    public void A_slow_trigger_reports_the_static_collider_it_walks_into(Change change)
    {
        // The walker creeps (1 cm a step), so it stays inside the box its neighbours were gathered in: a
        // wall built or moved there later is found only because the change itself makes them stale.
        var walker = Box("walker", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), body: true, kinematic: true);
        walker.IsTrigger = true;
        walker.SceneObject.AttachedBody().UseGravity = false;
        var log = walker.SceneObject.AddComponent<Recorder>();
        BoxCollider? wall = change switch
        {
            Change.StandsThere => Box("wall", new Vector3(0.6f, 0.5f, 0f), new Vector3(0.4f, 2f, 2f)),
            Change.MovedIn => Box("wall", new Vector3(0.6f, 0.5f, 30f), new Vector3(0.4f, 2f, 2f)),
            Change.KeepsMoving => Box("wall", new Vector3(0.9f, 0.5f, 0f), new Vector3(0.4f, 2f, 2f)),
            _ => null,
        };
        for (var i = 0; i < 5; i++)
            WalkAndStep(walker);
        if (change == Change.BuiltAfter)
            wall = Box("wall", new Vector3(0.6f, 0.5f, 0f), new Vector3(0.4f, 2f, 2f));
        if (change == Change.MovedIn)
            wall!.Transform.Position = new Vector3(0.6f, 0.5f, 0f);
        for (var i = 0; i < 60 && log.Events.Count == 0; i++)
        {
            if (change == Change.KeepsMoving)
                wall!.Transform.Position -= new Vector3(0.01f, 0f, 0f); // meets the walker halfway
            WalkAndStep(walker);
        }
        Assert.Equal("trigger-enter wall", Assert.Single(log.Events));
        var meets = change == Change.KeepsMoving ? 0.25f : 0.15f;
        Assert.InRange(walker.Transform.Position.X, meets - 0.015f, meets + 0.02f); // at the wall's face, not later
    }

    [Fact]
    public void A_static_collider_removed_under_a_standing_trigger_is_left()
    {
        var walker = Box("walker", new Vector3(0f, 0.5f, 0f), new Vector3(0.5f), body: true, kinematic: true);
        walker.IsTrigger = true;
        walker.SceneObject.AttachedBody().UseGravity = false;
        var log = walker.SceneObject.AddComponent<Recorder>();
        var slab = Box("slab", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0.2f, 3f));
        for (var i = 0; i < 5; i++)
            WalkAndStep(walker);
        Assert.Contains("trigger-enter slab", log.Events);
        slab.Enabled = false;
        log.Events.Clear();
        WalkAndStep(walker);
        Assert.Equal(["trigger-exit slab"], log.Events);
    }

    private void WalkAndStep(BoxCollider walker, float stride = 0.01f)
    {
        walker.Transform.Position += new Vector3(stride, 0f, 0f);
        Step();
    }
}
