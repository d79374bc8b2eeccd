// Game data: the shipped tuning and upgrade files load and make sense, and a bad file stops start-up with
// one message naming the file and the field.
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Content;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Content;

/// <summary>
/// Loads game data from good and damaged JSON and checks what comes back or how it is refused.
/// Tuning and Upgrades hold one valid file each, and a bad case is made by replacing a piece of
/// that text, so each failure has a single cause. GameData.Load reads the whole set from the data
/// folder under Application.AssetsRoot, while LoadTuning and LoadUpgrades read one file by its
/// path. AssetsRoot is shared by the whole process, so it is saved before a test and put back in
/// Dispose.
/// </summary>
public sealed class GameDataTests : GameTest
{
    /// <summary>
    /// The bad cases search this text for exact pieces, spaces included, such as the ship speed
    /// with its trailing comma and space. Changing a value or the spacing here means changing the
    /// rows that look for it.
    /// </summary>
    private const string Tuning = """
        { "ShowFPS": false, "TimeScale": 1, "ShipSpeed": 6, "CannonballSpeed": 40, "CannonballHeightPerUnit": 0.3,
          "CrateSpeed": 25, "CrateHeightPerUnit": 0.35, "ExplosionRadius": 4, "ExplosionForce": { "min": 8, "max": 14 },
          "ExplosionUpwardsMomentum": 2, "SoldierSpeed": { "min": 3, "max": 4 }, "SoldierAcceleration": 20,
          "SoldierTurnSpeed": 540, "TowerAttackRadius": 18, "TowerAttackCooldown": 2.5, "CastleHitPoints": 100,
          "RaidStallSeconds": 6, "RaidWanderSeconds": 45, "ShakeAmplitude": 0.45, "ShakeDuration": 0.35, "ShakeFrequency": 17,
          "ShakeNearRadius": 45, "ShakeFarRadius": 110, "ShakeMaxAmplitude": 0.9, "HitFlashEmission": 0.7,
          "HitFlashTime": 0.18, "HitFlashMinInterval": 0.35, "SquashAmount": 0.3, "SquashTime": 0.22, "SquashMinSpeed": 3,
          "LootCoinsPerSecond": 12, "LootCoinFlightTime": 0.6, "LootPunchScale": 0.12, "GatePopScale": 0.5,
          "GatePopTime": 0.3, "CrosshairPulseScale": 0.15, "CrosshairPulseTime": 0.3 }
        """;

    /// <summary>
    /// Order matters, because expected field names carry indexes: Squads is Upgrades[1], Squad Size
    /// is Upgrades[2] and Loot Bonus is Upgrades[3]. The prices above 0 all differ, so replacing
    /// one of them touches a single tier.
    /// </summary>
    private const string Upgrades = """
        { "Upgrades": [
          { "Type": "Ammo", "Tiers": [{ "Value": 3, "Price": 0 }, { "Value": 4, "Price": 30 }] },
          { "Type": "Squads", "Tiers": [{ "Value": 2, "Price": 0 }, { "Value": 3, "Price": 40 }] },
          { "Type": "Squad Size", "Tiers": [{ "Value": 3, "Price": 0 }, { "Value": 4, "Price": 25 }] },
          { "Type": "Loot Bonus", "Tiers": [{ "Value": 0, "Price": 0 }, { "Value": 5, "Price": 50 }] } ] }
        """;

    /// <summary>
    /// A field initializer runs before the base constructor and the test body, so this is the root
    /// as it stood before either could change it.
    /// </summary>
    private readonly string _savedAssetsRoot = Application.AssetsRoot;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siegetide-data-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Put back before the folder goes, so the shared root never points at a deleted folder.
        Application.AssetsRoot = _savedAssetsRoot;
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void The_shipped_files_load_and_make_sense()
    {
        // Uses the repository's own assets here, not the small texts above.
        Application.AssetsRoot = RepoAssets();
        GameData.Load();

        Assert.True(GameData.IsLoaded);
        foreach (var tuning in new[] { GameData.Tuning, GameData.TuningDefaults })
        {
            Assert.True(tuning.CannonballSpeed > 0f);
            Assert.True(tuning.CrateSpeed > 0f);
            Assert.Equal(100f, tuning.CastleHitPoints);
        }
        // Two separate objects, so setting a field on the live tuning leaves the defaults as they
        // were loaded.
        Assert.NotSame(GameData.Tuning, GameData.TuningDefaults);

        var types = GameData.Upgrades.Upgrades.Select(u => u.Type).ToList();
        Assert.Contains("Ammo", types);
        Assert.Contains("Squads", types);
        Assert.Contains("Squad Size", types);
        Assert.True(types.Count >= 4, $"only {string.Join(", ", types)}");
        foreach (var u in GameData.Upgrades.Upgrades)
        {
            // A rule for the shipped files only: the loader also accepts the two-tier upgrades in
            // the text above.
            Assert.InRange(u.Tiers.Count, 4, 6);
            Assert.Equal(0, u.CurrentTier);
            // Starts at 1 because each tier is compared with the one before it. Prices must rise
            // strictly, so 30 followed by 30 fails.
            for (var t = 1; t < u.Tiers.Count; t++)
                Assert.True(u.Tiers[t].Price > u.Tiers[t - 1].Price, $"{u.Type} tier {t} costs {u.Tiers[t].Price}, no more than the tier before");
        }
    }

