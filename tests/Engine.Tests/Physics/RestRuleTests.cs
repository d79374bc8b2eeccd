// Rest rules and friction: small pieces thrown onto a triangle mesh go to sleep sooner under the small
// pieces' rule than under the library's default, and lie on a face when they do (not caught mid-tip); a
// ragdoll joint let go of a body leaves it its own rule; a body's own friction shortens its skid as
// Coulomb's law says.
using System.Numerics;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class RestRuleTests : PhysicsTest
{
    // A dozen rubble-sized blocks thrown out onto a fine mesh floor, tumbling, beside x; the second at which each first sleeps.
    private static List<Rigidbody> ThrowBoards(float x, RestRule? rule)
    {
        var boards = new List<Rigidbody>();
        for (var i = 0; i < 12; i++)
        {
            // Far enough apart that no two meet: each lands on the floor alone.
            var board = Box($"board {i}", new Vector3(x + (i % 4 - 1.5f) * 14f, 2f, (i / 4 - 1f) * 14f), new Vector3(0.8f, 0.8f, 0.4f), body: true);
            board.Transform.EulerAngles = new Vector3(30f * i, 17f * i, 11f * i);
            var rb = board.AttachedRigidbody!;
            rb.Mass = 0.5f;
            rb.Rest = rule;
            boards.Add(rb);
        }
        return boards;
    }

    private static void Throw(List<Rigidbody> boards)
    {
        for (var i = 0; i < boards.Count; i++)
        {
            var angle = i * 0.9f;
            boards[i].AddForce(new Vector3(MathF.Cos(angle), 0.6f, MathF.Sin(angle)) * 5.5f);
            boards[i].AddRelativeTorque(new Vector3(3f * MathF.Sin(i), 3f * MathF.Cos(i), 0f));
        }
    }

    private static double MeanSleep(int[] sleptAt)
    {
        var sum = 0.0;
        foreach (var f in sleptAt)
        {
            Assert.True(f > 0, "a board still awake after 10 s");
            sum += f / 60.0;
        }
        return sum / sleptAt.Length;
    }

    [Fact]
    public void Thrown_pieces_sleep_sooner_by_the_small_pieces_rule_and_lie_on_a_face()
    {
        Floor(240f, 120);
        var ruled = ThrowBoards(-60f, RestRule.SmallPiece);
        var plain = ThrowBoards(60f, null);
        Step();
        Throw(ruled);
        Throw(plain);
        var ruledAt = new int[ruled.Count];
        var plainAt = new int[plain.Count];
        for (var frame = 1; frame <= 600; frame++)
        {
            Step();
            for (var i = 0; i < ruled.Count; i++)
            {
                if (ruledAt[i] == 0 && ruled[i].IsSleeping)
                    ruledAt[i] = frame;
                if (plainAt[i] == 0 && plain[i].IsSleeping)
                    plainAt[i] = frame;
            }
        }
        foreach (var b in ruled)
        {
            // Asleep on a face, not caught mid-tip: its thin axis up or down and its centre half the thickness
            // (0.2) above the floor, or lying on a square side, 0.4 above it.
            var normal = Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation);
            var y = b.Transform.Position.Y;
            var flat = MathF.Abs(normal.Y) > 0.98f && y is > 0.14f and < 0.23f;
            var onSide = MathF.Abs(normal.Y) < 0.02f && y is > 0.34f and < 0.43f;
            Assert.True(flat || onSide, $"{b.Name} rests at {b.Transform.Position}, thin axis {normal}");
        }
        var byRule = MeanSleep(ruledAt);
        var byDefault = MeanSleep(plainAt);
        Assert.True(byRule < byDefault - 0.3, $"mean first sleep {byRule:0.00} s by the rule, {byDefault:0.00} s by default");
    }

    [Fact]
    public void A_body_s_own_friction_shortens_its_skid_to_about_v_squared_over_2_mu_g()
    {
        Floor(80f, 40);
        var grippy = Box("grippy", new Vector3(-20f, 0.06f, -5f), new Vector3(1.4f, 0.12f, 1.4f), body: true).AttachedRigidbody!;
        var plain = Box("plain", new Vector3(-20f, 0.06f, 5f), new Vector3(1.4f, 0.12f, 1.4f), body: true).AttachedRigidbody!;
        grippy.Friction = 0.6f;
        Step();
        grippy.AddForce(new Vector3(6f, 0f, 0f));
        plain.AddForce(new Vector3(6f, 0f, 0f));
        Step(300);

        // 36 / (2 · 0.6 · 9.81) ≈ 3.1 units against 36 / (2 · 0.2 · 9.81) ≈ 9.2 by the default.
        var skid = grippy.Transform.Position.X + 20f;
        var plainSkid = plain.Transform.Position.X + 20f;
        Assert.InRange(skid, 2.5f, 3.7f);
        Assert.InRange(plainSkid, 8f, 10.5f);
    }

    [Fact]
    public void A_ragdoll_joint_let_go_of_a_body_gives_it_back_its_own_rule()
    {
        var a = Box("a", new Vector3(0f, 5f, 0f), body: true).AttachedRigidbody!;
        var b = Box("b", new Vector3(0f, 6f, 0f), body: true).AttachedRigidbody!;
        var rule = new RestRule(0.05f, 0.07f, 2f);
        a.Rest = rule;
        var joint = a.SceneObject.AddComponent<RagdollJoint>();
        joint.ConnectedBody = b;
        Step();
        joint.Enabled = false;
        Step();

        Assert.Equal((0.07f, 0.05f), a.Body!.Jitter.DeactivationThreshold);
        Assert.Equal(TimeSpan.FromSeconds(2), a.Body.Jitter.DeactivationTime);
    }
}
