/*
 * Checks how a path object bends copies of a source mesh along a Bezier curve, and what it does
 * with faulty input, edits and copying. NewPath gives a path whose curve is in world space and
 * whose mesh is not yet built; a test then calls UpdateNewMesh, which measures the source and
 * builds, or later UpdateMesh, which reuses those measures. The built vertices are relative to the
 * object and stand copy after copy in the source's order, so vertex k of copy c is at c times the
 * source's vertex count plus k. RoadPiece, NewPath and StraightZ are shared with the collider
 * tests.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Paths;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Paths;

public sealed class PathObjectTests : GameTest
{
    private static readonly Vector3 _origin = new(5, 0, 3);

    /// <summary>A road piece 2 wide, 1 high and 1 long, from z = 0 to 1.</summary>
    internal static Mesh RoadPiece(float length = 1f) => MeshKit.Box(new Vector3(2, 1, length), Color.White, new Vector3(0, 0, length / 2));

    /// <summary>A path object at <paramref name="position"/> whose curve has the given control points.</summary>
    internal static PathObject NewPath(Vector3 position, Mesh? source, params Vector3[] points)
    {
        // CreateNewPath has to run first because it makes the curve object, whose default points
        // are then replaced. Nothing is built here, so a test can still change spacing, axis or
        // material before it calls UpdateNewMesh. Give the same position as the curve's start if
        // the mesh should begin at local zero.
        var go = new SceneObject("road");
        go.Transform.Position = position;
        var path = go.AddComponent<PathObject>();
        path.CreateNewPath();
        path.bezier.points = [.. points];
        path.mesh = source;
        path.material = new Material("road", Color.White);
        return path;
    }

    /// <summary>Straight along +Z from <paramref name="start"/>, evenly spaced handles.</summary>
    internal static Vector3[] StraightZ(Vector3 start, float length) => [start, start + new Vector3(0, 0, length / 3), start + new Vector3(0, 0, 2 * length / 3), start + new Vector3(0, 0, length)];

    /// <summary>
    /// The tolerance is a distance in space and not per coordinate, and the label tells which copy
    /// and vertex failed inside a loop.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Makes a single triangle, so it needs at least three vertices. The mesh name "custom" turns
    /// up in the log lines expected further down.
    /// </summary>
    private static Mesh Custom(params Vector3[] vertices) => Custom(vertices, [0, 1, 2]);

    private static Mesh Custom(Vector3[] vertices, int[] triangles)
    {
        var m = new Mesh("custom");
        m.SetGeometry(vertices, triangles);
        return m;
    }

    [Fact]
    public void A_piece_bent_along_a_straight_path_is_the_source_repeated_end_to_end()
    {
        var source = RoadPiece();
        var path = NewPath(_origin, source, StraightZ(_origin, 30f));
        path.UpdateNewMesh();

        var built = path.Filter.SharedMesh!;
        var v = source.Vertices.Length;
        Assert.Equal(30, path.bezier.NumMeshes);
        Assert.Equal(30 * v, built.Vertices.Length);
        Assert.Equal(30 * v, path.VertCount);
        for (var c = 0; c < 30; c++)
        {
            for (var k = 0; k < v; k++)
            {
                var s = source.Vertices[k];
                // Copy c starts c metres along: four decimals of the curve parameter are 1.5 mm on 30 m.
                AssertNear(s with { Z = s.Z + c }, built.Vertices[(c * v) + k], 2e-3f, $"copy {c} vertex {k}");
                // On a straight path along +Z the frame matches the axes, so normals stay as they
                // are, and UVs are repeated unchanged in each copy.
                AssertNear(source.Normals[k], built.Normals[(c * v) + k], 1e-5f, $"copy {c} normal {k}");
                Assert.Equal(source.Uvs[k], built.Uvs[(c * v) + k]);
            }
            // Triangles of copy c point at that copy's own vertices, so the source indices are
            // raised by c times the vertex count.
            for (var i = 0; i < source.Triangles.Length; i++)
                Assert.Equal(source.Triangles[i] + (c * v), built.Triangles[(c * source.Triangles.Length) + i]);
        }
        Assert.Same(path.material, path.MeshRenderer.SharedMaterial);
    }

    [Fact]
    public void Spacing_lays_piece_gap_piece_and_keeps_colours_and_the_collider_on_the_pieces()
    {
        // The piece is built by hand to give it a colour that can be followed into the copies.
        var b = new MeshBuilder();
        MeshKit.AddBox(b, new Vector3(2, 1, 1), Color.FromHex(0x9A6236), new Vector3(0, 0, 0.5f));
        var source = b.ToMesh("fence");
        var path = NewPath(_origin, source, StraightZ(_origin, 10f));
        path.Spacing = 0.5f;
        path.UpdateNewMesh();

        // The gap adds a third position behind the piece's two slices. It makes a copy take up 1.5
        // on the curve, while MeshLength stays the length of the piece alone.
        Assert.Equal([0f, 1f, 1.5f], path.distinctVertexPositions);
        Assert.Equal(1f, path.MeshLength);
        // Each copy needs its gap too: six fit in 10 m (the seventh piece would end at 10, its gap at 10.5).
        Assert.Equal(6, path.bezier.NumMeshes);
        var built = path.Filter.SharedMesh!;
        var v = source.Vertices.Length;
        for (var c = 0; c < 6; c++)
        {
            for (var k = 0; k < v; k++)
            {
                var s = source.Vertices[k];
                AssertNear(s with { Z = s.Z + (1.5f * c) }, built.Vertices[(c * v) + k], 2e-3f, $"copy {c} vertex {k}");
                Assert.Equal(source.Colors[k], built.Colors[(c * v) + k]);
            }
        }
        // The boxes cover the pieces only: nothing stands in the gaps.
        var collider = path.MeshCollider.Mesh!;
        // There is one box per copy, so a sixth of the vertices belongs to each.
        var cube = collider.Vertices.Length / 6;
        for (var c = 0; c < 6; c++)
        {
            var (minZ, maxZ) = (float.MaxValue, float.MinValue);
            for (var i = c * cube; i < (c + 1) * cube; i++)
                (minZ, maxZ) = (MathF.Min(minZ, collider.Vertices[i].Z), MathF.Max(maxZ, collider.Vertices[i].Z));
            // Copy 2, for example, has its box from 3 to 4, and the next box starts at 4.5.
            Assert.Equal(1.5f * c, minZ, 2);
            Assert.Equal((1.5f * c) + 1f, maxZ, 2);
        }
    }

    [Fact]
    public void On_a_bend_each_slice_turns_with_the_level_frame_of_its_sample()
    {
        var source = RoadPiece();
        // The factor h is 4/3 · (√2 − 1), the usual handle length for drawing a quarter circle of
        // radius 1 with one cubic Bezier segment.
        const float r = 10f, h = 0.5522847f;
        var path = NewPath(_origin, source, _origin + new Vector3(r, 0, 0), _origin + new Vector3(r, 0, r * h), _origin + new Vector3(r * h, 0, r), _origin + new Vector3(0, 0, r));
        path.UpdateNewMesh();

        var built = path.Filter.SharedMesh!;
        var v = source.Vertices.Length;
        Assert.Equal(15, path.bezier.NumMeshes); // a quarter circle of radius 10 is 15.7 long
        // The frame is kept level: the binormal has no height and stands square to the tangent,
        // which leaves the normal pointing up on this flat bend.
        for (var i = 0; i < path.points.Count; i++)
        {
            var (t, b, n) = (path.tangents[i], path.binorms[i], path.normals[i]);
            Assert.Equal(0f, b.Y, 5);
            Assert.Equal(0f, Vector3.Dot(b, t), 5);
            Assert.True(n.Y > 0.999f, $"sample {i} normal {n} is not up");
        }
        for (var c = 0; c < path.bezier.NumMeshes; c++)
        {
            for (var k = 0; k < v; k++)
            {
                var s = source.Vertices[k];
                // A piece with two slices advances one sample per copy. In copy 3 the vertices at
                // z = 0 use sample 3 and those at z = 1 use sample 4, which is also where copy 4
                // begins, so neighbours meet without a gap.
                var sample = (s.Z > 0.5f ? 1 : 0) + c;
                // Across goes along the binormal, up along the normal, from the sample's point.
                var expected = path.points[sample] + (path.binorms[sample] * s.X) + (path.normals[sample] * s.Y) - _origin;
                AssertNear(expected, built.Vertices[(c * v) + k], 1e-4f, $"copy {c} vertex {k}");
                var n = source.Normals[k];
                // Normals turn with the whole frame, tangent included, because the end faces of
                // the box point along the path.
                AssertNear((path.binorms[sample] * n.X) + (path.normals[sample] * n.Y) + (path.tangents[sample] * n.Z), built.Normals[(c * v) + k], 1e-4f, $"copy {c} normal {k}");
            }
        }
        // The last slice of the last copy lies near the arc, well past its start.
        Assert.Equal(r, Vector3.Distance(path.points[^1], _origin), 1);
    }

    [Fact]
    public void A_piece_long_along_x_turns_its_x_onto_the_path()
    {
        // The box reaches from 0 to 1 in x and from -1 to 1 in z, so it is 1 long and 2 wide once
        // x is the extrusion axis.
        var source = MeshKit.Box(new Vector3(1, 1, 2), Color.White, new Vector3(0.5f, 0, 0));
        var path = NewPath(_origin, source, StraightZ(_origin, 3f));
        path.ChangeExtrusionAxis("X");
        path.ChangeExtrusionAxis("x"); // not an axis: ignored
        Assert.Equal(ExtrusionAxis.X, path.extrusionAxis);
        path.UpdateNewMesh();

        var built = path.Filter.SharedMesh!;
        Assert.Equal(3 * source.Vertices.Length, built.Vertices.Length);
        for (var k = 0; k < source.Vertices.Length; k++)
        {
            var s = source.Vertices[k];
            // Length x runs along +Z; across z turns onto −X (a quarter turn, not a mirror).
            AssertNear(new Vector3(-s.Z, s.Y, s.X), built.Vertices[k], 2e-3f, $"vertex {k}");
        }
        // The measures follow the turned piece: its width comes from z and its length from x.
        Assert.Equal((2f, 1f, 1f), (path.MeshWidth, path.MeshHeight, path.MeshLength));
    }

    /// <summary>
    /// The expected width is |minX| + |maxX| in these rows, so a piece from x = 1 to 3 counts as 4
    /// wide, just like one from -1 to 3. Length is the span in z: from 2.5 to 4.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2.5f, 4.5f, 4f, 2f)]
    [InlineData(1f, 3f, 2.5f, 4.5f, 4f, 2f)]
    [InlineData(-2f, 2f, -1f, 0f, 4f, 1f)]
    public void The_source_is_measured_from_its_lowest_slice(float minX, float maxX, float minZ, float maxZ, float width, float length)
    {
        // The third vertex lies halfway along z and gives a middle slice, so three positions are
        // expected.
        var source = Custom(new Vector3(minX, -0.25f, minZ), new Vector3(maxX, 0.5f, maxZ), new Vector3(maxX, 0.5f, (minZ + maxZ) / 2));
        var path = NewPath(_origin, source, StraightZ(_origin, 30f));
        path.UpdateNewMesh();
        Assert.Equal(width, path.MeshWidth);
        Assert.Equal(0.75f, path.MeshHeight);
        Assert.Equal(length, path.MeshLength);
        // Positions count from the lowest slice, so z values of 2.5, 3.5 and 4.5 become 0, 1 and
        // 2.
        Assert.Equal([0f, length / 2, length], path.distinctVertexPositions);
        Assert.Equal((width, 0.75f), (path.CustomWidthOfCollider, path.CustomHeightOfCollider));
        // An offset keeps the vertex's own x and y but has its z cleared, since the place along
        // the path comes from the sample.
        Assert.Equal(new Vector3(minX, -0.25f, 0f), path.verticesOffset[0]);
    }

    [Fact]
    public void Of_two_slices_closer_than_a_millimetre_the_upper_one_takes_both()
    {
        // The first two vertices are half a millimetre apart along z, and the other two are at the
        // far end.
        var source = Custom([new(0, 0, 0), new(1, 0, 0.0005f), new(0, 1, 1), new(1, 1, 1)], [0, 1, 2, 1, 3, 2]);
        // Short enough that the four-decimal parameter still tells the two slices apart.
        var path = NewPath(_origin, source, StraightZ(_origin, 2f));
        path.UpdateNewMesh();
        // Both positions stay in the list and both get a sample. It is the vertices that are
        // merged: 0 and 1 end up together on the second sample.
        Assert.Equal([0f, 0.0005f, 1f], path.distinctVertexPositions);
        var built = path.Filter.SharedMesh!.Vertices;
        Assert.Equal(path.points[1].Z - _origin.Z, built[0].Z, 5);
        Assert.Equal(built[0].Z, built[1].Z);
        // The two samples must differ, or the check that vertex 0 sits on the second one would
        // prove nothing.
        Assert.NotEqual(path.points[0].Z, path.points[1].Z);
    }

    [Fact]
    public void A_curve_shorter_than_one_piece_builds_an_empty_mesh()
    {
        // A 3 m curve has no room for a 4 m piece, so there are zero copies. The filter and the
        // collider still receive a mesh, but one without vertices.
        var path = NewPath(_origin, RoadPiece(4f), StraightZ(_origin, 3f));
        path.UpdateNewMesh();
        Assert.Empty(path.Filter.SharedMesh!.Vertices);
        Assert.Equal(0, path.VertCount);
        Assert.Empty(path.MeshCollider.Mesh!.Vertices);
    }

    /// <summary>
    /// The first string selects the case in the switch of the test below, so a new row needs a case
    /// there. The two lines about a missing mesh differ in one capital letter because UpdateNewMesh
    /// and UpdateMesh each log their own.
    /// </summary>
    public static TheoryData<string, LogLevel, string> Refusals => new()
    {
        { "no source, new", LogLevel.Error, "No mesh chosen" },
        { "no source", LogLevel.Error, "No Mesh chosen" },
        { "one anchor", LogLevel.Error, "Path needs at least two anchor points" },
        { "three points", LogLevel.Error, "Path needs at least two anchor points" },
        // Two anchors on one spot is a designer's slip: a warning that names the path.
        { "zero-length segment", LogLevel.Warning, "Path 'road': segment 1 has no length; nothing built" },
        { "flat source", LogLevel.Error, "Source mesh 'custom' has no length along its extrusion axis Z" },
        { "no vertices", LogLevel.Error, "Source mesh 'custom' has no length along its extrusion axis Z" },
        { "source swapped", LogLevel.Error, "Source mesh 'custom' changed since it was read; run UpdateNewMesh" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_path_or_source_logs_its_line_and_keeps_what_was_built(string fault, LogLevel level, string line)
    {
        // A good build comes first, so there is a mesh, a collider and a set of measures that the
        // refused rebuild must leave as they are.
        var path = NewPath(_origin, RoadPiece(), StraightZ(_origin, 10f));
        path.UpdateNewMesh();
        var mesh = path.Filter.SharedMesh;
        var collider = path.MeshCollider.Mesh;
        var measures = (path.MeshLength, path.distinctVertexPositions.Count);
        // Clearing the log here lets the count at the end cover just the refused rebuild.
        Logs.Clear();

        // Picks the entry point: UpdateNewMesh reads the source again, while UpdateMesh relies on
        // what was read before.
        var rebuildNew = true;
        switch (fault)
        {
            case "no source, new":
                path.mesh = null;
                break;
            case "no source":
                path.mesh = null;
                rebuildNew = false;
                break;
            case "one anchor":
                path.bezier.points = [_origin];
                break;
            case "three points":
                // A segment needs four points, so three do not make up two anchors with their
                // handles.
                path.bezier.points = [_origin, _origin + Vector3.UnitZ, _origin + Vector3.UnitX];
                break;
            case "zero-length segment":
                path.bezier.AddSegment();
                var end = path.bezier.points[3];
                // The added segment's points 4 to 6 are put on anchor 3, so it starts and ends on
                // one spot. Segments count from zero, which is why the log line calls it segment
                // 1.
                path.bezier.points[4] = path.bezier.points[5] = path.bezier.points[6] = end;
                break;
            case "flat source":
                // The three vertices share z = 1, so the piece has no length along the extrusion
                // axis.
                path.mesh = Custom(new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 1, 1));
                break;
            case "no vertices":
                path.mesh = Custom([], []);
                break;
            case "source swapped":
                // This mesh does have a length and would be accepted by UpdateNewMesh. It is
                // refused because UpdateMesh still holds the measures of the road piece.
                path.mesh = Custom(new Vector3(0, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 1, 1));
                rebuildNew = false;
                break;
        }
        if (rebuildNew)
            path.UpdateNewMesh();
        else
            path.UpdateMesh();

        Assert.True(Logs.Contains(level, line), $"missing \"{line}\" in {string.Join(" | ", Logs.Entries)}");
        Assert.Equal(1, Logs.Count(level));
        Assert.Same(mesh, path.Filter.SharedMesh);
        Assert.Same(collider, path.MeshCollider.Mesh);
        // Unchanged measures show that a refused source is not left half read.
        Assert.Equal(measures, (path.MeshLength, path.distinctVertexPositions.Count));
    }

    [Fact]
    public void Without_a_material_the_mesh_is_built_with_a_warning()
    {
        var path = NewPath(_origin, RoadPiece(), StraightZ(_origin, 10f));
        path.material = null;
        path.UpdateNewMesh();
        // Unlike a missing source mesh, a missing material is no reason to stop: all ten copies
        // are built and the renderer is left without a material.
        Assert.True(Logs.Contains(LogLevel.Warning, "No material chosen"));
        Assert.Equal(10 * path.mesh!.Vertices.Length, path.VertCount);
        Assert.Null(path.MeshRenderer.SharedMaterial);
    }

    [Fact]
    public void A_new_path_starts_as_the_arch_at_its_object_and_rebuilds_on_shape_edits()
    {
        var go = new SceneObject("wall");
        go.Transform.Position = new Vector3(1, 2, 3);
        var path = go.AddComponent<PathObject>();
        // Adding the path component alone brings the filter, the renderer and the collider with
        // it.
        Assert.NotNull(go.GetComponent<MeshFilter>());
        Assert.NotNull(go.GetComponent<MeshRenderer>());
        Assert.NotNull(go.GetComponent<Engine.Physics.MeshCollider>());
        path.CreateNewPath();
        // The default curve ends 40 along X from the object's position, here 1 + 40 = 41. It is
        // one segment, so there is one fold-out flag.
        Assert.Equal(new Vector3(41, 2, 3), path.bezier.points[3]);
        Assert.Equal([false], path.editorData.foldOutSegmentDataInInspector);
        path.mesh = RoadPiece();
        path.UpdateNewMesh();
        var first = path.Filter.SharedMesh;

        path.RotationAngle = 90;
        path.RotatePath();
        // RotatePath leaves the built mesh in place, whereas the shape edit on the curve below
        // triggers a rebuild without any call to the path object.
        Assert.Same(first, path.Filter.SharedMesh);

        path.bezier.StraightenSegment(0, "Y");
        Assert.NotSame(first, path.Filter.SharedMesh);
        // Straightened level, the 40-long arch becomes a straight 40 along its turned direction.
        Assert.Equal(40, path.bezier.NumMeshes);
    }

    [Fact]
    public void The_edit_view_draws_only_the_switched_on_lines()
    {
        var path = NewPath(_origin, RoadPiece(), StraightZ(_origin, 3f));
        path.UpdateNewMesh();
        var lines = new List<PathEditLine>();
        path.GetEditViewLines(lines);
        Assert.Empty(lines);
        path.editorData.drawTangents = true;
        path.editorData.drawBinormals = true;
        path.GetEditViewLines(lines);
        // Each sample gives its tangent line and then its binormal line, so the first two entries
        // belong to sample 0. Both start at the curve point in world space and are 15 long.
        Assert.Equal(2 * path.points.Count, lines.Count);
        Assert.Equal(new PathEditLine(path.points[0], path.points[0] + new Vector3(0, 0, 15), new Color(1, 0, 0)), lines[0]);
        Assert.Equal(new PathEditLine(path.points[0], path.points[0] + new Vector3(15, 0, 0), new Color(0, 1, 1)), lines[1]);
    }

    [Fact]
    public void A_copied_path_owns_its_curve_and_does_not_rebuild_the_original()
    {
        var path = NewPath(_origin, RoadPiece(), StraightZ(_origin, 10f));
        path.UpdateNewMesh();
        var copy = Component.Instantiate(path);
        // The copy needs a curve of its own with equal points, or an edit on one path would move
        // the other.
        Assert.NotSame(path.bezier, copy.bezier);
        Assert.Equal(path.bezier.points, copy.bezier.points);
        var original = path.Filter.SharedMesh;

        // The rebuild subscription is not copied: a shape edit on the copy leaves both meshes alone.
        copy.bezier.MoveStartingPositionOfSegment(0, _origin - new Vector3(0, 0, 5));
        Assert.Same(original, path.Filter.SharedMesh);
        Assert.Equal(_origin, path.bezier.points[0]);
        // Because the edit does not rebuild the copy, it has to be built by hand. Its start was
        // moved back by 5 m, so it holds 15 copies while the original keeps its 10.
        copy.UpdateMesh();
        Assert.Equal(15 * path.mesh!.Vertices.Length, copy.VertCount);
        Assert.Equal(10 * path.mesh.Vertices.Length, path.VertCount);
    }

    [Fact]
    public void Fold_out_flags_grow_by_one_when_the_next_segment_is_read_or_written()
    {
        // Two flags exist at indexes 0 and 1. Reading index 2, the first one past the end, adds a
        // flag that is off.
        var data = new PathObjectEditorData(2);
        Assert.False(data[2]);
        Assert.Equal(3, data.foldOutSegmentDataInInspector.Count);
        // Now three flags exist, so writing index 3 again lands just past the end and adds one,
        // already switched on. Index 0 exists and is simply set.
        data[3] = true;
        data[0] = true;
        Assert.Equal([true, false, false, true], data.foldOutSegmentDataInInspector);
        // With four flags, index 4 is the furthest that may be added. Index 6 would leave a hole
        // and throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => data[6]);
    }
}
