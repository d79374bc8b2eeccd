// SettingsFile: reading and writing the stored-settings file.
// Format: { "ints": { "Coins": 120, "Ammo": 2 }, "strings": { "Setup_A_ShipSpeed": "5" } }, UTF-8.
// Writing goes through a temporary file named for this process (settings.json.<pid>.tmp), flushed to
// disk and renamed over settings.json (DataFile.WriteAtomic). A leftover temporary file of a process
// that no longer runs is half of an interrupted write and is removed; one of a live process is left alone.
// Anything that cannot be read as a settings file (not a regular file, too large, not UTF-8, not JSON
// of the right shape) is moved aside under a new name so that nothing is lost, and the store starts
// fresh.
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Storage;

internal static class SettingsFile
{
    /// <summary>A settings file holds a few hundred keys; anything much larger is not one.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the file into the two tables; <paramref name="mayChange"/> false (a read-only store) leaves every file in the folder as it is.</summary>
    public static void Load(string path, Dictionary<string, int> ints, Dictionary<string, string> strings, bool mayChange = true)
    {
        if (mayChange)
            RemoveStaleTemps(path);
        var kind = DataFile.GetKind(path);
        if (kind == DataFileKind.Missing)
            return;
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, e is DataFileException ? e.Message : $"it cannot be read ({e.Message})", mayChange);
            return;
        }
        try
        {
            // A file saved by an editor may start with a byte-order mark; it is not part of the JSON.
            var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            // The JSON reader checks UTF-8 only when a string is read out, and then throws an exception
            // of its own: check the whole text first so one bad byte sets the file aside like any damage.
            _strictUtf8.GetCharCount(bytes, start, bytes.Length - start);
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the file must hold one JSON object");
            var skipped = 0;
            if (root.TryGetProperty("ints", out var intsElement))
            {
                if (intsElement.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException("\"ints\" must be an object");
                foreach (var p in intsElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                        ints[p.Name] = v;
                    else
                        skipped++;
                }
            }
            if (root.TryGetProperty("strings", out var stringsElement))
            {
                if (stringsElement.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException("\"strings\" must be an object");
                foreach (var p in stringsElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String)
                        strings[p.Name] = p.Value.GetString()!;
                    else
                        skipped++;
                }
            }
            if (skipped > 0 && mayChange)
                KeepCopy(path, bytes, skipped);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException)
        {
            ints.Clear();
            strings.Clear();
            var why = e is DecoderFallbackException ? "it is not UTF-8 text" : $"it is not a settings file ({e.Message})";
            SetAside(path, why, mayChange);
        }
    }

    // The writer, its buffer and the key lists are kept from write to write: a won level writes the store
    // in the middle of play, and then it makes no garbage but the file handle.
    private static readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private static readonly List<string> _intKeys = [];
    private static readonly List<string> _stringKeys = [];
    private static readonly Utf8JsonWriter _writer = new(_buffer, new JsonWriterOptions { Indented = true });

    /// <summary>
    /// Makes the writer and what its first use sets up (the framework's text escaper, some 35 KB) at the
    /// store's opening, so the first write in play (the first won level) makes none of it.
    /// </summary>
    public static void PrepareWriter()
    {
        _buffer.ResetWrittenCount();
        var writer = _writer;
        writer.Reset(_buffer);
        writer.WriteStartObject();
        writer.WriteNumber("ints", 0);
        writer.WriteString("strings", "");
        writer.WriteEndObject();
        writer.Flush();
        _buffer.ResetWrittenCount();
    }

    public static bool Write(string path, Dictionary<string, int> ints, Dictionary<string, string> strings, out string? error)
    {
        _buffer.ResetWrittenCount();
        var writer = _writer;
        writer.Reset(_buffer);
        writer.WriteStartObject();
        writer.WriteStartObject("ints");
        foreach (var key in Sorted(ints.Keys, _intKeys))
            writer.WriteNumber(key, ints[key]);
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var key in Sorted(strings.Keys, _stringKeys))
            writer.WriteString(key, strings[key]);
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        _intKeys.Clear();
        _stringKeys.Clear();
        try
        {
            DataFile.WriteAtomic(path, _buffer.WrittenSpan);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    // Temporary files of processes that have ended are halves of interrupted writes: the file itself is
    // still whole. A live process's temporary file is its write in progress and is left alone.
    private static void RemoveStaleTemps(string path)
    {
        var dir = Path.GetDirectoryName(path) ?? ".";
        var name = Path.GetFileName(path);
        string[] temps;
        try
        {
            temps = Directory.GetFiles(dir, name + ".*" + DataFile.TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var temp in temps)
        {
            if (DataFile.OwnerOfTemp(temp, path) is { } pid && (pid == Environment.ProcessId || !DataFile.IsProcessAlive(pid)) && !DataFile.TryDelete(temp))
                Log.Warning($"Could not remove the leftover {temp}.");
        }
        // A temporary name without a process id belongs to no write in progress (every write names its
        // process), so it is always a leftover.
        if (File.Exists(path + DataFile.TempSuffix))
            DataFile.TryDelete(path + DataFile.TempSuffix);
    }

    private static List<string> Sorted<TValue>(Dictionary<string, TValue>.KeyCollection keys, List<string> into)
    {
        into.Clear();
        foreach (var key in keys)
            into.Add(key);
        into.Sort(_ordinal);
        return into;
    }

    // The list's sort by a comparer object wraps the comparer's method in a new delegate each time; by a
    // kept delegate it makes nothing. The same order as StringComparer.Ordinal.
    private static readonly Comparison<string> _ordinal = string.CompareOrdinal;

    // Values of the wrong kind were skipped: keep the file as it was, so they are not lost for good.
    private static void KeepCopy(string path, byte[] bytes, int skipped)
    {
        var copy = AsidePath(path);
        try
        {
            DataFile.WriteAtomic(copy, s => s.Write(bytes));
            Log.Warning($"Stored settings: {skipped} value(s) in {path} were not of their kind and were skipped; the file as it was is kept in {copy}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stored settings: {skipped} value(s) in {path} were not of their kind and were skipped; a copy of the file could not be kept ({e.Message}).");
        }
    }

    // The entry itself is renamed (a link stays a link, a pipe a pipe): renaming needs no free space,
    // so the copy set aside is never a 0-byte file on a full disk.
    private static void SetAside(string path, string why, bool mayChange)
    {
        if (!mayChange)
        {
            Log.Error($"Stored settings in {path} could not be read because {why}; this read-only instance starts with fresh settings and leaves the file alone.");
            return;
        }
        var aside = AsidePath(path);
        try
        {
            // A link to a folder moves as a folder would: the framework's file move refuses it.
            if (DataFile.GetKind(path) == DataFileKind.Directory)
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            Log.Error($"Stored settings in {path} were set aside as {aside} because {why}; the game starts with fresh settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings in {path} could not be read because {why}, nor set aside ({e.Message}); the game starts with fresh settings and will write over it.");
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string AsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var dir = Path.GetDirectoryName(path) ?? ".";
        var name = Path.GetFileNameWithoutExtension(path);
        var candidate = Path.Combine(dir, $"{name}.unreadable-{stamp}.json");
        for (var i = 2; Path.Exists(candidate) || IsLink(candidate); i++)
            candidate = Path.Combine(dir, $"{name}.unreadable-{stamp}-{i}.json");
        return candidate;
    }
}
