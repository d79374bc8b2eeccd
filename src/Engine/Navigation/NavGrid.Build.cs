// NavGrid: building. The sampler is asked once per cell centre; then the walkable cells are eroded by the
// clearance: a cell stays walkable only when its centre lies at least that far from every cell the
// sampler refused and from the grid's edge. Fixed blockers given by their outline (NavFootprint) then
// take every cell whose centre they come within the clearance of, where they stand in the agents' way.
using System.Numerics;

using SiegeTide.Engine.Core;
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavGrid
{
    /// <summary>
    /// Samples every cell centre over the settings' bounds, erodes by the clearance, lays in <paramref name="blockers"/>
    /// and returns the grid. A sampler that may be called from several threads at once has the rows sampled on the
    /// engine's job threads.
    /// </summary>
    public static NavGrid Build(in NavGridSettings settings, NavSampler sampler, IReadOnlyList<NavFootprint>? blockers = null, bool samplerIsThreadSafe = false)
    {
        ArgumentNullException.ThrowIfNull(sampler);
        if (!(settings.CellSize > 0f) || !float.IsFinite(settings.CellSize))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.CellSize, "The cell size must be a positive number.");
        if (settings.AgentRadius < 0f || !float.IsFinite(settings.AgentRadius))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.AgentRadius, "The agent radius must be 0 or more.");
        if (settings.ClearanceMargin < 0f || !float.IsFinite(settings.ClearanceMargin))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.ClearanceMargin, "The clearance margin must be 0 or more.");
        var size = settings.Bounds.Size;
        var width = Math.Max(1, (int)MathF.Ceiling(size.X / settings.CellSize - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling(size.Z / settings.CellSize - 1e-4f));
        if ((long)width * depth > 16_000_000)
            throw new ArgumentOutOfRangeException(nameof(settings), $"{width} × {depth} cells is too many; use larger cells or smaller bounds.");
        var grid = new NavGrid(settings, width, depth);
        var rows = new RowSampler(grid, sampler);
        if (samplerIsThreadSafe)
            Jobs.For(depth, rows, 8);
        else
            rows.Run(0, depth);
        grid.Erode();
        if (blockers != null)
        {
            for (var i = 0; i < blockers.Count; i++)
                grid.Block(blockers[i]);
        }
        Array.Copy(grid._baseArea, grid._area, grid._area.Length);
        grid.MarkChanged();
        return grid;
    }

    /// <summary>Asks the sampler about every cell of rows [start, end); each row writes only its own cells.</summary>
    private sealed class RowSampler(NavGrid grid, NavSampler sampler) : IParallelWork
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(int start, int end)
        {
            for (var z = start; z < end; z++)
            {
                for (var x = 0; x < grid.Width; x++)
                {
                    var i = z * grid.Width + x;
                    var c = grid.CellCenter(x, z);
                    if (sampler(c.X, c.Y, out var h, out var area) && area is >= 0 and < 32 && float.IsFinite(h))
                    {
                        grid._sampled[i] = (byte)area;
                        grid._height[i] = h;
                    }
                    else
                    {
                        grid._sampled[i] = NavAreas.None;
                        grid._height[i] = 0f;
                    }
                }
            }
        }
    }

    private void Erode()
    {
        Array.Copy(_sampled, _baseArea, _sampled.Length);
        var r = Clearance / CellSize;
        if (r <= 0f)
            return;
        // Offsets of the cells whose centre lies closer than r to a refused cell's square.
        var reach = (int)MathF.Ceiling(r + 0.5f);
        Span<int> dxs = stackalloc int[(2 * reach + 1) * (2 * reach + 1)];
        Span<int> dzs = stackalloc int[dxs.Length];
        var count = 0;
        for (var dz = -reach; dz <= reach; dz++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f);
                var ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f);
                if (ex * ex + ez * ez < r * r)
                {
                    dxs[count] = dx;
                    dzs[count] = dz;
                    count++;
                }
            }
        }
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (_sampled[z * Width + x] != NavAreas.None || !TouchesSampledGround(x, z))
                    continue;
                for (var k = 0; k < count; k++)
                {
                    var nx = x + dxs[k];
                    var nz = z + dzs[k];
                    if (InGrid(nx, nz))
                        _baseArea[nz * Width + nx] = NavAreas.None;
                }
            }
        }
        // Outside the grid counts as refused: cells whose centre lies closer than r to the edge go too.
        for (var z = 0; z < Depth; z++)
        {
            var ez = MathF.Min(z + 0.5f, Depth - z - 0.5f);
            for (var x = 0; x < Width; x++)
            {
                var ex = MathF.Min(x + 0.5f, Width - x - 0.5f);
                if (MathF.Min(ex, ez) < r)
                    _baseArea[z * Width + x] = NavAreas.None;
            }
        }
    }

    private bool TouchesSampledGround(int x, int z)
    {
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                var nz = z + dz;
                if (InGrid(nx, nz) && _sampled[nz * Width + nx] != NavAreas.None)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Something standing this little above the ground is stepped over.</summary>
    public const float StepHeight = 0.05f;

    /// <summary>
    /// The cells, clipped to the grid, of the box round <paramref name="outline"/> (world x, z) grown by
    /// <paramref name="reach"/> on every side; empty (x0 &gt; x1 or z0 &gt; z1) when it misses the grid.
    /// </summary>
    private void CellsAround(ReadOnlySpan<Vector2> outline, float reach, out int x0, out int z0, out int x1, out int z1)
    {
        var minX = float.MaxValue;
        var minZ = float.MaxValue;
        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        foreach (var p in outline)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y);
            maxZ = MathF.Max(maxZ, p.Y);
        }
        WorldToCell(minX - reach, minZ - reach, out x0, out z0);
        WorldToCell(maxX + reach, maxZ + reach, out x1, out z1);
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1);
        z1 = Math.Min(z1, Depth - 1);
    }

    private void Block(NavFootprint blocker)
    {
        var poly = blocker.Outline;
        if (poly.Length == 0)
            return;
        CellsAround(poly, blocker.Radius + Clearance + CellSize, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = z * Width + x;
                if (_baseArea[i] == NavAreas.None)
                    continue;
                var h = _height[i];
                if (blocker.MaxY <= h + StepHeight || blocker.MinY >= h + AgentHeight)
                    continue; // under the ground, a step's height at most, or over the agents' heads
                if (Reaches(poly, blocker.Radius, x, z))
                    _baseArea[i] = NavAreas.None;
            }
        }
    }
}
