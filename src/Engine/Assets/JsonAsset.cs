// JsonAsset: reads a designer asset from a JSON file into a record of public fields, strictly. Every
// public instance field must be present (unless marked [AssetOptional]) and of its kind; a property the
// record does not have is an error too, as is one given twice, so a misspelt or repeated name never
// goes unnoticed. Supported kinds: float, int, bool, string, enums (by exact name), lists and arrays,
// and nested records or structs of public fields.
// Errors are AssetExceptions naming the file, the field path ("Upgrades[0].Tiers[2].Price") and what
// was expected.
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using SiegeTide.Engine.Storage;

namespace SiegeTide.Engine.Assets;

/// <summary>A field that may be left out of the asset file; it then keeps the record's own default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AssetOptionalAttribute : Attribute
{
}

public static class JsonAsset
{
    /// <summary>The largest designer file read: far above any layout or table, far below trouble.</summary>
    public const int MaxBytes = 4 << 20;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static T Load<T>(string path)
        where T : class, new()
    {
        return Parse<T>(ReadText(path, $"a JSON file of {typeof(T).Name}"), path);
    }

    /// <summary>The UTF-8 text of a designer file (a small regular file); an AssetException otherwise.</summary>
    public static string ReadText(string path, string expected)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = e is DataFileException ? e.Message : e is FileNotFoundException or DirectoryNotFoundException ? "it is missing" : e.Message;
            throw new AssetException(path, "", $"cannot be read ({why}); expected {expected}.");
        }
        try
        {
            var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            return _strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            throw new AssetException(path, "", $"is not UTF-8 text; expected {expected}.");
        }
    }

    public static T Parse<T>(string json, string file)
        where T : class, new()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetException(file, "", $"is not valid JSON ({e.Message}).");
        }
        using (doc)
            return (T)ReadRecord(doc.RootElement, typeof(T), file, "");
    }

    /// <summary>The public instance fields of a record, in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    }

    private static object ReadRecord(JsonElement e, Type type, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new AssetException(file, path, $"must be an object of {type.Name}; found {Describe(e)}.");
        var record = Activator.CreateInstance(type)!;
        var fields = FieldsOf(type);
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (Array.Find(fields, f => f.Name == p.Name) == null)
                throw new AssetException(file, Join(path, p.Name), $"is not a field of {type.Name}; expected one of: {string.Join(", ", Array.ConvertAll(fields, f => f.Name))}.");
            // The reader would quietly keep the last of two; the designer meant one of them.
            if (!given.Add(p.Name))
                throw new AssetException(file, Join(path, p.Name), "appears more than once; expected each field once.");
        }
        foreach (var f in fields)
        {
            var fieldPath = Join(path, f.Name);
            if (!e.TryGetProperty(f.Name, out var value))
            {
                if (f.IsDefined(typeof(AssetOptionalAttribute), false))
                    continue;
                throw new AssetException(file, fieldPath, $"is missing; expected {Expected(f.FieldType)}.");
            }
            f.SetValue(record, ReadValue(value, f.FieldType, file, fieldPath));
        }
        return record;
    }

    private static object? ReadValue(JsonElement e, Type type, string file, string path)
    {
        if (type == typeof(float))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                throw new AssetException(file, path, $"must be a number; found {Describe(e)}.");
            return (float)d;
        }
        if (type == typeof(int))
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i))
                throw new AssetException(file, path, $"must be a whole number; found {Describe(e)}.");
            return i;
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new AssetException(file, path, $"must be true or false; found {Describe(e)}.");
            return e.GetBoolean();
        }
        if (type == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String)
                throw new AssetException(file, path, $"must be a text; found {Describe(e)}.");
            return e.GetString();
        }
        if (type.IsEnum)
        {
            // By exact name only: Enum.TryParse would also take "1", " Round" or "Round, Square".
            var name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (name == null || Array.IndexOf(Enum.GetNames(type), name) < 0)
                throw new AssetException(file, path, $"must be one of {string.Join(", ", Enum.GetNames(type))}; found {Describe(e)}.");
            return Enum.Parse(type, name);
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return ReadList(e, type, file, path);
        return ReadRecord(e, type, file, path);
    }

    private static object ReadList(JsonElement e, Type type, string file, string path)
    {
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (e.ValueKind != JsonValueKind.Array)
            throw new AssetException(file, path, $"must be a list of {Expected(elementType)}; found {Describe(e)}.");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
            list.Add(ReadValue(item, elementType, file, $"{path}[{i++}]"));
        if (!type.IsArray)
            return list;
        var array = Array.CreateInstance(elementType, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string Expected(Type t) =>
        t == typeof(float) ? "a number"
        : t == typeof(int) ? "a whole number"
        : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a text"
        : t.IsEnum ? $"one of {string.Join(", ", Enum.GetNames(t))}"
        : t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ? "a list"
        : $"an object of {t.Name}";

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };
}
