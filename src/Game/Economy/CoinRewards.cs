// CoinRewards: the coin balance and the base level reward. The balance is stored under "Coins"; every
// change is written to the stored settings before CoinsChanged is raised, so a listener that reads the
// store already sees the new balance.
using SiegeTide.Engine.Storage;

namespace SiegeTide.Game.Economy;

[Serializable]
public sealed class CoinRewards
{
    public const string CoinsKey = "Coins";

    public int CoinsReward = 4;
    public int CurrentCoins;

    /// <summary>Raised after every change of the balance (not after loading it).</summary>
    public static event Action CoinsChanged = delegate { };

    public int GetCurrentCoins() => CurrentCoins;

    public int GetCoinsReward() => CoinsReward;

    public void SetCoinsReward(int val) => CoinsReward = val;

    public void AddCoins() => AddCoins(CoinsReward);

    public void AddCoins(int val) => Change(val);

    public void RemoveCoins(int val) => Change(-val);

    public void LoadCoins() => CurrentCoins = StoredSettings.GetInt(CoinsKey, 0);

    private void Change(int delta)
    {
        CurrentCoins += delta;
        StoredSettings.SetInt(CoinsKey, CurrentCoins);
        CoinsChanged();
    }

    internal static void ResetStatics() => CoinsChanged = delegate { };
}
