// FixtureLevels: small scenes built in code for the game tests: a menu scene and level scenes holding
// the level's singletons (tuning holder, upgrade manager, stage machine, level manager).
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Tests.Support;

/// <summary>
/// One instance serves one test: the scenes it builds share its tuning records, upgrade table and
/// tower material, so a test can change these before or between loads.
/// </summary>
internal sealed class FixtureLevels
{
    public ScriptableGeneralData Live { get; } = new() { CannonballSpeed = 40, CrateSpeed = 20, ShipSpeed = 5 };

    /// <summary>
    /// A separate object from Live with equal values. A start can copy these over Live, so a test
    /// that wants other starting values sets them here before loading.
    /// </summary>
    public ScriptableGeneralData Defaults { get; } = new() { CannonballSpeed = 40, CrateSpeed = 20, ShipSpeed = 5 };

    /// <summary>
    /// Values and prices pair up by tier: Ammo starts at 3 for nothing, tier 1 gives 4 for 10 coins
    /// and tier 2 gives 5 for 20.
    /// </summary>
    public UpgradesData Upgrades { get; } = Table(("Ammo", [3, 4, 5], [0, 10, 20]), ("Squads", [2, 3], [0, 15]), ("Squad Size", [3, 4], [0, 5]), ("Loot Bonus", [0, 5], [0, 7]));

    public Material TowerMaterial { get; } = new("towers", Color.White);

    /// <summary>
    /// Scene names in the order they were built; a scene that is built again is listed again.
    /// </summary>
    public List<string> Built { get; } = [];

    /// <summary>
    /// The values set the number of tiers. A shorter price array throws, and surplus prices are
    /// ignored.
    /// </summary>
    public static UpgradesData Table(params (string Type, float[] Values, int[] Prices)[] types)
    {
        var data = new UpgradesData();
        foreach (var (type, values, prices) in types)
        {
            var list = new UpgradeList { Type = type };
            for (var i = 0; i < values.Length; i++)
                list.Tiers.Add(new UpgradeParams { Value = values[i], Price = prices[i] });
            data.Upgrades.Add(list);
        }
        return data;
    }

    /// <summary>Installs a build of the menu and the given levels, each level built by <see cref="BuildLevel"/>.</summary>
    public void Install(params string[] levels)
    {
        SceneManager.SetBuildList(["00", .. levels]);
        // A name outside the menu and the given levels gets no builder (null).
        SceneManager.SetBuilders(name => name == "00" ? BuildMenu : levels.Contains(name) ? BuildLevel : null);
    }

    public void BuildMenu(Scene scene)
    {
        Built.Add(scene.Name);
        AddPersistent();
        AddDataHolder();
    }

    public void BuildLevel(Scene scene)
    {
        Built.Add(scene.Name);
        AddPersistent();
        AddDataHolder();
        var upgrades = new SceneObject("UpgradesManager").AddComponent<UpgradesManager>();
        upgrades.Data = Upgrades;
        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.m_TowerFadeMat = TowerMaterial;
        controller.m_StartButton = new SceneObject("StartButton");
    }

    private static void AddPersistent()
    {
        new SceneObject("LevelManager").AddComponent<LevelManager>();
        new SceneObject("OrvaneManager").AddComponent<OrvaneManager>();
    }

    /// <summary>
    /// Hands over the same two records for each scene, so a holder built later sees earlier edits
    /// to them.
    /// </summary>
    private void AddDataHolder()
    {
        var holder = new SceneObject("DataHolder").AddComponent<DataHolder>();
        holder.generalData = Live;
        holder.defaultGeneralData = Defaults;
    }
}
