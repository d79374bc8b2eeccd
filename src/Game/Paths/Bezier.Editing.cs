// Bezier: the editing operations the path tool's front end calls while a level is built (none runs in
// play). Those that change the path's shape for the designer's eye raise UpdateMeshEvent; the plain
// point edits do not, so a drag can move many points and rebuild once.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Curves;

namespace SiegeTide.Game.Paths;

public sealed partial class Bezier
{

    /// <summary>Appends a straight segment that continues the last handle-to-anchor direction with equal spacing.</summary>
    public void AddSegment()
    {
        for (var k = 0; k < 3; k++)
            points.Add((2f * points[^1]) - points[^2]);
    }

    /// <summary>Removes the segment's two handles and its end anchor; the next segment then starts at anchor 3·segment.</summary>
    public void RemoveSegment(int segment) => points.RemoveRange((3 * segment) + 1, 3);

    /// <summary>Moves one point; an anchor's handles stay where they are.</summary>
    public void MovePoint(int i, Vector3 pos) => points[i] = pos;

    public void MoveStartingPositionOfSegment(int segment, Vector3 newPos)
    {
        points[3 * segment] = newPos;
        RaiseUpdateMesh();
    }

    /// <summary>Shifts the whole curve, as when its object is moved.</summary>
    public void PositionChanged(Vector3 changeinPos)
    {
        for (var i = 0; i < points.Count; i++)
            points[i] += changeinPos;
    }

    private void SetAnchorPoints(Vector3[] apoints)
    {
        var k = 0;
        for (var i = 0; i < points.Count && k < apoints.Length; i += 3)
            points[i] = apoints[k++];
    }

    /// <summary>Lines the first handle of <paramref name="segment"/> (1 or more) up with the incoming direction, keeping its distance.</summary>
    public void StraightenControlPoints(int segment)
    {
        var start = 3 * segment;
        var incoming = CubicBezier.NormalizeOrZero(points[start] - points[start - 1]);
        var reach = Vector3.Distance(points[start], points[start + 1]);
        points[start + 1] = points[start] + (incoming * reach);
    }

    /// <summary>"Z" runs the segment along Z, "Y" makes it level, "X" runs it along X (case-sensitive); the event is raised either way.</summary>
    public void StraightenSegment(int segment, string axis)
    {
        var before = GetPointsInSegment(segment);
        var first = before[0];
        for (var k = 0; k < 4; k++)
        {
            var p = before[k];
            if (axis == "Z")
                p.X = first.X;
            else if (axis == "Y")
                p.Y = first.Y;
            else if (axis == "X")
                p.Z = first.Z;
            points[(3 * segment) + k] = p;
        }
        RaiseUpdateMesh();
    }

    public void StraightenCurve(string axis)
    {
        for (var s = 0; s < NumSegments; s++)
            StraightenSegment(s, axis);
        RaiseUpdateMesh();
    }

    /// <summary>The centre of the axis-aligned box around every control point.</summary>
    public Vector3 GetCenterPivot()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>Turns every control point about the vertical axis through <see cref="GetCenterPivot"/>, in degrees.</summary>
#pragma warning disable IDE1006 // named after the path object's field it is always given
    public void RotatePoints(int RotationAngle)
#pragma warning restore IDE1006
    {
        var pivot = GetCenterPivot();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, RotationAngle * Rotations.Deg2Rad);
        for (var i = 0; i < points.Count; i++)
            points[i] = pivot + Vector3.Transform(points[i] - pivot, turn);
    }
}
