// Multiplier gates: hidden and unhittable from the first frame, shown half a second of real time after
// the deploy stage begins, the latest of two quick stage changes deciding, their colours by value, and
// their per-frame facing and spin.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Weapons;

public sealed class MultiplierTests : GameTest
{
    private static List<Multiplier> Gates()
    {
        var gates = new List<Multiplier>();
        SceneManager.FindComponents(gates);
        return gates;
    }

    private static void AssertShown(Multiplier gate, bool shown)
    {
        var alpha = shown ? 1f : 0f;
        Assert.Equal(shown, gate.m_Collider!.Enabled);
        Assert.All(gate.m_SpriteRenderers, r => Assert.Equal(alpha, r!.Alpha, 3));
        Assert.Equal(alpha, gate.m_ValueText!.Alpha, 3);
    }

    [Fact]
    public void Gates_are_hidden_from_the_first_frame_and_show_half_a_second_after_deploy_begins()
    {
        _ = new CrateFixture(Driver, CrateFixture.GateAt(-45f, 2), CrateFixture.GateAt(-35f, 5));
        var gates = Gates();
        Assert.Equal(2, gates.Count);
        Assert.All(gates, g => AssertShown(g, false));
        var two = gates.Find(g => g.MultiplierValue == 2)!;
        var five = gates.Find(g => g.MultiplierValue == 5)!;
        // Value 2 takes the first entry of both colour arrays, value 5 the fourth.
        Assert.Equal(GateModel.GroundColors[0].R, two.m_SpriteRenderers[0]!.Color.R);
        Assert.Equal(GateModel.GroundColors[3].G, five.m_SpriteRenderers[0]!.Color.G);
        Assert.Equal(GateModel.TextColors[0], two.GetColor());
        Assert.Equal(GateModel.TextColors[3], five.GetColor());
        Assert.Equal("x5", five.m_ValueText!.Text);

        var controller = GameController.Inst!;
        controller.AdvanceStage(); // attack: a later hide, nothing to see
        Driver.RunForGameSeconds(1f);
        Assert.All(gates, g => AssertShown(g, false));
        controller.AdvanceStage(); // deploy
        Driver.RunForGameSeconds(0.45f);
        Assert.All(gates, g => Assert.False(g.m_Collider!.Enabled));
        Driver.RunForGameSeconds(0.1f);
        // The collider comes on with the call; the fade takes 0.2 s more.
        Assert.All(gates, g => Assert.True(g.m_Collider!.Enabled));
        Assert.All(gates, g => Assert.InRange(g.m_ValueText!.Alpha, 0.01f, 0.6f));
        Driver.RunForGameSeconds(0.25f);
        Assert.All(gates, g => AssertShown(g, true));
        controller.AdvanceStage(); // raid: hidden again half a second later
        Driver.RunForGameSeconds(0.8f);
        Assert.All(gates, g => AssertShown(g, false));
    }

    [Fact]
    public void Of_two_stage_changes_less_than_half_a_second_apart_the_later_decides()
    {
        _ = new CrateFixture(Driver, CrateFixture.GateAt(-45f, 3));
        var gate = Gates()[0];
        var controller = GameController.Inst!;
        controller.AdvanceStage();
        controller.AdvanceStage(); // deploy
        Driver.RunForGameSeconds(0.2f);
        controller.AdvanceStage(); // raid, 0.2 s later
        Driver.RunForGameSeconds(0.35f);
        Assert.True(gate.m_Collider!.Enabled); // the deploy call has run ...
        Driver.RunForGameSeconds(0.5f);
        AssertShown(gate, false); // ... and the raid call after it
    }

    [Fact]
    public void While_the_game_is_paused_a_scheduled_show_switches_the_collider_on_time_and_the_fade_waits()
    {
        _ = new CrateFixture(Driver, CrateFixture.GateAt(-45f, 4));
        var gate = Gates()[0];
        var controller = GameController.Inst!;
        controller.AdvanceStage();
        controller.AdvanceStage(); // deploy
        controller.Pause();
        Driver.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        var ring = gate.m_RotatingTrans!.Transform.LocalRotation;
        Driver.Step(40); // two thirds of a second of real time
        Assert.True(gate.m_Collider!.Enabled);
        Assert.Equal(0f, gate.m_ValueText!.Alpha);
        Assert.Equal(ring, gate.m_RotatingTrans.Transform.LocalRotation);
        controller.Unpause();
        Driver.RunForGameSeconds(0.3f);
        AssertShown(gate, true);
    }

    [Fact]
    public void A_gate_keeps_its_reference_rotation_and_spins_its_ring_backwards_sixty_degrees_a_second()
    {
        _ = new CrateFixture(Driver, CrateFixture.GateAt(-45f, 2));
        var gate = Gates()[0];
        var reference = gate.m_RotateReferencePoint!.Transform;
        reference.Rotation = Rotations.Euler(0f, 30f, 0f);
        var ring = gate.m_RotatingTrans!.Transform;
        var before = ring.LocalRotation;
        Driver.RunForGameSeconds(0.5f);
        Assert.True(Rotations.Angle(reference.Rotation, gate.Transform.Rotation) < 0.01f);
        var turned = Quaternion.Inverse(before) * ring.LocalRotation;
        // About -Z by 30°: +X turns towards -Y.
        var x = Vector3.Transform(Vector3.UnitX, turned);
        Assert.Equal(-30f, MathF.Atan2(x.Y, x.X) * Rotations.Rad2Deg, 0);
    }
}
