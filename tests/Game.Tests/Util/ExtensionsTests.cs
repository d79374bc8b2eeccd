/*
 * Checks the extension helpers for meshes, boxes, vectors, colours, scene objects and transforms
 * against results worked out by hand. The volume test takes its cube from a private builder that
 * can flip the winding, while the other tests set up small meshes, objects or point lists of their
 * own. The class has no fields, so nothing is handed from one test to the next. Inputs are offset,
 * scaled or turned by simple amounts, so a helper that mixes up frames or axes gives a visibly
 * different number.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Util;

public sealed class ExtensionsTests : GameTest
{
    private static Mesh UnitCube(bool reversed)
    {
        var cube = MeshKit.Box(Vector3.One, Color.White, new Vector3(3, -2, 7)); // off the origin on purpose
        if (reversed)
        {
            var t = cube.Triangles.ToArray();
            // Swapping the last two indices of a triple, (0, 1, 2) to (0, 2, 1), keeps the corners
            // but turns the face round.
            for (var i = 0; i < t.Length; i += 3)
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            cube.Triangles = t;
        }
        return cube;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_volume_of_a_closed_unit_cube_is_one_in_either_winding(bool reversed) =>
        Assert.Equal(1f, UnitCube(reversed).Volume(), 4);

    [Fact]
    public void Box_corners_come_in_the_fixed_sign_order_and_points_give_their_box()
    {
        var corners = new Bounds(Vector3.Zero, Vector3.One).GetVertices();
        // The x sign changes fastest, then z, then y. Assert.Equal compares the sequences in
        // order, so the same eight corners in another order fail.
        Assert.Equal(
            [new(-1, -1, -1), new(1, -1, -1), new(-1, -1, 1), new(1, -1, 1), new(-1, 1, -1), new(1, 1, -1), new(-1, 1, 1), new(1, 1, 1)],
            corners);
        // The minimum is (-1, 0, 3) and the maximum (1, 2, 5), which gives the centre (0, 1, 4)
        // and the size 2 on each axis.
        var box = new[] { new Vector3(1, 2, 3), new Vector3(-1, 0, 5) }.ToBounds();
        Assert.Equal(new Vector3(0, 1, 4), box.Center);
        Assert.Equal(new Vector3(2, 2, 2), box.Size);
        var fromList = new List<Vector3> { new(1, 2, 3), new(-1, 0, 5) }.ToBounds();
        Assert.Equal(box, fromList);
    }

    [Fact]
    public void Vector_and_colour_helpers_return_changed_copies()
    {
        // The same v feeds the checks below, so a helper that altered it in place would upset the
        // expectations after it.
        var v = new Vector3(1, -2, 3);
        Assert.Equal(new Vector3(9, -2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, -2, 9), v.SetZ(9));
        Assert.Equal(new Vector3(1, 2, 3), v.Abs());
        Assert.Equal(new Vector3(2, -6, 12), v.Multiply(new Vector3(2, 3, 4)));
        Assert.Equal(new Vector3(0, -2, 3), v.Min(new Vector3(0, 5, 3)));
        Assert.Equal(new Vector3(1, 5, 3), v.Max(new Vector3(0, 5, 3)));
        Assert.Equal(new Color(1, 0, 0, 0.25f), Color.Red.SetAlpha(0.25f));
        Assert.Equal(3, new[] { 1, 2, 2, 3, 1 }.ToSet().Count);
    }

    [Fact]
    public void Get_or_add_component_reuses_an_existing_one()
    {
        var obj = new SceneObject("o");
        var a = obj.GetOrAddComponent<MeshFilter>();
        Assert.Same(a, obj.GetOrAddComponent<MeshFilter>());
        Assert.Same(a, obj.GetOrAddComponent(typeof(MeshFilter)));
        var r = (MeshRenderer)obj.GetOrAddComponent(typeof(MeshRenderer));
        // Called on a component, the lookup has to search the object that owns it, and so finds r
        // itself.
        Assert.Same(r, r.GetOrAddComponent<MeshRenderer>());
        // Five calls leave two components, one for each requested type.
        Assert.Equal(2, obj.Components.Count);
    }

    [Fact]
    public void Points_and_boxes_convert_between_transforms()
    {
        var from = new SceneObject("from").Transform;
        from.Position = new Vector3(10, 0, 0);
        from.LocalScale = new Vector3(2, 2, 2);
        var to = new SceneObject("to").Transform;
        to.Position = new Vector3(0, 5, 0);
        to.EulerAngles = new Vector3(0, 90, 0);
        // The scale of 2 and the offset of 10 take local (1, 0, 0) to world (12, 0, 0), the point
        // the next line converts directly.
        var p = from.TransformPoint(new Vector3(1, 0, 0), to);
        Assert.True(Vector3.Distance(to.InverseTransformPoint(new Vector3(12, 0, 0)), p) < 1e-4f);
        var box = from.TransformBounds(to, new Bounds(Vector3.Zero, new Vector3(1, 1, 1)));
        // A 2 × 2 × 2 world box at (10, 0, 0), seen from a turned, raised frame.
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), box.Extents) < 1e-3f);
        Assert.True(Vector3.Distance(to.InverseTransformPoint(new Vector3(10, 0, 0)), box.Center) < 1e-3f);
    }

    [Fact]
    public void Composite_mesh_bounds_enclose_every_mesh_and_skip_empty_ones()
    {
        var root = new SceneObject("root");
        // The expected boxes are in the root's own frame: in world terms the centre would be at x
        // = 102, not 2.
        root.Transform.Position = new Vector3(100, 0, 0);
        var a = new SceneObject("a", root.Transform);
        a.AddComponent<MeshFilter>().SharedMesh = MeshKit.Box(Vector3.One, Color.White);
        var b = new SceneObject("b", root.Transform);
        b.Transform.LocalPosition = new Vector3(4, 0, 0);
        b.AddComponent<MeshFilter>().SharedMesh = MeshKit.Box(Vector3.One, Color.White);
        var point = new SceneObject("point", root.Transform);
        point.Transform.LocalPosition = new Vector3(-50, 0, 0);
        // If this point mesh counted, the box would reach back to x = -49.
        var collapsed = new Mesh("point");
        collapsed.Vertices = [new(1, 1, 1), new(1, 1, 1), new(1, 1, 1)];
        collapsed.Triangles = [0, 1, 2];
        point.AddComponent<MeshFilter>().SharedMesh = collapsed;
        var off = new SceneObject("off", root.Transform);
        off.Transform.LocalPosition = new Vector3(0, 20, 0);
        off.AddComponent<MeshFilter>().SharedMesh = MeshKit.Box(Vector3.One, Color.White);
        off.SetActive(false);

        var box = root.GetCompositeMeshBounds(includeInactive: false, isSharedMesh: true);
        // Unit boxes at x = 0 and x = 4 span -0.5 to 4.5, hence the centre 2 and the length 5.
        Assert.Equal(new Vector3(2, 0, 0), box.Center);
        Assert.Equal(new Vector3(5, 1, 1), box.Size);
        var withInactive = root.GetCompositeMeshBounds(includeInactive: true, isSharedMesh: false);
        Assert.Equal(20.5f, withInactive.Max.Y, 4);
    }

    [Fact]
    public void A_mesh_collapsed_to_one_point_gives_the_zero_box()
    {
        var obj = new SceneObject("o");
        var mesh = new Mesh("p");
        mesh.Vertices = [new(2, 3, 4), new(2, 3, 4), new(2, 3, 4)];
        mesh.Triangles = [0, 1, 2];
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        // With nothing but a point mesh to measure, the result sits at the origin and not at (2,
        // 3, 4).
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), obj.GetCompositeMeshBounds(false, true));
    }
}
