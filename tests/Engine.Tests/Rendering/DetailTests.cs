using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Rendering;

/// <summary>Welding repeated corners, and choosing a low-detail stand-in by how large the camera sees a point.</summary>
public sealed class DetailTests : EngineTest
{
    [Fact]
    public void Welding_shares_corners_that_agree_in_everything_and_keeps_each_triangle_where_it_was()
    {
        var box = MeshKit.Box(new Vector3(2, 3, 4), Color.White);
        Assert.Equal(36, box.Vertices.Length);

        var (sources, triangles) = MeshWelding.Weld(box);
        Assert.Equal(24, sources.Length); // four corners a face: normals keep the faces apart
        Assert.Equal(box.Triangles.Length, triangles.Length);
        for (var i = 0; i < triangles.Length; i++)
        {
            var s = sources[triangles[i]];
            var o = box.Triangles[i];
            Assert.Equal(box.Vertices[o], box.Vertices[s]);
            Assert.Equal(box.Normals[o], box.Normals[s]);
            Assert.Equal(box.Uvs[o], box.Uvs[s]);
            Assert.Equal(box.Colors[o], box.Colors[s]);
        }

        var (depthSources, depthTriangles) = MeshWelding.Weld(box, positionsOnly: true);
        Assert.Equal(8, depthSources.Length);
        for (var i = 0; i < depthTriangles.Length; i++)
            Assert.Equal(box.Vertices[box.Triangles[i]], box.Vertices[depthSources[depthTriangles[i]]]);
    }

    [Fact]
    public void Corners_that_differ_only_in_colour_stay_apart()
    {
        var b = new MeshBuilder();
        MeshKit.AddBox(b, Vector3.One, Color.White, Vector3.Zero);
        MeshKit.AddBox(b, Vector3.One, new Color(1f, 0f, 0f), Vector3.Zero);
        var (sources, _) = MeshWelding.Weld(b.ToMesh("two"));
        Assert.Equal(48, sources.Length);
    }

    // Meshes whose corners repeat in awkward ways: signed zeros and NaNs (one corner each, as float
    // equality has it), attributes missing for some corners, and thousands of corners drawn from a few
    // hundred, so the weld's table fills and probes.
    public static TheoryData<string, bool> Awkward => new()
    {
        { "zeros and NaNs", false },
        { "zeros and NaNs", true },
        { "short attributes", false },
        { "crowded", false },
        { "crowded", true },
    };

