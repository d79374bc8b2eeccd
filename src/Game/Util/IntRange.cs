// IntRange: a designer-editable pair of integer bounds with a random draw and clamping.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Util;

[Serializable]
public struct IntRange(int minValue, int maxValue) : IEquatable<IntRange>
{
    public int min = minValue;
    public int max = maxValue;

    public readonly int Delta => max - min;

    /// <summary>A uniform draw in [min, max], both ends included.</summary>
    public readonly int Random => Rand.Range(min, max + 1);

    public readonly int Clamp(int value)
    {
        if (value <= min)
            return min;
        return value < max ? value : max;
    }

    public readonly bool Equals(IntRange other) => min == other.min && max == other.max;

    public override readonly bool Equals(object? obj) => obj is IntRange other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(IntRange left, IntRange right) => left.Equals(right);

    public static bool operator !=(IntRange left, IntRange right) => !left.Equals(right);

    public override readonly string ToString() => $"[{min}, {max}]";
}
