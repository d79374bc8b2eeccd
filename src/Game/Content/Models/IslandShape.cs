// IslandShape: the island's outline seen from above, as the shore's distance from the centre at every
// bearing. A bearing is measured from +Z turning towards +X (a point at bearing a lies along
// (sin a, cos a)). Without an outline the shore is the gently lumpy circle every island started as; a
// designer's outline multiplies it by radius factors given at equal bearings (the first at +Z), joined
// by a closed Catmull-Rom curve so lobes and bays flow into each other without corners. Everything that
// needs the shore (ground, beach, sea foam, placement checks, the navigation bounds) asks this one type.
namespace SiegeTide.Game.Content.Models;

public sealed class IslandShape
{
    /// <summary>Smallest and largest radius factor an outline may hold.</summary>
    public const float MinFactor = 0.55f;
    public const float MaxFactor = 1.3f;

    /// <summary>How many factors an outline may hold (none at all means the plain lumpy circle).</summary>
    public const int MinPoints = 3;
    public const int MaxPoints = 24;

    private readonly float[] m_factors;

    public IslandShape(float radius, IReadOnlyList<float>? outline = null)
    {
        Radius = radius;
        m_factors = outline is { Count: > 0 } ? [.. outline] : [];
        var most = 0f;
        var sum = 0f;
        const int samples = 360;
        for (var i = 0; i < samples; i++)
        {
            var r = ShoreRadius(i * MathF.Tau / samples);
            most = MathF.Max(most, r);
            sum += r;
        }
        MaxShoreRadius = most;
        MeanShoreRadius = sum / samples;
    }

    /// <summary>The layout's nominal radius: the lumpy circle's mean before the outline reshapes it.</summary>
    public float Radius { get; }

    /// <summary>True when a designer's outline reshapes the circle.</summary>
    public bool HasOutline => m_factors.Length > 0;

    /// <summary>The farthest the shore reaches from the centre.</summary>
    public float MaxShoreRadius { get; }

    /// <summary>The shore's mean distance from the centre.</summary>
    public float MeanShoreRadius { get; }

    /// <summary>The waterline's distance from the centre at bearing <paramref name="angle"/> (radians).</summary>
    public float ShoreRadius(float angle) => BlockOutMeshes.ShoreRadius(angle, Radius) * Factor(angle);

    /// <summary>The outline's factor at a bearing: 1 without an outline.</summary>
    public float Factor(float angle)
    {
        var n = m_factors.Length;
        if (n == 0)
            return 1f;
        var u = angle / MathF.Tau * n;
        u -= MathF.Floor(u / n) * n;
        var i = (int)MathF.Floor(u);
        var t = u - i;
        var p0 = m_factors[(i - 1 + n) % n];
        var p1 = m_factors[i % n];
        var p2 = m_factors[(i + 1) % n];
        var p3 = m_factors[(i + 2) % n];
        // Uniform Catmull-Rom through p1 and p2.
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The shore's distance at the bearing of the point (x, z) on the island's top.</summary>
    public float ShoreRadiusAt(float x, float z) => ShoreRadius(MathF.Atan2(x, z));

    /// <summary>How far out (x, z) lies, as a fraction of the shore's distance at its bearing (1 on the waterline).</summary>
    public float Reach(float x, float z) => MathF.Sqrt(x * x + z * z) / ShoreRadiusAt(x, z);

    /// <summary>
    /// True when a disc of <paramref name="radius"/> at (x, z) lies within <paramref name="fraction"/> of the shore
    /// at every bearing it covers (its centre and eight points round its rim are checked).
    /// </summary>
    public bool HoldsDisc(float x, float z, float radius, float fraction)
    {
        if (Reach(x, z) > fraction)
            return false;
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.Tau / 8f;
            if (Reach(x + MathF.Sin(a) * radius, z + MathF.Cos(a) * radius) > fraction)
                return false;
        }
        return true;
    }
}
