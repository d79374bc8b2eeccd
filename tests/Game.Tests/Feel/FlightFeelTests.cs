// A crate's flight through a gate onto the island, with the feel effects on and off: the crosshair beats
// while the crate flies and rests the moment it lands, the gate's value text pops, the burst's panels
// squash as they land, and everything ends at its rest scale exactly. With the tuning at zero nothing moves.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Feel;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Tests.Weapons;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Feel;

public sealed class FlightFeelTests : GameTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crate_through_a_gate_pulses_the_crosshair_pops_the_gate_and_squashes_its_panels(bool on)
    {
        var f = new CrateFixture(Driver, CrateFixture.GateAt(-40f, 3));
        var data = DataHolder.Data;
        if (!on)
        {
            data.CrosshairPulseScale = 0f;
            data.GatePopScale = 0f;
            data.SquashAmount = 0f;
        }
        f.Deploy();
        var crosshair = SceneManager.FindComponent<Aimer>()!.m_Crosshair!.Transform;
        var gate = SceneManager.FindComponent<Multiplier>()!;
        var text = gate.m_ValueText!.Transform;
        var (crosshairRest, textRest) = (crosshair.LocalScale, text.LocalScale);
        var crate = f.Fire(CrateFixture.Start, CrateFixture.Landing);
        var panels = Array.ConvertAll(crate.m_CrateSides, s => s.Rigidbody!.GetComponent<LandingSquash>()!);

        float crosshairMost = 0f, textMost = 0f;
        var landed = false;
        var restAtLanding = false;
        Projectile.Deactivated += () =>
        {
            landed = true;
            restAtLanding = crosshair.LocalScale == crosshairRest;
        };
        var panelsSquashed = new HashSet<LandingSquash>();
        for (var i = 0; i < 240; i++)
        {
            Driver.Step();
            if (!landed)
                crosshairMost = MathF.Max(crosshairMost, crosshair.LocalScale.X / crosshairRest.X);
            textMost = MathF.Max(textMost, text.LocalScale.X / textRest.X);
            foreach (var p in panels)
            {
                if (p.IsSquashing)
                    panelsSquashed.Add(p);
            }
        }

        Assert.True(landed);
        Assert.Equal(3, crate.CarriedMultiplier);
        Assert.True(restAtLanding, "the crosshair still pulsed as the flight ended");
        if (on)
        {
            Assert.InRange(crosshairMost, 1f + data.CrosshairPulseScale * 0.8f, 1f + data.CrosshairPulseScale + 1e-4f);
            Assert.InRange(textMost, 1f + data.GatePopScale * 0.8f, 1f + data.GatePopScale + 1e-4f);
            Assert.NotEmpty(panelsSquashed);
        }
        else
        {
            Assert.Equal(1f, crosshairMost);
            Assert.Equal(1f, textMost);
            Assert.Empty(panelsSquashed);
        }
        // A panel may still be bouncing: once none squashes any more, all are at rest.
        Assert.True(Driver.RunUntil(() => Array.TrueForAll(panels, p => !p.IsSquashing), 600));
        Assert.Equal(crosshairRest, crosshair.LocalScale);
        Assert.Equal(textRest, text.LocalScale);
        Assert.All(panels, p =>
        {
            Assert.Equal(Vector3.One, p.m_Pivot!.LocalScale);
            Assert.Equal(Quaternion.Identity, p.m_Visual!.LocalRotation);
        });
    }
}
