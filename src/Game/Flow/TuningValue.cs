// TuningValue: a tuning value with its kind, as the designer tools pass it to SetField.
using System.Globalization;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Flow;

public enum TuningKind
{
    Int,
    Float,
    Bool,
    String,
    FloatRange,
    IntRange,
}

/// <summary>
/// Equality compares Kind and then the boxed contents by value, so two Of(1) are equal, but Of(1)
/// and Of(1f) are not. A default instance reports Int with a null Boxed.
/// </summary>
public readonly record struct TuningValue
{
    private TuningValue(TuningKind kind, object boxed)
    {
        Kind = kind;
        Boxed = boxed;
    }

    public TuningKind Kind { get; }

    internal object Boxed { get; }

    public static TuningValue Of(int value) => new(TuningKind.Int, value);

    public static TuningValue Of(float value) => new(TuningKind.Float, value);

    public static TuningValue Of(bool value) => new(TuningKind.Bool, value);

    public static TuningValue Of(string value) => new(TuningKind.String, value);

    public static TuningValue Of(FloatRange value) => new(TuningKind.FloatRange, value);

    public static TuningValue Of(IntRange value) => new(TuningKind.IntRange, value);

    /// <summary>
    /// Unboxing needs the exact type and converts nothing: AsInt on Of(2f) throws
    /// InvalidCastException, so check Kind first, as TuningField.Fits does.
    /// </summary>
    public int AsInt => (int)Boxed;

    public float AsFloat => (float)Boxed;

    public bool AsBool => (bool)Boxed;

    public string AsString => (string)Boxed;

    public FloatRange AsFloatRange => (FloatRange)Boxed;

    public IntRange AsIntRange => (IntRange)Boxed;

    /// <summary>
    /// Kind and object are paired unchecked; a mismatch surfaces only when an As property casts.
    /// </summary>
    internal static TuningValue FromBoxed(TuningKind kind, object boxed) => new(kind, boxed);

    /// <summary>
    /// IntRange takes the discard arm, so a newly added kind would also read as a whole-number
    /// range until given its own.
    /// </summary>
    public static string KindName(TuningKind kind) => kind switch
    {
        TuningKind.Int => "whole number",
        TuningKind.Float => "number",
        TuningKind.Bool => "true/false value",
        TuningKind.String => "text",
        TuningKind.FloatRange => "number range",
        _ => "whole-number range",
    };

    /// <summary>
    /// Floats follow the current culture, so 0.5 can read "0,5", unlike TuningField.Describe, which
    /// is invariant.
    /// </summary>
    public override string ToString() => Boxed switch
    {
        float f => f.ToString(CultureInfo.CurrentCulture),
        bool b => b ? "True" : "False",
        _ => Boxed.ToString() ?? "",
    };
}
