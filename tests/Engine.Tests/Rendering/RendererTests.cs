/*
 * Checks what renderers tell RenderRegistry and how they hand out materials, meshes and text
 * colours. The registry is state shared by all renderers: enabling, deactivating and destroying
 * objects changes its list, and static renderers also raise StaticVersion. The later tests need no
 * frames, since private copies are made on first read and text colours are computed on request.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Rendering;

public sealed class RendererTests : EngineTest
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_registered()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<MeshRenderer>();
        Assert.Contains(r, RenderRegistry.Renderers);
        r.Enabled = false;
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        r.Enabled = true;
        obj.SetActive(false);
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        obj.SetActive(true);
        var second = new SceneObject("b").AddComponent<SpriteRenderer>();
        obj.Destroy();
        Step();
        // Compared with a whole list, so this also shows that the destroyed object left nothing
        // behind.
        Assert.Equal([second], RenderRegistry.Renderers);
        Assert.True(second.IsVisible);
    }

    [Fact]
    public void Static_renderers_mark_the_merged_scenery_stale()
    {
        var before = RenderRegistry.StaticVersion;
        new SceneObject("moving").AddComponent<MeshRenderer>();
        Assert.Equal(before, RenderRegistry.StaticVersion);
        var template = SceneManager.ActiveScene.CreateTemplate("rock");
        template.AddComponent<MeshFilter>();
        // Static is set on the template, so the copy is already static when it first registers.
        template.AddComponent<MeshRenderer>().Static = true;
        var rock = Component.Instantiate(template);
        Assert.True(RenderRegistry.StaticVersion > before);
        var mid = RenderRegistry.StaticVersion;
        // Scenery that goes away makes the merged result stale just as new scenery does. The test
        // asks only for a higher version, not for a rise of exactly one.
        rock.SetActive(false);
        Assert.True(RenderRegistry.StaticVersion > mid);
    }

    [Fact]
    public void Reading_material_or_mesh_makes_a_private_copy_once()
    {
        var shared = new Material("stone", Color.Gray) { Tiling = new(2, 3) };
        var mesh = MeshKit.Box(System.Numerics.Vector3.One, Color.White);
        var a = new SceneObject("a");
        var ra = a.AddComponent<MeshRenderer>();
        var fa = a.AddComponent<MeshFilter>();
        ra.SharedMaterial = shared;
        fa.SharedMesh = mesh;
        // The first read of Material copies the shared one and puts the copy in its place, which
        // is why SharedMaterial returns the copy afterwards.
        var own = ra.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, ra.Material);
        Assert.Same(own, ra.SharedMaterial);
        Assert.Equal(shared.Tiling, own.Tiling);
        own.Color = Color.Red;
        Assert.Equal(Color.Gray, shared.Color);
        var ownMesh = fa.Mesh;
        Assert.NotSame(mesh, ownMesh);
        Assert.Same(ownMesh, fa.Mesh);
        Assert.Equal(mesh.Vertices, ownMesh.Vertices);
        // The arrays are copied too; with a shared array, editing one object's vertices would
        // change the others.
        Assert.NotSame(mesh.Vertices, ownMesh.Vertices);
        Assert.Same(fa, ra.Filter);
    }

    [Fact]
    public void Text_colour_combines_gradient_corners_and_overall_alpha()
    {
        var text = new SceneObject("t").AddComponent<TextRenderer>();
        text.Color = new Color(1f, 1f, 1f, 0.8f);
        text.Alpha = 0.5f;
        // 0.8 from the colour times 0.5 from Alpha.
        Assert.Equal(0.4f, text.ColorAt(0.3f, 0.3f).A, 4);
        text.EnableGradient = true;
        // The first colour lands at (0, 1) and the last at (1, 0).
        text.ColorGradient = new VertexGradient(Color.Red, Color.Green, Color.Blue, Color.White);
        Assert.Equal(Color.Red with { A = 0.4f }, text.ColorAt(0f, 1f));
        Assert.Equal(Color.White with { A = 0.4f }, text.ColorAt(1f, 0f));
        // The centre is the mean of the four corners: red is (1 + 0 + 0 + 1) / 4 = 0.5, and green
        // and blue come out the same.
        var mid = text.ColorAt(0.5f, 0.5f);
        Assert.Equal(0.5f, mid.R, 4);
        Assert.Equal(0.5f, mid.G, 4);
        Assert.Equal(0.5f, mid.B, 4);
    }
}