    [Fact]
    public void A_bad_file_loads_nothing_at_all()
    {
        // GameData.Load looks in a folder named data under the assets root, so the files must be
        // placed there.
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        File.WriteAllText(Path.Combine(data, GameData.TuningFile), Tuning);
        File.WriteAllText(Path.Combine(data, GameData.TuningDefaultsFile), Tuning);
        // Only this file is bad. Both tuning files are valid, so a loader that published each file
        // as soon as it was read would leave the tuning set, and the checks below would catch it.
        File.WriteAllText(Path.Combine(data, GameData.UpgradesFile), Upgrades.Replace("\"Price\": 30", "\"Price\": -30", StringComparison.Ordinal));
        Application.AssetsRoot = _folder;

        var e = Assert.Throws<AssetException>(GameData.Load);
        Assert.Equal(Path.Combine(data, GameData.UpgradesFile), e.File);
        Assert.False(GameData.IsLoaded);
        // After a refused load, reading the tuning throws and does not hand back null or half a
        // set.
        Assert.Throws<InvalidOperationException>(() => GameData.Tuning);
    }

    /// <summary>
    /// Each row gives the file kind, the text to find, its replacement, the field to be named and a
    /// part of the message. Turning the price 40 into -40 must name Upgrades[1].Tiers[1].Price, the
    /// second tier of the second upgrade. A cannonball speed of 0 fails the check for a number
    /// above 0, while 1e-30 passes that one and is refused by the range from 1 to 200.
    /// </summary>
    [Theory]
    [InlineData("upgrades", "\"Squads\"", "\"Squadrons\"", "Upgrades", "has no \"Squads\" type")]
    [InlineData("upgrades", "[{ \"Value\": 3, \"Price\": 0 }, { \"Value\": 4, \"Price\": 30 }]", "[]", "Upgrades[0].Tiers", "is empty for \"Ammo\"")]
    [InlineData("upgrades", "\"Price\": 40", "\"Price\": -40", "Upgrades[1].Tiers[1].Price", "expected a price of at least 0")]
    [InlineData("upgrades", "\"Loot Bonus\"", "\"Squads\"", "Upgrades[3].Type", "repeats \"Squads\"")]
    [InlineData("upgrades", "\"Loot Bonus\"", "\" \"", "Upgrades[3].Type", "is empty")]
    [InlineData("upgrades", "\"Value\": 2,", "\"Value\": 0,", "Upgrades[1].Tiers[0].Value", "expected at least 1")]
    [InlineData("upgrades", "\"Price\": 25", "\"Price\": \"25\"", "Upgrades[2].Tiers[1].Price", "must be a whole number")]
    [InlineData("upgrades", "\"Upgrades\"", "\"Upgrade\"", "Upgrade", "is not a field of UpgradesData")]
    [InlineData("tuning", "\"CannonballSpeed\": 40", "\"CannonballSpeed\": 0", "CannonballSpeed", "expected a number above 0")]
    [InlineData("tuning", "\"CrateSpeed\": 25", "\"CrateSpeed\": -25", "CrateSpeed", "expected a number above 0")]
    [InlineData("tuning", "\"CastleHitPoints\": 100", "\"CastleHitPoints\": 0", "CastleHitPoints", "expected a number above 0")]
    [InlineData("tuning", "\"RaidStallSeconds\": 6", "\"RaidStallSeconds\": 0", "RaidStallSeconds", "expected a number above 0")]
    [InlineData("tuning", "\"TimeScale\": 1", "\"TimeScale\": -1", "TimeScale", "expected a number of at least 0")]
    [InlineData("tuning", "\"CrateSpeed\": 25", "\"CrateSpeed\": \"fast\"", "CrateSpeed", "must be a number; found the text \"fast\"")]
    [InlineData("tuning", "\"ShowFPS\": false", "\"ShowFPS\": \"no\"", "ShowFPS", "must be true or false")]
    [InlineData("tuning", "\"ShipSpeed\": 6, ", "", "ShipSpeed", "is missing; expected a number")]
    [InlineData("tuning", "{ \"min\": 8, \"max\": 14 }", "{ \"min\": 8 }", "ExplosionForce.max", "is missing")]
    // Well-formed but absurd values: each hung or soft-locked the game before it had a range.
    [InlineData("tuning", "\"CannonballHeightPerUnit\": 0.3", "\"CannonballHeightPerUnit\": 1e30", "CannonballHeightPerUnit", "is 1E+30; expected a number from 0 to 3.")]
    [InlineData("tuning", "\"CannonballSpeed\": 40", "\"CannonballSpeed\": 1e-30", "CannonballSpeed", "is 1E-30; expected a number from 1 to 200.")]
    [InlineData("tuning", "\"TimeScale\": 1", "\"TimeScale\": 1e30", "TimeScale", "is 1E+30; expected a number from 0 to 10.")]
    [InlineData("tuning", "{ \"min\": 8, \"max\": 14 }", "{ \"min\": 14, \"max\": 8 }", "ExplosionForce", "is 14 to 8; expected a min no larger than the max.")]
    [InlineData("tuning", "{ \"min\": 3, \"max\": 4 }", "{ \"min\": 0, \"max\": 4 }", "SoldierSpeed", "is 0 to 4; expected a number from 0.1 to 20.")]
    public void A_bad_file_is_refused_naming_the_file_and_the_field(string kind, string from, string to, string field, string expected)
    {
        var text = (kind == "tuning" ? Tuning : Upgrades).Replace(from, to, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing. Without this check, a row that
        // no longer matches would write a valid file and fail later with a misleading "no
        // exception thrown".
        Assert.NotEqual(kind == "tuning" ? Tuning : Upgrades, text);
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, kind + ".json");
        File.WriteAllText(path, text);

        // Assert.Throws wants exactly AssetException, so a raw JSON or number error that escaped
        // the loader would fail the row.
        var e = Assert.Throws<AssetException>(() => Load(kind, path));

        Assert.StartsWith(path + ": ", e.Message, StringComparison.Ordinal);
        Assert.Equal(field, e.Field);
        // The message has to name the field as well as the property does, since the message is
        // what a person reads when start-up stops.
        Assert.Contains($"field \"{field}\" ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("tuning")]
    [InlineData("upgrades")]
    public void A_missing_file_is_refused_naming_the_file(string kind)
    {
        // The folder is not created either, so the whole path is absent; the loader must still
        // report it as an AssetException and not let the file system's own exception through.
        var path = Path.Combine(_folder, kind + ".json");

        var e = Assert.Throws<AssetException>(() => Load(kind, path));

        Assert.StartsWith(path + ": cannot be read", e.Message, StringComparison.Ordinal);
        Assert.Equal(path, e.File);
    }

    /// <summary>
    /// Shows that the two texts load untouched. When this fails, look here before the refusal
    /// cases, which rest on the replaced text being the only thing wrong.
    /// </summary>
    [Fact]
    public void The_fixture_files_are_valid()
    {
        Directory.CreateDirectory(_folder);
        var tuning = Path.Combine(_folder, "tuning.json");
        var upgrades = Path.Combine(_folder, "upgrades.json");
        File.WriteAllText(tuning, Tuning);
        File.WriteAllText(upgrades, Upgrades);

        Assert.Equal(40f, GameData.LoadTuning(tuning).CannonballSpeed);
        Assert.Equal(4, GameData.LoadUpgrades(upgrades).Upgrades.Count);
    }

    /// <summary>
    /// Any kind other than tuning is loaded as upgrades, the same choice the bad-file test makes
    /// when it picks its text; the two must agree.
    /// </summary>
    private static void Load(string kind, string path)
    {
        if (kind == "tuning")
            GameData.LoadTuning(path);
        else
            GameData.LoadUpgrades(path);
    }

    /// <summary>
    /// Tests run from a build output folder, so this climbs from there until a folder holds
    /// assets/levels/build.json. Started in /repo/tests/bin, it tries that folder, then
    /// /repo/tests, then /repo, and returns /repo/assets.
    /// </summary>
    private static string RepoAssets()
    {
        // Parent is null at the root of the drive, which ends the climb.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "assets", "levels", "build.json")))
                return Path.Combine(dir.FullName, "assets");
        }
        // Says plainly that the assets were not found, so the failure is not mistaken for a bad
        // data file.
        throw new DirectoryNotFoundException($"No assets/levels/build.json above {AppContext.BaseDirectory}.");
    }
}
