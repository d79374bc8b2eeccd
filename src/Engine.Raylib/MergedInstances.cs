// MergedInstances: many copies of small meshes drawn as one. A software rasteriser runs its whole
// vertex pipeline once per instance of an instanced draw, so a crowd of 500 soldiers in nine parts
// costs 4 500 trips through it for a few dozen vertices each. Here the copies are moved into world
// space on the CPU, written into one dynamic vertex buffer and drawn in a single call per 65 535
// vertices (raylib's 16-bit indices). The sources are welded first, so each corner is moved once; the
// depth-only form (the shadow pass) writes positions alone, welded by position.
// Buffers are used once a frame each, in turn, so the GL never waits for a buffer still being drawn.
// A large run of copies is moved on the engine's job threads, each thread writing its own copies.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed unsafe class MergedInstances : IDisposable
{
    /// <summary>Meshes of at most this many welded corners are merged; larger ones stay instanced.</summary>
    public const int MaxSourceVertices = 400;

    private const int ChunkVertices = 65535;

    /// <summary>Runs of at least this many corners are moved on the job threads, in slices of about as many.</summary>
    private const int ParallelVertices = 2048;
    private const int ChunkIndices = ChunkVertices * 3;

    private readonly Dictionary<Mesh, Source> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Source> _depthSources = new(ReferenceEqualityComparer.Instance);
    // Room for the chunks of a large crowd's colour and shadow passes together (the chunks themselves are made on first use).
    private readonly List<RL.Mesh> _chunks = new(32);
    private readonly Vector3[] _positions = new Vector3[ChunkVertices];
    private readonly Vector3[] _normals = new Vector3[ChunkVertices];
    private readonly Vector2[] _uvs = new Vector2[ChunkVertices];
    private readonly uint[] _colors = new uint[ChunkVertices];
    private readonly ushort[] _indices = new ushort[ChunkIndices];
    private int _nextChunk;
    private int _vertexCount;
    private int _indexCount;
    private bool _depthOnly;
    private RL.Material _material;

    private readonly CopyWork _copies = new();
    private readonly List<Mesh> _stale = [];
    private readonly WeldCache _welds;
    private long _frame;

    /// <summary>A merger that welds its sources through <paramref name="welds"/> (shared with the GPU cache), or a cache of its own.</summary>
    public MergedInstances(WeldCache? welds = null) => _welds = welds ?? new WeldCache();

    private sealed class Source
    {
        public int Version;
        public long LastUsedFrame;
        public bool Pinned;
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] Uvs = [];
        public uint[] Colors = [];
        public ushort[] Triangles = [];
    }

    /// <summary>Called with each filled chunk (positions, normals, indices) in place of its upload and draw: no GL needed.</summary>
    internal delegate void ChunkSink(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices);

    /// <summary>When set, filled chunks go here instead of to the GL (the merge can then run without a window).</summary>
    internal ChunkSink? ChunkFilled { get; set; }

    /// <summary>Draw calls made since the counter was last read.</summary>
    public int Calls { get; set; }

    /// <summary>Triangles drawn by the flushes since the caller last cleared it.</summary>
    public long Triangles { get; set; }

    /// <summary>True when <paramref name="mesh"/> is small enough to merge.</summary>
    public bool Fits(Mesh mesh, bool depthOnly) => Get(mesh, depthOnly) is { } s && s.Positions.Length <= MaxSourceVertices;

    /// <summary>Starts the frame: every buffer is free again (last frame's draws are done by now).</summary>
    public void BeginFrame()
    {
        _nextChunk = 0;
        _frame++;
    }

    /// <summary>Starts a run of copies drawn with <paramref name="material"/> (its shader and surface set by the caller).</summary>
    public void Begin(RL.Material material, bool depthOnly)
    {
        _material = material;
        _depthOnly = depthOnly;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Adds <paramref name="count"/> copies of <paramref name="mesh"/>, one per transform (raylib's transposed matrices).</summary>
    public void Add(Mesh mesh, Matrix4x4[] transforms, int count) => Add(mesh, transforms, 0, count);

    /// <summary>Adds copies of <paramref name="mesh"/> for <paramref name="count"/> transforms from <paramref name="first"/> on.</summary>
    public void Add(Mesh mesh, Matrix4x4[] transforms, int first, int count)
    {
        var source = Get(mesh, _depthOnly);
        if (source == null)
            return;
        var n = source.Positions.Length;
        var t = source.Triangles.Length;
        var k = 0;
        while (k < count)
        {
            var fit = Math.Min(count - k, Math.Min((ChunkVertices - _vertexCount) / n, (ChunkIndices - _indexCount) / t));
            if (fit <= 0)
            {
                if (_indexCount == 0)
                    return; // a mesh larger than a whole chunk (Fits keeps these out)
                Flush();
                continue;
            }
            // Each copy writes its own stretch of the chunk, so a crowd's copies are moved into world
            // space on the job threads: the same numbers in the same places whoever does which copy.
            _copies.Prepare(this, source, transforms, first + k);
            if (fit * n >= ParallelVertices)
                Jobs.For(fit, _copies, Math.Max(1, ParallelVertices / n));
            else
                _copies.Run(0, fit);
            _vertexCount += fit * n;
            _indexCount += fit * t;
            k += fit;
        }
    }

    /// <summary>Moves copies [start, end) of the prepared run into place after the chunk's current end.</summary>
    private sealed class CopyWork : IParallelWork
    {
        private MergedInstances? _owner;
        private Source? _source;
        private Matrix4x4[] _transforms = [];
        private int _first;
        private int _baseVertex;
        private int _baseIndex;

        public void Prepare(MergedInstances owner, Source source, Matrix4x4[] transforms, int first)
        {
            _owner = owner;
            _source = source;
            _transforms = transforms;
            _first = first;
            _baseVertex = owner._vertexCount;
            _baseIndex = owner._indexCount;
        }

        public void Run(int start, int end)
        {
            var o = _owner!;
            var source = _source!;
            var positions = source.Positions;
            var normals = source.Normals;
            var tri = source.Triangles;
            var n = positions.Length;
            for (var c = start; c < end; c++)
            {
                var m = Matrix4x4.Transpose(_transforms[_first + c]);
                var baseVertex = _baseVertex + c * n;
                for (var i = 0; i < n; i++)
                    o._positions[baseVertex + i] = Vector3.Transform(positions[i], m);
                if (!o._depthOnly)
                {
                    // Normals turn by the cofactor matrix, as the lit shader does for a model matrix.
                    var x = new Vector3(m.M11, m.M12, m.M13);
                    var y = new Vector3(m.M21, m.M22, m.M23);
                    var z = new Vector3(m.M31, m.M32, m.M33);
                    var cx = Vector3.Cross(y, z);
                    var cy = Vector3.Cross(z, x);
                    var cz = Vector3.Cross(x, y);
                    var cofactor = new Matrix4x4(cx.X, cx.Y, cx.Z, 0f, cy.X, cy.Y, cy.Z, 0f, cz.X, cz.Y, cz.Z, 0f, 0f, 0f, 0f, 1f);
                    for (var i = 0; i < n; i++)
                        o._normals[baseVertex + i] = Vector3.TransformNormal(normals[i], cofactor);
                    source.Uvs.CopyTo(o._uvs, baseVertex);
                    source.Colors.CopyTo(o._colors, baseVertex);
                }
                var baseIndex = _baseIndex + c * tri.Length;
                for (var i = 0; i < tri.Length; i++)
                    o._indices[baseIndex + i] = (ushort)(tri[i] + baseVertex);
            }
        }
    }

    /// <summary>Draws what was added since the last flush.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
            return;
        if (ChunkFilled != null)
        {
            ChunkFilled(_positions.AsSpan(0, _vertexCount), _normals.AsSpan(0, _depthOnly ? 0 : _vertexCount), _indices.AsSpan(0, _indexCount));
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }
        if (_nextChunk == _chunks.Count)
            _chunks.Add(NewChunk());
        var chunk = _chunks[_nextChunk++];
        fixed (Vector3* p = _positions)
            RL.Raylib.UpdateMeshBuffer(chunk, RL.Mesh.VboIdIndexVertices, p, _vertexCount * sizeof(Vector3), 0);
        if (!_depthOnly)
        {
            fixed (Vector3* nrm = _normals)
                RL.Raylib.UpdateMeshBuffer(chunk, RL.Mesh.VboIdIndexNormals, nrm, _vertexCount * sizeof(Vector3), 0);
            fixed (Vector2* uv = _uvs)
                RL.Raylib.UpdateMeshBuffer(chunk, RL.Mesh.VboIdIndexTexCoords, uv, _vertexCount * sizeof(Vector2), 0);
            fixed (uint* col = _colors)
                RL.Raylib.UpdateMeshBuffer(chunk, RL.Mesh.VboIdIndexColors, col, _vertexCount * sizeof(uint), 0);
        }
        fixed (ushort* idx = _indices)
            RL.Rlgl.UpdateVertexBufferElements(chunk.VboId[RL.Mesh.VboIdIndexIndices], idx, _indexCount * sizeof(ushort), 0);
        var draw = chunk;
        draw.VertexCount = _vertexCount;
        draw.TriangleCount = _indexCount / 3;
        RL.Raylib.DrawMesh(draw, _material, Matrix4x4.Identity);
        Calls++;
        Triangles += draw.TriangleCount;
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static RL.Mesh NewChunk()
    {
        var rm = new RL.Mesh(ChunkVertices, ChunkIndices / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        RL.Raylib.UploadMesh(ref rm, true);
        return rm;
    }

    private Source? Get(Mesh mesh, bool depthOnly)
    {
        if (mesh.TriangleCount == 0)
            return null;
        var cache = depthOnly ? _depthSources : _sources;
        if (cache.TryGetValue(mesh, out var s) && s.Version == mesh.Version)
        {
            s.LastUsedFrame = _frame;
            return s;
        }
        s ??= new Source();
        cache[mesh] = s;
        s.Version = mesh.Version;
        s.LastUsedFrame = _frame;
        var (map, tri) = _welds.Get(mesh, depthOnly);
        s.Positions = new Vector3[map.Length];
        s.Normals = new Vector3[map.Length];
        s.Uvs = new Vector2[map.Length];
        s.Colors = new uint[map.Length];
        for (var i = 0; i < map.Length; i++)
        {
            var k = map[i];
            s.Positions[i] = mesh.Vertices[k];
            s.Normals[i] = k < mesh.Normals.Length ? mesh.Normals[k] : Vector3.UnitY;
            s.Uvs[i] = k < mesh.Uvs.Length ? mesh.Uvs[k] : Vector2.Zero;
            var c = k < mesh.Colors.Length ? mesh.Colors[k] : Color.White;
            // Bytes r, g, b, a in memory order, as the colour buffer holds them.
            s.Colors[i] = GpuMeshes.ToByte(c.R) | (uint)GpuMeshes.ToByte(c.G) << 8 | (uint)GpuMeshes.ToByte(c.B) << 16 | (uint)GpuMeshes.ToByte(c.A) << 24;
        }
        s.Triangles = new ushort[tri.Length];
        if (map.Length <= ChunkVertices)
        {
            for (var i = 0; i < tri.Length; i++)
                s.Triangles[i] = (ushort)tri[i];
        }
        return s;
    }

    /// <summary>Welds <paramref name="mesh"/> for merging now, if it is small enough, and keeps it until the next scene change.</summary>
    public void Pin(Mesh mesh, bool depthOnly)
    {
        if (Get(mesh, depthOnly) is { } s)
            s.Pinned = true;
    }

    /// <summary>
    /// Forgets the welded copies of meshes not drawn for <paramref name="frames"/> frames (meshes replaced
    /// while the game runs); with <paramref name="pinnedToo"/>, at a scene change, the pinned ones as well.
    /// </summary>
    public void Sweep(int frames, bool pinnedToo = false)
    {
        Sweep(_sources, frames, pinnedToo);
        Sweep(_depthSources, frames, pinnedToo);
    }

    private void Sweep(Dictionary<Mesh, Source> cache, int frames, bool pinnedToo)
    {
        _stale.Clear();
        foreach (var (mesh, source) in cache)
        {
            if ((pinnedToo || !source.Pinned) && _frame - source.LastUsedFrame > frames)
                _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
            cache.Remove(mesh);
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
            RL.Raylib.UnloadMesh(chunk);
        _chunks.Clear();
    }
}
