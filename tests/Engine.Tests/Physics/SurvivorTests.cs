// Survivors and physics: an object that survives scene loads leaves the old scene's world at the load
// and takes part in the new scene's: its body keeps falling (with its velocity) onto the new ground,
// its trigger meets the new scene's colliders, and the old world goes.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class SurvivorTests : PhysicsTest
{
    public SurvivorTests()
    {
        SceneManager.SetBuildList(["a", "b"]);
        SceneManager.SetBuilders(name => scene =>
        {
            if (name != "b")
                return;
            // Scene b: a ground and a gate volume in the survivor's path.
            var ground = new SceneObject("ground b");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var gate = new SceneObject("gate b");
            gate.Transform.Position = new Vector3(0f, 1f, 0f);
            gate.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
        });
    }

    [Fact]
    public void A_surviving_body_moves_to_the_new_scene_world_and_lands_on_its_ground()
    {
        SceneManager.LoadNow("a");
        var crate = Box("crate", new Vector3(5f, 8f, 0f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        var recorder = crate.SceneObject.AddComponent<Recorder>();
        var reach = Sphere("reach", new Vector3(-5f, 1f, 0f), 0.3f, body: true, kinematic: true, trigger: true);
        var reachRecorder = reach.SceneObject.AddComponent<Recorder>();
        var parked = new SceneObject("parked piece");
        parked.AddComponent<Rigidbody>().IsKinematic = true;
        crate.SceneObject.MarkSurvivesLoads();
        reach.SceneObject.MarkSurvivesLoads();
        parked.MarkSurvivesLoads();
        Step(20);
        var oldWorld = World;
        Assert.Equal(3, oldWorld.RigidbodyCount);
        var falling = crate.AttachedRigidbody!.Velocity.Y;
        Assert.True(falling < -2f);

        SceneManager.LoadScene("b");
        Step();
        Assert.Equal("b", SceneManager.ActiveScene.Name);
        Assert.True(oldWorld.IsDisposed);
        Assert.NotSame(oldWorld, World);
        Assert.True(crate.IsInWorld && reach.IsInWorld && parked.GetComponent<Rigidbody>()!.IsInWorld);
        Assert.Equal(3, World.RigidbodyCount);
        Assert.Equal(4, World.ColliderCount);
        // Still falling (the load did not stop it), then landing on scene b's ground.
        Assert.True(crate.AttachedRigidbody!.Velocity.Y <= falling + 1e-3f, $"{crate.AttachedRigidbody!.Velocity} after {falling}");
        Step(120);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(recorder.Events.Contains("collision-enter ground b"), string.Join(", ", recorder.Events));

        // The surviving trigger, walked into scene b's gate, reports it.
        for (var i = 0; i < 60; i++)
        {
            reach.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Step();
        }
        Assert.Contains("trigger-enter gate b", reachRecorder.Events);
    }
}
