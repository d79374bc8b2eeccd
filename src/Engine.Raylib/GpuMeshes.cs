// GpuMeshes: the GPU copies of engine meshes, keyed by the mesh and refreshed when its Version moves
// on. Corners a mesh repeats are welded on the way up, so each is shaded once; the shadow pass gets its
// own copy welded by position alone (it reads nothing else). raylib indexes with 16 bits, so a mesh of
// more than 65 535 vertices is split into parts by triangles. Copies of meshes that are gone are
// released after they have gone unused for a while. The welds come from the cache the merger shares;
// a mesh marked as welded already (the merged scenery, welded source by source) goes up as it is.
using System.Numerics;
using System.Runtime.CompilerServices;
using SiegeTide.Engine.Rendering;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed class GpuMesh
{
    public int Version;
    public long LastUsedFrame;
    public RL.Mesh[] Parts = [];

    /// <summary>Made for the scene being played: kept until the next scene change, however long unused.</summary>
    public bool Pinned;

    /// <summary>The depth-only copy (positions welded alone), made on first use by the shadow pass.</summary>
    public RL.Mesh[]? DepthParts;
}

internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int MaxPartVertices = 65535;
    private readonly Dictionary<Mesh, GpuMesh> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = [];
    private readonly HashSet<Mesh> _welded = new(ReferenceEqualityComparer.Instance);
    private readonly WeldCache _welds;
    private long _frame;

    public GpuMeshes(WeldCache welds) => _welds = welds;

    public int Count => _cache.Count;

    public void BeginFrame() => _frame++;

    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.TriangleCount == 0)
            return null;
        if (!_cache.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Version = -1 };
            _cache[mesh] = gpu;
        }
        if (gpu.Version != mesh.Version)
        {
            Release(gpu);
            gpu.Parts = Upload(mesh, Weld(mesh, positionsOnly: false));
            gpu.Version = mesh.Version;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>The parts to draw into a depth map: fewer vertices where corners differ only in normal, uv or colour.</summary>
    public RL.Mesh[]? GetDepth(Mesh mesh)
    {
        var gpu = Get(mesh);
        if (gpu == null)
            return null;
        return gpu.DepthParts ??= Upload(mesh, Weld(mesh, positionsOnly: true));
    }

    /// <summary>Notes that <paramref name="mesh"/> repeats no corner: its copies go up without a weld.</summary>
    public void MarkWelded(Mesh mesh) => _welded.Add(mesh);

    private (int[] Sources, int[] Triangles) Weld(Mesh mesh, bool positionsOnly)
    {
        if (!_welded.Contains(mesh))
            return _welds.Get(mesh, positionsOnly);
        var all = new int[mesh.Vertices.Length];
        for (var i = 0; i < all.Length; i++)
            all[i] = i;
        return (all, mesh.Triangles);
    }

    /// <summary>Makes the copies of <paramref name="mesh"/> (the depth-only one too when asked) and keeps them until the next scene change.</summary>
    public void Pin(Mesh mesh, bool depth)
    {
        var gpu = Get(mesh);
        if (gpu == null)
            return;
        gpu.Pinned = true;
        if (depth)
            GetDepth(mesh);
    }

    /// <summary>
    /// Frees GPU copies unused for <paramref name="frames"/> frames (meshes replaced while the game runs);
    /// with <paramref name="pinnedToo"/>, at a scene change, those pinned for the scene before as well.
    /// </summary>
    public void Sweep(int frames, bool pinnedToo = false)
    {
        _stale.Clear();
        foreach (var (mesh, gpu) in _cache)
        {
            if ((pinnedToo || !gpu.Pinned) && _frame - gpu.LastUsedFrame > frames)
                _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            Release(_cache[mesh]);
            _cache.Remove(mesh);
            _welded.Remove(mesh);
        }
    }

    public void Forget(Mesh mesh)
    {
        if (_cache.Remove(mesh, out var gpu))
            Release(gpu);
        _welded.Remove(mesh);
    }

    public void Dispose()
    {
        foreach (var gpu in _cache.Values)
            Release(gpu);
        _cache.Clear();
    }

    private static void Release(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
            RL.Raylib.UnloadMesh(part);
        gpu.Parts = [];
        if (gpu.DepthParts != null)
        {
            foreach (var part in gpu.DepthParts)
                RL.Raylib.UnloadMesh(part);
            gpu.DepthParts = null;
        }
    }

    private static RL.Mesh[] Upload(Mesh mesh, (int[] Sources, int[] Triangles) weld)
    {
        var (sources, t) = weld;
        if (sources.Length <= MaxPartVertices)
            return [UploadPart(mesh, sources, t, 0, t.Length)];
        // Split by triangles, remapping each part's vertices into its own 16-bit range.
        var parts = new List<RL.Mesh>();
        var remap = new int[sources.Length];
        var start = 0;
        while (start < t.Length)
        {
            Array.Fill(remap, -1);
            var used = new List<int>();
            var end = start;
            while (end < t.Length)
            {
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                {
                    if (remap[t[end + k]] < 0)
                        fresh++;
                }
                if (used.Count + fresh > MaxPartVertices)
                    break;
                for (var k = 0; k < 3; k++)
                {
                    if (remap[t[end + k]] < 0)
                    {
                        remap[t[end + k]] = used.Count;
                        used.Add(sources[t[end + k]]);
                    }
                }
                end += 3;
            }
            var local = new int[end - start];
            for (var i = start; i < end; i++)
                local[i - start] = remap[t[i]];
            parts.Add(UploadPart(mesh, [.. used], local, 0, local.Length));
            start = end;
        }
        return [.. parts];
    }

    // Runs once per mesh at load, too few times for the runtime to optimise it on its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RL.Mesh UploadPart(Mesh mesh, int[]? vertexMap, int[] triangles, int first, int count)
    {
        var src = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var n = vertexMap?.Length ?? src.Length;
        var rm = new RL.Mesh(n, count / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        for (var i = 0; i < n; i++)
        {
            var s = vertexMap?[i] ?? i;
            var p = src[s];
            rm.Vertices[i * 3] = p.X;
            rm.Vertices[i * 3 + 1] = p.Y;
            rm.Vertices[i * 3 + 2] = p.Z;
            var nn = s < normals.Length ? normals[s] : Vector3.UnitY;
            rm.Normals[i * 3] = nn.X;
            rm.Normals[i * 3 + 1] = nn.Y;
            rm.Normals[i * 3 + 2] = nn.Z;
            var uv = s < uvs.Length ? uvs[s] : Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X;
            rm.TexCoords[i * 2 + 1] = uv.Y;
            var c = s < colors.Length ? colors[s] : Color.White;
            rm.Colors[i * 4] = ToByte(c.R);
            rm.Colors[i * 4 + 1] = ToByte(c.G);
            rm.Colors[i * 4 + 2] = ToByte(c.B);
            rm.Colors[i * 4 + 3] = ToByte(c.A);
        }
        for (var i = 0; i < count; i++)
            rm.Indices[i] = (ushort)triangles[first + i];
        RL.Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
