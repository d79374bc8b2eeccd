// The kinematic matrix: a kinematic body on one layer and a dynamic body on the other make solid contacts
// only while the matrix lets them (every pair does until told otherwise). The scene: a dynamic box resting
// on a floor and a kinematic pusher sliding through the place where it rests. Whatever the matrix says,
// dynamic bodies still land on each other and on static ground, and triggers still report.
using System.Numerics;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class KinematicContactTests : PhysicsTest
{
    private const int Pusher = 6;
    private const int Pushed = 2;
    private const int Elsewhere = 7;

    public enum Rule
    {
        Default,
        OffForTheseLayers,
        OffForOtherLayers,
    }

    [Theory]
    [InlineData(Rule.Default, true)]
    [InlineData(Rule.OffForTheseLayers, false)]
    [InlineData(Rule.OffForOtherLayers, true)]
    public void A_kinematic_body_pushes_a_dynamic_one_only_where_the_matrix_lets_it(Rule rule, bool pushed)
    {
        if (rule == Rule.OffForTheseLayers)
            Layers.SetKinematicContacts(Pusher, Pushed, false);
        if (rule == Rule.OffForOtherLayers)
            Layers.SetKinematicContacts(Pusher, Elsewhere, false);
        Floor();
        var crate = Box("crate", new Vector3(0f, 0.5f, 0f), size: new Vector3(0.5f, 0.5f, 0.5f), body: true);
        crate.SceneObject.Layer = Pushed;
        var pusher = Box("pusher", new Vector3(-3f, 0.6f, 0f), body: true, kinematic: true);
        pusher.SceneObject.Layer = Pusher;
        var log = crate.SceneObject.AddComponent<Recorder>();
        Step(30);
        var rest = crate.Transform.Position;

        // The pusher slides 6 m along +X at 3 m/s, through the crate.
        for (var i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            Step();
        }

        var moved = Vector3.Distance(crate.Transform.Position, rest);
        if (pushed)
        {
            Assert.True(moved > 0.5f, $"the crate moved {moved} m");
            Assert.Contains("collision-enter pusher", log.Events);
        }
        else
        {
            Assert.True(moved < 0.01f, $"the crate moved {moved} m");
            Assert.DoesNotContain("collision-enter pusher", log.Events);
        }
        // The floor holds the crate up in every case.
        Assert.True(crate.Transform.Position.Y > 0.2f, $"the crate fell to {crate.Transform.Position.Y}");
    }

    [Fact]
    public void Off_leaves_dynamic_bodies_and_triggers_alone()
    {
        Layers.SetKinematicContacts(Pusher, Pushed, false);
        Layers.SetKinematicContacts(Pushed, Pushed, false);
        Floor();
        var below = Box("below", new Vector3(0f, 0.5f, 0f), body: true);
        var above = Box("above", new Vector3(0f, 2f, 0f), size: new Vector3(0.5f, 0.5f, 0.5f), body: true);
        below.SceneObject.Layer = Pushed;
        above.SceneObject.Layer = Pushed;
        var sensor = Box("sensor", new Vector3(3f, 0.5f, 0f), body: true, kinematic: true);
        sensor.IsTrigger = true;
        sensor.SceneObject.Layer = Pusher;
        var log = sensor.SceneObject.AddComponent<Recorder>();
        Step(90);

        // Two dynamic boxes stack (the matrix is about kinematic bodies only).
        Assert.True(above.Transform.Position.Y > 1.1f, $"the upper box sank to {above.Transform.Position.Y}");

        // A kinematic trigger on the pusher's layer still hears the dynamic box it is moved onto.
        sensor.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Step();
        Assert.Contains("trigger-enter below", log.Events);
    }
}