    private static Mesh AwkwardMesh(string name)
    {
        var mesh = new Mesh(name);
        if (name == "crowded")
        {
            var rand = new Random(7);
            var distinct = new (Vector3 P, Vector3 N, Vector2 Uv, Color C)[300];
            for (var i = 0; i < distinct.Length; i++)
                distinct[i] = (new Vector3(rand.Next(4), rand.Next(4), rand.Next(4)), new Vector3(0f, rand.Next(3), 1f), new Vector2(rand.Next(2), 0f), new Color(rand.Next(3) * 0.5f, 0f, 1f));
            var picks = new int[6000];
            for (var i = 0; i < picks.Length; i++)
                picks[i] = rand.Next(distinct.Length);
            mesh.SetGeometry([.. picks.Select(k => distinct[k].P)], [.. Enumerable.Range(0, picks.Length)], [.. picks.Select(k => distinct[k].N)], [.. picks.Select(k => distinct[k].Uv)], [.. picks.Select(k => distinct[k].C)]);
            return mesh;
        }
        Vector3[] v = [new(0f, 0f, 0f), new(-0f, 0f, -0f), new(float.NaN, 1f, 0f), new(float.NaN, 1f, 0f), new(1f, 1f, 1f), new(1f, 1f, 1f)];
        Vector3[] n = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitX, new(0f, -0f, 1f), new(0f, 0f, 1f)];
        if (name == "short attributes")
            mesh.SetGeometry(v, [0, 1, 2, 3, 4, 5], n[..4], [Vector2.Zero, Vector2.Zero], [Color.White, Color.Red, Color.White]);
        else
            mesh.SetGeometry(v, [0, 1, 2, 3, 4, 5], n, new Vector2[6], Enumerable.Repeat(Color.White, 6).ToArray());
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Awkward))]
    public void Welding_shares_exactly_the_corners_a_dictionary_of_corner_records_would(string name, bool positionsOnly)
    {
        var mesh = AwkwardMesh(name);
        var seen = new Dictionary<(Vector3, Vector3, Vector2, Color), int>();
        var expectedSources = new List<int>();
        var remap = new int[mesh.Vertices.Length];
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var key = positionsOnly
                ? (mesh.Vertices[i], default(Vector3), default(Vector2), default(Color))
                : (mesh.Vertices[i], i < mesh.Normals.Length ? mesh.Normals[i] : default, i < mesh.Uvs.Length ? mesh.Uvs[i] : default, i < mesh.Colors.Length ? mesh.Colors[i] : Color.White);
            if (!seen.TryGetValue(key, out var k))
            {
                seen[key] = k = expectedSources.Count;
                expectedSources.Add(i);
            }
            remap[i] = k;
        }

        var (sources, triangles) = MeshWelding.Weld(mesh, positionsOnly);
        Assert.Equal(expectedSources, sources);
        Assert.Equal(mesh.Triangles.Select(t => remap[t]), triangles);
    }

    public static TheoryData<bool, float, float> Distances => new()
    {
        // Perspective: 960 points high, 60° field of view: a unit at depth d spans 960 / (2 d tan 30°).
        { false, 10f, 960f / (2f * 10f * MathF.Tan(MathF.PI / 6f)) },
        { false, 40f, 960f / (2f * 40f * MathF.Tan(MathF.PI / 6f)) },
        // Orthographic: the same at any depth, the view's height over twice the size.
        { true, 10f, 960f / 10f },
        { true, 40f, 960f / 10f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Pixels_per_unit_fall_with_depth_in_perspective_only_and_drop_to_none_well_behind_the_camera(bool ortho, float depth, float expected)
    {
        Display.Width = 540;
        Display.Height = 960;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5f;
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(1f, 5f, -3f);
        cam.Transform.EulerAngles = new Vector3(30f, 40f, 0f);
        // Off to the side by as much again: depth along the view, not distance, decides.
        var at = cam.Transform.Position + cam.Transform.Forward * depth + cam.Transform.Right * depth * 0.5f;
        Assert.Equal(expected, cam.PixelsPerUnitAt(at), expected * 1e-4f);
        // As a choice of detail: the same in view; out of view well behind the camera, the coarsest.
        Assert.Equal(cam.PixelsPerUnitAt(at), cam.DetailPixelsPerUnitAt(at, behind: 2f));
        Assert.Equal(0f, cam.DetailPixelsPerUnitAt(cam.Transform.Position - cam.Transform.Forward * 2.5f, behind: 2f));
        if (!ortho)
        {
            // Just behind the plane a large object may still reach into the view: infinitely close.
            Assert.Equal(float.PositiveInfinity, cam.PixelsPerUnitAt(cam.Transform.Position - cam.Transform.Forward));
            Assert.Equal(float.PositiveInfinity, cam.DetailPixelsPerUnitAt(cam.Transform.Position - cam.Transform.Forward, behind: 2f));
        }
    }

    // near → low below 70 px a unit → far below 35; the far mesh has no stand-in of its own.
    [Theory]
    [InlineData(float.PositiveInfinity, "near")]
    [InlineData(70f, "near")]
    [InlineData(69.9f, "low")]
    [InlineData(35f, "low")]
    [InlineData(34.9f, "far")]
    [InlineData(0f, "far")]
    [InlineData(float.NaN, "near")] // a point the camera cannot place keeps the full mesh
    public void A_mesh_walks_its_chain_of_stand_ins_as_far_as_the_size_on_screen_says(float pixelsPerUnit, string expected)
    {
        var (near, low, far) = Chain();
        var meshes = new Dictionary<string, Mesh> { ["near"] = near, ["low"] = low, ["far"] = far };
        Assert.Same(meshes[expected], near.ForPixelsPerUnit(pixelsPerUnit));
        // Entered part-way down, the chain goes on from there and never climbs back.
        Assert.Same(expected == "near" ? low : meshes[expected], low.ForPixelsPerUnit(pixelsPerUnit));
        Assert.Same(far, far.ForPixelsPerUnit(pixelsPerUnit));
    }

    [Fact]
    public void A_stand_in_that_leads_back_to_its_mesh_is_refused_and_the_chain_is_kept()
    {
        var (near, low, far) = Chain();
        Assert.Throws<ArgumentException>(() => far.LowDetail = near);
        Assert.Throws<ArgumentException>(() => low.LowDetail = low);
        Assert.Null(far.LowDetail);
        Assert.Same(far, low.LowDetail);
        Assert.Same(far, near.ForPixelsPerUnit(0f));
    }

    private static (Mesh Near, Mesh Low, Mesh Far) Chain()
    {
        var near = MeshKit.Box(Vector3.One, Color.White);
        var low = MeshKit.Box(Vector3.One, Color.White);
        var far = MeshKit.Box(Vector3.One, Color.White);
        low.LowDetail = far;
        low.LowDetailBelow = 35f;
        near.LowDetail = low;
        near.LowDetailBelow = 70f;
        return (near, low, far);
    }
}
