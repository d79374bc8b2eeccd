// Log: the engine's information, warning and error lines.
// Lines go to every registered sink in order; the console sink is on by default and a capture sink lets
// tests read what was written. Writing a line allocates only its text; nothing here runs per frame.
namespace SiegeTide.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

public static class Log
{
    private static readonly List<ILogSink> _sinks = [ConsoleLogSink.Instance];

    /// <summary>When false the console sink stays silent (tests, benchmarks); other sinks still receive lines.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        for (var i = 0; i < _sinks.Count; i++)
        {
            if (_sinks[i] == ConsoleLogSink.Instance && !ConsoleEnabled)
                continue;
            _sinks[i].Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        if (!_sinks.Contains(sink))
            _sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>Starts capturing every line until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }
}

/// <summary>
/// Writes every line to standard error, warnings and errors with their level in front. Standard output is
/// kept for what a run is asked to print (its summary line, the usage text), so scripts can read it.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    private ConsoleLogSink()
    {
    }

    public void Write(in LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Info:
                Console.Error.WriteLine(entry.Text);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + entry.Text);
                break;
            default:
                Console.Error.WriteLine("error: " + entry.Text);
                break;
        }
    }
}

/// <summary>Collects log lines for a test; dispose to stop collecting.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public bool Contains(LogLevel level, string text)
    {
        foreach (var e in _entries)
        {
            if (e.Level == level && e.Text == text)
                return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        var n = 0;
        foreach (var e in _entries)
        {
            if (e.Level == level)
                n++;
        }
        return n;
    }

    public void Clear() => _entries.Clear();

    public void Dispose() => Log.RemoveSink(this);
}
