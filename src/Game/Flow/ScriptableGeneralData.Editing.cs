// The tuning record as the runtime inspector sees it: its field table (order, headers, labels, hints)
// and writes that go through SetField, so the inspector can never store a value of the wrong kind.
using SiegeTide.Engine.UI;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Flow;

public sealed partial class ScriptableGeneralData : IEditableFields
{
    /// <summary>
    /// Each read builds a new list, in the order of TuningFields.All, so a caller that needs it
    /// repeatedly should keep the result.
    /// </summary>
    public IReadOnlyList<EditableField> EditableFields
    {
        get
        {
            var fields = new List<EditableField>(TuningFields.All.Count);
            foreach (var f in TuningFields.All)
                fields.Add(new EditableField(f.Name, f.Label, KindFor(f.Kind), f.Header, f.Hint));
            return fields;
        }
    }

    /// <summary>
    /// Ranges leave as plain (min, max) tuples, the same shapes WriteField turns back into
    /// FloatRange and IntRange. An unknown name throws here, while WriteField returns false with no
    /// error.
    /// </summary>
    public object ReadField(string name)
    {
        var value = GetField(name) ?? throw new ArgumentException($"The tuning record has no field {name}.", nameof(name));
        return value.Kind switch
        {
            TuningKind.FloatRange => (value.AsFloatRange.min, value.AsFloatRange.max),
            TuningKind.IntRange => (value.AsIntRange.min, value.AsIntRange.max),
            _ => value.Boxed,
        };
    }

    public bool WriteField(string name, object value, out string? error)
    {
        // The tag follows the value's runtime type, not the field's: an int 2 meant for a float
        // field is tagged Int, and SetField refuses it with an error instead of converting it.
        // Null or any other type throws.
        TuningValue tagged = value switch
        {
            bool b => TuningValue.Of(b),
            int i => TuningValue.Of(i),
            float f => TuningValue.Of(f),
            string s => TuningValue.Of(s),
            ValueTuple<float, float> p => TuningValue.Of(new FloatRange(p.Item1, p.Item2)),
            ValueTuple<int, int> p => TuningValue.Of(new IntRange(p.Item1, p.Item2)),
            _ => throw new ArgumentException($"The inspector gave a value of an unknown kind for {name}.", nameof(value)),
        };
        return SetField(name, tagged, out error);
    }

    /// <summary>
    /// The last arm serves IntRange; a new TuningKind without its own arm would also be shown as an
    /// int pair.
    /// </summary>
    private static EditableKind KindFor(TuningKind kind) => kind switch
    {
        TuningKind.Bool => EditableKind.Bool,
        TuningKind.Int => EditableKind.Int,
        TuningKind.Float => EditableKind.Float,
        TuningKind.String => EditableKind.Text,
        TuningKind.FloatRange => EditableKind.FloatPair,
        _ => EditableKind.IntPair,
    };
}
