// WeldCache: each mesh's welds, made once and shared. The GPU copy and the merger's source both want
// a mesh welded in full, and the shadow pass's copy and the merger's depth source both want it welded
// by position; without the cache every mesh of a scene was welded twice over at load. Entries follow
// the mesh's Version, and a scene change lets go of those the new scene did not ask for.
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Raylib;

internal sealed class WeldCache
{
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = [];
    private int _generation;

    private sealed class Entry
    {
        public int Version = -1;
        public int Generation;
        public (int[] Sources, int[] Triangles)? Full;
        public (int[] Sources, int[] Triangles)? Positions;
    }

    public int Count => _entries.Count;

    /// <summary>The mesh welded in full, or by position alone, from the cache when its version is unchanged.</summary>
    public (int[] Sources, int[] Triangles) Get(Mesh mesh, bool positionsOnly)
    {
        if (!_entries.TryGetValue(mesh, out var e))
            _entries[mesh] = e = new Entry();
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            e.Full = null;
            e.Positions = null;
        }
        e.Generation = _generation;
        if (positionsOnly)
            return e.Positions ??= MeshWelding.Weld(mesh, positionsOnly: true);
        return e.Full ??= MeshWelding.Weld(mesh);
    }

    /// <summary>Starts a scene: what is asked for from now on is kept at the next <see cref="DropUnused"/>.</summary>
    public void BeginScene() => _generation++;

    /// <summary>Forgets the welds of meshes not asked for since <see cref="BeginScene"/>.</summary>
    public void DropUnused()
    {
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
        {
            if (e.Generation != _generation)
                _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
            _entries.Remove(mesh);
    }
}
