/*
 * Runs the autoplay bot on the real shop, from a stored coin balance to the start of the attack,
 * and then again after a reload. Stored coins and tiers link the two runs.
 */
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Tests.UI;

public sealed class AutoplayShoppingTests : UiFixture
{
    private static string Tiers()
    {
        var m = UpgradesManager.Inst!;
        return $"Ammo {m.GetCurrentTier("Ammo")}, Squads {m.GetCurrentTier("Squads")}, Squad Size {m.GetCurrentTier("Squad Size")}, Loot Bonus {m.GetCurrentTier("Loot Bonus")}";
    }

    [Fact]
    public void The_bot_buys_the_cheapest_pressable_upgrade_through_the_buttons_until_none_is_left_then_starts()
    {
        StoredSettings.SetInt("Coins", 100);
        LoadLevel();
        AutoplayBot.Create();
        // The limit is 1200 frames, about 20 s, so a bot that never starts the attack fails the
        // test instead of hanging it.
        Assert.True(Driver.RunUntil(() => Controller.State == GameState.Attack, 60 * 20));
        // 100 − 25 (Squad Size) − 30 (Ammo) − 40 (Squads) = 5: nothing else is that cheap.
        Assert.Equal("Ammo 1, Squads 1, Squad Size 1, Loot Bonus 0", Tiers());
        Assert.Equal(5, StoredSettings.GetInt("Coins"));
        Assert.Equal(4, GameController.Cannonballs);

        // The next start reads the tiers back and shops on with what was added since.
        StoredSettings.SetInt("Coins", 65);
        ReloadLevel();
        Assert.Equal("Ammo 1, Squads 1, Squad Size 1, Loot Bonus 0", Tiers());
        // Crates follow the Squads tier only from the next level, so that purchase shows here,
        // after the reload.
        Assert.Equal(3, GameController.Crates);
        Assert.True(Driver.RunUntil(() => Controller.State == GameState.Attack, 60 * 20));
        Assert.Equal("Ammo 1, Squads 1, Squad Size 1, Loot Bonus 1", Tiers());
        // Loot Bonus took 50 of the 65 coins.
        Assert.Equal(15, StoredSettings.GetInt("Coins"));
    }
}
