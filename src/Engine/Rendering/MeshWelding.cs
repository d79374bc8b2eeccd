// MeshWelding: merges the corners a mesh repeats. Our builders give every triangle its own three
// corners (flat faces need their own normals), so a quad's two triangles repeat two corners with the
// same position, normal, uv and colour. Sharing them lets the GPU shade each once: a software
// rasteriser shades vertices on one thread, and a box drops from 36 corners to 24. A depth-only copy
// needs positions alone, and a box there drops to 8.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

public static class MeshWelding
{
    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color);

    /// <summary>
    /// The welded mesh as a map into the source: <c>sources[k]</c> is the source vertex that welded vertex
    /// k copies, and <c>triangles</c> index welded vertices, in the source's order and winding. With
    /// <paramref name="positionsOnly"/> corners count as equal when only their positions are.
    /// </summary>
    public static (int[] Sources, int[] Triangles) Weld(Mesh mesh, bool positionsOnly = false)
    {
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var src = mesh.Triangles;
        var seen = new Dictionary<Corner, int>(v.Length);
        var remap = new int[v.Length];
        var sources = new List<int>(v.Length);
        for (var i = 0; i < v.Length; i++)
        {
            var corner = positionsOnly
                ? new Corner(v[i], default, default, default)
                : new Corner(v[i], i < normals.Length ? normals[i] : default, i < uvs.Length ? uvs[i] : default, i < colors.Length ? colors[i] : Color.White);
            if (!seen.TryGetValue(corner, out var k))
            {
                k = sources.Count;
                seen[corner] = k;
                sources.Add(i);
            }
            remap[i] = k;
        }
        var triangles = new int[src.Length];
        for (var i = 0; i < src.Length; i++)
            triangles[i] = remap[src[i]];
        return ([.. sources], triangles);
    }
}
