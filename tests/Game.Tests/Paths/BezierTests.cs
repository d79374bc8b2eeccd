/*
 * Exercises Bezier, a path of cubic segments, without a scene. Its points run anchor, handle,
 * handle, anchor, and neighbouring segments share an anchor, so n segments hold 3n + 1 points and
 * the anchors sit at every third index. The tests edit those points, check the length tables and
 * the slice walk that spreads copies of a mesh along the measured lengths, and count
 * UpdateMeshEvent to tell which edits ask for a rebuild.
 */
using System.Numerics;
using SiegeTide.Game.Paths;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Paths;

public sealed class BezierTests : GameTest
{
    /// <summary>
    /// Compares by distance, because normalising and rotating leave small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_curve_is_the_arch_and_an_added_segment_continues_it_straight_until_removed()
    {
        var bezier = new Bezier(Vector3.Zero);
        Assert.Equal([new(0, 0, 0), new(10, 20, 0), new(30, 20, 0), new(40, 0, 0)], bezier.points);
        Assert.Equal((1, 2), (bezier.NumSegments, bezier.NumAnchorPoints));

        bezier.AddSegment();
        // The new points repeat the last handle's step to the anchor, (40, 0) − (30, 20) = (10,
        // −20), three times over.
        Assert.Equal([new(50, -20, 0), new(60, -40, 0), new(70, -60, 0)], bezier.points[4..]);
        Assert.Equal((2, 3), (bezier.NumSegments, bezier.NumAnchorPoints));
        Assert.Equal([new(0, 0, 0), new(40, 0, 0), new(70, -60, 0)], bezier.AnchorPoints);

        bezier.RemoveSegment(1);
        Assert.Equal([new(0, 0, 0), new(10, 20, 0), new(30, 20, 0), new(40, 0, 0)], bezier.points);
    }

    [Fact]
    public void Every_table_has_401_entries_and_a_straight_one_ends_at_its_length()
    {
        var bezier = new Bezier(Vector3.Zero);
        bezier.AddSegment();
        Assert.All(bezier.ReferenceLengths(), t => Assert.Equal(401, t.Length));
        // Evenly spaced points on one axis make each segment a straight line of exactly 30, so the
        // last table entry can be checked against a known length.
        bezier.points = [new(0, 0, 0), new(10, 0, 0), new(20, 0, 0), new(30, 0, 0), new(40, 0, 0), new(50, 0, 0), new(60, 0, 0)];
        var tables = bezier.ReferenceLengths();
        Assert.Equal(30f, tables[0][^1], 4);
        // The second table starts from the first one's end anchor: nothing carries over.
        Assert.Equal(30f, tables[1][^1], 4);
    }

    /// <summary>
    /// Each row holds segment lengths, the slice distances expected within each segment, and the
    /// copies completed in each. The mesh has slices at 0, 1 and 2, so a copy is 2 long and its
    /// last slice is the next one's first. With [2.5, 2.5] the first segment ends 0.5 past slice 2,
    /// so the next slice falls 0.5 into the second; the copy from 2 to 4 is completed there and
    /// counted there.
    /// </summary>
    public static TheoryData<float[], float[][], int[]> SliceWalks => new()
    {
        // The copies 0–2 and 2–4 are whole; the slice at 5 starts a third that never completes.
        { [5f], [[0, 1, 2, 3, 4, 5]], [2] },
        { [2.5f, 2.5f], [[0, 1, 2], [0.5f, 1.5f, 2.5f]], [1, 1] },
        // A segment shorter than the pending gap takes no slice and passes its length on.
        { [2.5f, 0.3f, 2.2f], [[0, 1, 2], [], [0.2f, 1.2f, 2.2f]], [1, 0, 1] },
        { [1.5f], [[0, 1]], [0] },
        // A measured length a float's error short of whole copies still holds them; a millimetre short does not.
        { [3.99998f], [[0, 1, 2, 3, 4]], [2] },
        { [3.999f], [[0, 1, 2, 3]], [1] },
    };

    [Theory]
    [MemberData(nameof(SliceWalks))]
    public void The_slice_walk_places_shared_boundary_slices_and_counts_whole_copies(float[] lengths, float[][] expected, int[] perSegment)
    {
        // The lengths are passed in, so the curve's own single segment does not limit how many the
        // walk covers.
        var bezier = new Bezier(Vector3.Zero);
        var slices = bezier.MeshLengthsOnCurve([0f, 1f, 2f], [.. lengths]);
        Assert.Equal(expected.Length, slices.Count);
        for (var s = 0; s < expected.Length; s++)
        {
            Assert.Equal(expected[s].Length, slices[s].Length);
            for (var k = 0; k < expected[s].Length; k++)
                Assert.Equal(expected[s][k], slices[s][k], 4);
        }
        Assert.Equal(perSegment, bezier.NumMeshesPerSegment);
        Assert.Equal(perSegment.Sum(), bezier.NumMeshes);
    }

