// InputRecording: everything a run's outcome depends on besides the game's own files: the random seed,
// the scene it started in, and per frame the real time step, the screen size and the input events the
// loop took in at its input step. Played back headless, the same frames give the same game, frame for
// frame. The file is plain text, one frame a line, so a bug report can carry it and a reader can see
// what was pressed when:
//   siegetide-replay 1
//   seed 12345
//   scene 01
//   f <delta> <width> <height> [<event> ...]      events: d x y | m x y | u x y | k code | K code |
//                                                  t code | s delta | T finger phase x y
//   c <second>:<checksum>                          the recorded run's state at each whole second
// Floats are written round-trip exact. A file that is not such a recording is refused with the line that
// is wrong.
using System.Globalization;
using System.Numerics;
using System.Text;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;

namespace SiegeTide.Engine.Replay;

public sealed class InputRecording
{
    public const string Header = "siegetide-replay 1";

    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;

    internal readonly record struct Frame(float Delta, int Width, int Height, InputEvent[] Events);

    private readonly List<Frame> _frames = [];

    public int Seed { get; set; }

    /// <summary>The scene the run started in.</summary>
    public string Scene { get; set; } = "";

    public int FrameCount => _frames.Count;

    /// <summary>The recorded run's state checksums, one per whole second of game time ("second:hex").</summary>
    public List<string> Checksums { get; } = [];

    /// <summary>Notes one frame as the loop takes it in (called at the input step, before the events apply).</summary>
    internal void Capture(float delta, List<InputEvent> events) =>
        _frames.Add(new Frame(delta, Display.Width, Display.Height, events.Count == 0 ? [] : [.. events]));

    internal Frame this[int index] => _frames[index];

    /// <summary>Writes the recording whole through a temporary file beside it and a rename.</summary>
    public void Save(string path)
    {
        var text = new StringBuilder(64 + (_frames.Count * 24));
        text.Append(Header).Append('\n');
        text.Append("seed ").Append(Seed.ToString(_invariant)).Append('\n');
        text.Append("scene ").Append(Scene).Append('\n');
        foreach (var f in _frames)
        {
            text.Append("f ").Append(F(f.Delta)).Append(' ').Append(f.Width.ToString(_invariant)).Append(' ').Append(f.Height.ToString(_invariant));
            foreach (var e in f.Events)
                AppendEvent(text.Append(' '), e);
            text.Append('\n');
        }
        foreach (var c in Checksums)
            text.Append("c ").Append(c).Append('\n');
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        DataFile.WriteAtomic(full, stream => stream.Write(bytes));
    }

