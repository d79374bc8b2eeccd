// What the runtime inspector needs of the object it shows. An object can describe its own fields (their
// order, kinds, section headers and labels) and take writes through its own checked setter by
// implementing IEditableFields; any other object is shown through its public fields by reflection.
using System.Reflection;

namespace SiegeTide.Engine.UI;

public enum EditableKind
{
    Bool,
    Int,
    Float,
    Text,
    /// <summary>A pair of numbers (a range): shown as two fields, min and max.</summary>
    FloatPair,
    IntPair,
}

/// <summary>One field as the inspector shows it.</summary>
public sealed record EditableField(string Name, string Label, EditableKind Kind, string? Header, string? Hint);

public interface IEditableFields
{
    IReadOnlyList<EditableField> EditableFields { get; }

    /// <summary>The field's value: bool, int, float, string, or (float, float) / (int, int) for pairs.</summary>
    object ReadField(string name);

    /// <summary>Writes a value of the field's kind; false with a reason when the object refuses it.</summary>
    bool WriteField(string name, object value, out string? error);
}

/// <summary>Shows any object's public fields of the kinds the inspector knows; a pair is a struct of two public numeric fields.</summary>
internal sealed class ReflectedFields(object target) : IEditableFields
{
    private readonly FieldInfo[] _fields = Find(target.GetType());

    public object Target { get; } = target;

    public IReadOnlyList<EditableField> EditableFields => Array.ConvertAll(_fields, f => new EditableField(f.Name, f.Name, KindOf(f.FieldType)!.Value, null, null));

    public object ReadField(string name)
    {
        var f = Array.Find(_fields, x => x.Name == name)!;
        var value = f.GetValue(Target)!;
        if (KindOf(f.FieldType) is EditableKind.FloatPair or EditableKind.IntPair)
        {
            var parts = PairFields(f.FieldType)!;
            return KindOf(f.FieldType) == EditableKind.FloatPair
                ? ((float)parts[0].GetValue(value)!, (float)parts[1].GetValue(value)!)
                : ((int)parts[0].GetValue(value)!, (int)parts[1].GetValue(value)!);
        }
        return value;
    }

    public bool WriteField(string name, object value, out string? error)
    {
        error = null;
        var f = Array.Find(_fields, x => x.Name == name);
        if (f == null)
            return false;
        if (KindOf(f.FieldType) is EditableKind.FloatPair or EditableKind.IntPair)
        {
            var parts = PairFields(f.FieldType)!;
            var boxed = f.GetValue(Target)!;
            (object a, object b) = value switch
            {
                ValueTuple<float, float> p => ((object)p.Item1, (object)p.Item2),
                ValueTuple<int, int> p => (p.Item1, p.Item2),
                _ => throw new ArgumentException("A pair field takes a pair of numbers.", nameof(value)),
            };
            parts[0].SetValue(boxed, a);
            parts[1].SetValue(boxed, b);
            f.SetValue(Target, boxed);
            return true;
        }
        f.SetValue(Target, value);
        return true;
    }

    private static FieldInfo[] Find(Type type)
    {
        var all = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        Array.Sort(all, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return Array.FindAll(all, f => KindOf(f.FieldType) != null);
    }

    internal static EditableKind? KindOf(Type t)
    {
        if (t == typeof(bool))
            return EditableKind.Bool;
        if (t == typeof(int))
            return EditableKind.Int;
        if (t == typeof(float))
            return EditableKind.Float;
        if (t == typeof(string))
            return EditableKind.Text;
        if (PairFields(t) is { } parts)
            return parts[0].FieldType == typeof(float) ? EditableKind.FloatPair : EditableKind.IntPair;
        return null;
    }

    private static FieldInfo[]? PairFields(Type t)
    {
        if (!t.IsValueType || t.IsPrimitive || t.IsEnum)
            return null;
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        if (fields.Length != 2 || fields[0].FieldType != fields[1].FieldType)
            return null;
        return fields[0].FieldType == typeof(float) || fields[0].FieldType == typeof(int) ? fields : null;
    }
}
