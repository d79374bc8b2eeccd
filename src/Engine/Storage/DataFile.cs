// DataFile: reading and writing the small files a player or a designer may have damaged or replaced by
// something else. Reading takes only a regular file (a symbolic link counts when it ends at one) of a
// sane size: a FIFO would block the start for ever, /dev/zero would fill memory, a directory would be
// skipped silently. Writing goes through a temporary file of this process's own name, flushed to disk
// and renamed over the target, so a reader never sees half a file; whatever goes wrong on the way (a
// full disk, a folder gone), the temporary file is removed and the old target stays whole.
using System.Runtime.InteropServices;

namespace SiegeTide.Engine.Storage;

/// <summary>What a path names, as the file checks see it.</summary>
public enum DataFileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, a device, a socket: nothing a data file may be.</summary>
    Special,
}

/// <summary>A data file that is there but cannot be used as one (wrong kind, too large).</summary>
public sealed class DataFileException(string message) : IOException(message);

public static class DataFile
{
    /// <summary>The suffix of every temporary file a write leaves while it runs.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Test seam: opens the temporary file of a write (null: a plain FileStream).</summary>
    internal static Func<string, Stream>? OpenTempForTests { get; set; }

    /// <summary>What <paramref name="path"/> names, following symbolic links to their end.</summary>
    public static DataFileKind GetKind(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var kind))
            return kind;
        // Elsewhere the framework tells directories from files; devices and FIFOs do not sit in data folders there.
        if (Directory.Exists(path))
            return DataFileKind.Directory;
        return File.Exists(path) ? DataFileKind.Regular : DataFileKind.Missing;
    }

    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="DataFileException"/> for anything else that is there, and the framework's IO errors.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        var kind = GetKind(path);
        if (kind == DataFileKind.Missing)
            throw new FileNotFoundException($"{path} is missing", path);
        if (kind != DataFileKind.Regular)
            throw new DataFileException(Describe(kind) + "; expected a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // Read one byte past the cap: some files report no length (those under /proc) and still have content.
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(4096L, SafeLength(stream) + 1))];
        var n = 0;
        while (true)
        {
            if (n == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw new DataFileException($"it is larger than {maxBytes / 1024} KiB; expected a small data file");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var read = stream.Read(buffer, n, buffer.Length - n);
            if (read == 0)
                break;
            n += read;
        }
        if (n > maxBytes)
            throw new DataFileException($"it is larger than {maxBytes / 1024} KiB; expected a small data file");
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>The temporary name this process writes <paramref name="path"/> through.</summary>
    public static string TempPathOf(string path) => $"{path}.{Environment.ProcessId}{TempSuffix}";

    /// <summary>The process id in a temporary name made by <see cref="TempPathOf"/>, or null for any other name.</summary>
    public static int? OwnerOfTemp(string tempPath, string path)
    {
        var prefix = path + ".";
        if (!tempPath.StartsWith(prefix, StringComparison.Ordinal) || !tempPath.EndsWith(TempSuffix, StringComparison.Ordinal))
            return null;
        var middle = tempPath.AsSpan(prefix.Length, tempPath.Length - prefix.Length - TempSuffix.Length);
        return int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    /// <summary>
    /// <see cref="WriteAtomic(string, Action{Stream})"/> for bytes already made: the stored settings' write,
    /// which a won level makes in play, so it makes no garbage beyond the file handle (the temporary name
    /// is kept, the file is written and flushed through the handle without a stream and its buffer).
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        if (!ReferenceEquals(path, _tempFor))
        {
            _tempPath = TempPathOf(path);
            _tempFor = path;
        }
        var temp = _tempPath!;
        try
        {
            if (OpenTempForTests is { } open)
            {
                using var stream = open(temp);
                stream.Write(bytes);
                stream.Flush();
            }
            else
            {
                using var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // The temporary name of the last path written with bytes (the settings file, every time).
    private static string? _tempFor;
    private static string? _tempPath;

    /// <summary>
    /// Writes <paramref name="path"/> whole or not at all: <paramref name="write"/> fills a temporary file
    /// that is flushed to disk and renamed over the target. On failure the temporary file is gone and
    /// the exception goes on to the caller.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write)
    {
        var temp = TempPathOf(path);
        try
        {
            using (var stream = OpenTempForTests?.Invoke(temp) ?? new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                write(stream);
                if (stream is FileStream file)
                    file.Flush(flushToDisk: true);
                else
                    stream.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Copies <paramref name="source"/> to a new <paramref name="destination"/> whole or not at all (never a 0-byte copy on a full disk).</summary>
    public static void CopyAtomic(string source, string destination, int maxBytes)
    {
        var bytes = ReadAll(source, maxBytes);
        if (File.Exists(destination))
            throw new IOException($"{destination} already exists");
        WriteAtomic(destination, s => s.Write(bytes));
    }

    /// <summary>Removes a file if it is there; false when it could not be removed.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path); // no error when it is not there
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True while a process with this id runs on this machine.</summary>
    public static bool IsProcessAlive(int pid)
    {
        if (pid == Environment.ProcessId)
            return true;
        if (OperatingSystem.IsLinux())
            return Directory.Exists($"/proc/{pid}");
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    public static string Describe(DataFileKind kind) => kind switch
    {
        DataFileKind.Missing => "it is missing",
        DataFileKind.Directory => "it is a folder",
        DataFileKind.Special => "it is not a file but a device, pipe or socket",
        _ => "it is a file",
    };

    private static long SafeLength(FileStream stream)
    {
        try
        {
            return stream.Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    // statx(2): its record is laid out the same on every Linux architecture, unlike stat's.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoEntry = 2;
    private const int NotDirectory = 20;

    private static bool TryStatx(string path, out DataFileKind kind)
    {
        kind = DataFileKind.Missing;
        var record = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, record) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno is NoEntry or NotDirectory)
                    return true; // nothing there (a dangling link counts as nothing)
                return false;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        var type = BitConverter.ToUInt16(record, StatxModeOffset) & FileTypeMask;
        kind = type switch
        {
            RegularType => DataFileKind.Regular,
            DirectoryType => DataFileKind.Directory,
            _ => DataFileKind.Special,
        };
        return true;
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
#pragma warning disable SA1300, IDE1006 // the C library's own name
    private static extern int statx(int dirfd, string pathname, int flags, uint mask, [Out] byte[] statxbuf);
#pragma warning restore SA1300, IDE1006
}
