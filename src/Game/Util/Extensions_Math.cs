// Extensions_Math: angle and vector conversions, 2D polygon and segment tests, rounding, walking a
// point list and finding the nearest point. Angles are radians unless a name says degrees.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Util;

public static class Extensions_Math
{
    public static float VectorToRad(this Vector2 thisVec) => MathF.Atan2(thisVec.Y, thisVec.X);

    public static Vector2 RadToVector(this float thisFloat) => new(MathF.Cos(thisFloat), MathF.Sin(thisFloat));

    public static float VectorToDeg(this Vector2 thisVec) => MathF.Atan2(thisVec.Y, thisVec.X) * Rotations.Rad2Deg;

    /// <summary>The ground-plane direction of a vector, in degrees (y ignored).</summary>
    public static float VectorToDegXZ(this Vector3 thisVec) => MathF.Atan2(thisVec.Z, thisVec.X) * Rotations.Rad2Deg;

    public static Vector2 DegToVector(this float thisFloat)
    {
        var r = thisFloat * Rotations.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    public static Vector3 DegToVectorXZ(this float thisFloat, float startAngle)
    {
        var r = (thisFloat + startAngle) * Rotations.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
    }

    /// <summary>The side of <paramref name="fwd"/> on which <paramref name="targetDir"/> lies about <paramref name="up"/>: +1, −1 or 0.</summary>
    public static float AngleDir(Vector3 fwd, Vector3 targetDir, Vector3 up)
    {
        var d = Vector3.Dot(Vector3.Cross(fwd, targetDir), up);
        return d > 0f ? 1f : d < 0f ? -1f : 0f;
    }

    public static Vector3 InsideUnitCircleXZ(float radius)
    {
        var p = Rand.InsideUnitCircle;
        return new Vector3(p.X * radius, 0f, p.Y * radius);
    }

    /// <summary>The shoelace area of a polygon; 0 for an empty list.</summary>
    public static float IrregularPolygonArea(IReadOnlyList<Vector2> list)
    {
        var sum = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var b = list[(i + 1) % list.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(sum * 0.5f);
    }

    /// <summary>Rounds to <paramref name="digits"/> decimals, halves to even (2.5 → 2, 3.5 → 4).</summary>
    public static float Round(float value, int digits)
    {
        var a = MathF.Pow(10f, digits);
        return MathF.Round(value * a, MidpointRounding.ToEven) / a;
    }

    /// <summary>Even-odd test of a point against a polygon; false for an empty one.</summary>
    public static bool PolyContainsPoint(Vector2[] polyPoints, Vector2 p)
    {
        var inside = false;
        var j = polyPoints.Length - 1;
        for (var i = 0; i < polyPoints.Length; i++)
        {
            var pi = polyPoints[i];
            var pj = polyPoints[j];
            if ((pi.Y <= p.Y && p.Y < pj.Y) || (pj.Y <= p.Y && p.Y < pi.Y))
            {
                var x = pi.X + (p.Y - pi.Y) * (pj.X - pi.X) / (pj.Y - pi.Y);
                if (p.X < x)
                    inside = !inside;
            }
            j = i;
        }
        return inside;
    }

    public static bool LineSegmentsIntersect(Vector2 lineOneA, Vector2 lineOneB, Vector2 lineTwoA, Vector2 lineTwoB) =>
        Ccw(lineOneA, lineTwoA, lineTwoB) != Ccw(lineOneB, lineTwoA, lineTwoB)
        && Ccw(lineOneA, lineOneB, lineTwoA) != Ccw(lineOneA, lineOneB, lineTwoB);

    // Strictly counter-clockwise: three points on one line are not.
    private static bool Ccw(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) > (q.Y - p.Y) * (r.X - p.X);

    /// <summary>Where the infinite lines A1A2 and B1B2 cross; (0, 0) with <paramref name="found"/> false when they are parallel.</summary>
    public static Vector2 GetIntersectionPointCoordinates(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out bool found)
    {
        var t = (b2.X - b1.X) * (a2.Y - a1.Y) - (b2.Y - b1.Y) * (a2.X - a1.X);
        if (t == 0f)
        {
            found = false;
            return Vector2.Zero;
        }
        var mu = ((a1.X - b1.X) * (a2.Y - a1.Y) - (a1.Y - b1.Y) * (a2.X - a1.X)) / t;
        found = true;
        return b1 + mu * (b2 - b1);
    }

    /// <summary>A fraction: 0 at <paramref name="min"/>, 1 at <paramref name="max"/>.</summary>
    public static float FindPercentage(float current, float min, float max) => (current - min) / (max - min);

    /// <summary>The value at <paramref name="percentage"/> (0 to 100) of the way from min to max.</summary>
    public static float FindValueFromPercentage(float percentage, float min, float max) => (max - min) * percentage / 100f + min;

    /// <summary>A uniform draw in [−mod, mod], both ends included.</summary>
    public static float RandomMod(float mod) => Rand.Range(-mod, mod);

    /// <summary>Walks a polyline by point index (not by distance): factor 0 is the first point, 1 the last.</summary>
    public static Vector3 GetPositionOnPointList(IReadOnlyList<Vector3> pointList, float factor)
    {
        var f = Math.Clamp(factor, 0f, 1f) * (pointList.Count - 1);
        var i0 = (int)MathF.Floor(f);
        var i1 = (int)MathF.Ceiling(f);
        var t = Math.Clamp(f - i0, 0f, 1f);
        return pointList[i0] + t * (pointList[i1] - pointList[i0]);
    }

    /// <summary>The nearest point of the list; of equally near points the last one wins.</summary>
    public static Vector3 GetClosestPosition(IReadOnlyList<Vector3> pointList, Vector3 point)
    {
        var best = pointList[0];
        var bestDistance = float.MaxValue;
        for (var i = 0; i < pointList.Count; i++)
        {
            var d = Vector3.Distance(pointList[i], point);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = pointList[i];
            }
        }
        return best;
    }
}
