// Squads dropped on the fixture level through the real spawner: how many soldiers, where they stand,
// what an alive squad does with them and what a dead one does.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Game.Army;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Army;

public sealed class SquadTests : GameTest
{
    [Fact]
    public void An_alive_squad_makes_size_times_multiplier_soldiers_on_walkable_ground_and_sends_them_to_the_castle()
    {
        Rand.Seed(3);
        ArmyFixture.Load(Driver);
        var size = (int)UpgradesManager.Inst!.GetUpgradeValue("Squad Size");
        var raised = new List<int>();
        Squad.Spawned += raised.Add;
        var spawnedEvents = 0;
        Soldier.Spawned += () => spawnedEvents++;

        var squad = ArmyFixture.Drop(ArmyFixture.OpenGround, 3, alive: true);

        Assert.Equal([3 * size], raised);
        Assert.Equal(3 * size, squad.m_Soldiers.Count);
        var grid = NavWorld.Current.Grid!;
        foreach (var s in squad.m_Soldiers)
        {
            var flat = s.Transform.Position - ArmyFixture.OpenGround;
            flat.Y = 0f;
            Assert.True(flat.Length() <= 0.1f * 3 * size + 0.3f, $"{flat.Length()} from the landing point");
            Assert.True(grid.IsWalkable(s.Transform.Position));
            Assert.False(s.m_Collider!.Enabled);
        }
        // All in the castle's one record, and each starts on its first frame.
        var helper = NavigationDestinationHelper.Inst!;
        var record = Assert.Single(helper.m_Destinations);
        Assert.Same(Game.Defences.Castle.Transform!.SceneObject, record.Target);
        Assert.Equal(AIDestination.FormationType.Bounds, record.Type);
        Driver.Step();
        Assert.Equal(3 * size, spawnedEvents);

        // The main colliders come on a second later, not at once.
        Driver.RunForGameSeconds(0.8f);
        Assert.All(squad.m_Soldiers, s => Assert.False(s.m_Collider!.Enabled));
        Driver.RunForGameSeconds(0.4f);
        Assert.All(squad.m_Soldiers, s => Assert.True(s.m_Collider!.Enabled));
        Assert.All(squad.m_Soldiers, s => Assert.True(s.m_ObstacleAgent!.m_Agent!.HasDestination));
    }

    [Fact]
    public void A_dead_squad_dies_on_the_spot_before_its_soldiers_start_and_is_never_sent_anywhere()
    {
        Rand.Seed(5);
        ArmyFixture.Load(Driver);
        var order = new List<string>();
        Soldier.Spawned += () => order.Add("spawned");
        Soldier.Died += () => order.Add("died");

        var squad = ArmyFixture.Drop(ArmyFixture.OpenGround, 2, alive: false);
        var n = squad.m_Soldiers.Count;
        Assert.True(n > 0);
        Assert.Equal(n, order.Count);
        Assert.All(order, e => Assert.Equal("died", e));
        // Along a short random walk from the landing point: steps of at most 0.15.
        var previous = ArmyFixture.OpenGround;
        foreach (var s in squad.m_Soldiers)
        {
            Assert.False(s.IsAlive);
            var root = s.Transform.Position;
            Assert.True(Vector3.Distance(root with { Y = 0f }, previous with { Y = 0f }) <= 0.15f + 1e-4f);
            previous = root;
        }
        Assert.Empty(NavigationDestinationHelper.Inst!.m_Destinations);
        Driver.RunForGameSeconds(1.5f);
        Assert.Equal(2 * n, order.Count);
        Assert.All(squad.m_Soldiers, s => Assert.False(s.m_Collider!.Enabled));
        Assert.Equal(0, Game.Flow.GameController.SoldiersCount);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(4.9f, 4)]
    public void A_squad_size_is_truncated_and_an_empty_squad_still_reports_itself(float squadSize, int expected)
    {
        ArmyFixture.Load(Driver);
        // The table is reloaded for every test, so this edit stays in this one.
        UpgradesManager.Inst!.Data!.Upgrades.Find(u => u.Type == "Squad Size")!.Tiers[0].Value = squadSize;
        var raised = new List<int>();
        Squad.Spawned += raised.Add;
        var squad = ArmyFixture.Drop(ArmyFixture.OpenGround, 1, alive: true);
        Assert.Equal([expected], raised);
        Assert.Equal(expected, squad.m_Soldiers.Count);
        if (expected == 0)
            Assert.Empty(NavigationDestinationHelper.Inst!.m_Destinations);
    }
}
