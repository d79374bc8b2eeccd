// LevelLayoutWriter: writes a level layout back to its JSON file in the style the designers keep by
// hand: one field of the layout per line, one place (tower, wall, gate, path point …) per line, so a
// saved file stays readable and its diff shows the places that changed. Every public field is written,
// in declaration order (the order the reader lists them in), so a field added to the layout is saved
// without touching this file. Numbers use the invariant culture and the shortest text that reads back
// as the same float ("12", "1.4").
// Saving writes the whole text to a temporary file beside the target, flushes it and renames it over
// the target, so the old file or the new one is whole at every moment, as the stored settings do.
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Storage;

namespace SiegeTide.Game.Content;

public static class LevelLayoutWriter
{
    private const string Indent = "  ";

    /// <summary>The temporary file a save of <paramref name="path"/> goes through before its rename.</summary>
    public static string TempPath(string path) => DataFile.TempPathOf(path);

    /// <summary>The file's whole text. Throws an ArgumentException for a value the reader would refuse (a non-finite number).</summary>
    public static string Write(LevelLayout layout)
    {
        var sb = new StringBuilder(1024);
        sb.Append("{\n");
        var fields = JsonAsset.FieldsOf(typeof(LevelLayout));
        for (var i = 0; i < fields.Length; i++)
        {
            sb.Append(Indent).Append(Quote(fields[i].Name)).Append(": ");
            WriteValue(sb, fields[i].GetValue(layout), fields[i].FieldType, Indent, fields[i].Name);
            sb.Append(i < fields.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Writes the layout to <paramref name="path"/> through a temporary file and a rename. Throws an
    /// IOException or UnauthorizedAccessException saying why it could not; the target is then as it was.
    /// </summary>
    public static void Save(LevelLayout layout, string path)
    {
        // The whole text first: a value that cannot be written must not cost the old file.
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(Write(layout));
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            throw new DirectoryNotFoundException($"the folder {folder} does not exist");
        // A rename replaces a read-only file as readily as any other, so its flag has to be asked for.
        if (File.Exists(full) && (File.GetAttributes(full) & FileAttributes.ReadOnly) != 0)
            throw new UnauthorizedAccessException("the file is read-only");
        if ((File.GetAttributes(folder) & FileAttributes.ReadOnly) != 0)
            throw new UnauthorizedAccessException($"the folder {folder} is read-only");
        DataFile.WriteAtomic(full, stream => stream.Write(bytes));
    }

    /// <summary>
    /// The source layout a build output's copy came from: the game reads its layouts from the build's
    /// copy of assets/, so when a folder above <paramref name="path"/> holds SiegeTide.sln and an
    /// assets/levels file of the same name, that is the designer's file. Null when there is none or it is
    /// the file itself.
    /// </summary>
    public static string? SourceFileOf(string path)
    {
        var full = Path.GetFullPath(path);
        if (SolutionFolderOf(full) is not { } root)
            return null;
        var source = Path.Combine(root, "assets", "levels", Path.GetFileName(full));
        return File.Exists(source) && !string.Equals(Path.GetFullPath(source), full, StringComparison.Ordinal) ? source : null;
    }

    /// <summary>The nearest folder above <paramref name="path"/> that holds SiegeTide.sln, or null.</summary>
    public static string? SolutionFolderOf(string path)
    {
        for (var dir = Directory.GetParent(Path.GetFullPath(path)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SiegeTide.sln")))
                return dir.FullName;
        }
        return null;
    }

    private static void WriteValue(StringBuilder sb, object? value, Type type, string indent, string where)
    {
        if (value == null)
        {
            sb.Append("null");
            return;
        }
        if (type == typeof(float))
            sb.Append(Number((float)value, where));
        else if (type == typeof(int))
            sb.Append(((int)value).ToString(CultureInfo.InvariantCulture));
        else if (type == typeof(bool))
            sb.Append((bool)value ? "true" : "false");
        else if (type == typeof(string))
            sb.Append(Quote((string)value));
        else if (type.IsEnum)
            sb.Append(Quote(value.ToString()!));
        else if (value is IList list)
            WriteList(sb, list, ElementType(type), indent, where);
        else
            WriteRecord(sb, value, type, indent, where);
    }

    /// <summary>A record on one line: { "X": 0, "Z": 6 }. A list of records inside it breaks onto lines of its own.</summary>
    private static void WriteRecord(StringBuilder sb, object record, Type type, string indent, string where)
    {
        var fields = JsonAsset.FieldsOf(type);
        if (fields.Length == 0)
        {
            sb.Append("{}");
            return;
        }
        sb.Append("{ ");
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append(Quote(fields[i].Name)).Append(": ");
            WriteValue(sb, fields[i].GetValue(record), fields[i].FieldType, indent, where + "." + fields[i].Name);
        }
        sb.Append(" }");
    }

    /// <summary>Numbers and texts on one line; records one per line, indented under the line that opens the list.</summary>
    private static void WriteList(StringBuilder sb, IList list, Type element, string indent, string where)
    {
        if (list.Count == 0)
        {
            sb.Append("[]");
            return;
        }
        var simple = element.IsPrimitive || element.IsEnum || element == typeof(string);
        if (simple)
        {
            sb.Append('[');
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0)
                    sb.Append(", ");
                WriteValue(sb, list[i], element, indent, $"{where}[{i}]");
            }
            sb.Append(']');
            return;
        }
        var inner = indent + Indent;
        sb.Append("[\n");
        for (var i = 0; i < list.Count; i++)
        {
            sb.Append(inner);
            WriteValue(sb, list[i], element, inner, $"{where}[{i}]");
            sb.Append(i < list.Count - 1 ? ",\n" : "\n");
        }
        sb.Append(indent).Append(']');
    }

    private static Type ElementType(Type listType) => listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments()[0];

    /// <summary>The shortest invariant text that the reader (which parses a double and narrows it) turns back into this float.</summary>
    internal static string Number(float v, string where)
    {
        if (!float.IsFinite(v))
            throw new ArgumentException($"{where} is {v.ToString(CultureInfo.InvariantCulture)}; a layout holds finite numbers only.", nameof(v));
        var text = v.ToString(CultureInfo.InvariantCulture);
        if (BitConverter.SingleToInt32Bits((float)double.Parse(text, CultureInfo.InvariantCulture)) == BitConverter.SingleToInt32Bits(v))
            return text;
        // Narrowing the double nearest the short text can round the other way; the float's exact value cannot.
        return ((double)v).ToString("R", CultureInfo.InvariantCulture);
    }

    // The relaxed escaper keeps "Gull's Rock" and "é" as they are; the default one writes \u0027 and \u00E9.
    private static string Quote(string text) => "\"" + JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";
}
