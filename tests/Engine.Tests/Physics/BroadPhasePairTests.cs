// The broad phase keeps only pairs that can make a solid contact or a trigger report. A pair it skipped
// must come back the moment the answer turns: a body turned dynamic, a collider moved to a layer that
// collides, the layer matrix changed, the kinematic matrix let a kinematic body push the other's layer,
// a solid collider made a trigger. Each case starts with two
// overlapping colliders that cannot report, standing still (so the tree never re-inserts them on its
// own), turns one thing and expects the report on the very next step.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class BroadPhasePairTests : PhysicsTest
{
    public enum Turn
    {
        KinematicTurnsDynamic,
        LayerChanges,
        MatrixChanges,
        KinematicContactsTurnOn,
        SolidBecomesTrigger,
    }

    [Theory]
    [InlineData(Turn.KinematicTurnsDynamic, "collision-enter other")]
    [InlineData(Turn.LayerChanges, "trigger-enter other")]
    [InlineData(Turn.MatrixChanges, "trigger-enter other")]
    [InlineData(Turn.KinematicContactsTurnOn, "collision-enter other")]
    [InlineData(Turn.SolidBecomesTrigger, "trigger-enter other")]
    public void A_pair_the_broad_phase_skipped_reports_on_the_step_after_it_could(Turn turn, string expected)
    {
        const int quiet = 5;
        const int loud = 6;
        Layers.SetCollision(quiet, loud, false);
        var self = Box("self", new Vector3(0f, 0.5f, 0f), body: true, kinematic: true);
        var other = Box("other", new Vector3(0.6f, 0.5f, 0f), body: turn != Turn.SolidBecomesTrigger, kinematic: true);
        self.SceneObject.Layer = loud;
        other.SceneObject.Layer = turn == Turn.LayerChanges || turn == Turn.MatrixChanges ? quiet : loud;
        self.IsTrigger = turn is Turn.LayerChanges or Turn.MatrixChanges;
        self.SceneObject.AttachedBody().UseGravity = false;
        if (turn == Turn.KinematicContactsTurnOn)
        {
            // A kinematic self against a floating dynamic other, on layers whose kinematic contacts are off.
            Layers.SetCollision(quiet, loud, true);
            Layers.SetKinematicContacts(quiet, loud, false);
            other.SceneObject.Layer = quiet;
            other.SceneObject.AttachedBody().IsKinematic = false;
            other.SceneObject.AttachedBody().UseGravity = false;
        }
        var log = self.SceneObject.AddComponent<Recorder>();
        for (var i = 0; i < 30; i++)
            Step();
        Assert.Empty(log.Events);

        switch (turn)
        {
            case Turn.KinematicTurnsDynamic:
                self.SceneObject.AttachedBody().IsKinematic = false;
                break;
            case Turn.LayerChanges:
                other.SceneObject.Layer = loud;
                break;
            case Turn.MatrixChanges:
                Layers.SetCollision(quiet, loud, true);
                break;
            case Turn.KinematicContactsTurnOn:
                Layers.SetKinematicContacts(quiet, loud, true);
                break;
            case Turn.SolidBecomesTrigger:
                self.IsTrigger = true;
                break;
        }
        Step();
        Assert.Equal([expected], log.Events);
    }
}

internal static class BodyLookup
{
    public static Rigidbody AttachedBody(this SceneObject obj) => obj.GetComponent<Rigidbody>()!;
}
