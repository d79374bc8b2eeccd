// The showcase's army is the game's: crates from the ship burst into squads on the beach, the soldiers
// walk to the castle and strike it, and the towers' arrows kill some. Run at the headless frame and at
// the frame of a slow software-rendered window, where a whole crate flight's last stretch fits in one frame.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Army;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Run;

public sealed class ShowcaseArmyTests : GameTest
{
    [Theory]
    [InlineData(60)]
    [InlineData(12)]
    public void Every_crate_lands_a_squad_that_walks_to_the_castle_and_strikes_it(int framesPerSecond)
    {
        var options = new LaunchOptions { Headless = true, Seed = 5, Scene = ShowcaseScene.Name, DataDir = Path.Combine(Path.GetTempPath(), $"st-{Guid.NewGuid():N}") };
        try
        {
            Assert.Null(GameRun.Boot(options));
            var driver = new HeadlessDriver(1f / framesPerSecond);

            // The first squads are ashore: note where each of them stands.
            driver.RunForGameSeconds(4f);
            var early = new List<(Soldier Soldier, float Distance)>();
            foreach (var obj in SceneManager.ActiveScene.RootObjects)
            {
                if (obj.GetComponent<Soldier>() is { IsAlive: true } s)
                    early.Add((s, DistanceToCastle(s)));
            }
            Assert.NotEmpty(early);
            Assert.All(early, e => Assert.True(e.Distance > 7f, $"a soldier landed {e.Distance:0.0} from the castle"));

            driver.RunForGameSeconds(14f);
            var census = ShowcaseArmy.Count();
            Assert.Equal(ShowcaseScene.SoldierCount, census.Soldiers);
            // The early soldiers still standing have closed on the castle: at its walls (3.9 from its centre)
            // or in the crowd just behind the ones there.
            var closer = 0;
            var standing = 0;
            foreach (var (soldier, before) in early)
            {
                if (!soldier.IsAlive)
                    continue;
                standing++;
                if (DistanceToCastle(soldier) < MathF.Min(before - 2f, 8f))
                    closer++;
            }
            Assert.True(closer >= standing * 9 / 10, $"{closer} of {standing} early soldiers got closer to the castle");
            Assert.True(census.Striking > 0, "nobody strikes the castle");
            Assert.InRange(Castle.HitPoints, 1f, ShowcaseScene.CastleHitPoints - 100f);
            Assert.True(census.Soldiers - census.Alive > 0, "no soldier was killed by the towers");
            Assert.DoesNotContain(Logs.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(options.DataDir!, recursive: true);
        }
    }

    private static float DistanceToCastle(Soldier s) =>
        Vector3.Distance(s.Transform.Position with { Y = 0f }, Castle.Transform!.Position with { Y = 0f });
}
