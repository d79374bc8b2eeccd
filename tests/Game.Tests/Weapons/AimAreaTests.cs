/*
 * Covers the aiming area's generated mesh, the limits set by its preparation and its check at run
 * time. A helper builds a child object with filter, renderer and collider but no mesh, then wraps
 * the renderer in an AimArea whose numbers the test chooses. Calls to GenerateMesh, Prep or
 * CheckIfAreaExists are judged by the mesh, the changed settings and the captured log.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Input;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Weapons;

public sealed class AimAreaTests : GameTest
{
    private static AimArea Area(float width, float arc, float min, float max)
    {
        var obj = new SceneObject("Area", new SceneObject("Owner").Transform);
        obj.AddComponent<MeshFilter>();
        var r = obj.AddComponent<MeshRenderer>();
        obj.AddComponent<MeshCollider>();
        return new AimArea { AreaRenderer = r, StartWidth = width, ArcAngle = arc, DistanceThresholds = new FloatRange(min, max) };
    }

    /// <summary>
    /// Corners are x, y, z triples at the far limit of 10. An arc of 90 degrees reaches 45 to each
    /// side, and 10 × sin 45° = 7.071. Zero width merges the two near corners, leaving one
    /// triangle.
    /// </summary>
    public static TheoryData<float, float, float, float[], int> Shapes => new()
    {
        { 0f, 90f, 2f, [0, 0, 0, -7.071f, 0, 7.071f, 7.071f, 0, 7.071f], 1 },
        { 2f, 0f, 0f, [-1, 0, 0, 1, 0, 0, -1, 0, 10, 1, 0, 10], 2 },
        { 2f, -30f, 0f, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_generated_mesh_has_the_designed_corners(float width, float arc, float min, float[] corners, int triangles)
    {
        var area = Area(width, arc, min, 10f);
        area.GenerateMesh();
        var mesh = area.AreaRenderer!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("AimAreaMesh", mesh.Name);
        Assert.Equal(new Vector3(0, 0, min), area.AreaRenderer.Transform.LocalPosition);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(corners.Length / 3, mesh.Vertices.Length);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Compares x and z; the middle number of each triple is not read.
            Assert.Equal(corners[i * 3], mesh.Vertices[i].X, 3);
            Assert.Equal(corners[i * 3 + 2], mesh.Vertices[i].Z, 3);
        }
        Assert.Same(mesh, area.AreaRenderer.SceneObject.GetComponent<MeshCollider>()!.Mesh);
        Assert.Equal(triangles == 0 ? 1 : 0, Logs.Entries.Count(e => e.Text == "Arc Angle too low, mesh not created!"));
    }

    [Theory]
    [InlineData(-1f, -20f, 0f, 0f)]
    [InlineData(1f, -20f, 1f, -20f)]
    [InlineData(1f, 200f, 1f, 170f)]
    public void Prep_clamps_width_and_angle(float width, float arc, float wantWidth, float wantArc)
    {
        // The thresholds -3 and 4 must become 0 and 5 whatever the width and arc.
        var area = Area(width, arc, -3f, 4f);
        area.Prep();
        Assert.Equal(wantWidth, area.StartWidth);
        Assert.Equal(wantArc, area.ArcAngle);
        Assert.Equal(new FloatRange(0f, 5f), area.DistanceThresholds);
    }

    [Fact]
    public void At_run_time_a_generated_area_is_hidden_and_a_missing_one_is_reported()
    {
        var area = Area(0f, 60f, 0f, 10f);
        // No mesh exists yet, so this call logs and leaves the renderer on; after generation the
        // same call turns it off.
        area.CheckIfAreaExists();
        Assert.Contains(Logs.Entries, e => e.Text == "No Aim Area, generate one before playing!");
        Assert.True(area.AreaRenderer!.Enabled);
        area.GenerateMesh();
        area.CheckIfAreaExists();
        Assert.False(area.AreaRenderer.Enabled);
    }
}
