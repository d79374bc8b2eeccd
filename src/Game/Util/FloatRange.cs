// FloatRange: a designer-editable pair of float bounds with a random draw, interpolation and clamping.
// The bounds are not kept in order; each operation says what it does either way.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Util;

[Serializable]
public struct FloatRange(float minValue, float maxValue) : IEquatable<FloatRange>
{
    public float min = minValue;
    public float max = maxValue;

    public readonly float Delta => max - min;

    /// <summary>A uniform draw in [min, max], both ends included.</summary>
    public readonly float Random => Rand.Range(min, max);

    public readonly float Lerp(float value) => min + Math.Clamp(value, 0f, 1f) * (max - min);

    public readonly float Clamp(float value)
    {
        if (value <= min)
            return min;
        return value >= max ? max : value;
    }

    public readonly float GetRatio(float value) => Math.Clamp((value - min) / (max - min), 0f, 1f);

    public static FloatRange CrossLerp(FloatRange range1, FloatRange range2, float value)
    {
        var c = Math.Clamp(value, 0f, 1f);
        return new FloatRange(range1.min + c * (range2.min - range1.min), range1.max + c * (range2.max - range1.max));
    }

    public static FloatRange operator +(FloatRange lhs, FloatRange rhs) => new(lhs.min + rhs.min, lhs.max + rhs.max);

    public readonly bool Equals(FloatRange other) => min.Equals(other.min) && max.Equals(other.max);

    public override readonly bool Equals(object? obj) => obj is FloatRange other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(FloatRange left, FloatRange right) => left.Equals(right);

    public static bool operator !=(FloatRange left, FloatRange right) => !left.Equals(right);

    public override readonly string ToString() => $"[{min}, {max}]";
}