    [Fact]
    public void A_second_walk_starts_afresh()
    {
        var bezier = new Bezier(Vector3.Zero);
        bezier.MeshLengthsOnCurve([0f, 1f, 2f], [5f]);
        bezier.MeshLengthsOnCurve([0f, 1f, 2f], [2.5f]);
        // If counts carried over, the two copies of the first walk would still show here and the
        // total would be 3.
        Assert.Equal([1], bezier.NumMeshesPerSegment);
        Assert.Equal(1, bezier.NumMeshes);
    }

    [Fact]
    public void Straightening_flattens_by_axis_and_always_raises_the_rebuild()
    {
        var bezier = new Bezier(new Vector3(1, 2, 3));
        bezier.points[2] = new Vector3(31, 22, 9);
        bezier.AddSegment();
        var raised = 0;
        bezier.UpdateMeshEvent += () => raised++;
        var before = bezier.points.ToArray();

        bezier.StraightenSegment(0, "y");
        // The lower-case axis name matches no case, so the points stay put, yet the event is still
        // raised.
        Assert.Equal(before, bezier.points);
        Assert.Equal(1, raised);

        bezier.StraightenSegment(0, "X");
        Assert.All(bezier.points.Take(4), p => Assert.Equal(3f, p.Z));
        Assert.Equal(before[1].Y, bezier.points[1].Y);

        raised = 0;
        bezier.StraightenCurve("Y");
        // One event comes from each segment and one more from the whole curve: 2 + 1 = 3.
        Assert.Equal(bezier.NumSegments + 1, raised);
        Assert.All(bezier.points, p => Assert.Equal(2f, p.Y));
    }

    [Fact]
    public void Only_the_shape_edits_raise_the_rebuild()
    {
        var bezier = new Bezier(Vector3.Zero);
        var raised = 0;
        bezier.UpdateMeshEvent += () => raised++;
        bezier.AddSegment();
        bezier.MovePoint(1, new Vector3(5, 5, 5));
        bezier.PositionChanged(new Vector3(1, 0, 0));
        bezier.RotatePoints(90);
        // Joint 1 needs a segment on both sides, so this has to come before RemoveSegment.
        bezier.StraightenControlPoints(1);
        bezier.RemoveSegment(1);
        Assert.Equal(0, raised);
        bezier.MoveStartingPositionOfSegment(0, Vector3.Zero);
        bezier.AnchorPoints = [new(0, 0, 0), new(9, 9, 9)];
        Assert.Equal(2, raised);
        Assert.Equal(new Vector3(9, 9, 9), bezier.points[3]);
        // With no listener the event is simply not raised.
        new Bezier(Vector3.Zero).MoveStartingPositionOfSegment(0, Vector3.One);
    }

    [Fact]
    public void A_smooth_joint_lines_the_handle_up_with_the_incoming_direction_at_its_own_distance()
    {
        var bezier = new Bezier(Vector3.Zero);
        bezier.AddSegment();
        bezier.MovePoint(4, new Vector3(40, 0, 5));
        bezier.StraightenControlPoints(1);
        // Incoming: from (30, 20, 0) to (40, 0, 0); the handle was 5 away from the anchor.
        AssertNear(new Vector3(40, 0, 0) + (Vector3.Normalize(new Vector3(10, -20, 0)) * 5f), bezier.points[4]);
    }

    [Fact]
    public void Rotation_turns_every_point_about_the_vertical_through_the_box_centre()
    {
        var bezier = new Bezier(Vector3.Zero);
        var pivot = bezier.GetCenterPivot();
        // The box is that of the control points, x 0 to 40 and y 0 to 20; the curve itself rises
        // only to 15.
        AssertNear(new Vector3(20, 10, 0), pivot);
        bezier.RotatePoints(90);
        // A positive turn about +Y takes +X toward −Z: the arch now runs from z = 20 to z = −20.
        AssertNear(new Vector3(20, 0, 20), bezier.points[0]);
        AssertNear(new Vector3(20, 20, 10), bezier.points[1]);
        AssertNear(new Vector3(20, 0, -20), bezier.points[3]);
        AssertNear(pivot, bezier.GetCenterPivot());
    }

    [Fact]
    public void Tangents_are_stored_and_clamp_while_points_extrapolate()
    {
        var bezier = new Bezier(Vector3.Zero);
        var seg = bezier.GetPointsInSegment(0);
        Assert.Equal(bezier.GetTangent(seg, 1f), bezier.GetTangent(seg, 1.5f));
        // This must be the last GetTangent call before the next check, since each call overwrites
        // the stored tangent.
        var start = bezier.GetTangent(seg, 0f);
        Assert.Equal(start, bezier.tangent);
        AssertNear(Vector3.Normalize(new Vector3(1, 2, 0)), start);
        // Past the end the cubic simply continues: at t = 1.5, y = 22.5 − 67.5 = −45.
        Assert.True(Bezier.GetPoint(seg, 1.5f).Y < 0f);
        Assert.Equal(15f, Bezier.GetPoint(seg, 0.5f).Y, 4);
    }
}
