// StaticScenery: the static mesh renderers of the scene merged into one mesh per material (split by the
// GPU cache if large), rebuilt whenever the set of static renderers changes. Vertices are baked into
// world space, so the whole island, castle block-out and rocks draw in a handful of calls.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Raylib;

internal sealed class StaticScenery
{
    private readonly List<(Material Material, Mesh Mesh, bool CastShadows)> _groups = [];
    private int _version = -1;

    /// <summary>The merged meshes; a list rather than an interface, so walking it every frame allocates nothing.</summary>
    public List<(Material Material, Mesh Mesh, bool CastShadows)> Groups => _groups;

    /// <summary>Rebuilds the merged meshes when the static set changed; returns the meshes to forget.</summary>
    public void Refresh(GpuMeshes gpu)
    {
        if (_version == RenderRegistry.StaticVersion)
            return;
        _version = RenderRegistry.StaticVersion;
        foreach (var (_, mesh, _) in _groups)
            gpu.Forget(mesh);
        _groups.Clear();
        var byMaterial = new Dictionary<(Material, bool), List<MeshRenderer>>();
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r is not MeshRenderer { Static: true, ShadowsOnly: false } mr || mr.Filter?.SharedMesh == null || mr.SharedMaterial == null)
                continue;
            var key = (mr.SharedMaterial, mr.CastShadows);
            if (!byMaterial.TryGetValue(key, out var list))
                byMaterial[key] = list = [];
            list.Add(mr);
        }
        foreach (var ((material, casts), list) in byMaterial)
            _groups.Add((material, Merge(material.Name, list), casts));
    }

    private static Mesh Merge(string name, List<MeshRenderer> renderers)
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var r in renderers)
        {
            vertexCount += r.Filter!.SharedMesh!.Vertices.Length;
            indexCount += r.Filter.SharedMesh.Triangles.Length;
        }
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var c = new Color[vertexCount];
        var t = new int[indexCount];
        var vo = 0;
        var io = 0;
        foreach (var r in renderers)
        {
            var mesh = r.Filter!.SharedMesh!;
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var flip = world.GetDeterminant() < 0f;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                v[vo + i] = Vector3.Transform(mesh.Vertices[i], world);
                var nn = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                n[vo + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                c[vo + i] = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            }
            var tri = mesh.Triangles;
            for (var i = 0; i < tri.Length; i += 3)
            {
                // A mirrored object would turn inside out; swap two corners to keep its faces out.
                t[io + i] = tri[i] + vo;
                t[io + i + 1] = tri[flip ? i + 2 : i + 1] + vo;
                t[io + i + 2] = tri[flip ? i + 1 : i + 2] + vo;
            }
            vo += mesh.Vertices.Length;
            io += tri.Length;
        }
        var merged = new Mesh("static:" + name);
        merged.SetGeometry(v, t, n, uv, c);
        return merged;
    }
}
