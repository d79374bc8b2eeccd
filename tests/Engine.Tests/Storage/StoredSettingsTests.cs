// Stored settings: values survive a fresh open, a change is on disk by the end of its frame, and neither a
// crash half way through a write nor a damaged file loses what was stored before.
using System.Text;
using System.Text.Json;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Storage;

/// <summary>
/// StoredSettings and DataFile hold static state, so each test opens the store on a folder of its
/// own and Dispose puts both back. Expectations about the disk are read from the files themselves,
/// not through the store, which would answer from memory.
/// </summary>
public sealed class StoredSettingsTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the name is fresh each time. The folder is not
    /// created here: tests that plant files create it, and the others leave that to the store.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siegetide-settings-" + Guid.NewGuid().ToString("N"));

    private string SettingsPath => Path.Combine(_folder, StoredSettings.FileName);

    // The temporary file this process writes through.
    private string TempPath => DataFile.TempPathOf(SettingsPath);

    /// <summary>
    /// The order matters. The stream hook goes first, because Close writes pending changes and must
    /// not meet a simulated full disk; Close comes before the delete, so that nothing is written to
    /// the folder or held open in it afterwards.
    /// </summary>
    public override void Dispose()
    {
        DataFile.OpenTempForTests = null;
        StoredSettings.Close();
        // A test that never opened the store has no folder to delete.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void A_write_in_play_makes_no_garbage_but_its_file_handle()
    {
        // A won level writes the store in the middle of play: the writer, its buffer and the key lists are kept.
        StoredSettings.Open(_folder);
        // Two flushes warm the path up before anything is measured: the first creates the file,
        // and the second replaces an existing one, as the measured flush does.
        StoredSettings.SetInt("Coins", 1);
        StoredSettings.SetString("Setup_A_ShipSpeed", "5");
        StoredSettings.Flush();
        StoredSettings.SetInt("Coins", 2);
        StoredSettings.Flush();
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        StoredSettings.SetInt("Coins", 3);
        StoredSettings.Flush();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The operating system's handle of the temporary file is an object of its own (under 100 bytes).
        Assert.InRange(allocated, 0, 100);
        // Parsing allocates, so it waits until the measurement is over. It proves that the
        // measured flush really wrote.
        Assert.Equal(3, JsonDocument.Parse(File.ReadAllBytes(SettingsPath)).RootElement.GetProperty("ints").GetProperty("Coins").GetInt32());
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
        // Gone must reach the disk before it is deleted; otherwise the test would not show that a
        // later write removes it. The deletion itself is written by Close.
        StoredSettings.Flush();
        StoredSettings.DeleteKey("Gone");
        StoredSettings.Close();
        // Close empties the store, so the values read below can only come from the file.
        Assert.Equal(0, StoredSettings.GetInt("Coins"));

        StoredSettings.Open(_folder);
        Assert.Equal(120, StoredSettings.GetInt("Coins"));
        Assert.Equal(int.MinValue, StoredSettings.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, StoredSettings.GetInt("Highest"));
        Assert.Equal("5", StoredSettings.GetString("Setup_A_ShipSpeed"));
        Assert.Equal("Zoë \"the\" <captain>\n", StoredSettings.GetString("Name"));
        Assert.True(StoredSettings.HasKey("Empty"));
        // A stored value wins over the default passed in, even when it has no characters.
        Assert.Equal("", StoredSettings.GetString("Empty", "default"));
        Assert.False(StoredSettings.HasKey("Gone"));
        Assert.Equal(7, StoredSettings.GetInt("Missing", 7));
        Assert.Equal("none", StoredSettings.GetString("Missing", "none"));
        // Loading is not a change, so a fresh open leaves nothing to write.
        Assert.False(StoredSettings.IsDirty);
        Assert.Equal(0, Logs.Count(LogLevel.Warning) + Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_change_made_in_a_frame_is_on_disk_when_the_frame_ends()
    {
        StoredSettings.Open(_folder);
        var buyer = new SceneObject("shop").AddComponent<Buyer>();
        // Opening a folder does not create a settings file; the first change does.
        Assert.False(File.Exists(SettingsPath));

        Step();
        Assert.Equal(1, ReadIntFromDisk("Coins"));
        // The temporary file was renamed over the settings file, so it is gone once the write
        // succeeds.
        Assert.False(File.Exists(TempPath));

        Step();
        Assert.Equal(2, ReadIntFromDisk("Coins"));
        // One write for each of the two frames that changed a value.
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
        // The name all processes shared before, and the name of a process that has ended.
        var shared = SettingsPath + ".tmp";
        // Leftovers are planted under both names, each with the same content, while the store is
        // closed.
        var dead = $"{SettingsPath}.{DeadPid()}.tmp";
        File.WriteAllText(shared, leftover);
        File.WriteAllText(dead, leftover);

        StoredSettings.Open(_folder);
        // The first leftover holds the start of a store with 99 coins, so 120 shows that a
        // temporary file is not taken for settings.
        Assert.Equal(120, StoredSettings.GetInt("Coins"));
        Assert.Equal("5", StoredSettings.GetString("Setup_A_ShipSpeed"));
        Assert.False(File.Exists(shared));
        Assert.False(File.Exists(dead));
        Assert.Equal(whole, File.ReadAllBytes(SettingsPath));
        // The settings file was good, so nothing is set aside; only the leftovers were removed.
        Assert.Empty(AsideFiles());
        Assert.Equal(0, Logs.Count(LogLevel.Error));

        StoredSettings.SetInt("Coins", 121);
        StoredSettings.Flush();
        Assert.Equal(121, ReadIntFromDisk("Coins"));
    }

    /// <summary>
    /// Text that is not JSON, sections or a root of the wrong kind, text after the end, and a file
    /// cut short. Several cases contain a readable Coins of 7, yet the store must not keep it: a
    /// file with a broken structure is refused as a whole.
    /// </summary>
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
        // The error names the file set aside, so that a player can find it.
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));

        StoredSettings.SetInt("Coins", 3);
        StoredSettings.Flush();
        Assert.Equal(3, ReadIntFromDisk("Coins"));
        // Writing the new store must neither touch the old file nor set a second one aside.
        Assert.Equal(aside, Assert.Single(AsideFiles()));
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Values_of_the_wrong_kind_are_skipped_with_a_warning_and_the_file_is_copied_aside()
    {
        Directory.CreateDirectory(_folder);
        // The structure is sound here, so good values load and only bad ones are skipped. Squads
        // is not whole, and Huge is above int.MaxValue, 2,147,483,647. The six bad values together
        // give one warning.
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
        // The next write holds only the values that were loaded, so the copy is the one place
        // where the skipped ones survive.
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
        // Listed before and after, to show that a store without a folder does not fall back on the
        // working or program directory.
        var before = SettingsFilesNearTheTests();
        StoredSettings.SetInt("Coins", 40);
        StoredSettings.SetString("Setup_A_ShipSpeed", "5");
        Step(2);
        StoredSettings.Flush();

        Assert.Null(StoredSettings.FilePath);
        // With no file to write to, a change does not count as pending.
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
        // Setting a key as a string removes the number it held, both in memory and, as checked
        // below, on disk.
        StoredSettings.SetString("Key", "five");
        Assert.Equal(-1, StoredSettings.GetInt("Key", -1));
        Assert.Equal("five", StoredSettings.GetString("Key"));
        StoredSettings.Flush();

        using (var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath)))
        {
            Assert.False(doc.RootElement.GetProperty("ints").TryGetProperty("Key", out _));
            Assert.Equal("five", doc.RootElement.GetProperty("strings").GetProperty("Key").GetString());
        }

        // The same the other way round, this time written by Close.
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
        // The write at the end of this frame fails. The old file stays as it was, while the store
        // goes on answering with the new value.
        Step();
        Assert.True(StoredSettings.IsDirty);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(SettingsPath, StringComparison.Ordinal));
        Assert.Equal(whole, File.ReadAllBytes(SettingsPath));
        Assert.Equal(11, StoredSettings.GetInt("Coins"));

        Directory.Delete(TempPath);
        Step(30); // a failed write waits a second before the next try
        Assert.True(StoredSettings.IsDirty);
        // With the 30 frames above this makes 61, just over a second at 60 frames a second, so the
        // retry falls within these steps.
        Step(31);
        Assert.False(StoredSettings.IsDirty);
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Error); // logged once, not every frame
        Assert.Equal(11, ReadIntFromDisk("Coins"));
    }

    // What a player's folder may hold instead of a settings file. Each is moved aside whole (a link
    // stays a link, a pipe a pipe), logged once, and the store starts fresh and writes a new file.
    public static TheoryData<string> HostileFiles => new() { "not UTF-8", "link to /dev/zero", "FIFO", "folder", "over 1 MiB", "link to a folder" };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_settings_file_is_set_aside_and_the_game_starts_fresh(string hostile)
    {
        Directory.CreateDirectory(_folder);
        // Stays null for links, pipes and folders, whose contents are not compared.
        byte[]? original = null;
        switch (hostile)
        {
            case "not UTF-8":
                // In UTF-8, 0xE9 opens a sequence of three bytes, but a quote follows it. The rest
                // is well-formed JSON, so the encoding alone is what is wrong.
                original = [.. Encoding.ASCII.GetBytes("{\"ints\":{\"Coins\":120},\"strings\":{\"Name\":\"Ren"), 0xE9, .. Encoding.ASCII.GetBytes("\"}}")];
                File.WriteAllBytes(SettingsPath, original);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(SettingsPath, "/dev/zero");
                break;
            case "FIFO":
                // Waits for the command to end, so that the pipe exists before the store is
                // opened.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SettingsPath))
                    mkfifo.WaitForExit();
                break;
            case "folder":
                // The folder has something in it, so it cannot be removed as an empty one could.
                Directory.CreateDirectory(Path.Combine(SettingsPath, "inside"));
                break;
            case "over 1 MiB":
                // The padding alone is 1 << 20 = 1,048,576 characters, so the whole is just over 1
                // MiB. It is valid JSON otherwise: size is the only reason to refuse it.
                original = Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":120},\"strings\":{\"Pad\":\"" + new string('x', 1 << 20) + "\"}}");
                File.WriteAllBytes(SettingsPath, original);
                break;
            case "link to a folder":
                Directory.CreateDirectory(Path.Combine(_folder, "elsewhere"));
                File.CreateSymbolicLink(SettingsPath, Path.Combine(_folder, "elsewhere"));
                break;
        }

        StoredSettings.Open(_folder); // returns at once: a pipe is never opened, /dev/zero never read

        Assert.False(StoredSettings.HasKey("Coins"));
        var error = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Error);
        // Lists entries of all kinds, since what was set aside may be a folder or a link to one.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder, "settings.unreadable-*.json"));
        Assert.Contains(Path.GetFileName(aside), error.Text, StringComparison.Ordinal);
        if (original != null)
            Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.False(Path.Exists(SettingsPath));

        StoredSettings.SetInt("Coins", 3);
        StoredSettings.Flush();
        // The new file is an ordinary one in the old entry's place, not something written through
        // a link or into a pipe.
        Assert.Equal(DataFileKind.Regular, DataFile.GetKind(SettingsPath));
        Assert.Equal(3, ReadIntFromDisk("Coins"));
    }

    [Fact]
    public void A_link_to_a_good_settings_file_is_read_as_that_file()
    {
        Directory.CreateDirectory(_folder);
        var target = Path.Combine(_folder, "kept-elsewhere.json");
        File.WriteAllText(target, "{\"ints\":{\"Coins\":44}}");
        // A link is not refused for being a link: what it leads to decides, and here that is a
        // regular file with valid settings.
        File.CreateSymbolicLink(SettingsPath, target);

        StoredSettings.Open(_folder);

        Assert.Equal(44, StoredSettings.GetInt("Coins"));
        Assert.DoesNotContain(Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    // A full disk, as a stream that takes a few bytes and then fails as the system does when it is full.
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void On_a_full_disk_the_old_file_stays_whole_no_temporary_file_is_left_and_the_failure_is_kept(int bytesThatFit)
    {
        StoredSettings.Open(_folder);
        StoredSettings.SetInt("Coins", 10);
        StoredSettings.Flush();
        var whole = File.ReadAllBytes(SettingsPath);

        // With 0 the write fails before a byte is stored; with 10 a partial temporary file exists
        // and has to be removed.
        DataFile.OpenTempForTests = path => new FullDiskStream(path, bytesThatFit);
        StoredSettings.SetInt("Coins", 11);
        StoredSettings.Flush(force: true);

        Assert.Equal(whole, File.ReadAllBytes(SettingsPath));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.True(StoredSettings.IsDirty);
        Assert.Contains("No space left on device", StoredSettings.WriteError, StringComparison.Ordinal);

        DataFile.OpenTempForTests = null;
        // No frame passes after the failure, so the forced flush has to write without the usual
        // wait. Success also clears the stored error.
        StoredSettings.Flush(force: true);
        Assert.Null(StoredSettings.WriteError);
        Assert.Equal(11, ReadIntFromDisk("Coins"));
    }

    [Fact]
    public void On_a_full_disk_the_copy_of_a_file_with_skipped_values_is_never_left_empty()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsPath, "{\"ints\":{\"Coins\":120,\"Ammo\":\"two\"}}");
        // Set before Open, because the copy of a file with skipped values is written while
        // opening.
        DataFile.OpenTempForTests = path => new FullDiskStream(path, 0);

        StoredSettings.Open(_folder);

        Assert.Equal(120, StoredSettings.GetInt("Coins"));
        // The pattern has no extension, so a partly written copy under a longer name would be
        // found too.
        Assert.Empty(Directory.GetFiles(_folder, "settings.unreadable-*"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_temporary_file_of_a_live_process_is_left_alone()
    {
        Directory.CreateDirectory(_folder);
        // Process 1 runs as long as the system does.
        var live = $"{SettingsPath}.1.tmp";
        File.WriteAllText(live, "{\"ints\":{\"Coins\":5}}");

        StoredSettings.Open(_folder);
        StoredSettings.SetInt("Coins", 6);
        StoredSettings.Flush();

        // Open removes temporary files only of processes that have ended; this one may still be in
        // the middle of a write.
        Assert.True(File.Exists(live));
        Assert.Equal(6, ReadIntFromDisk("Coins"));
    }

    [Fact]
    public void A_second_instance_on_the_folder_reads_the_values_and_writes_nothing()
    {
        Directory.CreateDirectory(_folder);
        // The skipped value and the leftover give the store two reasons to touch the folder on
        // opening, apart from the change made later.
        File.WriteAllText(SettingsPath, "{\"ints\":{\"Coins\":120,\"Ammo\":\"two\"}}");
        var leftover = $"{SettingsPath}.{DeadPid()}.tmp";
        File.WriteAllText(leftover, "half");
        var before = File.ReadAllBytes(SettingsPath);
        // The first instance: it holds the folder's lock as the store does.
        using (new FileStream(Path.Combine(_folder, StoredSettings.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            StoredSettings.Open(_folder);
            Assert.True(StoredSettings.IsReadOnly);
            Assert.Equal(120, StoredSettings.GetInt("Coins"));
            Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("read-only", StringComparison.Ordinal));

            // The change is accepted in memory. Neither the end of a frame nor Close, the two
            // moments that would normally write it, may bring it to the disk.
            StoredSettings.SetInt("Coins", 500);
            Step(3);
            StoredSettings.Close();
            Assert.Equal(before, File.ReadAllBytes(SettingsPath));
            Assert.Empty(Directory.GetFiles(_folder, "settings.unreadable-*")); // not even the copy of skipped values
            Assert.True(File.Exists(leftover)); // it cleans nothing up either
        }

        // Once the first instance has gone, the next one writes again.
        StoredSettings.Open(_folder);
        Assert.False(StoredSettings.IsReadOnly);
        StoredSettings.SetInt("Coins", 121);
        StoredSettings.Flush();
        Assert.Equal(121, ReadIntFromDisk("Coins"));
    }

    /// <summary>
    /// Counts down from 4,000,000 to the first id without a live process. The loop has no other
    /// end.
    /// </summary>
    private static int DeadPid()
    {
        for (var pid = 4_000_000; ; pid--)
        {
            if (!DataFile.IsProcessAlive(pid))
                return pid;
        }
    }

    /// <summary>
    /// Creates a real file at the path, so tests can check that the store removes it after the
    /// failure.
    /// </summary>
    private sealed class FullDiskStream(string path, int room) : FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)
    {
        private int _written;

        // The span overload of a derived FileStream comes here too.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // With room for 10 bytes, a first write of 50 stores 10 and then throws. Setting
            // _written to room makes each later write of any bytes fail as well.
            if (_written + count > room)
            {
                base.Write(buffer, offset, Math.Max(0, room - _written));
                _written = room;
                // Pushes the partial bytes out of the stream's buffer before the exception, so
                // that the file really holds them.
                base.Flush();
                throw new IOException("No space left on device : '" + Name + "'");
            }
            _written += count;
            base.Write(buffer, offset, count);
        }
    }

    /// <summary>
    /// Bypasses the store and parses the file. A missing file, section or key throws and so fails
    /// the test.
    /// </summary>
    private int ReadIntFromDisk(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }

    private string[] AsideFiles() => Directory.GetFiles(_folder, "settings.unreadable-*.json");

    /// <summary>
    /// Sorted, because the order of a directory listing is not guaranteed and the lists are
    /// compared item by item. The pattern also catches temporary files.
    /// </summary>
    private static string[] SettingsFilesNearTheTests() =>
        new[] { Environment.CurrentDirectory, AppContext.BaseDirectory }
            .SelectMany(d => Directory.GetFiles(d, "settings.json*"))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// Changes the store from inside a frame, as game code does. Coins starts at 0, so after n
    /// frames with Spend on it holds n.
    /// </summary>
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
