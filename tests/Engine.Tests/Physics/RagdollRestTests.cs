// Dead ragdolls come to rest: a hundred eight-piece ragdolls dropped on a static mesh ground settle and
// all go to sleep within a few seconds, lying on the ground, still in one piece.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class RagdollRestTests : PhysicsTest
{
    [Theory]
    [InlineData(3f, 10)] // apart
    [InlineData(2f, 14)] // close enough for some to fall across each other: heaps take longer
    public void A_hundred_dropped_ragdolls_settle_and_sleep_within_a_few_seconds(float spacing, int seconds)
    {
        Floor(80f, 8);
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < 100; i++)
        {
            var root = new SceneObject($"dead {i}");
            root.Transform.Position = new Vector3((i % 10 - 4.5f) * spacing, 0.4f, (i / 10 - 4.5f) * spacing);
            root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i);
            Ragdoll(root.Transform, pieces);
        }
        var sleptAt = -1;
        for (var second = 1; second <= seconds && sleptAt < 0; second++)
        {
            Step(60);
            if (pieces.TrueForAll(static p => p.IsSleeping))
                sleptAt = second;
        }
        Assert.True(sleptAt > 0, $"{pieces.FindAll(static p => !p.IsSleeping).Count} of {pieces.Count} pieces still awake after {seconds} s");
        // Asleep means still: another second moves nothing, and everything lies on the ground.
        var poses = pieces.ConvertAll(static p => p.Transform.Position);
        Step(60);
        for (var i = 0; i < pieces.Count; i++)
        {
            Assert.Equal(poses[i], pieces[i].Transform.Position);
            Assert.True(poses[i].Y is > -0.1f and < 3f, $"{pieces[i].Transform.Root.SceneObject.Name}/{pieces[i].Name} lies at {poses[i]}");
        }
    }

    /// <summary>Hips, chest, head, two arms, two legs and a helmet, each joined to the piece it hangs from.</summary>
    private static void Ragdoll(Transform root, List<Rigidbody> into)
    {
        var hips = Piece("hips", root, new Vector3(0f, 0.9f, 0f), new Vector3(0.35f, 0.2f, 0.2f), null, into);
        var chest = Piece("chest", hips.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.4f, 0.22f), hips, into);
        var head = Piece("head", chest.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.22f, 0.22f, 0.22f), chest, into);
        Piece("arm L", chest.Transform, new Vector3(-0.3f, 0.05f, 0f), new Vector3(0.12f, 0.45f, 0.12f), chest, into);
        Piece("arm R", chest.Transform, new Vector3(0.3f, 0.05f, 0f), new Vector3(0.12f, 0.45f, 0.12f), chest, into);
        Piece("leg L", hips.Transform, new Vector3(-0.1f, -0.45f, 0f), new Vector3(0.14f, 0.6f, 0.14f), hips, into);
        Piece("leg R", hips.Transform, new Vector3(0.1f, -0.45f, 0f), new Vector3(0.14f, 0.6f, 0.14f), hips, into);
        Piece("helmet", head.Transform, new Vector3(0f, 0.15f, 0f), new Vector3(0.25f, 0.1f, 0.25f), head, into);
    }

    private static Rigidbody Piece(string name, Transform parent, Vector3 local, Vector3 size, Rigidbody? joinedTo, List<Rigidbody> into)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = local;
        obj.AddComponent<BoxCollider>().Size = size;
        var rb = obj.AddComponent<Rigidbody>();
        into.Add(rb);
        if (joinedTo != null)
        {
            var joint = obj.AddComponent<RagdollJoint>();
            joint.ConnectedBody = joinedTo;
            joint.Anchor = new Vector3(0f, local.Y > 0f ? -size.Y * 0.5f : size.Y * 0.5f, 0f);
            joint.Axis = Vector3.UnitY;
            joint.SwingLimit = 40f;
            joint.TwistMin = -20f;
            joint.TwistMax = 20f;
        }
        return rb;
    }
}
