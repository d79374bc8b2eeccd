// TuningFields: the table of the tuning record's fields in declaration order, with their kinds, the
// section header that opens before each (if any), and the optional label and hint of the designer tools.
using System.Reflection;
using SiegeTide.Game.Tuning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Flow;

public sealed record TuningField(string Name, TuningKind Kind, string? Header, string Label, string? Hint, FieldInfo Info);

public static class TuningFields
{
    private static readonly Lazy<TuningField[]> _all = new(Build);

    /// <summary>Every field, in declaration order.</summary>
    public static IReadOnlyList<TuningField> All => _all.Value;

    public static TuningField? Find(string name)
    {
        foreach (var f in All)
        {
            if (string.Equals(f.Name, name, StringComparison.Ordinal))
                return f;
        }
        return null;
    }

    private static TuningField[] Build()
    {
        var fields = typeof(ScriptableGeneralData).GetFields(BindingFlags.Instance | BindingFlags.Public);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var table = new List<TuningField>(fields.Length);
        foreach (var f in fields)
        {
            var header = f.GetCustomAttribute<HeaderAttribute>()?.header;
            var label = f.GetCustomAttribute<DebugTextAttribute>()?.text ?? f.Name;
            var hint = f.GetCustomAttribute<DebugHintAttribute>()?.text;
            table.Add(new TuningField(f.Name, KindOf(f.FieldType), header, label, hint, f));
        }
        return [.. table];
    }

    private static TuningKind KindOf(Type t) =>
        t == typeof(float) ? TuningKind.Float
        : t == typeof(int) ? TuningKind.Int
        : t == typeof(bool) ? TuningKind.Bool
        : t == typeof(string) ? TuningKind.String
        : t == typeof(FloatRange) ? TuningKind.FloatRange
        : t == typeof(IntRange) ? TuningKind.IntRange
        : throw new InvalidOperationException($"The tuning field type {t.Name} has no tuning kind.");
}
