/*
 * Checks the collision boxes that a path object lays along its curve: their number, size and
 * direction, what a ray hits, and how the collider is switched off. The tests build a path with
 * the helpers of PathObjectTests, call UpdateNewMesh and read the collider mesh back box by box.
 * BoxBounds relies on the boxes lying one after another in the vertex array, with CubeVertices
 * giving the size of one box. Collider vertices are relative to the path object while curve points
 * are in world space, so _origin is subtracted from a curve point before the two are compared.
 */
using System.Numerics;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Tests.Support;
using static SiegeTide.Game.Tests.Paths.PathObjectTests;

namespace SiegeTide.Game.Tests.Paths;

public sealed class PathColliderTests : GameTest
{
    private static readonly Vector3 _origin = new(5, 0, 3);

    private static (Vector3 Min, Vector3 Max) BoxBounds(Mesh collider, int box, int cubeVertices)
    {
        // The bounds start inside out, so the first vertex of the box replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = box * cubeVertices; i < (box + 1) * cubeVertices; i++)
        {
            min = Vector3.Min(min, collider.Vertices[i]);
            max = Vector3.Max(max, collider.Vertices[i]);
        }
        return (min, max);
    }

    /// <summary>
    /// Both corners may be up to 2 mm off, because copy starts come from a rounded curve parameter.
    /// </summary>
    private static void AssertBox(Vector3 min, Vector3 max, (Vector3 Min, Vector3 Max) actual)
    {
        Assert.True(Vector3.Distance(min, actual.Min) < 2e-3f && Vector3.Distance(max, actual.Max) < 2e-3f, $"expected {min}..{max}, got {actual.Min}..{actual.Max}");
    }

    private static int CubeVertices => MeshKit.Box(Vector3.One, Color.White).Vertices.Length;

    [Fact]
    public void One_box_per_whole_copy_spans_the_cross_section_from_each_copy_start()
    {
        // The 13 m curve holds three whole copies of a 4 m piece, and the last metre gets no box.
        var path = NewPath(_origin, RoadPiece(4f), StraightZ(_origin, 13f));
        path.UpdateNewMesh();
        var collider = path.MeshCollider.Mesh!;
        var cube = CubeVertices;
        Assert.Equal(3, path.bezier.NumMeshes);
        Assert.Equal(3 * cube, collider.Vertices.Length);
        AssertBox(new Vector3(-1, -0.5f, 0), new Vector3(1, 0.5f, 4), BoxBounds(collider, 0, cube));
        // Neighbouring copies share a sample, so a copy advances by one less than the number of
        // slices. This piece has slices at 0 and 4, so the second copy starts at points[1].
        var second = path.points[path.distinctVertexPositions.Count - 1].Z - _origin.Z;
        AssertBox(new Vector3(-1, -0.5f, second), new Vector3(1, 0.5f, second + 4), BoxBounds(collider, 1, cube));
        Assert.Equal(3 * MeshKit.Box(Vector3.One, Color.White).Triangles.Length, collider.Triangles.Length);

        // Height alone changes only the height; a reset goes back to the piece's own measures.
        path.CustomHeightOfCollider = 3f;
        path.UpdateCollider();
        AssertBox(new Vector3(-1, -1.5f, 0), new Vector3(1, 1.5f, 4), BoxBounds(path.MeshCollider.Mesh!, 0, cube));
        // No UpdateCollider follows this change, so ResetCollider has to restore both numbers and
        // rebuild the box by itself.
        path.CustomWidthOfCollider = 7f;
        path.ResetCollider();
        Assert.Equal((2f, 1f), (path.CustomWidthOfCollider, path.CustomHeightOfCollider));
        AssertBox(new Vector3(-1, -0.5f, 0), new Vector3(1, 0.5f, 4), BoxBounds(path.MeshCollider.Mesh!, 0, cube));
    }

    [Fact]
    public void Boxes_turn_along_the_tangent_at_their_copy_start()
    {
        // Straight along the diagonal of x and z: each box runs from its start along (1, 0, 1)/√2.
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var path = NewPath(_origin, RoadPiece(2f), _origin, _origin + (dir * 4), _origin + (dir * 8), _origin + (dir * 12));
        path.UpdateNewMesh();
        var collider = path.MeshCollider.Mesh!;
        var cube = CubeVertices;
        var across = Vector3.Normalize(new Vector3(1, 0, -1));
        for (var box = 0; box < path.bezier.NumMeshes; box++)
        {
            var start = path.points[box * (path.distinctVertexPositions.Count - 1)] - _origin;
            for (var i = box * cube; i < (box + 1) * cube; i++)
            {
                // Taken from the copy's own start, a corner must lie 0 or 2 along the path, 1 to
                // either side and 0.5 up or down.
                var local = collider.Vertices[i] - start;
                var along = Vector3.Dot(local, dir);
                Assert.True(MathF.Abs(along) < 1e-4f || MathF.Abs(along - 2f) < 1e-4f, $"box {box} vertex {i} is {along} along");
                Assert.Equal(1f, MathF.Abs(Vector3.Dot(local, across)), 4);
                Assert.Equal(0.5f, MathF.Abs(local.Y), 4);
            }
        }
    }

    [Fact]
    public void The_collider_stops_a_ray_on_the_top_of_the_path()
    {
        var path = NewPath(_origin, RoadPiece(2f), StraightZ(_origin, 9f));
        path.UpdateNewMesh();
        Driver.Step();
        Assert.Equal(4, path.bezier.NumMeshes);
        Assert.True(PhysicsQueries.Raycast(_origin + new Vector3(0.3f, 10, 5), -Vector3.UnitY, out var hit));
        Assert.Same(path.MeshCollider, hit.Collider);
        Assert.Equal(0.5f, hit.Point.Y, 3);
        // The last whole copy ends just short of 8: the rest of the curve has no collider.
        Assert.True(PhysicsQueries.Raycast(_origin + new Vector3(0, 10, 7.9f), -Vector3.UnitY, out _, 20f));
        Assert.False(PhysicsQueries.Raycast(_origin + new Vector3(0, 10, 8.5f), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void With_the_collider_switched_off_a_rebuild_leaves_it_and_an_update_takes_it_away()
    {
        var path = NewPath(_origin, RoadPiece(), StraightZ(_origin, 10f));
        path.UpdateNewMesh();
        var collider = path.MeshCollider.Mesh;
        Assert.NotNull(collider);
        path.UseMeshCollider = false;
        // Moving the end anchor from 10 m to 15 m makes the curve long enough for 15 copies, so an
        // old collider can be told from a new one.
        path.bezier.points[3] += new Vector3(0, 0, 5);
        path.UpdateMesh();
        Assert.Same(collider, path.MeshCollider.Mesh);
        // With the switch off, UpdateCollider clears the mesh, whereas UpdateMesh above left the
        // old one in place.
        path.UpdateCollider();
        Assert.Null(path.MeshCollider.Mesh);
        path.UseMeshCollider = true;
        path.UpdateCollider();
        Assert.Equal(15 * CubeVertices, path.MeshCollider.Mesh!.Vertices.Length);
        path.DisableCollider();
        Assert.Null(path.MeshCollider.Mesh);
    }
}
