// NavGrid: building. The sampler is asked once per cell centre; then the walkable cells are eroded by the
// agent radius: a cell stays walkable only when its centre lies at least that far from every cell the
// sampler refused and from the grid's edge.
namespace SiegeTide.Engine.Navigation;

public sealed partial class NavGrid
{
    /// <summary>Samples every cell centre over the settings' bounds, erodes by the agent radius and returns the grid.</summary>
    public static NavGrid Build(in NavGridSettings settings, NavSampler sampler)
    {
        ArgumentNullException.ThrowIfNull(sampler);
        if (!(settings.CellSize > 0f) || !float.IsFinite(settings.CellSize))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.CellSize, "The cell size must be a positive number.");
        if (settings.AgentRadius < 0f || !float.IsFinite(settings.AgentRadius))
            throw new ArgumentOutOfRangeException(nameof(settings), settings.AgentRadius, "The agent radius must be 0 or more.");
        var size = settings.Bounds.Size;
        var width = Math.Max(1, (int)MathF.Ceiling(size.X / settings.CellSize - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling(size.Z / settings.CellSize - 1e-4f));
        if ((long)width * depth > 16_000_000)
            throw new ArgumentOutOfRangeException(nameof(settings), $"{width} × {depth} cells is too many; use larger cells or smaller bounds.");
        var grid = new NavGrid(settings, width, depth);
        grid.Sample(sampler);
        grid.Erode();
        Array.Copy(grid._baseArea, grid._area, grid._area.Length);
        grid.MarkChanged();
        return grid;
    }

    private void Sample(NavSampler sampler)
    {
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                var c = CellCenter(x, z);
                if (sampler(c.X, c.Y, out var h, out var area) && area is >= 0 and < 32 && float.IsFinite(h))
                {
                    _sampled[i] = (byte)area;
                    _height[i] = h;
                }
                else
                {
                    _sampled[i] = NavAreas.None;
                    _height[i] = 0f;
                }
            }
        }
    }

    private void Erode()
    {
        Array.Copy(_sampled, _baseArea, _sampled.Length);
        var r = AgentRadius / CellSize;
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
}
