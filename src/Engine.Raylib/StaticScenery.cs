// StaticScenery: the static mesh renderers of the scene merged into one mesh per material (split by the
// GPU cache if large), rebuilt whenever the set of static renderers changes. Vertices are baked into
// world space, so the whole island, castle block-out and rocks draw in a handful of calls.
// Each source mesh is welded once, in its own space, and its copies are merged already welded: the
// merged mesh goes up as it is, and the shadow pass gets a merged copy of the position-welded sources.
// A rebuild (a start that gives one object its own material) then costs the merge alone, not a weld
// of the whole island.
using System.Numerics;
using System.Runtime.CompilerServices;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Raylib;

internal sealed class StaticScenery
{
    private readonly List<(Material Material, Mesh Mesh, bool CastShadows)> _groups = [];
    private readonly List<Mesh> _depthMeshes = [];
    private readonly WeldCache _welds;
    private int _version = -1;

    public StaticScenery(WeldCache welds) => _welds = welds;

    /// <summary>The merged meshes; a list rather than an interface, so walking it every frame allocates nothing.</summary>
    public List<(Material Material, Mesh Mesh, bool CastShadows)> Groups => _groups;

    /// <summary>For each group, the merged copy for a depth map (positions alone; empty for a group that casts no shadow).</summary>
    public List<Mesh> DepthMeshes => _depthMeshes;

    /// <summary>Rebuilds the merged meshes when the static set changed, letting the GPU copies of the old ones go.</summary>
    public void Refresh(GpuMeshes gpu)
    {
        if (_version == RenderRegistry.StaticVersion)
            return;
        _version = RenderRegistry.StaticVersion;
        foreach (var (_, mesh, _) in _groups)
            gpu.Forget(mesh);
        foreach (var mesh in _depthMeshes)
            gpu.Forget(mesh);
        _groups.Clear();
        _depthMeshes.Clear();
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
        {
            var merged = Merge(material.Name, list);
            gpu.MarkWelded(merged);
            var depth = casts ? MergeDepth(material.Name, list) : new Mesh("static-depth:" + material.Name);
            gpu.MarkWelded(depth);
            _groups.Add((material, merged, casts));
            _depthMeshes.Add(depth);
        }
    }

    // Merging runs once a load, on code the runtime has not seen run yet: compiled optimised at once,
    // as its first, unoptimised form costs several times over on the island's thousands of corners.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mesh Merge(string name, List<MeshRenderer> renderers)
    {
        var (vertexCount, indexCount) = Sizes(renderers, positionsOnly: false);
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
            var (sources, tri) = _welds.Get(mesh, positionsOnly: false);
            var world = r.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var flip = world.GetDeterminant() < 0f;
            var (vertices, normals, uvs, colors) = (mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Colors);
            for (var k = 0; k < sources.Length; k++)
            {
                var i = sources[k];
                v[vo + k] = Vector3.Transform(vertices[i], world);
                var nn = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
                n[vo + k] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + k] = i < uvs.Length ? uvs[i] : Vector2.Zero;
                c[vo + k] = i < colors.Length ? colors[i] : Color.White;
            }
            AddTriangles(t, io, tri, vo, flip);
            vo += sources.Length;
            io += tri.Length;
        }
        var merged = new Mesh("static:" + name);
        merged.SetGeometry(v, t, n, uv, c);
        return merged;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mesh MergeDepth(string name, List<MeshRenderer> renderers)
    {
        var (vertexCount, indexCount) = Sizes(renderers, positionsOnly: true);
        var v = new Vector3[vertexCount];
        var t = new int[indexCount];
        var vo = 0;
        var io = 0;
        foreach (var r in renderers)
        {
            var mesh = r.Filter!.SharedMesh!;
            var (sources, tri) = _welds.Get(mesh, positionsOnly: true);
            var world = r.Transform.LocalToWorld;
            var vertices = mesh.Vertices;
            for (var k = 0; k < sources.Length; k++)
                v[vo + k] = Vector3.Transform(vertices[sources[k]], world);
            AddTriangles(t, io, tri, vo, world.GetDeterminant() < 0f);
            vo += sources.Length;
            io += tri.Length;
        }
        var merged = new Mesh("static-depth:" + name);
        merged.SetGeometry(v, t);
        return merged;
    }

    /// <summary>The corners and triangle indices the renderers' welded meshes add up to.</summary>
    private (int Vertices, int Indices) Sizes(List<MeshRenderer> renderers, bool positionsOnly)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var r in renderers)
        {
            var mesh = r.Filter!.SharedMesh!;
            vertices += _welds.Get(mesh, positionsOnly).Sources.Length;
            indices += mesh.Triangles.Length;
        }
        return (vertices, indices);
    }

    private static void AddTriangles(int[] t, int io, int[] tri, int vo, bool flip)
    {
        for (var i = 0; i < tri.Length; i += 3)
        {
            // A mirrored object would turn inside out; swap two corners to keep its faces out.
            t[io + i] = tri[i] + vo;
            t[io + i + 1] = tri[flip ? i + 2 : i + 1] + vo;
            t[io + i + 2] = tri[flip ? i + 1 : i + 2] + vo;
        }
    }
}
