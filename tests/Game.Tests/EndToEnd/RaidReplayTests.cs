// A fixed-seed raid replays to the frame: the bot plays a real level from its first frame, and the frame
// of each stage, the soldiers killed and the castle's hit points at the end are what the same seed gives
// since the navigation plans at most three queued paths a step instead of eight (the paths of a burst come
// a few steps later: level 02 is won four frames later than before, and on level 03 the soldiers take nine
// more hit points off the castle before they all fall). Level 02 seed 2 is won with soldiers shot into
// ragdolls on the way; level 03 seed 1 is lost with every soldier dead under the arrows.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Army;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.EndToEnd;

public sealed class RaidReplayTests : GameTest
{
    [Theory]
    [InlineData("02", 2, "Attack@59 Deploy@348 Raid@592 Won@1635", 6, 0f)]
    [InlineData("03", 1, "Attack@59 Deploy@362 Raid@598 Lost@1802", 18, 55f)]
    public void A_fixed_seed_raid_ends_on_the_same_frame_with_the_same_dead_and_castle(string level, int seed, string stages, int dead, float castleAtEnd)
    {
        Rand.Seed(seed);
        Application.AssetsRoot = LevelFixture.FindAssets();
        GameContent.Install();
        SceneManager.LoadNow(level);
        AutoplayBot.Create();
        var seen = new List<string>();
        var frame = 0;
        var died = 0;
        var over = false;
        GameController.StateChanged += s =>
        {
            seen.Add($"{s}@{frame}");
            over |= s is GameState.Won or GameState.Lost;
        };
        Soldier.Died += () => died++;

        while (!over && frame < 60 * 90)
        {
            Driver.Step();
            frame++;
        }

        Assert.Equal(stages, string.Join(" ", seen));
        Assert.Equal(dead, died);
        Assert.Equal(castleAtEnd, Castle.HitPoints);
    }
}
