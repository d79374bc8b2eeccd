// Ragdoll joints: the socket keeps the pieces together, the cone and twist limits hold however hard a
// piece is spun, a ragdoll that was kinematic falls loose as one body, and the joint comes back when a
// body leaves the world and returns.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class JointTests : PhysicsTest
{
    /// <summary>A torso with an arm hanging from its right side by a joint at the shoulder.</summary>
    private static (Rigidbody Torso, Rigidbody Arm, RagdollJoint Joint) Shoulder(Vector3 at, float swing = 30f, float twist = 20f)
    {
        var torso = Box("torso", at, new Vector3(0.6f, 1f, 0.3f), body: true).AttachedRigidbody!;
        var armObj = new SceneObject("arm");
        armObj.Transform.Position = at + new Vector3(0.7f, 0.3f, 0f);
        var arm = armObj.AddComponent<CapsuleCollider>();
        arm.Direction = CapsuleAxis.X;
        arm.Radius = 0.1f;
        arm.Height = 0.8f;
        var armBody = armObj.AddComponent<Rigidbody>();
        var joint = armObj.AddComponent<RagdollJoint>();
        joint.ConnectedBody = torso;
        joint.Anchor = new Vector3(-0.4f, 0f, 0f);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = swing;
        joint.TwistMin = -twist;
        joint.TwistMax = twist;
        return (torso, armBody, joint);
    }

    private static float Gap(Rigidbody torso, Rigidbody arm) =>
        Vector3.Distance(arm.Transform.TransformPoint(new Vector3(-0.4f, 0f, 0f)), torso.Transform.TransformPoint(new Vector3(0.3f, 0.3f, 0f)));

    [Fact]
    public void The_socket_holds_and_the_swing_stays_inside_its_cone()
    {
        var (torso, arm, joint) = Shoulder(new Vector3(0f, 20f, 0f));
        torso.IsKinematic = true; // a fixed torso, the arm swinging from it
        Step();
        Assert.True(joint.IsActive);

        var worst = 0f;
        var worstGap = 0f;
        for (var i = 0; i < 240; i++)
        {
            if (i % 40 == 0)
                arm.AddForce(new Vector3(0f, (i / 40 % 2 == 0 ? 1f : -1f) * 6f, 3f));
            Step();
            worst = MathF.Max(worst, Swing(arm));
            worstGap = MathF.Max(worstGap, Gap(torso, arm));
        }
        // Gravity alone would hang the arm straight down (90°); the 30° cone holds it, give or take the
        // few degrees a hard hit on a light limb overshoots by before the limit pulls it back.
        Assert.InRange(worst, 25f, 38f);
        // A second after the last push it hangs against the cone; a soft limit gives a degree or so.
        for (var i = 0; i < 60; i++)
            Step();
        Assert.InRange(Swing(arm), 28f, 32f);
        Assert.True(worstGap < 0.05f, $"socket opened by {worstGap}");
    }

    [Fact]
    public void The_twist_stays_inside_its_limits_when_the_piece_is_spun_hard()
    {
        var (torso, arm, _) = Shoulder(new Vector3(0f, 20f, 0f), swing: 10f, twist: 20f);
        torso.IsKinematic = true;
        arm.UseGravity = false;
        arm.MaxAngularVelocity = 20f;
        Step();
        // A spin of 20 radians per second about the arm's own axis (as a soldier's separating piece gets).
        arm.AddTorque(new Vector3(20f, 0f, 0f));
        var worst = 0f;
        for (var i = 0; i < 120; i++)
        {
            Step();
            worst = MathF.Max(worst, Twist(arm));
        }
        // At 20 rad/s a step turns the arm 19°: a limit seen at one step is crossed by up to that much at
        // the next before it pulls back. Unlimited, the arm would turn through 360° many times over.
        Assert.InRange(worst, 15f, 20f + 19f + 4f);
        Assert.InRange(Twist(arm), 0f, 21f);
    }

    private static float Swing(Rigidbody arm)
    {
        var axis = arm.Transform.TransformDirection(Vector3.UnitX);
        return MathF.Acos(Math.Clamp(axis.X, -1f, 1f)) * 180f / MathF.PI;
    }

    private static float Twist(Rigidbody arm)
    {
        var up = arm.Transform.TransformDirection(Vector3.UnitY);
        return MathF.Atan2(MathF.Abs(up.Z), up.Y) * 180f / MathF.PI;
    }

    [Fact]
    public void A_kinematic_ragdoll_falls_loose_as_one_body_when_its_pieces_turn_dynamic()
    {
        Floor();
        var (torso, arm, _) = Shoulder(new Vector3(0f, 3f, 0f));
        torso.IsKinematic = true;
        arm.IsKinematic = true;
        Step(30);
        Assert.Equal(3f, torso.Transform.Position.Y, 4);

        torso.IsKinematic = false;
        arm.IsKinematic = false;
        torso.AddForce(new Vector3(3f, 0f, 0f));
        Step(240);
        Assert.True(torso.Transform.Position.Y < 0.6f, $"torso at {torso.Transform.Position}");
        Assert.True(arm.Transform.Position.Y < 0.8f, $"arm at {arm.Transform.Position}");
        Assert.True(Gap(torso, arm) < 0.05f, "still joined");
        Assert.True(torso.Transform.Position.X > 0.5f, "moved as one with the push");
    }

    [Fact]
    public void A_joint_is_remade_when_a_body_comes_back_and_goes_with_its_object()
    {
        var (torso, arm, joint) = Shoulder(new Vector3(0f, 20f, 0f));
        Step();
        Assert.True(joint.IsActive);
        torso.SceneObject.SetActive(false);
        Step();
        Assert.False(joint.IsActive);
        torso.SceneObject.SetActive(true);
        Step();
        Assert.True(joint.IsActive);
        arm.SceneObject.SetActive(false);
        Assert.False(joint.IsActive);
    }

    [Fact]
    public void A_ragdoll_joined_while_its_colliders_were_off_still_holds_when_they_are_switched_on()
    {
        // Animated pieces carry disabled colliders; the joints are made then, around bodies with no shapes.
        Floor();
        var (torso, arm, _) = Shoulder(new Vector3(0f, 3f, 0f));
        var torsoBox = torso.GetComponent<Collider>()!;
        var armCapsule = arm.GetComponent<Collider>()!;
        torso.IsKinematic = true;
        arm.IsKinematic = true;
        torsoBox.Enabled = false;
        armCapsule.Enabled = false;
        // Off-centre colliders: switching them on moves each body's centre of mass away from its pivot.
        armCapsule.Center = new Vector3(0.2f, 0f, 0f);
        Step(10);

        torso.IsKinematic = false;
        arm.IsKinematic = false;
        torsoBox.Enabled = true;
        armCapsule.Enabled = true;
        Step(240);
        Assert.True(torso.Transform.Position.Y < 0.6f, $"torso at {torso.Transform.Position}");
        Assert.True(Gap(torso, arm) < 0.05f, $"socket opened by {Gap(torso, arm)}");
    }
}
