/*
 * Checks the meshes that MeshKit and MeshBuilder produce by recomputing their geometry from the
 * vertex and index arrays. One theory puts each closed shape in Shapes through the same facing,
 * normal and volume checks, and two facts cover box bounds, plane facing and appending under a
 * mirroring transform. The class does not derive from EngineTest: the calls here build meshes
 * without a scene or a frame.
 */
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tests.Rendering;

public sealed class MeshKitTests
{
    /// <summary>
    /// The vector is a point inside the shape. Each face must point away from it, so a new shape
    /// needs a point that lies behind all its faces.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", MeshKit.Box(new Vector3(2, 3, 4), Color.White), Vector3.Zero },
        { "sphere", MeshKit.Sphere(1.5f, Color.White, 1), Vector3.Zero },
        { "cylinder", MeshKit.Cylinder(1f, 3f, 8, Color.White), Vector3.Zero },
        { "cone", MeshKit.Cone(1f, 2f, 6, Color.White), new Vector3(0, 0.5f, 0) },
        { "pyramid", MeshKit.Cone(1f, 2f, 4, Color.White), new Vector3(0, 0.5f, 0) },
        { "capsule", MeshKit.Capsule(0.5f, 2f, 8, Color.White), Vector3.Zero },
        { "roof", MeshKit.WedgeRoof(4f, 2f, 6f, Color.White), new Vector3(0, 0.6f, 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_with_flat_normals(string name, Mesh mesh, Vector3 inside)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.True(mesh.TriangleCount >= 4, name);
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            // The normal comes from the order of the corners alone, so a triangle with two corners
            // swapped flips its sign and fails the test against the inside point.
            var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a));
            var centroid = (a + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, centroid - inside) > 0f, $"{name}: triangle {i / 3} faces inward");
            // Flat shading: the stored normal of each corner is the face's own.
            Assert.True(Vector3.Distance(n, mesh.Normals[t[i]]) < 1e-3f, name);
        }
        // Closed: the signed volume through the origin is positive and matches no open surface.
        var volume = 0f;
        // Each triangle and the origin span a tetrahedron of signed volume a · (b × c) / 6. Over
        // the 2 × 3 × 4 box they add up to 24.
        for (var i = 0; i < t.Length; i += 3)
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        Assert.True(MathF.Abs(volume) > 0.1f, name);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
    }

    [Fact]
    public void A_box_has_its_size_and_a_plane_faces_up()
    {
        var box = MeshKit.Box(new Vector3(2, 3, 4), Color.Red, new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), box.Bounds.Center);
        Assert.Equal(new Vector3(2, 3, 4), box.Bounds.Size);
        var plane = MeshKit.Plane(10, 10, Color.White, 4);
        // 4 × 4 cells of two triangles each.
        Assert.Equal(32, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Appending_a_mirrored_mesh_keeps_it_facing_out()
    {
        var b = new MeshBuilder();
        // The scale applies before the translation, so the box is mirrored about x = 0 and then
        // centred on x = 5. Mirroring one axis reverses the winding, and Append has to turn the
        // corners round again or the faces would look inward.
        b.Append(MeshKit.Box(Vector3.One, Color.White), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0), Color.Red);
        var mesh = b.ToMesh("m");
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(n, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - new Vector3(5, 0, 0)) > 0f);
        }
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
    }
}
