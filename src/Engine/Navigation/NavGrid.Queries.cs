// NavGrid: point and line queries. The nearest walkable point searches square rings of cells outwards
// and stops as soon as no farther ring can hold a closer point. The line test walks every cell a segment
// touches; where it passes exactly through a cell corner both side cells must be free (no corner cutting).
// The wide test walks the squares between cell centres instead: a walkable centre keeps the clearance
// from every wall, so any point of a triangle of three walkable centres keeps nearly as much (0.36 of a
// 0.40 clearance on 0.25-unit cells). A square with four walkable corners passes; one with three passes
// where the segment keeps to the triangle of those three. A path drawn with it never grazes a wall the
// way a line across cell corners can.
using System.Numerics;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavGrid
{
    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> (by 3-D distance to the ground of the cells) no farther
    /// than <paramref name="maxDistance"/>, on an area of <paramref name="areaMask"/>; when <paramref name="label"/>
    /// is 0 or more, only in that component. False when there is none within the distance.
    /// </summary>
    public bool FindNearest(Vector3 p, float maxDistance, int areaMask, int label, out Vector3 point, out int cell)
    {
        point = default;
        cell = -1;
        if (!(maxDistance >= 0f))
            return false;
        if (label >= 0)
            EnsureLabels();
        // The projection of p onto the grid's rectangle: every cell is at least as far from p as from it.
        var gx = Math.Clamp(p.X, Origin.X, Origin.X + Width * CellSize);
        var gz = Math.Clamp(p.Z, Origin.Y, Origin.Y + Depth * CellSize);
        var outside2 = (p.X - gx) * (p.X - gx) + (p.Z - gz) * (p.Z - gz);
        if (outside2 > maxDistance * maxDistance)
            return false;
        WorldToCell(gx, gz, out var cx, out var cz);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Depth - 1);
        var best2 = maxDistance * maxDistance;
        var found = false;
        var bestPoint = default(Vector3);
        var bestCell = -1;
        var maxRing = Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cz, Depth - 1 - cz));
        for (var ring = 0; ring <= maxRing; ring++)
        {
            var gap = Math.Max(0, ring - 1) * CellSize;
            var bound2 = outside2 + gap * gap;
            if (bound2 > best2)
                break;
            if (ring == 0)
            {
                TryCell(cx, cz);
                continue;
            }
            for (var x = cx - ring; x <= cx + ring; x++)
            {
                TryCell(x, cz - ring);
                TryCell(x, cz + ring);
            }
            for (var z = cz - ring + 1; z <= cz + ring - 1; z++)
            {
                TryCell(cx - ring, z);
                TryCell(cx + ring, z);
            }
        }
        point = bestPoint;
        cell = bestCell;
        return found;

        void TryCell(int x, int z)
        {
            if (!InGrid(x, z))
                return;
            var i = z * Width + x;
            if (!NavAreas.InMask(_area[i], areaMask) || (label >= 0 && _label[i] != label))
                return;
            var q = ClosestInCell(x, z, p);
            var d2 = Vector3.DistanceSquared(p, q);
            if (d2 <= best2 && (!found || d2 < best2 || i < bestCell))
            {
                best2 = d2;
                bestPoint = q;
                bestCell = i;
                found = true;
            }
        }
    }

    /// <summary>The point of cell (x, z)'s square nearest to <paramref name="p"/> (p itself inside it; a hair inside the edge otherwise), at the cell's height.</summary>
    private Vector3 ClosestInCell(int x, int z, Vector3 p)
    {
        var minX = Origin.X + x * CellSize;
        var minZ = Origin.Y + z * CellSize;
        var inset = CellSize * 0.01f;
        var qx = p.X >= minX && p.X < minX + CellSize ? p.X : Math.Clamp(p.X, minX + inset, minX + CellSize - inset);
        var qz = p.Z >= minZ && p.Z < minZ + CellSize ? p.Z : Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset);
        return new Vector3(qx, _height[z * Width + x], qz);
    }

    /// <summary>True when every cell the segment from a to b (world x, z) touches is walkable in <paramref name="areaMask"/>.</summary>
    public bool IsSegmentClear(Vector2 a, Vector2 b, int areaMask = NavAreas.AllAreas) => FirstBlocked(a, b, areaMask) < 0f;

    /// <summary>
    /// True when the segment keeps to triangles of three walkable cell centres all the way (see the file's notes):
    /// each of its points then keeps nearly the clearance from walls.
    /// </summary>
    public bool IsSegmentWide(Vector2 a, Vector2 b, int areaMask = NavAreas.AllAreas)
    {
        // The lattice of cell centres: square (ix, iz) has cells (ix, iz) to (ix + 1, iz + 1) at its corners.
        var inv = 1f / CellSize;
        var x0 = (a.X - Origin.X) * inv - 0.5f;
        var z0 = (a.Y - Origin.Y) * inv - 0.5f;
        var x1 = (b.X - Origin.X) * inv - 0.5f;
        var z1 = (b.Y - Origin.Y) * inv - 0.5f;
        var ix = (int)MathF.Floor(x0);
        var iz = (int)MathF.Floor(z0);
        var dx = x1 - x0;
        var dz = z1 - z0;
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (ix + 1 - x0) * tDeltaX : stepX < 0 ? (x0 - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (iz + 1 - z0) * tDeltaZ : stepZ < 0 ? (z0 - iz) * tDeltaZ : float.PositiveInfinity;
        var steps = Math.Abs((int)MathF.Floor(x1) - ix) + Math.Abs((int)MathF.Floor(z1) - iz);
        var tIn = 0f;
        const float cornerEps = 1e-5f;
        while (true)
        {
            var tOut = steps > 0 ? MathF.Min(MathF.Min(tMaxX, tMaxZ), 1f) : 1f;
            if (!KeepsToTriangles(ix, iz, x0 + dx * tIn - ix, z0 + dz * tIn - iz, x0 + dx * tOut - ix, z0 + dz * tOut - iz, areaMask))
                return false;
            if (steps <= 0 || tOut >= 1f)
                return true;
            if (MathF.Abs(tMaxX - tMaxZ) <= cornerEps)
            {
                // Through a cell centre: the next square has it as a corner, so only that square matters.
                tIn = tMaxX;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                steps -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                tIn = tMaxX;
                ix += stepX;
                tMaxX += tDeltaX;
                steps--;
            }
            else
            {
                tIn = tMaxZ;
                iz += stepZ;
                tMaxZ += tDeltaZ;
                steps--;
            }
        }
    }

    /// <summary>
    /// True when the piece of segment from (u0, v0) to (u1, v1) (in the square's own units, 0..1) keeps to triangles
    /// of walkable corners of square (x, z): anywhere when all four are walkable, off the half nearest the one that
    /// is not when three are.
    /// </summary>
    private bool KeepsToTriangles(int x, int z, float u0, float v0, float u1, float v1, int areaMask)
    {
        var c00 = IsWalkable(x, z, areaMask);
        var c10 = IsWalkable(x + 1, z, areaMask);
        var c01 = IsWalkable(x, z + 1, areaMask);
        var c11 = IsWalkable(x + 1, z + 1, areaMask);
        var open = (c00 ? 1 : 0) + (c10 ? 1 : 0) + (c01 ? 1 : 0) + (c11 ? 1 : 0);
        if (open == 4)
            return true;
        if (open < 3)
            return false;
        // How far (in u + v measured from the corner that is not walkable) each end lies; the diagonal is at 1.
        const float slack = 1e-4f;
        return (c00, c10, c01) switch
        {
            (false, _, _) => u0 + v0 >= 1f - slack && u1 + v1 >= 1f - slack,
            (_, false, _) => (1f - u0) + v0 >= 1f - slack && (1f - u1) + v1 >= 1f - slack,
            (_, _, false) => u0 + (1f - v0) >= 1f - slack && u1 + (1f - v1) >= 1f - slack,
            _ => (1f - u0) + (1f - v0) >= 1f - slack && (1f - u1) + (1f - v1) >= 1f - slack,
        };
    }

    /// <summary>
    /// Walks the cells of the segment from a to b in order; returns the fraction of the way (0..1) at which it first
    /// enters a cell that is not walkable, or −1 when it stays clear all the way.
    /// </summary>
    public float FirstBlocked(Vector2 a, Vector2 b, int areaMask = NavAreas.AllAreas)
    {
        var inv = 1f / CellSize;
        var x0 = (a.X - Origin.X) * inv;
        var z0 = (a.Y - Origin.Y) * inv;
        var x1 = (b.X - Origin.X) * inv;
        var z1 = (b.Y - Origin.Y) * inv;
        var ix = (int)MathF.Floor(x0);
        var iz = (int)MathF.Floor(z0);
        var ex = (int)MathF.Floor(x1);
        var ez = (int)MathF.Floor(z1);
        if (!IsWalkable(ix, iz, areaMask))
            return 0f;
        var dx = x1 - x0;
        var dz = z1 - z0;
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (ix + 1 - x0) * tDeltaX : stepX < 0 ? (x0 - ix) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (iz + 1 - z0) * tDeltaZ : stepZ < 0 ? (z0 - iz) * tDeltaZ : float.PositiveInfinity;
        var steps = Math.Abs(ex - ix) + Math.Abs(ez - iz);
        const float cornerEps = 1e-5f;
        while (steps > 0)
        {
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) <= cornerEps)
            {
                // Through a corner: both cells beside it must be free, then the diagonal one.
                t = tMaxX;
                if (t > 1f)
                    break;
                if (!IsWalkable(ix + stepX, iz, areaMask) || !IsWalkable(ix, iz + stepZ, areaMask))
                    return t;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                steps -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (t > 1f)
                    break;
                ix += stepX;
                tMaxX += tDeltaX;
                steps--;
            }
            else
            {
                t = tMaxZ;
                if (t > 1f)
                    break;
                iz += stepZ;
                tMaxZ += tDeltaZ;
                steps--;
            }
            if (!IsWalkable(ix, iz, areaMask))
                return t;
        }
        return -1f;
    }
}
