// The hit flash: a struck tower or castle lights up alone, not the others that shared its material,
// keeps the stage's shared pulse, and is back at the shared look exactly once the flash is over.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Feel;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Feel;

public sealed class HitFlashTests : GameTest
{
    private static MeshRenderer Model(Component owner) => owner.SceneObject.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void A_blast_lights_the_struck_tower_alone_and_it_comes_back_to_the_shared_look()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var towers = new List<Tower>();
        SceneManager.FindComponents(towers);
        var shared = GameController.Inst!.m_TowerFadeMat!;
        var (hit, other) = (Model(towers[0]).SharedMaterial!, Model(towers[1]).SharedMaterial!);
        Assert.NotSame(hit, other);
        Assert.NotSame(shared, hit);

        // A blast that reaches the tower without the ball touching it: the tower stands and flashes.
        towers[0].Damage(0f, towers[0].Transform.Position);
        Driver.Step();
        Assert.True(towers[0].SceneObject.ActiveSelf);
        Assert.True(hit.Emission > shared.Emission + 0.3f, $"emission {hit.Emission}");
        Assert.Equal(shared.Emission, other.Emission);

        // The stage's pulse of the shared material still shows on the copy, flash or not.
        shared.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Driver.Step();
        Assert.Equal(shared.Color, hit.Color);
        Assert.Equal(shared.Color, other.Color);

        Driver.RunForGameSeconds(DataHolder.Data.HitFlashTime + 0.05f);
        Assert.Equal(0f, towers[0].GetComponent<HitFlash>()!.Level);
        Assert.Equal(shared.Emission, hit.Emission);
        Assert.Equal(shared.Color, hit.Color);
    }

    [Fact]
    public void Blows_on_the_castle_flash_it_at_most_once_per_interval_and_zero_turns_the_flash_off()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        var castle = SceneManager.FindComponent<Castle>()!;
        var flash = castle.GetComponent<HitFlash>()!;
        var data = DataHolder.Data;
        data.HitFlashTime = 0.2f;
        data.HitFlashMinInterval = 0.5f;
        // The castle wears the island's material: its copy lights, the island's own does not.
        var keep = castle.SceneObject.Transform.Find("Keep")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Contains(keep.SharedMaterial!, flash.Copies);

        castle.Damage(1f, Vector3.Zero);
        Driver.Step();
        var first = keep.SharedMaterial!.Emission;
        Assert.True(first > 0.3f, $"emission {first}");
        Driver.RunForGameSeconds(0.25f);
        Assert.Equal(0f, keep.SharedMaterial.Emission);

        // Within the interval a blow takes hit points but does not flash again.
        castle.Damage(1f, Vector3.Zero);
        Driver.Step();
        Assert.Equal(0f, keep.SharedMaterial.Emission);
        Driver.RunForGameSeconds(0.3f);
        castle.Damage(1f, Vector3.Zero);
        Driver.Step();
        Assert.True(keep.SharedMaterial.Emission > 0.3f);
        Assert.Equal(data.CastleHitPoints - 3f, Castle.HitPoints);

        Driver.RunForGameSeconds(0.6f);
        data.HitFlashEmission = 0f;
        castle.Damage(1f, Vector3.Zero);
        Driver.Step();
        Assert.Equal(0f, flash.Level);
        Assert.Equal(0f, keep.SharedMaterial.Emission);
    }
}
