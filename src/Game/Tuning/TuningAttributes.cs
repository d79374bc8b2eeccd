// Annotations of tuning fields that the designer tools read: the section header row shown before a
// field, the label to show instead of the field's name, a hint behind the row's hint button, and the
// designer-safe range of a number (both ends of a range field), which the loader, the tuning panel and
// the inspector all hold to.
namespace SiegeTide.Game.Tuning;

[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class DebugTextAttribute(string text) : Attribute
{
    public readonly string text = text;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class DebugHintAttribute(string text) : Attribute
{
    public readonly string text = text;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class TuningRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}
