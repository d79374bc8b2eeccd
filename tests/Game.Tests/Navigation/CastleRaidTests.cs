// Squads landing one after another and sent to the castle in the Bounds formation: every soldier joins
// the castle's one record, the places are recomputed as each squad joins, and the soldiers settle in
// clumps round the places (many share one) without ever standing on a blocked cell.
using System.Numerics;
using SiegeTide.Engine.Navigation;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Navigation;

public sealed class CastleRaidTests : GameTest
{
    [Fact]
    public void Ten_squads_sent_in_turn_to_the_castle_settle_round_it_on_walkable_ground()
    {
        var level = new NavFixture(Driver);
        // The castle: a 12 × 12 box whose footprint carves the field, as its walls would.
        var castle = NavFixture.Target(new Vector3(0f, 2f, 10f), new Vector3(12f, 4f, 12f), "castle");
        var footprint = castle.AddComponent<NavObstacle>();
        footprint.Size = new Vector3(12f, 4f, 12f);
        var grid = NavWorld.Current.Grid!;
        var rng = new Random(3);
        var soldiers = new List<ObstacleAgent>();
        for (var squad = 0; squad < 10; squad++)
        {
            var landing = new Vector3(-20f + squad * 4.5f, 0f, squad % 2 == 0 ? -12f : 26f);
            var members = new List<ObstacleAgent>();
            for (var k = 0; k < 15; k++)
                members.Add(NavFixture.Soldier(landing + new Vector3((float)rng.NextDouble() * 3f, 0f, (float)rng.NextDouble() * 3f)));
            Driver.Step();
            foreach (var s in members)
                s.DoMoveCommand(AIDestination.FormationType.Bounds, castle, 0f, false);
            soldiers.AddRange(members);
            for (var f = 0; f < 60; f++)
            {
                Driver.Step();
                Assert.All(soldiers, s => Assert.True(grid.IsWalkable(s.Transform.Position)));
            }
        }
        var record = Assert.Single(level.Helper.m_Destinations);
        Assert.Equal(soldiers, record.Agents);
        var settled = Driver.RunUntil(() =>
        {
            Assert.All(soldiers, s => Assert.True(grid.IsWalkable(s.Transform.Position)));
            return soldiers.TrueForAll(s => s.m_Agent!.IsParked);
        }, 60 * 30);
        Assert.True(settled, $"{soldiers.FindAll(s => !s.m_Agent!.IsParked).Count} soldiers still walking");
        // Everyone stands round the castle, near its walls.
        Assert.All(soldiers, s =>
        {
            var p = s.Transform.Position;
            var outside = MathF.Max(MathF.Abs(p.X) - 6f, MathF.Abs(p.Z - 10f) - 6f);
            Assert.InRange(outside, 0.24f, 5f); // on walkable cells, whose squares start a quarter unit off the wall
        });
    }
}
