// Kinematic bodies turning dynamic: they leave with the velocity their transform was moved at (by code
// or by a walking parent, colliders on or off until the switch), a body that stood still or turns
// kinematic starts from rest, and a walking rig that dies falls forward along its walk.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class KinematicSwitchTests : PhysicsTest
{
    private const float Dt = 1f / 60f;

    public enum Mover
    {
        OwnTransform,
        WalkingParent,
        ParkedPieceUnderWalkingParent,
        StoodStillBeforeTheSwitch,
    }

    [Theory]
    [InlineData(Mover.OwnTransform, 3f)]
    [InlineData(Mover.WalkingParent, 3f)]
    [InlineData(Mover.ParkedPieceUnderWalkingParent, 3f)]
    [InlineData(Mover.StoodStillBeforeTheSwitch, 0f)]
    public void A_moved_kinematic_body_turned_dynamic_leaves_at_the_speed_it_was_moved(Mover mover, float expectedX)
    {
        var walker = new SceneObject("walker");
        walker.Transform.Position = new Vector3(0f, 10f, 0f);
        var pieceObj = mover == Mover.OwnTransform || mover == Mover.StoodStillBeforeTheSwitch ? walker : new SceneObject("piece", walker.Transform);
        var box = pieceObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        box.Enabled = mover != Mover.ParkedPieceUnderWalkingParent;
        var rb = pieceObj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        Step();

        for (var i = 0; i < 30; i++)
        {
            walker.Transform.Position += new Vector3(3f * Dt, 0f, 0f);
            Step();
        }
        if (mover == Mover.StoodStillBeforeTheSwitch)
            Step(20);
        if (mover == Mover.ParkedPieceUnderWalkingParent)
            Assert.Equal(0, World.SimulatedBodyCount); // the piece costs Jitter2 nothing until it turns dynamic

        rb.IsKinematic = false;
        box.Enabled = true;
        AssertNear(new Vector3(expectedX, 0f, 0f), rb.Velocity, 0.05f);
        var x0 = rb.Transform.Position.X;
        var steps0 = World.StepCount;
        Step(10);
        // Moving on along X at that speed while it starts to fall (gravity acts from the step after the switch).
        var t = (World.StepCount - steps0) * Dt;
        Assert.InRange(rb.Transform.Position.X - x0, expectedX * t - 0.02f, expectedX * t + 0.02f);
        Assert.True(MathF.Abs(rb.Velocity.Y + 9.81f * t) < 9.81f * Dt + 0.02f, $"falling at {rb.Velocity.Y} after {t} s");
    }

    [Fact]
    public void A_turning_kinematic_body_keeps_its_spin_and_a_body_turned_kinematic_starts_from_rest()
    {
        var box = Box("spinner", new Vector3(0f, 10f, 0f), body: true, kinematic: true);
        var rb = box.AttachedRigidbody!;
        var angle = 0f;
        for (var i = 0; i < 20; i++)
        {
            angle += 2f * Dt;
            rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            Step();
        }
        rb.IsKinematic = false;
        AssertNear(new Vector3(0f, 2f, 0f), rb.AngularVelocity, 0.02f);
        AssertNear(Vector3.Zero, rb.Velocity, 1e-4f);

        Step(10);
        Assert.True(rb.Velocity.Y < -1f);
        rb.IsKinematic = true;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        var y = rb.Transform.Position.Y;
        Step(10);
        Assert.Equal(y, rb.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_walking_rig_that_dies_falls_forward_along_its_walk()
    {
        // A soldier-like rig: a root walked along +Z at 2 u/s carrying a kinematic hips body and a chest
        // jointed to it, both with their colliders off while alive.
        Floor(60f, 2);
        var root = new SceneObject("soldier");
        var hips = Piece("hips", root.Transform, new Vector3(0f, 1f, 0f), new Vector3(0.35f, 0.25f, 0.2f));
        var chest = Piece("chest", hips.Transform, new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.4f, 0.2f));
        var joint = chest.SceneObject.AddComponent<RagdollJoint>();
        joint.ConnectedBody = hips;
        joint.Anchor = new Vector3(0f, -0.2f, 0f);
        joint.Axis = Vector3.UnitY;
        Step();
        for (var i = 0; i < 60; i++)
        {
            root.Transform.Position += new Vector3(0f, 0f, 2f * Dt);
            Step();
        }
        Assert.Equal(0, World.SimulatedBodyCount);
        Assert.False(joint.IsActive);

        foreach (var piece in new[] { hips, chest })
        {
            piece.IsKinematic = false;
            piece.GetComponent<BoxCollider>()!.Enabled = true;
        }
        var v = hips.Velocity;
        Assert.True(Vector3.Dot(v, Vector3.UnitZ) > 1.9f && MathF.Abs(v.X) < 0.05f, $"hips leave at {v}");
        var z0 = hips.Transform.Position.Z;
        Step(30);
        Assert.True(joint.IsActive);
        Assert.Equal(2, World.SimulatedBodyCount);
        Assert.True(hips.Transform.Position.Z - z0 > 0.5f, $"the rig moved {hips.Transform.Position.Z - z0} along its walk");
    }

    [Theory]
    [InlineData(20)]
    [InlineData(300)] // over 256 parked bodies: noted on the job threads beside the Jitter2 step
    public void A_crowd_of_parked_pieces_leaves_at_its_walk_on_the_job_threads_as_on_the_main_thread(int rigs)
    {
        var threaded = Crowd(rigs);
        EngineState.Reset();
        Vector3[] alone;
        using (Jobs.MainThreadOnly())
            alone = Crowd(rigs);
        for (var i = 0; i < rigs; i++)
            Assert.True(alone[i] == threaded[i], $"rig {i}: {alone[i]} alone, {threaded[i]} on the job threads");
    }

    /// <summary>
    /// Rigs of a parked root and a parked arm jointed to it, walked along X faster every step; rig 0's arm
    /// dies early, so its root comes back into Jitter2 in the joints' refresh of a later step (a parked body
    /// leaving the list while the others are being noted). Then every other arm dies: each leaves at the
    /// speed of its last step's walk, and the velocities come back.
    /// </summary>
    private Vector3[] Crowd(int rigs)
    {
        var arms = new Rigidbody[rigs];
        var roots = new Transform[rigs];
        for (var i = 0; i < rigs; i++)
        {
            var root = new SceneObject($"rig {i}");
            root.Transform.Position = new Vector3(0f, 10f, 3f * i);
            root.AddComponent<Rigidbody>().IsKinematic = true;
            arms[i] = Piece($"arm {i}", root.Transform, new Vector3(0.5f, 0f, 0f), new Vector3(0.6f, 0.2f, 0.2f));
            var joint = arms[i].SceneObject.AddComponent<RagdollJoint>();
            joint.ConnectedBody = root.GetComponent<Rigidbody>();
            joint.Anchor = new Vector3(-0.3f, 0f, 0f);
            joint.Axis = Vector3.UnitX;
            roots[i] = root.Transform;
        }
        Step();
        var speed = 0f;
        for (var k = 0; k < 30; k++)
        {
            speed += 0.1f;
            foreach (var root in roots)
                root.Position += new Vector3(speed * Dt, 0f, 0f);
            if (k == 20)
            {
                arms[0].IsKinematic = false;
                arms[0].GetComponent<BoxCollider>()!.Enabled = true;
            }
            Step();
        }
        Assert.Equal(2, World.SimulatedBodyCount); // rig 0's arm and its root, brought back for the joint
        var velocities = new Vector3[rigs];
        for (var i = 1; i < rigs; i++)
        {
            arms[i].IsKinematic = false;
            arms[i].GetComponent<BoxCollider>()!.Enabled = true;
            velocities[i] = arms[i].Velocity;
            AssertNear(new Vector3(speed, 0f, 0f), velocities[i], 1e-3f);
        }
        velocities[0] = arms[0].Velocity;
        return velocities;
    }

    private static Rigidbody Piece(string name, Transform parent, Vector3 local, Vector3 size)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = local;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Enabled = false;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
