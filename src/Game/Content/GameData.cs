// GameData: the designer assets shared by the whole process: the live tuning record, its pristine
// defaults and the upgrade table, read from assets/data/ at start-up. Anything wrong stops start-up with
// one message naming the file, the field and what was expected.
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Content;

public static class GameData
{
    public const string TuningFile = "tuning.json";
    public const string TuningDefaultsFile = "tuning-defaults.json";
    public const string UpgradesFile = "upgrades.json";

    /// <summary>The upgrade types the game reads by name; the table must hold them.</summary>
    public static readonly string[] RequiredUpgrades = ["Ammo", "Squads", "Squad Size"];

    private static ScriptableGeneralData? s_tuning;
    private static ScriptableGeneralData? s_tuningDefaults;
    private static UpgradesData? s_upgrades;

    public static ScriptableGeneralData Tuning => s_tuning ?? throw NotLoaded();

    public static ScriptableGeneralData TuningDefaults => s_tuningDefaults ?? throw NotLoaded();

    public static UpgradesData Upgrades => s_upgrades ?? throw NotLoaded();

    public static bool IsLoaded => s_tuning != null;

    public static string DataFolder => Path.Combine(Application.AssetsRoot, "data");

    /// <summary>Reads and checks all three files. Throws <see cref="AssetException"/> on the first problem.</summary>
    public static void Load()
    {
        var tuning = LoadTuning(Path.Combine(DataFolder, TuningFile));
        var defaults = LoadTuning(Path.Combine(DataFolder, TuningDefaultsFile));
        var upgrades = LoadUpgrades(Path.Combine(DataFolder, UpgradesFile));
        s_tuning = tuning;
        s_tuningDefaults = defaults;
        s_upgrades = upgrades;
    }

    public static ScriptableGeneralData LoadTuning(string path)
    {
        var data = JsonAsset.Load<ScriptableGeneralData>(path);
        // Flight times divide by the speeds and the health bar by the hit points.
        RequirePositive(path, nameof(data.CannonballSpeed), data.CannonballSpeed);
        RequirePositive(path, nameof(data.CrateSpeed), data.CrateSpeed);
        RequirePositive(path, nameof(data.CastleHitPoints), data.CastleHitPoints);
        RequirePositive(path, nameof(data.RaidStallSeconds), data.RaidStallSeconds);
        if (data.TimeScale < 0f)
            throw new AssetException(path, nameof(data.TimeScale), $"is {data.TimeScale}; expected a number of at least 0.");
        // Every number holds to its designer-safe range: an absurd value is refused here, not found by a hang later.
        foreach (var field in TuningFields.All)
        {
            if (data.GetField(field.Name) is { } value && field.Expected(value) is { } expected)
                throw new AssetException(path, field.Name, $"is {TuningField.Describe(value)}; expected {expected}.");
        }
        return data;
    }

    public static UpgradesData LoadUpgrades(string path)
    {
        var data = JsonAsset.Load<UpgradesData>(path);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < data.Upgrades.Count; i++)
        {
            var u = data.Upgrades[i];
            var at = $"Upgrades[{i}]";
            if (string.IsNullOrWhiteSpace(u.Type))
                throw new AssetException(path, at + ".Type", "is empty; expected the upgrade's name.");
            if (!seen.Add(u.Type))
                throw new AssetException(path, at + ".Type", $"repeats \"{u.Type}\"; expected each upgrade type once.");
            if (u.Tiers.Count == 0)
                throw new AssetException(path, at + ".Tiers", $"is empty for \"{u.Type}\"; expected at least one tier.");
            for (var t = 0; t < u.Tiers.Count; t++)
            {
                if (u.Tiers[t].Price < 0)
                    throw new AssetException(path, $"{at}.Tiers[{t}].Price", $"is {u.Tiers[t].Price}; expected a price of at least 0.");
                // Cannonballs, crates and soldiers per crate: a level needs at least one of each.
                if (Array.IndexOf(RequiredUpgrades, u.Type) >= 0 && u.Tiers[t].Value < 1f)
                    throw new AssetException(path, $"{at}.Tiers[{t}].Value", $"is {u.Tiers[t].Value} for \"{u.Type}\"; expected at least 1.");
            }
            u.CurrentTier = 0;
        }
        foreach (var required in RequiredUpgrades)
        {
            if (!seen.Contains(required))
                throw new AssetException(path, "Upgrades", $"has no \"{required}\" type; expected the types {string.Join(", ", RequiredUpgrades.Select(r => $"\"{r}\""))}.");
        }
        return data;
    }

    private static void RequirePositive(string path, string field, float value)
    {
        if (value <= 0f)
            throw new AssetException(path, field, $"is {value}; expected a number above 0.");
    }

    private static InvalidOperationException NotLoaded() => new("The game data has not been loaded (GameData.Load at start-up).");

    internal static void ResetStatics()
    {
        s_tuning = null;
        s_tuningDefaults = null;
        s_upgrades = null;
    }
}
