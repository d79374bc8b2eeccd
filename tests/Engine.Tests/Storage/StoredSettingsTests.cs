// Stored settings: values survive a fresh open, a change is on disk by the end of its frame, and neither a
// crash half way through a write nor a damaged file loses what was stored before.
using System.Text;
using System.Text.Json;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Storage;

public sealed class StoredSettingsTests : EngineTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siegetide-settings-" + Guid.NewGuid().ToString("N"));

    private string SettingsPath => Path.Combine(_folder, StoredSettings.FileName);

    private string TempPath => SettingsPath + ".tmp";

    public override void Dispose()
    {
        StoredSettings.Close();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Values_round_trip_through_a_fresh_open()
    {
        StoredSettings.Open(_folder);
        StoredSettings.SetInt("Coins", 120);
        StoredSettings.SetInt("Lowest", int.MinValue);
        StoredSettings.SetInt("Highest", int.MaxValue);
        StoredSettings.SetInt("Gone", 1);
        StoredSettings.SetString("Setup_A_ShipSpeed", "5");
        StoredSettings.SetString("Name", "Zoë \"the\" <captain>\n");
        StoredSettings.SetString("Empty", "");
        StoredSettings.Flush();
        StoredSettings.DeleteKey("Gone");
        StoredSettings.Close();
        Assert.Equal(0, StoredSettings.GetInt("Coins"));

        StoredSettings.Open(_folder);
        Assert.Equal(120, StoredSettings.GetInt("Coins"));
        Assert.Equal(int.MinValue, StoredSettings.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, StoredSettings.GetInt("Highest"));
        Assert.Equal("5", StoredSettings.GetString("Setup_A_ShipSpeed"));
        Assert.Equal("Zoë \"the\" <captain>\n", StoredSettings.GetString("Name"));
        Assert.True(StoredSettings.HasKey("Empty"));
        Assert.Equal("", StoredSettings.GetString("Empty", "default"));
        Assert.False(StoredSettings.HasKey("Gone"));
        Assert.Equal(7, StoredSettings.GetInt("Missing", 7));
        Assert.Equal("none", StoredSettings.GetString("Missing", "none"));
        Assert.False(StoredSettings.IsDirty);
        Assert.Equal(0, Logs.Count(LogLevel.Warning) + Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_change_made_in_a_frame_is_on_disk_when_the_frame_ends()
    {
        StoredSettings.Open(_folder);
        var buyer = new SceneObject("shop").AddComponent<Buyer>();
        Assert.False(File.Exists(SettingsPath));

        Step();
        Assert.Equal(1, ReadIntFromDisk("Coins"));
        Assert.False(File.Exists(TempPath));

        Step();
        Assert.Equal(2, ReadIntFromDisk("Coins"));
        Assert.Equal(2, StoredSettings.WriteCount);

        // Setting a value it already holds is no change: nothing more is written.
        buyer.Spend = false;
        StoredSettings.SetInt("Coins", 2);
        Step(3);
        Assert.Equal(2, StoredSettings.WriteCount);
    }

    [Theory]
    [InlineData("{\n  \"ints\": {\n    \"Coins\": 99")]
    [InlineData("\u0001\u0002 not json at all")]
    [InlineData("")]
    public void A_crash_between_writing_the_temporary_file_and_renaming_it_keeps_the_old_values(string leftover)
    {
        StoredSettings.Open(_folder);
        StoredSettings.SetInt("Coins", 120);
        StoredSettings.SetString("Setup_A_ShipSpeed", "5");
        StoredSettings.Close();
        var whole = File.ReadAllBytes(SettingsPath);
        File.WriteAllText(TempPath, leftover);

        StoredSettings.Open(_folder);
        Assert.Equal(120, StoredSettings.GetInt("Coins"));
        Assert.Equal("5", StoredSettings.GetString("Setup_A_ShipSpeed"));
        Assert.False(File.Exists(TempPath));
        Assert.Equal(whole, File.ReadAllBytes(SettingsPath));
        Assert.Empty(AsideFiles());
        Assert.Equal(0, Logs.Count(LogLevel.Error));

        StoredSettings.SetInt("Coins", 121);
        StoredSettings.Flush();
        Assert.Equal(121, ReadIntFromDisk("Coins"));
    }

    [Theory]
    [InlineData("garbage {{{")]
    [InlineData("{\"ints\": {\"Coins\": 7}, \"strings\": 3}")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("[{\"ints\": {\"Coins\": 7}}]")]
    [InlineData("{\"ints\": {\"Coins\": 7}} trailing")]
    [InlineData("{\"ints\": {\"Coins\": 7")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_folder);
        var original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SettingsPath, original);

        StoredSettings.Open(_folder);
        Assert.False(StoredSettings.HasKey("Coins"));
        Assert.Equal(1, Logs.Count(LogLevel.Error));
        var aside = Assert.Single(AsideFiles());
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));

        StoredSettings.SetInt("Coins", 3);
        StoredSettings.Flush();
        Assert.Equal(3, ReadIntFromDisk("Coins"));
        Assert.Equal(aside, Assert.Single(AsideFiles()));
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Values_of_the_wrong_kind_are_skipped_with_a_warning_and_the_file_is_copied_aside()
    {
        Directory.CreateDirectory(_folder);
        const string content = """
            { "ints": { "Coins": 120, "Ammo": "two", "Squads": 2.5, "Huge": 3000000000, "Flag": true },
              "strings": { "Name": "Ann", "Number": 5, "Nothing": null } }
            """;
        File.WriteAllText(SettingsPath, content);

        StoredSettings.Open(_folder);
        Assert.Equal(120, StoredSettings.GetInt("Coins"));
        Assert.Equal("Ann", StoredSettings.GetString("Name"));
        foreach (var key in new[] { "Ammo", "Squads", "Huge", "Flag", "Number", "Nothing" })
            Assert.False(StoredSettings.HasKey(key), key);
        Assert.Equal(1, Logs.Count(LogLevel.Warning));
        Assert.Equal(0, Logs.Count(LogLevel.Error));
        var copy = Assert.Single(AsideFiles());
        Assert.Equal(content, File.ReadAllText(copy));

        StoredSettings.SetInt("Coins", 121);
        StoredSettings.Flush();
        Assert.Equal(121, ReadIntFromDisk("Coins"));
        Assert.Equal(content, File.ReadAllText(copy));
    }

    [Fact]
    public void A_store_never_opened_lives_in_memory_and_writes_nothing()
    {
        var before = SettingsFilesNearTheTests();
        StoredSettings.SetInt("Coins", 40);
        StoredSettings.SetString("Setup_A_ShipSpeed", "5");
        Step(2);
        StoredSettings.Flush();

        Assert.Null(StoredSettings.FilePath);
        Assert.False(StoredSettings.IsDirty);
        Assert.Equal(0, StoredSettings.WriteCount);
        Assert.Equal(40, StoredSettings.GetInt("Coins"));
        Assert.Equal(before, SettingsFilesNearTheTests());

        // Opening a folder replaces the memory store; its values are not carried into the file.
        StoredSettings.Open(_folder);
        Step();
        Assert.False(StoredSettings.HasKey("Coins"));
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value()
    {
        StoredSettings.Open(_folder);
        StoredSettings.SetInt("Key", 5);
        StoredSettings.SetString("Key", "five");
        Assert.Equal(-1, StoredSettings.GetInt("Key", -1));
        Assert.Equal("five", StoredSettings.GetString("Key"));
        StoredSettings.Flush();

        using (var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath)))
        {
            Assert.False(doc.RootElement.GetProperty("ints").TryGetProperty("Key", out _));
            Assert.Equal("five", doc.RootElement.GetProperty("strings").GetProperty("Key").GetString());
        }

        StoredSettings.SetInt("Key", 6);
        StoredSettings.Close();
        StoredSettings.Open(_folder);
        Assert.Equal(6, StoredSettings.GetInt("Key"));
        Assert.Equal("none", StoredSettings.GetString("Key", "none"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_whole_and_the_change_pending()
    {
        StoredSettings.Open(_folder);
        StoredSettings.SetInt("Coins", 10);
        StoredSettings.Flush();
        var whole = File.ReadAllBytes(SettingsPath);

        // A folder where the temporary file should go makes creating it fail, whoever runs the tests.
        Directory.CreateDirectory(TempPath);
        StoredSettings.SetInt("Coins", 11);
        Step();
        Assert.True(StoredSettings.IsDirty);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(SettingsPath, StringComparison.Ordinal));
        Assert.Equal(whole, File.ReadAllBytes(SettingsPath));
        Assert.Equal(11, StoredSettings.GetInt("Coins"));

        Directory.Delete(TempPath);
        Step(30); // a failed write waits a second before the next try
        Assert.True(StoredSettings.IsDirty);
        Step(31);
        Assert.False(StoredSettings.IsDirty);
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Error); // logged once, not every frame
        Assert.Equal(11, ReadIntFromDisk("Coins"));
    }

    private int ReadIntFromDisk(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }

    private string[] AsideFiles() => Directory.GetFiles(_folder, "settings.unreadable-*.json");

    private static string[] SettingsFilesNearTheTests() =>
        new[] { Environment.CurrentDirectory, AppContext.BaseDirectory }
            .SelectMany(d => Directory.GetFiles(d, "settings.json*"))
            .Order(StringComparer.Ordinal)
            .ToArray();

    private sealed class Buyer : Component
    {
        public bool Spend { get; set; } = true;

        protected internal override void OnUpdate()
        {
            if (Spend)
                StoredSettings.SetInt("Coins", StoredSettings.GetInt("Coins") + 1);
        }
    }
}
