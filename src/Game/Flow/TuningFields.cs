// TuningFields: the table of the tuning record's fields in declaration order, with their kinds, the
// section header that opens before each (if any), and the optional label and hint of the designer tools.
using System.Globalization;
using System.Reflection;
using SiegeTide.Game.Tuning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Flow;

public sealed record TuningField(string Name, TuningKind Kind, string? Header, string Label, string? Hint, FieldInfo Info, TuningRangeAttribute? Range)
{
    /// <summary>"from 0 to 50", or "" for a field without a range.</summary>
    public string RangeText => Range == null ? "" : string.Create(CultureInfo.InvariantCulture, $"from {Range.Min:0.###} to {Range.Max:0.###}");

    /// <summary>Whether <paramref name="value"/> lies in the field's range (both ends of a range, in order); else why not.</summary>
    public bool Accepts(TuningValue value, out string? error)
    {
        error = null;
        if (Fits(value, out var ordered))
            return true;
        error = ordered
            ? string.Create(CultureInfo.InvariantCulture, $"{Name} must be {RangeText}; {Describe(value)} was refused.")
            : $"{Name}'s min must not be above its max.";
        return false;
    }

    /// <summary>What the field expects when <paramref name="value"/> does not fit ("a number from 0 to 3"), or null when it does.</summary>
    public string? Expected(TuningValue value) =>
        Fits(value, out var ordered) ? null : ordered ? "a number " + RangeText : "a min no larger than the max";

    /// <summary>A value as the messages show it: "1E+30", or "14 to 8" for a range.</summary>
    public static string Describe(TuningValue value) => value.Kind switch
    {
        TuningKind.FloatRange => string.Create(CultureInfo.InvariantCulture, $"{value.AsFloatRange.min} to {value.AsFloatRange.max}"),
        TuningKind.IntRange => string.Create(CultureInfo.InvariantCulture, $"{value.AsIntRange.min} to {value.AsIntRange.max}"),
        _ => Convert.ToString(value.Boxed, CultureInfo.InvariantCulture) ?? "",
    };

    private bool Fits(TuningValue value, out bool ordered)
    {
        ordered = true;
        if (Range == null)
            return true;
        var (low, high) = value.Kind switch
        {
            TuningKind.Float => (value.AsFloat, value.AsFloat),
            TuningKind.Int => (value.AsInt, value.AsInt),
            TuningKind.FloatRange => (value.AsFloatRange.min, value.AsFloatRange.max),
            TuningKind.IntRange => (value.AsIntRange.min, value.AsIntRange.max),
            _ => (0f, 0f),
        };
        ordered = low <= high || !float.IsFinite(low) || !float.IsFinite(high);
        return ordered && float.IsFinite(low) && float.IsFinite(high) && low >= Range.Min && high <= Range.Max;
    }
}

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
            var header = f.GetCustomAttribute<HeaderAttribute>()?.Header;
            var label = f.GetCustomAttribute<DebugTextAttribute>()?.text ?? f.Name;
            var range = f.GetCustomAttribute<TuningRangeAttribute>();
            var hint = f.GetCustomAttribute<DebugHintAttribute>()?.text;
            var field = new TuningField(f.Name, KindOf(f.FieldType), header, label, hint, f, range);
            // A ranged field without a hint of its own shows its range behind the hint button.
            table.Add(hint == null && range != null ? field with { Hint = "From " + field.RangeText[5..] + "." } : field);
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
