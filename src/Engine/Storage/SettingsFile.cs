// SettingsFile: reading and writing the stored-settings file.
// Format: { "ints": { "Coins": 120, "Ammo": 2 }, "strings": { "Setup_A_ShipSpeed": "5" } }.
// Writing goes to settings.json.tmp, is flushed to disk, then renamed over settings.json (atomic on
// the file systems we run on). A leftover .tmp from a crash before the rename is ignored and removed.
using System.Globalization;
using System.Text.Json;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Storage;

internal static class SettingsFile
{
    public static string TempPath(string path) => path + ".tmp";

    public static void Load(string path, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        TryDelete(TempPath(path)); // half of an interrupted write: the old file is still whole
        if (!File.Exists(path))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it cannot be read ({e.Message})");
            return;
        }
        try
        {
            // A file saved by an editor may start with a byte-order mark; it is not part of the JSON.
            var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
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
            if (skipped > 0)
            {
                // Keep a copy of the file as it was, so the skipped values are not lost for good.
                var copy = AsidePath(path);
                try
                {
                    File.Copy(path, copy);
                    Log.Warning($"Stored settings: {skipped} value(s) in {path} were not of their kind and were skipped; the file as it was is kept in {copy}.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Stored settings: {skipped} value(s) in {path} were not of their kind and were skipped; a copy of the file could not be kept ({e.Message}).");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            ints.Clear();
            strings.Clear();
            SetAside(path, $"it is not a settings file ({e.Message})");
        }
    }

    public static bool Write(string path, Dictionary<string, int> ints, Dictionary<string, string> strings, bool logFailure = true)
    {
        var temp = TempPath(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteStartObject("ints");
                    foreach (var key in Sorted(ints.Keys))
                        writer.WriteNumber(key, ints[key]);
                    writer.WriteEndObject();
                    writer.WriteStartObject("strings");
                    foreach (var key in Sorted(strings.Keys))
                        writer.WriteString(key, strings[key]);
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (logFailure)
                Log.Error($"Stored settings could not be written to {path}: {e.Message}. The change is kept in memory and the write is tried again every second.");
            TryDelete(temp);
            return false;
        }
    }

    private static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static void SetAside(string path, string why)
    {
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside);
            Log.Error($"Stored settings in {path} were set aside as {aside} because {why}; the game starts with fresh settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings in {path} could not be read because {why}, nor set aside ({e.Message}); the game starts with fresh settings and will write over it.");
        }
    }

    private static string AsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var dir = Path.GetDirectoryName(path) ?? ".";
        var name = Path.GetFileNameWithoutExtension(path);
        var candidate = Path.Combine(dir, $"{name}.unreadable-{stamp}.json");
        for (var i = 2; File.Exists(candidate); i++)
            candidate = Path.Combine(dir, $"{name}.unreadable-{stamp}-{i}.json");
        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {path}: {e.Message}");
        }
    }
}
