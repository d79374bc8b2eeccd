// StoredSettings: the game's persistent key-value store of integers and strings, read with a default.
// One JSON file (settings.json) in the data folder. A change is written through by the end of the frame
// in which it was made (the loop flushes at its last step; the host flushes on exit), by writing a
// temporary file, flushing it to disk and renaming it over the old one: a crash at any moment leaves
// either the old or the new file whole. A file that cannot be read is kept aside under a new name, the
// problem is logged, and the game starts fresh. Until a folder is opened the store lives in memory only.
// One process writes a folder at a time: opening it takes a lock (settings.lock, held open with no
// sharing until the store closes; the system drops it when the process dies, however it dies). A second
// process on the same folder reads the stored values but never writes: it keeps its changes in memory
// and says so (IsReadOnly). Two writers would each write their own whole copy, and the last one would
// silently undo the other's coins; one writer and a reader lose nothing that was stored.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Storage;

public static class StoredSettings
{
    public const string FileName = "settings.json";

    public const string LockFileName = "settings.lock";

    private static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _dirty;
    private static bool _failing;
    private static double _retryAt;
    private static FileStream? _lock;

    // What the framework reports when another process holds the lock file: Windows' sharing and lock
    // violations, and elsewhere the errno of the refused lock (EWOULDBLOCK: 11 on Linux, 35 on macOS).
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        || (OperatingSystem.IsLinux() && e.HResult == 11)
        || (OperatingSystem.IsMacOS() && e.HResult == 35);

    /// <summary>The file behind the store, or null while it lives in memory only.</summary>
    public static string? FilePath => _path;

    /// <summary>True when a change waits to be written.</summary>
    public static bool IsDirty => _dirty;

    /// <summary>How many times the file has been written since it was opened.</summary>
    public static int WriteCount { get; private set; }

    /// <summary>True when another process holds the folder: values are read from it, changes stay in memory.</summary>
    public static bool IsReadOnly { get; private set; }

    /// <summary>Why the last write failed, while the change it carried is still not on disk; null otherwise.</summary>
    public static string? WriteError { get; private set; }

    /// <summary>Opens (or creates) the store in <paramref name="folder"/>, replacing whatever was in memory.</summary>
    public static void Open(string folder)
    {
        Close();
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        IsReadOnly = !TryLock(folder);
        if (IsReadOnly)
            Log.Warning($"Another Siege Tide is using the data folder {folder}: this one runs read-only, and nothing it changes is stored.");
        SettingsFile.Load(_path, _ints, _strings, mayChange: !IsReadOnly);
        if (!IsReadOnly)
            SettingsFile.PrepareWriter();
    }

    /// <summary>Writes what is pending and goes back to a store in memory only.</summary>
    public static void Close()
    {
        Flush(force: true);
        _lock?.Dispose();
        _lock = null;
        IsReadOnly = false;
        WriteError = null;
        _path = null;
        _ints.Clear();
        _strings.Clear();
        _dirty = false;
        _failing = false;
        WriteCount = 0;
    }

    public static int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value && !_strings.ContainsKey(key))
            return;
        _strings.Remove(key); // a key holds one kind of value
        _ints[key] = value;
        _dirty = true;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value && !_ints.ContainsKey(key))
            return;
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>Every key that starts with <paramref name="prefix"/> (ordinal), sorted, into <paramref name="results"/> (cleared first).</summary>
    public static void FindKeys(string prefix, List<string> results)
    {
        results.Clear();
        foreach (var key in _ints.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                results.Add(key);
        }
        foreach (var key in _strings.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                results.Add(key);
        }
        results.Sort(StringComparer.Ordinal);
    }

    public static void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
            _dirty = true;
    }

    /// <summary>Writes pending changes now. The loop calls it at the end of every frame; after a failed write it waits a second before trying again unless <paramref name="force"/> is set.</summary>
    public static void Flush(bool force = false)
    {
        if (_path == null)
        {
            _dirty = false; // a store in memory only has nowhere to write
            return;
        }
        if (!_dirty || IsReadOnly || (_failing && !force && Time.RealTimeExact < _retryAt))
            return;
        if (SettingsFile.Write(_path, _ints, _strings, out var error))
        {
            if (_failing)
                Log.Info($"Stored settings are written to {_path} again.");
            _dirty = false;
            _failing = false;
            WriteError = null;
            WriteCount++;
        }
        else
        {
            // Keep the change and try again a second later, logging the trouble once, not every frame.
            if (!_failing)
                Log.Error($"Stored settings could not be written to {_path}: {error}. The change is kept in memory and the write is tried again every second.");
            _failing = true;
            WriteError = error;
            _retryAt = Time.RealTimeExact + 1.0;
        }
    }

    // The lock is a file held open with no sharing: on Linux and macOS the framework takes an
    // exclusive advisory lock on it, on Windows the system refuses a second open.
    private static bool TryLock(string folder)
    {
        try
        {
            _lock = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return false;
        }
        catch (IOException e)
        {
            Log.Warning($"The lock of the data folder cannot be taken ({e.Message}); this instance writes without it.");
            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            // A folder we may not write in: the writes will fail and say so; no other process is to blame.
            Log.Warning($"The lock of the data folder cannot be taken ({e.Message}).");
            return true;
        }
    }
}
