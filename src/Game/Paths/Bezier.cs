// Bezier: the curve of the path-mesh tool, a chain of cubic segments in world space stored with its
// path object. Points run anchor, handle, handle, anchor, …; segment i uses points 3i … 3i+3. Besides
// evaluation it keeps per-segment arc-length tables and walks the slices of a repeated source mesh
// along the chain (Bezier.Slices.cs), and offers the tool's editing operations (Bezier.Editing.cs).
using System.Numerics;
using SiegeTide.Engine.Curves;

namespace SiegeTide.Game.Paths;

[Serializable]
public sealed partial class Bezier
{
    /// <summary>Samples of each arc-length table: entry i lies at parameter i / 400, the last on the end anchor.</summary>
    public const int ReferenceSamples = 400;

    public List<Vector3> points = [];

    /// <summary>Whole mesh copies completed in each segment by the last slice walk.</summary>
    public List<int> NumMeshesPerSegment = [];

    /// <summary>Whole mesh copies along the whole curve by the last slice walk.</summary>
    public int NumMeshes;

    /// <summary>The last tangent computed by <see cref="GetTangent"/>.</summary>
    public Vector3 tangent;

    /// <summary>Raised by the editing operations that change the path's shape; the path object rebuilds on it.</summary>
    public event Action? UpdateMeshEvent;

    /// <summary>An empty curve, for the scene copier; the tool always starts from a position.</summary>
    public Bezier()
    {
    }

    /// <summary>One segment: an arch 40 units long along +X whose handles lie 20 units up.</summary>
    public Bezier(Vector3 startingPos)
    {
        points.Add(startingPos);
        points.Add(startingPos + new Vector3(10f, 20f, 0f));
        points.Add(startingPos + new Vector3(30f, 20f, 0f));
        points.Add(startingPos + new Vector3(40f, 0f, 0f));
    }

    public int NumPoints => points.Count;

    // Integer division truncates toward zero: 4 points give 1 segment, 7 give 2.
    public int NumSegments => ((NumPoints - 4) / 3) + 1;

    public int NumAnchorPoints => NumSegments + 1;

    public Vector3[] AnchorPoints
    {
        get => GetAnchorPoints();
        set
        {
            SetAnchorPoints(value);
            RaiseUpdateMesh();
        }
    }

    public static Vector3 GetPoint(Vector3[] points, float t) => CubicBezier.GetPoint(points[0], points[1], points[2], points[3], t);

    public Vector3 GetTangent(Vector3[] points, float t)
    {
        tangent = CubicBezier.GetTangent(points[0], points[1], points[2], points[3], t);
        return tangent;
    }

    public Vector3[] GetPointsInSegment(int i) => [points[3 * i], points[(3 * i) + 1], points[(3 * i) + 2], points[(3 * i) + 3]];

#pragma warning disable IDE1006 // the path tool's own name, kept as its front end calls it
    public Vector3 singlePoint(int i) => points[i];
#pragma warning restore IDE1006

    public List<Vector3> GetPoints() => points;

    public Vector3[] GetAnchorPoints()
    {
        var anchors = new Vector3[(points.Count + 2) / 3];
        for (var i = 0; i < points.Count; i += 3)
            anchors[i / 3] = points[i];
        return anchors;
    }

    private void RaiseUpdateMesh() => UpdateMeshEvent?.Invoke();
}
