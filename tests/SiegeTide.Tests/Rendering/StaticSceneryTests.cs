// Merged scenery: every static renderer's mesh welded once in its own space, then baked into world space
// with its material's others. The merged mesh must draw exactly what the sources drew, triangle for
// triangle (a mirrored copy with its winding turned back), and its depth copy the same outlines; a
// renderer that takes a material of its own at start moves to a group of its own on the rebuild. A
// weld kept for a mesh must follow the mesh's edits and go with the scene that asked for it.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Raylib;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Rendering;

public sealed class StaticSceneryTests : GameTest
{
    private static MeshRenderer AddStatic(string name, Mesh mesh, Material material, Matrix4x4 placement)
    {
        var o = new SceneObject(name);
        Assert.True(Matrix4x4.Decompose(placement, out var scale, out var turn, out var at));
        o.Transform.LocalScale = scale;
        o.Transform.Rotation = turn;
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.Static = true;
        return r;
    }

    // Each merged triangle against the source triangle it came from, corner by corner, in world space.
    private static void AssertDrawsAsSources(Mesh merged, Mesh depth, IReadOnlyList<MeshRenderer> sources)
    {
        var io = 0;
        foreach (var r in sources)
        {
            var mesh = r.Filter!.SharedMesh!;
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var flip = world.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.Triangles.Length; i += 3)
            {
                for (var c = 0; c < 3; c++)
                {
                    var s = mesh.Triangles[i + (flip && c > 0 ? 3 - c : c)];
                    var m = merged.Triangles[io + i + c];
                    Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[s], world), merged.Vertices[m]) < 1e-4f);
                    var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[s], Matrix4x4.Transpose(inverse)));
                    Assert.True(Vector3.Distance(normal, merged.Normals[m]) < 1e-4f);
                    Assert.Equal(mesh.Uvs[s], merged.Uvs[m]);
                    Assert.Equal(mesh.Colors[s], merged.Colors[m]);
                    Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[s], world), depth.Vertices[depth.Triangles[io + i + c]]) < 1e-4f);
                }
            }
            io += mesh.Triangles.Length;
        }
        Assert.Equal(io, merged.Triangles.Length);
        Assert.Equal(io, depth.Triangles.Length);
    }

    [Fact]
    public void Merged_scenery_draws_its_sources_welded_and_splits_off_a_renderer_with_its_own_material()
    {
        var stone = new Material("stone", Color.Gray);
        var sand = new Material("sand", Color.Yellow);
        var box = MeshKit.Box(new Vector3(2f, 1f, 3f), Color.White, new Vector3(0f, 0.5f, 0f));
        var tinted = MeshKit.Box(Vector3.One, new Color(0.2f, 0.4f, 0.6f));
        var turned = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        var a = AddStatic("a", box, stone, turned);
        var mirrored = AddStatic("mirrored", box, stone, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-3f, 0f, 1f));
        var b = AddStatic("b", tinted, sand, Matrix4x4.CreateTranslation(0f, 2f, 0f));
        var moving = new SceneObject("moving"); // not static: never merged
        moving.AddComponent<MeshFilter>().SharedMesh = box;
        moving.AddComponent<MeshRenderer>().SharedMaterial = stone;
        var welds = new WeldCache();
        var gpu = new GpuMeshes(welds);
        var scenery = new StaticScenery(welds);

        scenery.Refresh(gpu);
        Assert.Equal(2, scenery.Groups.Count);
        var stoneGroup = scenery.Groups.FindIndex(g => g.Material == stone);
        // A box's 36 corners weld to 24 (its faces keep their normals), and by position to 8.
        Assert.Equal(48, scenery.Groups[stoneGroup].Mesh.Vertices.Length);
        Assert.Equal(16, scenery.DepthMeshes[stoneGroup].Vertices.Length);
        AssertDrawsAsSources(scenery.Groups[stoneGroup].Mesh, scenery.DepthMeshes[stoneGroup], [a, mirrored]);
        var sandGroup = 1 - stoneGroup;
        AssertDrawsAsSources(scenery.Groups[sandGroup].Mesh, scenery.DepthMeshes[sandGroup], [b]);

        // A start that gives one object a copy of its material (a hit flash) takes it out of the stone group.
        mirrored.SharedMaterial = stone.Copy();
        scenery.Refresh(gpu);
        Assert.Equal(3, scenery.Groups.Count);
        var own = scenery.Groups.FindIndex(g => g.Material == mirrored.SharedMaterial);
        AssertDrawsAsSources(scenery.Groups[own].Mesh, scenery.DepthMeshes[own], [mirrored]);
        stoneGroup = scenery.Groups.FindIndex(g => g.Material == stone);
        AssertDrawsAsSources(scenery.Groups[stoneGroup].Mesh, scenery.DepthMeshes[stoneGroup], [a]);
    }

    [Fact]
    public void A_kept_weld_follows_the_mesh_and_goes_with_the_scene_that_asked_for_it()
    {
        var welds = new WeldCache();
        var box = MeshKit.Box(Vector3.One, Color.White);
        var other = MeshKit.Box(Vector3.One, Color.Red);
        welds.BeginScene();
        var first = welds.Get(box, positionsOnly: false);
        Assert.Same(first.Sources, welds.Get(box, positionsOnly: false).Sources);
        Assert.Equal(8, welds.Get(box, positionsOnly: true).Sources.Length);
        welds.Get(other, positionsOnly: true);

        // Edited (a path rebuilt in the editor): welded again from the new corners.
        var b = new MeshBuilder();
        MeshKit.AddBox(b, Vector3.One, Color.White, Vector3.Zero);
        MeshKit.AddBox(b, Vector3.One, Color.White, new Vector3(5f, 0f, 0f));
        var two = b.ToMesh("two");
        box.SetGeometry(two.Vertices, two.Triangles, two.Normals, two.Uvs, two.Colors);
        Assert.Equal(48, welds.Get(box, positionsOnly: false).Sources.Length);
        Assert.Equal(16, welds.Get(box, positionsOnly: true).Sources.Length);

        welds.BeginScene();
        welds.Get(box, positionsOnly: false);
        welds.DropUnused();
        Assert.Equal(1, welds.Count);
    }
}
