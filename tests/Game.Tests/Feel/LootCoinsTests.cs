// The real level 01 played by the bot: the won level's count-up sends coins from the chest to the loot
// line, the line punches and settles, the coins are all put away, and the feel effects change nothing
// of the play: the same seed gives the same shots, chunks, soldiers and coins with every effect at zero.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Army;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Feel;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Feel;

public sealed class LootCoinsTests : GameTest
{
    private sealed record Outcome(int Shots, int Chunks, int Soldiers, int Coins, float CastleAtEnd, int Launched, int MostInAir, bool AtRest);

    private Outcome PlayLevel01(bool feel)
    {
        GameStatics.ResetAll();
        Rand.Seed(1);
        Application.AssetsRoot = LevelFixture.FindAssets();
        GameContent.Install();
        if (!feel)
        {
            // The section runs from its header to the end of the record; a level may start from the defaults.
            foreach (var field in TuningFields.All.SkipWhile(f => f.Header != "Feel"))
            {
                field.Info.SetValue(GameData.Tuning, 0f);
                field.Info.SetValue(GameData.TuningDefaults, 0f);
            }
        }
        SceneManager.LoadNow("01");
        AutoplayBot.Create();
        var coinsBefore = StoredSettings.GetInt(CoinRewards.CoinsKey);
        var shots = 0;
        var soldiers = 0;
        Projectile.Shot += _ => shots++;
        Soldier.Spawned += () => soldiers++;
        LootCoins? loot = null;
        var most = 0;
        var atRest = false;
        var done = Driver.RunUntil(() =>
        {
            loot ??= SceneManager.FindComponent<LootCoins>();
            if (loot != null && GameController.Inst is { State: GameState.Won })
            {
                most = Math.Max(most, loot.Flying);
                atRest = loot.Flying == 0 && loot.m_Loot!.Transform.LocalScale == Vector3.One && Array.TrueForAll(loot.m_Coins, c => !c.SceneObject.ActiveSelf);
            }
            return LevelManager.Instance.CurrentLevel == 2;
        }, 60 * 70);
        Assert.True(done, "the bot did not finish level 01");
        return new Outcome(shots, WallChunk.FreedCount, soldiers, StoredSettings.GetInt(CoinRewards.CoinsKey) - coinsBefore,
            Castle.HitPoints, loot?.Launched ?? -1, most, atRest);
    }

    [Fact]
    public void The_count_up_flies_coins_to_the_loot_line_and_the_effects_change_nothing_of_the_play()
    {
        var on = PlayLevel01(feel: true);
        Assert.True(on.Launched >= 5, $"{on.Launched} coins flew");
        Assert.True(on.MostInAir >= 2, $"at most {on.MostInAir} coins in the air at once");
        Assert.True(on.AtRest, "coins or the loot line were not at rest when the level ended");

        var off = PlayLevel01(feel: false);
        Assert.Equal(0, off.Launched);
        Assert.Equal(on with { Launched = 0, MostInAir = 0 }, off with { MostInAir = 0 });
    }
}
