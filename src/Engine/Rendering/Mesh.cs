// Mesh: triangle geometry as plain data: vertices, normals, uvs, vertex colours and triangle indices,
// with its bounds. Every change bumps Version, so the window backend knows to refresh its GPU copy and
// physics knows to rebuild a mesh collider. Triangles are wound clockwise as seen from their front.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Mesh? _lowDetail;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Goes up by one on every change of the geometry.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>
    /// A coarser stand-in the backend draws in this mesh's place where the object is small on screen:
    /// where one world unit at its position spans fewer than <see cref="LowDetailBelow"/> pixels. The
    /// stand-in may have its own, coarser one further down; an empty stand-in draws nothing there (a
    /// part folded into its neighbour). A stand-in that leads back to this mesh is refused.
    /// </summary>
    public Mesh? LowDetail
    {
        get => _lowDetail;
        set
        {
            for (var m = value; m != null; m = m._lowDetail)
            {
                if (m == this)
                    throw new ArgumentException($"'{value!.Name}' leads back to '{Name}': a chain of stand-ins must end.", nameof(value));
            }
            _lowDetail = value;
        }
    }

    /// <summary>Pixels per world unit at the object's position below which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailBelow { get; set; }

    /// <summary>The mesh to draw where one world unit spans <paramref name="pixelsPerUnit"/> pixels: down the chain of stand-ins as far as their thresholds say.</summary>
    public Mesh ForPixelsPerUnit(float pixelsPerUnit)
    {
        var m = this;
        while (m._lowDetail != null && pixelsPerUnit < m.LowDetailBelow)
            m = m._lowDetail;
        return m;
    }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Version++;
        }
    }

    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = value ?? [];
            Version++;
        }
    }

    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            Version++;
        }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0)
                throw new ArgumentException($"A mesh needs three indices per triangle; {t.Length} were given.", nameof(value));
            foreach (var i in t)
            {
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices of '{Name}'.", nameof(value));
            }
            _triangles = t;
            Version++;
        }
    }

    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Marks the geometry changed after its arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Flat normals: each triangle's vertices get the triangle's face normal (vertices must not be shared between faces).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            var a = _vertices[_triangles[i]];
            var b = _vertices[_triangles[i + 1]];
            var c = _vertices[_triangles[i + 2]];
            // Clockwise from the front in our left-handed frame: (b − a) × (c − a) points out of the front.
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() > 1e-20f)
                n = Vector3.Normalize(n);
            normals[_triangles[i]] += n;
            normals[_triangles[i + 1]] += n;
            normals[_triangles[i + 2]] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            if (normals[i].LengthSquared() > 1e-20f)
                normals[i] = Vector3.Normalize(normals[i]);
        }
        Normals = normals;
    }

    /// <summary>A deep copy with its own arrays, as a renderer that edits its mesh needs.</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name);
        copy._vertices = (Vector3[])_vertices.Clone();
        copy._normals = (Vector3[])_normals.Clone();
        copy._uvs = (Vector2[])_uvs.Clone();
        copy._colors = (Color[])_colors.Clone();
        copy._triangles = (int[])_triangles.Clone();
        copy.Bounds = Bounds;
        copy.Version = 1;
        return copy;
    }

    /// <summary>Sets every array at once (vertices first, so the triangle check sees them); one version step.</summary>
    public void SetGeometry(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        _vertices = vertices ?? [];
        _triangles = [];
        Triangles = triangles;
        _normals = normals ?? [];
        _uvs = uvs ?? [];
        _colors = colors ?? [];
        RecalculateBounds();
        Version++;
    }

    public override string ToString() => $"{Name} ({_vertices.Length} vertices, {TriangleCount} triangles)";
}