    /// <summary>Reads a recording; throws an InvalidDataException naming the file and line when it is not one.</summary>
    public static InputRecording Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: the recording cannot be read ({e.Message}).");
        }
        if (lines.Length < 3 || lines[0] != Header)
            throw new InvalidDataException($"{path}: not a recording of this game (its first line must be \"{Header}\").");
        var recording = new InputRecording();
        if (!lines[1].StartsWith("seed ", StringComparison.Ordinal) || !int.TryParse(lines[1].AsSpan(5), NumberStyles.Integer, _invariant, out var seed))
            throw Bad(path, 2, "a line \"seed N\"");
        recording.Seed = seed;
        if (!lines[2].StartsWith("scene ", StringComparison.Ordinal) || lines[2].Length == 6)
            throw Bad(path, 3, "a line \"scene NAME\"");
        recording.Scene = lines[2][6..];
        var events = new List<InputEvent>();
        for (var i = 3; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            if (lines[i].StartsWith("c ", StringComparison.Ordinal))
            {
                recording.Checksums.Add(lines[i][2..]);
                continue;
            }
            var parts = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 4 || parts[0] != "f" || !TryFloat(parts[1], out var delta) || !(delta >= 0f && delta <= 10f)
                || !int.TryParse(parts[2], NumberStyles.None, _invariant, out var w) || !int.TryParse(parts[3], NumberStyles.None, _invariant, out var h)
                || w is < 1 or > 16384 || h is < 1 or > 16384)
                throw Bad(path, i + 1, "a frame \"f DELTA WIDTH HEIGHT EVENTS…\" with a delta of 0 to 10 s and a screen of 1 to 16384 pixels");
            events.Clear();
            var k = 4;
            while (k < parts.Length)
            {
                if (!TryReadEvent(parts, ref k, out var e))
                    throw Bad(path, i + 1, $"an input event where \"{parts[k]}\" stands");
                events.Add(e);
            }
            recording._frames.Add(new Frame(delta, w, h, [.. events]));
        }
        return recording;
    }

    private static InvalidDataException Bad(string path, int line, string expected) =>
        new($"{path}, line {line}: expected {expected}.");

    private static string F(float value) => value.ToString("R", _invariant);

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, _invariant, out value) && float.IsFinite(value);

    private static void AppendEvent(StringBuilder text, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                text.Append("d ").Append(F(e.Position.X)).Append(' ').Append(F(e.Position.Y));
                break;
            case InputEventKind.PointerMove:
                text.Append("m ").Append(F(e.Position.X)).Append(' ').Append(F(e.Position.Y));
                break;
            case InputEventKind.PointerUp:
                text.Append("u ").Append(F(e.Position.X)).Append(' ').Append(F(e.Position.Y));
                break;
            case InputEventKind.KeyDown:
                text.Append("k ").Append(e.Code.ToString(_invariant));
                break;
            case InputEventKind.KeyUp:
                text.Append("K ").Append(e.Code.ToString(_invariant));
                break;
            case InputEventKind.Text:
                text.Append("t ").Append(e.Code.ToString(_invariant));
                break;
            case InputEventKind.Scroll:
                text.Append("s ").Append(F(e.Position.Y));
                break;
            case InputEventKind.Touch:
                text.Append("T ").Append(e.Code.ToString(_invariant)).Append(' ').Append(((int)e.Phase).ToString(_invariant))
                    .Append(' ').Append(F(e.Position.X)).Append(' ').Append(F(e.Position.Y));
                break;
        }
    }

    private static bool TryReadEvent(string[] parts, ref int k, out InputEvent e)
    {
        e = default;
        var tag = parts[k];
        var left = parts.Length - k - 1;
        switch (tag)
        {
            case "d" or "m" or "u" when left >= 2 && TryFloat(parts[k + 1], out var x) && TryFloat(parts[k + 2], out var y):
                var kind = tag == "d" ? InputEventKind.PointerDown : tag == "m" ? InputEventKind.PointerMove : InputEventKind.PointerUp;
                e = new InputEvent(kind, new Vector2(x, y), 0, default);
                k += 3;
                return true;
            case "k" or "K" when left >= 1 && int.TryParse(parts[k + 1], NumberStyles.None, _invariant, out var key) && Enum.IsDefined((Key)key):
                e = new InputEvent(tag == "k" ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, key, default);
                k += 2;
                return true;
            case "t" when left >= 1 && int.TryParse(parts[k + 1], NumberStyles.None, _invariant, out var c) && c <= char.MaxValue:
                e = new InputEvent(InputEventKind.Text, default, c, default);
                k += 2;
                return true;
            case "s" when left >= 1 && TryFloat(parts[k + 1], out var delta):
                e = new InputEvent(InputEventKind.Scroll, new Vector2(0f, delta), 0, default);
                k += 2;
                return true;
            case "T" when left >= 4 && int.TryParse(parts[k + 1], NumberStyles.Integer, _invariant, out var finger)
                && int.TryParse(parts[k + 2], NumberStyles.None, _invariant, out var phase) && Enum.IsDefined((TouchPhase)phase)
                && TryFloat(parts[k + 3], out var tx) && TryFloat(parts[k + 4], out var ty):
                e = new InputEvent(InputEventKind.Touch, new Vector2(tx, ty), finger, (TouchPhase)phase);
                k += 5;
                return true;
            default:
                return false;
        }
    }
}
