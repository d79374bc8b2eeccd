// Bezier: measuring and slicing. Each segment's arc-length table samples its parameter at i / 400 and
// ends on the end anchor; the last sample is carried into the next table as its starting point, which is
// that segment's start anchor, so a chain measures exactly its segments. The slice walk places the slices
// of a repeated source mesh at equal distances, whole copies sharing their boundary slice.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Curves;

namespace SiegeTide.Game.Paths;

public sealed partial class Bezier
{
    /// <summary>How far past a segment's measured end (as a fraction of its length) a slice may still lie.</summary>
    public const float EndTolerance = 1e-5f;

    /// <summary>One table of running arc lengths per segment; each one's last entry is that segment's length.</summary>
    public List<float[]> ReferenceLengths()
    {
        var tables = new List<float[]>(Math.Max(NumSegments, 0));
        if (points.Count < 4)
            return tables;
        var prev = points[0];
        for (var s = 0; s < NumSegments; s++)
        {
            var i = 3 * s;
            tables.Add(CubicBezier.ArcLengthTable(points[i], points[i + 1], points[i + 2], points[i + 3], ReferenceSamples, ref prev));
        }
        return tables;
    }

    /// <summary>The curve parameter at which <paramref name="length"/> is reached in one segment's table.</summary>
    public static float CalculatetValue(float[] array, float length) => CubicBezier.ParameterAtLength(array, length);

    /// <summary>
    /// Slice distances per segment, each from its own segment's start, for a source mesh whose slices lie at
    /// <paramref name="distinctVertexPositions"/> (ascending, from 0). Sets <see cref="NumMeshes"/> and
    /// <see cref="NumMeshesPerSegment"/>: a copy counts in the segment holding its last slice; slices of a
    /// trailing copy the curve cannot complete are listed but not counted.
    /// </summary>
    public List<float[]> MeshLengthsOnCurve(List<float> distinctVertexPositions, List<float> lengthsOfSegments)
    {
        var d = distinctVertexPositions;
        var result = new List<float[]>(lengthsOfSegments.Count);
        NumMeshes = 0;
        NumMeshesPerSegment = [];
        // A source with no length has no slices to walk; the path object refuses it before getting here.
        if (d.Count < 2)
        {
            for (var s = 0; s < lengthsOfSegments.Count; s++)
            {
                result.Add([]);
                NumMeshesPerSegment.Add(0);
            }
            return result;
        }
        var idx = 1;
        var rem = 0f;
        var carry = false;
        var slices = new List<float>();
        for (var s = 0; s < lengthsOfSegments.Count; s++)
        {
            var length = lengthsOfSegments[s];
            // A measured length carries the float error of 400 chords: a copy that ends within it of the
            // segment's end still fits, so a straight 40 m holds forty 1 m pieces whichever way the sum rounded.
            var reach = length + (length * EndTolerance);
            slices.Clear();
            if (s == 0)
                slices.Add(0f);
            var count = 0;
            var sum = 0f;
            float gap;
            while (true)
            {
                if (idx == d.Count)
                {
                    NumMeshes++;
                    count++;
                    idx = 1;
                }
                gap = d[idx] - d[idx - 1];
                sum = (carry ? -rem : sum) + gap;
                if (sum < 0f)
                    Log.Warning("currentDistance less than 0. Set Remainder to zero");
                if (sum <= 0f || sum > reach)
                    break;
                slices.Add(sum);
                carry = false;
                idx++;
            }
            result.Add([.. slices]);
            NumMeshesPerSegment.Add(count);
            rem = length - (sum - gap);
            carry = true;
        }
        return result;
    }
}
