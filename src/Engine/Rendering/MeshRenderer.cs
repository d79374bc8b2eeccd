// MeshRenderer: draws the MeshFilter's mesh on the same object with the renderer's material.
// Static renderers promise never to move after the scene starts: the backend merges them into a few
// large meshes. Many renderers sharing one mesh and one material are drawn instanced.
namespace SiegeTide.Engine.Rendering;

public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>Scenery that never moves: merged by the backend.</summary>
    public bool Static { get; set; }

    /// <summary>Drawn into the sun's shadow map only, never seen: a cheap stand-in caster for a detailed shape.</summary>
    public bool ShadowsOnly { get; set; }

    /// <summary>The mesh filter on the same object (looked up once).</summary>
    public MeshFilter? Filter => _filter ??= GetComponent<MeshFilter>();

    protected internal override void OnCreate() => _filter = GetComponent<MeshFilter>();
}
