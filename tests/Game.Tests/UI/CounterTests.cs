using System.Numerics;
using SiegeTide.Game.Army;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;

namespace SiegeTide.Game.Tests.UI;

public sealed class CounterTests : UiFixture
{
    public CounterTests() => LoadLevel();

    private static float Scale(int icon) => Cannonballs.m_Ammo[icon].Transform.LocalScale.X;

    [Fact]
    public void Each_cannonball_shot_counts_down_after_the_stage_machine_and_shrinks_the_icons_from_the_last_to_the_first()
    {
        // The stage machine has set its counts before the counters were built (it starts first).
        Assert.Equal(3, GameController.Cannonballs);
        Assert.Equal("3/3", Cannonballs.m_AmmoText!.Text);
        Assert.Equal(3, Cannonballs.m_Ammo.Count);
        Assert.Equal(GameController.Crates, Crates.m_Ammo.Count);

        Aimer.RaiseShoot(Vector3.Zero); // pre-game: no counter moves
        Assert.Equal("3/3", Cannonballs.m_AmmoText.Text);

        Controller.AdvanceStage();
        Aimer.RaiseShoot(Vector3.Zero);
        // Read after the stage machine lowered its count for this same shot.
        Assert.Equal("2/3", Cannonballs.m_AmmoText.Text);
        Driver.RunForGameSeconds(0.3f);
        Assert.Equal([1f, 1f, 0f], [Scale(0), Scale(1), Scale(2)]);
        Aimer.RaiseShoot(Vector3.Zero);
        Aimer.RaiseShoot(Vector3.Zero);
        Driver.RunForGameSeconds(0.3f);
        Assert.Equal("0/3", Cannonballs.m_AmmoText.Text);
        Assert.Equal([0f, 0f, 0f], [Scale(0), Scale(1), Scale(2)]);
        Assert.Equal($"{GameController.Crates}/{GameController.Crates}", Crates.m_AmmoText!.Text); // not its stage
    }

    [Fact]
    public void Buying_ammo_before_the_start_adds_the_missing_icon_and_keeps_the_others()
    {
        var before = Cannonballs.m_Ammo.ToArray();
        UpgradesManager.Inst!.CoinRewards.AddCoins(1000);
        UpgradesManager.Inst.DoUpgrade("Ammo");
        Assert.Equal("4/4", Cannonballs.m_AmmoText!.Text);
        Assert.Equal(4, Cannonballs.m_Ammo.Count);
        Assert.Equal(before, Cannonballs.m_Ammo.Take(3));
        UpgradesManager.Inst.DoUpgrade("Squads"); // crates change from the next level only
        Assert.Equal(2, Crates.m_Ammo.Count);
    }

    [Fact]
    public void The_army_counter_reads_living_over_spawned_a_moment_after_each_death()
    {
        Controller.AdvanceStage();
        Controller.AdvanceStage();
        for (var i = 0; i < 3; i++)
            Soldier.RaiseSpawned();
        Driver.RunForGameSeconds(0.1f);
        Assert.Equal("3/3", Army.m_ArmySizeText!.Text);
        Soldier.RaiseDied();
        Driver.Step(2); // the stage machine has counted it, the counter has not looked yet
        Assert.Equal("3/3", Army.m_ArmySizeText.Text);
        Driver.RunForGameSeconds(0.05f);
        Assert.Equal("2/3", Army.m_ArmySizeText.Text);

        // The whole squad falls.
        Soldier.RaiseDied();
        Soldier.RaiseDied();
        Driver.RunForGameSeconds(0.1f);
        Assert.Equal("0/3", Army.m_ArmySizeText.Text);
    }
}
