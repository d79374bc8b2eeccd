// Parked bodies: a kinematic body without colliders is kept out of Jitter2 until it gains a collider,
// turns dynamic or anchors a dynamic piece's joint, and goes back out when it no longer needs a body;
// a ragdoll animated away from its rest pose still has its limits measured from that rest pose.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class ParkedBodyTests : PhysicsTest
{
    [Fact]
    public void A_kinematic_body_is_parked_while_it_has_no_collider_and_comes_back_with_one()
    {
        var obj = new SceneObject("piece");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Enabled = false;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        Step();
        Assert.True(rb.IsInWorld);
        Assert.Equal(1, World.RigidbodyCount);
        Assert.Equal(0, World.SimulatedBodyCount);

        // Its collider on: a body again, and queries see it at once.
        box.Enabled = true;
        Assert.Equal(1, World.SimulatedBodyCount);
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(box, hit.Collider);

        // Off again: parked from the next step on, and gone from queries.
        box.Enabled = false;
        Step();
        Assert.Equal(0, World.SimulatedBodyCount);
        Assert.False(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 20f));

        // A dynamic body never parks, colliders or not; turned kinematic without colliders, it does.
        rb.IsKinematic = false;
        Assert.Equal(1, World.SimulatedBodyCount);
        Step(5);
        Assert.True(rb.Transform.Position.Y < 5f);
        rb.IsKinematic = true;
        Step();
        Assert.Equal(0, World.SimulatedBodyCount);
        Assert.True(rb.IsInWorld);
    }

    [Fact]
    public void A_parked_body_anchors_the_joint_of_a_dynamic_piece_and_parks_again_when_it_is_free()
    {
        var torso = Parked("torso", new Vector3(0f, 10f, 0f), null);
        var arm = Parked("arm", new Vector3(0.7f, 10f, 0f), null);
        var joint = Join(arm, torso, swing: 30f);
        Step();
        Assert.Equal(0, World.SimulatedBodyCount);
        Assert.False(joint.IsActive);

        arm.IsKinematic = false;
        arm.GetComponent<BoxCollider>()!.Enabled = true;
        Step(60);
        // The torso came back into Jitter2 to hold the arm, which hangs from it instead of falling away.
        Assert.True(joint.IsActive);
        Assert.Equal(2, World.SimulatedBodyCount);
        Assert.True(Vector3.Distance(arm.Transform.Position, torso.Transform.Position) < 1f, $"arm at {arm.Transform.Position}");

        joint.Enabled = false;
        Step();
        Assert.Equal(1, World.SimulatedBodyCount); // the torso parks again; the arm falls free
    }

    [Fact]
    public void An_idle_joint_wakes_when_its_other_body_turns_dynamic_or_it_is_changed()
    {
        var torso = Parked("torso", new Vector3(0f, 10f, 0f), null);
        var arm = Parked("arm", new Vector3(0.7f, 10f, 0f), null);
        var joint = Join(arm, torso, swing: 30f);
        var spare = Parked("spare", new Vector3(-3f, 10f, 0f), null);
        Step(3);
        Assert.False(joint.IsActive);

        torso.IsKinematic = false; // the connected side this time: the arm comes back to hang on it
        Step();
        Assert.True(joint.IsActive);
        Assert.Equal(2, World.SimulatedBodyCount);

        torso.IsKinematic = true;
        Step(2);
        Assert.False(joint.IsActive);
        Assert.Equal(0, World.SimulatedBodyCount);

        spare.IsKinematic = false;
        joint.ConnectedBody = spare; // a change to the idle joint itself
        Step();
        Assert.True(joint.IsActive);
    }

    [Fact]
    public void Limits_are_measured_from_the_rest_pose_even_after_animation_moved_the_pieces()
    {
        var torso = Parked("torso", new Vector3(0f, 10f, 0f), null);
        var arm = Parked("arm", new Vector3(0.7f, 10f, 0f), null);
        Join(arm, torso, swing: 30f);
        Step();
        // Animated 70° up about the shoulder while alive, well past the 30° cone.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70f * MathF.PI / 180f);
        var shoulder = new Vector3(0.3f, 10f, 0f);
        for (var i = 0; i < 10; i++)
        {
            var part = Quaternion.Slerp(Quaternion.Identity, turn, (i + 1) / 10f);
            arm.Transform.SetPositionAndRotation(shoulder + Vector3.Transform(new Vector3(0.4f, 0f, 0f), part), part);
            Step();
        }

        arm.IsKinematic = false;
        arm.UseGravity = false;
        arm.GetComponent<BoxCollider>()!.Enabled = true;
        Step(90);
        // Measured from the death pose the arm would stay at 70°; from the rest pose it is pulled into the cone.
        var axis = arm.Transform.TransformDirection(Vector3.UnitX);
        var swing = MathF.Acos(Math.Clamp(axis.X, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(swing, 0f, 36f);
    }

    private static Rigidbody Parked(string name, Vector3 at, Transform? parent)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = name == "arm" ? new Vector3(0.8f, 0.2f, 0.2f) : new Vector3(0.6f, 1f, 0.3f);
        box.Enabled = false;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    private static RagdollJoint Join(Rigidbody piece, Rigidbody to, float swing)
    {
        var joint = piece.SceneObject.AddComponent<RagdollJoint>();
        joint.ConnectedBody = to;
        joint.Anchor = new Vector3(-0.4f, 0f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = swing;
        return joint;
    }
}
