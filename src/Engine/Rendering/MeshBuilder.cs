// MeshBuilder: collects flat-shaded, vertex-coloured triangles and turns them into a Mesh. Every
// triangle gets its own three vertices, so each face keeps its own normal: the low-poly look. The
// "facing" helpers take the side a face should show and fix the winding to match, so procedural
// shapes never come out inside out. Front faces are clockwise as seen from the front.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _vertices.Count;

    /// <summary>Adds a triangle as given: a, b, c clockwise seen from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _uvs.Add(uvA);
        _uvs.Add(uvB);
        _uvs.Add(uvC);
        _colors.Add(color);
        _colors.Add(color);
        _colors.Add(color);
        _triangles.Add(i);
        _triangles.Add(i + 1);
        _triangles.Add(i + 2);
    }

    /// <summary>Adds a triangle whose front shows towards <paramref name="outward"/>, whatever the order given.</summary>
    public void AddTriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
            (b, c) = (c, b);
        AddTriangle(a, b, c, color);
    }

    /// <summary>Adds a quad a-b-c-d (going round its edge in either direction) facing <paramref name="outward"/>.</summary>
    public void AddQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
        {
            (b, d) = (d, b);
        }
        AddQuadUv(a, b, c, d, color);
    }

    private void AddQuadUv(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f));
        AddTriangle(a, c, d, color, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/>, moved by <paramref name="matrix"/> and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 matrix, Color tint)
    {
        var v = mesh.Vertices;
        var c = mesh.Colors;
        var t = mesh.Triangles;
        var flip = matrix.GetDeterminant() < 0f;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], matrix);
            var b = Vector3.Transform(v[t[i + 1]], matrix);
            var d = Vector3.Transform(v[t[i + 2]], matrix);
            var col = (c.Length == v.Length ? c[t[i]] : Color.White) * tint;
            if (flip)
                AddTriangle(a, d, b, col);
            else
                AddTriangle(a, b, d, col);
        }
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry([.. _vertices], [.. _triangles], [.. _normals], [.. _uvs], [.. _colors]);
        return mesh;
    }
}
