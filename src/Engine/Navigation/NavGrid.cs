// NavGrid: the walkable grid of one level. Square cells (about 0.25 units) cover the level's bounds; each
// has a ground height and an area. The grid is sampled once per level and eroded by the clearance (the
// agent radius and a small margin, so a path through walkable cells keeps an agent's whole body clear of
// walls); the level's fixed blockers are laid in by their real outlines, obstacles carve it at run time,
// and it is labelled into connected components so that an unreachable goal is known at once.
// Notes: cell (x, z) has index z·Width + x and its centre at Origin + ((x + ½)·CellSize, (z + ½)·CellSize).
// Obstacles count per cell, so two overlapping obstacles leave a cell blocked until both are gone.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavGrid
{
    private readonly float[] _height;
    private readonly byte[] _sampled;  // what the sampler said, before erosion
    private readonly byte[] _baseArea; // after erosion: the grid without obstacles
    private readonly ushort[] _blockers; // obstacles covering each cell
    private readonly byte[] _area;     // what agents walk on: the base area, or None under an obstacle

    private NavGrid(in NavGridSettings settings, int width, int depth)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        AgentRadius = settings.AgentRadius;
        AgentHeight = settings.AgentHeight;
        Clearance = settings.Clearance;
        Width = width;
        Depth = depth;
        Origin = new Vector2(settings.Bounds.Min.X, settings.Bounds.Min.Z);
        var n = width * depth;
        _height = new float[n];
        _sampled = new byte[n];
        _baseArea = new byte[n];
        _blockers = new ushort[n];
        _area = new byte[n];
        _label = new int[n];
        _labelQueue = new int[n];
    }

    public NavGridSettings Settings { get; }

    public float CellSize { get; }

    /// <summary>The radius the walls were eroded by: agents of this radius fit wherever a cell is walkable.</summary>
    public float AgentRadius { get; }

    /// <summary>How far every walkable cell's centre keeps from walls and obstacles: the agent radius and a small margin.</summary>
    public float Clearance { get; }

    /// <summary>Obstacles carve only where they reach into the space from the ground up to this height.</summary>
    public float AgentHeight { get; }

    /// <summary>Cells along +X.</summary>
    public int Width { get; }

    /// <summary>Cells along +Z.</summary>
    public int Depth { get; }

    public int CellCount => _area.Length;

    /// <summary>The live area of every cell (<see cref="NavAreas.None"/> where not walkable), for the planner's inner loop.</summary>
    internal byte[] AreaCells => _area;

    /// <summary>The world (x, z) of the grid's minimum corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Bumped by every change of a cell's walkable state; agents compare it to know whether their path may have gone stale.</summary>
    public int Version { get; private set; }

    public int Index(int x, int z) => z * Width + x;

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>The cell holding world point (x, z); may lie outside the grid.</summary>
    public void WorldToCell(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
    }

    /// <summary>The index of the cell under world point <paramref name="p"/>, or −1 outside the grid.</summary>
    public int CellAt(Vector3 p) => CellAt(p.X, p.Z);

    public int CellAt(float x, float z)
    {
        WorldToCell(x, z, out var cx, out var cz);
        return InGrid(cx, cz) ? cz * Width + cx : -1;
    }

    public Vector2 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    public Vector2 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>The cell centre with its ground height.</summary>
    public Vector3 CellPoint(int index)
    {
        var c = CellCenter(index);
        return new Vector3(c.X, _height[index], c.Y);
    }

    /// <summary>The sampled ground height of a cell (meaningful where the sampler found ground).</summary>
    public float CellHeight(int index) => _height[index];

    /// <summary>True when the cell is walkable now (not eroded, not under an obstacle) in an area of <paramref name="areaMask"/>.</summary>
    public bool IsWalkable(int index, int areaMask = NavAreas.AllAreas) => NavAreas.InMask(_area[index], areaMask);

    public bool IsWalkable(int x, int z, int areaMask) => InGrid(x, z) && NavAreas.InMask(_area[z * Width + x], areaMask);

    /// <summary>True when world point <paramref name="p"/> lies on a walkable cell of <paramref name="areaMask"/>.</summary>
    public bool IsWalkable(Vector3 p, int areaMask = NavAreas.AllAreas)
    {
        var i = CellAt(p.X, p.Z);
        return i >= 0 && NavAreas.InMask(_area[i], areaMask);
    }

    /// <summary>The area index of a cell now, or −1 when it is not walkable.</summary>
    public int AreaOf(int index) => _area[index] == NavAreas.None ? -1 : _area[index];

    /// <summary>True when the cell would be walkable with every obstacle removed.</summary>
    public bool IsWalkableWithoutObstacles(int index) => _baseArea[index] != NavAreas.None;

    /// <summary>True when the sampler found ground here, before erosion.</summary>
    public bool IsSampledWalkable(int index) => _sampled[index] != NavAreas.None;

    /// <summary>How many enabled obstacles cover the cell.</summary>
    public int BlockerCount(int index) => _blockers[index];

    /// <summary>The ground height under world point (x, z): bilinear between the surrounding cell centres that have ground.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = (x - Origin.X) / CellSize - 0.5f;
        var fz = (z - Origin.Y) / CellSize - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        var tx = fx - x0;
        var tz = fz - z0;
        float sum = 0f, weight = 0f;
        for (var k = 0; k < 4; k++)
        {
            var cx = x0 + (k & 1);
            var cz = z0 + (k >> 1);
            if (!InGrid(cx, cz))
                continue;
            var i = cz * Width + cx;
            if (_sampled[i] == NavAreas.None)
                continue;
            var w = ((k & 1) == 1 ? tx : 1f - tx) * ((k >> 1) == 1 ? tz : 1f - tz);
            sum += _height[i] * w;
            weight += w;
        }
        if (weight > 1e-6f)
            return sum / weight;
        var nearest = CellAt(x, z);
        return nearest >= 0 ? _height[nearest] : 0f;
    }

    private void MarkChanged()
    {
        Version++;
        _labelsDirty = true;
    }
}
