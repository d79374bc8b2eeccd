// UpgradesManager: the level scene's keeper of the upgrade table and the coin balance. It loads both from
// the stored settings when it is created, answers tier, value and price queries, and carries out
// purchases, announcing each on UpgradeDone. Queries that have no answer return −1.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;

namespace SiegeTide.Game.Economy;

public sealed class UpgradesManager : Component
{
    public UpgradesData Data = new();
    public CoinRewards CoinRewards = new();

    public static UpgradesManager? Inst { get; private set; }

    /// <summary>The amount granted by the last level reward (0 until the first of the process).</summary>
    public static int LastCoinsAdded { get; private set; }

    /// <summary>Raised after a purchase with the bought type's name.</summary>
    public static event Action<string> UpgradeDone = delegate { };

    protected override void OnCreate()
    {
        Inst = this;
        CoinRewards.LoadCoins();
        foreach (var upgrade in Data.Upgrades)
            upgrade.CurrentTier = LoadTier(upgrade);
    }

    private static int LoadTier(UpgradeList upgrade)
    {
        var stored = StoredSettings.GetInt(upgrade.Type, 0);
        var last = upgrade.Tiers.Count - 1;
        if (stored > last)
        {
            // The table was shortened after tiers were bought: keep the best tier that still exists.
            Log.Warning($"Upgrade \"{upgrade.Type}\": the stored tier {stored} is beyond the table's last tier {last}; tier {last} is used.");
            return Math.Max(last, 0);
        }
        if (stored < 0)
        {
            Log.Warning($"Upgrade \"{upgrade.Type}\": the stored tier {stored} is below 0; tier 0 is used.");
            return 0;
        }
        return stored;
    }

    public int GetUpgradeTypesCount() => Data.Upgrades.Count;

    public string GetUpgradeType(int i) => Data.Upgrades[i].Type;

    public float GetUpgradeValue(string type) => Find(type) is { } u ? u.Tiers[u.CurrentTier].Value : -1f;

    /// <summary>The value of the owned tier of <paramref name="type"/>, or -1 without a word when the table has no such upgrade.</summary>
    // Quietly: a scene without one of the upgrades (the showcase) simply makes none of its copies.
    public float GetOwnedValueOrNone(string type) => Lookup(type) is { Tiers.Count: > 0 } u ? u.Tiers[u.CurrentTier].Value : -1f;

    public float GetNextUpgradeValue(string type) => Find(type) is { HasNextTier: true } u ? u.Tiers[u.CurrentTier + 1].Value : -1f;

    public int GetNextUpgradePrice(string type) => Find(type) is { HasNextTier: true } u ? u.Tiers[u.CurrentTier + 1].Price : -1;

    public int GetCurrentTier(string type) => Find(type)?.CurrentTier ?? -1;

    public int GetNextTier(string type) => Find(type) is { HasNextTier: true } u ? u.CurrentTier + 1 : -1;

    /// <summary>−1 without a next tier; else 1 when the balance covers its price, 0 when it does not.</summary>
    public int CheckIfCanUpgrade(string type)
    {
        if (Find(type) is not { HasNextTier: true } u)
            return -1;
        return CoinRewards.GetCurrentCoins() >= u.Tiers[u.CurrentTier + 1].Price ? 1 : 0;
    }

    /// <summary>Buys the next tier when there is one and the balance covers it.</summary>
    public void DoUpgrade(string type)
    {
        if (Find(type) is not { HasNextTier: true } u)
            return;
        var price = u.Tiers[u.CurrentTier + 1].Price;
        if (CoinRewards.GetCurrentCoins() < price)
            return;
        u.CurrentTier++;
        StoredSettings.SetInt(u.Type, u.CurrentTier);
        CoinRewards.RemoveCoins(price);
        UpgradeDone(type);
    }

    /// <summary>
    /// The largest product of the values of <paramref name="first"/> and <paramref name="second"/> that
    /// purchases within the balance can reach (either may stay at its owned tier), 0 when the table lacks one
    /// of them; with <paramref name="second"/> null, the largest value of <paramref name="first"/> alone.
    /// </summary>
    // What the shop may still raise before the level starts: the pool makes those copies at load.
    public float GetBestAffordableValue(string first, string? second = null)
    {
        var coins = CoinRewards.GetCurrentCoins();
        if (Lookup(first) is not { Tiers.Count: > 0 } a)
            return 0f;
        UpgradeList? b = null;
        if (second != null && (b = Lookup(second)) is not { Tiers.Count: > 0 })
            return 0f;
        var best = 0f;
        long spentA = 0;
        for (var i = a.CurrentTier; i < a.Tiers.Count; i++)
        {
            if (i > a.CurrentTier)
                spentA += a.Tiers[i].Price;
            if (spentA > coins)
                break;
            if (b == null)
            {
                best = Math.Max(best, a.Tiers[i].Value);
                continue;
            }
            var spent = spentA;
            for (var j = b.CurrentTier; j < b.Tiers.Count; j++)
            {
                if (j > b.CurrentTier)
                    spent += b.Tiers[j].Price;
                if (spent > coins)
                    break;
                best = Math.Max(best, a.Tiers[i].Value * b.Tiers[j].Value);
            }
        }
        return best;
    }

    public int GetCurrentCoins() => CoinRewards.GetCurrentCoins();

    public int GetCoinsReward() => CoinRewards.GetCoinsReward();

    /// <summary>The upgrade type that raises the level reward by its value in percent.</summary>
    public const string LootBonusType = "Loot Bonus";

    /// <summary>
    /// Grants the level reward: a base drawn in [reward, reward + 50], both ends included, raised by the
    /// owned "Loot Bonus" tier: granted = ⌊base × (100 + bonus) / 100⌋, bonus the tier's value in whole
    /// percent (0 when the table has no such type).
    /// </summary>
    public void AddCoins()
    {
        var drawn = Rand.Range(CoinRewards.CoinsReward, CoinRewards.CoinsReward + 51);
        LastCoinsAdded = ApplyLootBonus(drawn, LootBonusPercent());
        CoinRewards.AddCoins(LastCoinsAdded);
    }

    /// <summary>⌊drawn × (100 + bonus) / 100⌋, in 64 bits so a large table value cannot wrap.</summary>
    public static int ApplyLootBonus(int drawn, int bonusPercent)
    {
        var raised = Math.Floor((long)drawn * (100L + bonusPercent) / 100.0);
        return (int)Math.Clamp(raised, int.MinValue, int.MaxValue);
    }

    private int LootBonusPercent() => Lookup(LootBonusType) is { } u ? (int)u.Tiers[u.CurrentTier].Value : 0;

    private UpgradeList? Find(string type)
    {
        var upgrade = Lookup(type);
        if (upgrade == null)
            Log.Error($"Upgrade type \"{type}\" is not in the upgrade table.");
        return upgrade;
    }

    private UpgradeList? Lookup(string type)
    {
        foreach (var u in Data.Upgrades)
        {
            if (string.Equals(u.Type, type, StringComparison.Ordinal))
                return u;
        }
        return null;
    }

    internal static void ResetStatics()
    {
        Inst = null;
        LastCoinsAdded = 0;
        UpgradeDone = delegate { };
    }
}
