// The upgrade table: per type an ordered list of tiers, each with its value and price. The designers'
// table is one shared asset (assets/data/upgrades.json); the tier owned per type is stored on the device.
namespace SiegeTide.Game.Economy;

[Serializable]
public sealed class UpgradeParams
{
    public float Value;
    public int Price;
}

[Serializable]
public sealed class UpgradeList
{
    public string Type = "";

    /// <summary>The owned tier; replaced by the stored value when the manager loads.</summary>
    [SiegeTide.Engine.Assets.AssetOptional]
    public int CurrentTier;

    public List<UpgradeParams> Tiers = [];

    internal bool HasNextTier => CurrentTier + 1 < Tiers.Count;
}

public sealed class UpgradesData
{
    /// <summary>The upgrade types, in the order the shop shows them.</summary>
    public List<UpgradeList> Upgrades = [];
}
