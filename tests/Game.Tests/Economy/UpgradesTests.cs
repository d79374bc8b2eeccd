/*
 * Checks buying upgrades and earning coins against a real settings file in a temporary folder.
 * Each test builds a table, lets Make create a manager that loads tiers and coins from the store,
 * then buys or earns and reads the result from the manager, the store or the file. Values meant to
 * be found at loading must therefore be stored before Make is called. The tests also fix the
 * answers for refusals: -1 where there is no next tier or no such type, 0 where the coins fall
 * short.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Economy;

public sealed class UpgradesTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets a folder and a store of its own
    /// and sees no coins from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"st-upgrades-{Guid.NewGuid():N}");

    public UpgradesTests() => StoredSettings.Open(_folder);

    /// <summary>
    /// The base is torn down while the folder still exists; the deletion comes last and takes the
    /// settings file with it.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static UpgradesManager Make(UpgradesData data)
    {
        var obj = new SceneObject("UpgradesManager");
        // The object stays inactive until Data is set, because the manager loads on activation and
        // needs the table to check the stored tiers against.
        obj.SetActive(false);
        var manager = obj.AddComponent<UpgradesManager>();
        manager.Data = data;
        obj.SetActive(true); // loads on creation, like a level scene's manager
        return manager;
    }

    /// <summary>
    /// For each type come the values by tier, then the price of stepping up to that tier. Ammo goes
    /// from 3 to 4 for 10 coins and on to 5 for 20 more; Squads has only its starting tier.
    /// </summary>
    private static UpgradesData Table() => FixtureLevels.Table(("Ammo", [3, 4, 5], [0, 10, 20]), ("Squads", [2], [0]), ("Loot Bonus", [0, 5], [0, 7]));

    [Fact]
    public void A_first_start_has_no_coins_and_every_type_at_tier_zero()
    {
        var m = Make(Table());
        Assert.Equal(0, m.GetCurrentCoins());
        Assert.Equal(3f, m.GetUpgradeValue("Ammo"));
        Assert.Equal(0, m.GetCurrentTier("Ammo"));
        Assert.Equal(1, m.GetNextTier("Ammo"));
        Assert.Equal(4f, m.GetNextUpgradeValue("Ammo"));
        Assert.Equal(10, m.GetNextUpgradePrice("Ammo"));
        // 0 means that a next tier exists but the coins do not reach; 1 means it can be bought.
        Assert.Equal(0, m.CheckIfCanUpgrade("Ammo"));
        Assert.Equal(3, m.GetUpgradeTypesCount());
        Assert.Equal("Loot Bonus", m.GetUpgradeType(2));
    }

    [Fact]
    public void A_single_tier_type_has_no_next_tier()
    {
        var m = Make(Table());
        // Plenty of coins, so the refusal below can only come from the missing tier.
        m.CoinRewards.AddCoins(1000);
        Assert.Equal(-1, m.GetNextTier("Squads"));
        Assert.Equal(-1, m.GetNextUpgradePrice("Squads"));
        Assert.Equal(-1f, m.GetNextUpgradeValue("Squads"));
        Assert.Equal(-1, m.CheckIfCanUpgrade("Squads"));
        m.DoUpgrade("Squads");
        Assert.Equal(0, m.GetCurrentTier("Squads"));
        Assert.Equal(1000, m.GetCurrentCoins());
    }

    [Fact]
    public void A_purchase_with_exactly_the_price_stores_tier_and_coins_before_it_is_announced()
    {
        var m = Make(Table());
        m.CoinRewards.AddCoins(10);
        Assert.Equal(1, m.CheckIfCanUpgrade("Ammo"));
        // The handlers are attached after the coins are added, so the list holds only what the
        // purchase raises. They read the store and not the manager, which shows what had been
        // written by the time of the event.
        var seen = new List<string>();
        UpgradesManager.UpgradeDone += type => seen.Add($"{type} tier={StoredSettings.GetInt(type)} coins={StoredSettings.GetInt("Coins")}");
        CoinRewards.CoinsChanged += () => seen.Add($"coins changed, tier={StoredSettings.GetInt("Ammo")}");
        m.DoUpgrade("Ammo");
        // Order matters to listeners: when CoinsChanged arrives the new tier is already stored,
        // and UpgradeDone follows with both values in place.
        Assert.Equal(["coins changed, tier=1", "Ammo tier=1 coins=0"], seen);
        Assert.Equal(0, m.GetCurrentCoins());
        Assert.Equal(4f, m.GetUpgradeValue("Ammo"));

        m.DoUpgrade("Ammo"); // 20 needed, 0 held
        Assert.Equal(1, m.GetCurrentTier("Ammo"));
        // A refused purchase is silent: neither event adds to the two entries.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Extra_types_sell_like_any_other_and_change_only_their_tier_and_the_balance()
    {
        var m = Make(Table());
        m.CoinRewards.AddCoins(7);
        m.DoUpgrade("Loot Bonus");
        Assert.Equal(1, m.GetCurrentTier("Loot Bonus"));
        Assert.Equal(0, m.GetCurrentCoins());
        Assert.Equal(0, m.GetCurrentTier("Ammo"));
    }

    [Fact]
    public void Tiers_and_coins_come_back_from_the_store_and_loading_raises_nothing()
    {
        StoredSettings.SetInt("Coins", 42);
        StoredSettings.SetInt("Ammo", 2);
        var raised = 0;
        // Attached before Make, since an event raised during loading would otherwise be missed.
        CoinRewards.CoinsChanged += () => raised++;
        var m = Make(Table());
        Assert.Equal(42, m.GetCurrentCoins());
        Assert.Equal(5f, m.GetUpgradeValue("Ammo"));
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData(7, 2, "Upgrade \"Ammo\": the stored tier 7 is beyond the table's last tier 2; tier 2 is used.")]
    [InlineData(-3, 0, "Upgrade \"Ammo\": the stored tier -3 is below 0; tier 0 is used.")]
    public void A_stored_tier_outside_the_table_is_clamped_with_a_warning(int stored, int used, string warning)
    {
        // The table's tiers run from 0 to 2, so 7 falls back to 2 and -3 rises to 0, each with its
        // own warning.
        StoredSettings.SetInt("Ammo", stored);
        var m = Make(Table());
        Assert.Equal(used, m.GetCurrentTier("Ammo"));
        Assert.True(Logs.Contains(LogLevel.Warning, warning));
    }

    [Fact]
    public void A_type_missing_from_the_table_is_logged_and_answers_like_a_missing_tier()
    {
        var m = Make(Table());
        m.CoinRewards.AddCoins(100);
        Assert.Equal(-1f, m.GetUpgradeValue("Cannons"));
        Assert.Equal(-1, m.GetCurrentTier("Cannons"));
        Assert.Equal(-1, m.CheckIfCanUpgrade("Cannons"));
        // Buying an unknown type must neither throw nor take coins, though 100 are at hand.
        m.DoUpgrade("Cannons");
        Assert.Equal(100, m.GetCurrentCoins());
        Assert.True(Logs.Contains(LogLevel.Error, "Upgrade type \"Cannons\" is not in the upgrade table."));
    }

    [Fact]
    public void The_level_reward_is_between_the_base_and_fifty_more_both_included()
    {
        var m = Make(Table());
        var seen = new HashSet<int>();
        var total = 0;
        Rand.Seed(3);
        // With 51 possible rewards, 5000 draws make it all but certain that both ends and the
        // values between turn up, and the fixed seed makes the outcome repeatable.
        for (var i = 0; i < 5000; i++)
        {
            m.AddCoins();
            seen.Add(UpgradesManager.LastCoinsAdded);
            total += UpgradesManager.LastCoinsAdded;
        }
        Assert.Equal(4, seen.Min());
        Assert.Equal(54, seen.Max());
        // From 4 to 54 with both ends counted is 54 - 4 + 1 = 51 values, so none may be skipped.
        Assert.Equal(51, seen.Count);
        Assert.Equal(total, m.GetCurrentCoins());
        Assert.Equal(total, StoredSettings.GetInt("Coins"));
    }

    [Fact]
    public void Purchases_are_on_disk_by_the_end_of_the_frame()
    {
        var m = Make(Table());
        m.CoinRewards.AddCoins(30);
        m.DoUpgrade("Ammo");
        // One step is enough for the change to reach the file: 30 coins less the price of 10 leave
        // the 20 looked for below.
        Driver.Step();
        var text = File.ReadAllText(Path.Combine(_folder, StoredSettings.FileName));
        Assert.Contains("\"Ammo\": 1", text, StringComparison.Ordinal);
        Assert.Contains("\"Coins\": 20", text, StringComparison.Ordinal);
    }

    // Squads 2/3/4 for 0/40/45 more, Size 3/4/8 for 0/25/100 more: the best pair within the balance,
    // either type left where it stands, never the two bests together when their sum is beyond it.
    [Theory]
    [InlineData(0, 6f)]
    [InlineData(30, 8f)]
    [InlineData(65, 12f)]
    [InlineData(100, 12f)]
    [InlineData(110, 16f)]
    [InlineData(165, 24f)]
    [InlineData(1000, 32f)]
    public void The_best_affordable_product_spends_the_balance_on_both_types_together(int coins, float expected)
    {
        var m = Make(FixtureLevels.Table(("Squads", [2, 3, 4], [0, 40, 45]), ("Size", [3, 4, 8], [0, 25, 100])));
        m.CoinRewards.AddCoins(coins);
        // With 110 coins, both Squads steps (85) and the first Size step (25) just fit, giving 4 *
        // 4 = 16. With 165, one Squads step (40) and both Size steps (125) give 3 * 8 = 24.
        Assert.Equal(expected, m.GetBestAffordableValue("Squads", "Size"));
        // Prices add up along the tiers, so the top Squads value needs 40 + 45 = 85 coins.
        Assert.Equal(coins >= 85 ? 4f : coins >= 40 ? 3f : 2f, m.GetBestAffordableValue("Squads"));
        // One unknown type makes the whole product 0, not the -1 of the single lookups.
        Assert.Equal(0f, m.GetBestAffordableValue("Squads", "Missing"));
        // A tier bought counts from where it stands: nothing is spent twice.
        m.DoUpgrade("Size");
        // From 65 coins, buying Size leaves 40, which still pays for one Squads step: 3 * 4 = 12
        // as before. Below 25 the purchase is refused and the product stays at 2 * 3 = 6.
        Assert.Equal(coins >= 25 ? expected : 6f, m.GetBestAffordableValue("Squads", "Size"));
    }
}
