// StoredSettingsBenchmarks: the cost of one stored-settings change written through, as a purchase or a
// coin reward does at the end of its frame: the file is rewritten whole (temporary file, flush to disk,
// rename). The store holds what a played game holds: coins, the upgrade tiers and the setup strings.
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class StoredSettingsBenchmarks
{
    private static readonly string[] _setupFields = ["ShipSpeed", "CannonballSpeed", "CrateSpeed", "SoldierSpeed", "TowerAttackRadius", "CastleHitPoints"];

    private string _folder = "";
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "siegetide-bench-settings-" + Guid.NewGuid().ToString("N"));
        StoredSettings.Open(_folder);
        StoredSettings.SetInt("Coins", 0);
        StoredSettings.SetInt("Ammo", 5);
        StoredSettings.SetInt("Squads", 4);
        StoredSettings.SetInt("Squad Size", 4);
        StoredSettings.SetInt("Loot Bonus", 3);
        // Five saved setups of six tuning fields each: thirty strings.
        foreach (var setup in "ABCDE")
        {
            foreach (var field in _setupFields)
                StoredSettings.SetString($"Setup_{setup}_{field}", "12.5");
        }
        StoredSettings.Flush();
    }

    [Benchmark]
    public void SetCoinsAndFlush()
    {
        StoredSettings.SetInt("Coins", _coins++);
        StoredSettings.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        StoredSettings.Close();
        Directory.Delete(_folder, recursive: true);
        EngineState.Reset();
    }
}
