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
        var walk = new CellWalk(x0, z0, x1, z1);
        var tIn = 0f;
        while (true)
        {
            var tOut = walk.Steps > 0 ? MathF.Min(MathF.Min(walk.TMaxX, walk.TMaxZ), 1f) : 1f;
            if (!KeepsToTriangles(walk.X, walk.Z, x0 + walk.Dx * tIn - walk.X, z0 + walk.Dz * tIn - walk.Z, x0 + walk.Dx * tOut - walk.X, z0 + walk.Dz * tOut - walk.Z, areaMask))
                return false;
            if (walk.Steps <= 0 || tOut >= 1f)
                return true;
            // Through a cell centre the next square has it as a corner, so only that square matters.
            tIn = walk.Advance();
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
        var walk = new CellWalk(x0, z0, x1, z1);
        if (!IsWalkable(walk.X, walk.Z, areaMask))
            return 0f;
        while (walk.Steps > 0)
        {
            var t = walk.NextCrossing;
            if (t > 1f)
                break;
            // Through a corner: both cells beside it must be free, then the diagonal one.
            if (walk.AtCorner && (!IsWalkable(walk.X + walk.StepX, walk.Z, areaMask) || !IsWalkable(walk.X, walk.Z + walk.StepZ, areaMask)))
                return t;
            walk.Advance();
            if (!IsWalkable(walk.X, walk.Z, areaMask))
                return t;
        }
        return -1f;
    }

    /// <summary>
    /// The cells a segment from (x0, z0) to (x1, z1), in cell units, passes through, in order. At each step it
    /// crosses into the next cell along x or z, or through a corner into the diagonal one (where the two
    /// crossings meet within a hair).
    /// </summary>
    private struct CellWalk
    {
        private const float CornerEps = 1e-5f;
        private readonly float _tDeltaX;
        private readonly float _tDeltaZ;

        public CellWalk(float x0, float z0, float x1, float z1)
        {
            X = (int)MathF.Floor(x0);
            Z = (int)MathF.Floor(z0);
            Dx = x1 - x0;
            Dz = z1 - z0;
            StepX = Dx > 0f ? 1 : Dx < 0f ? -1 : 0;
            StepZ = Dz > 0f ? 1 : Dz < 0f ? -1 : 0;
            _tDeltaX = StepX != 0 ? 1f / MathF.Abs(Dx) : float.PositiveInfinity;
            _tDeltaZ = StepZ != 0 ? 1f / MathF.Abs(Dz) : float.PositiveInfinity;
            TMaxX = StepX > 0 ? (X + 1 - x0) * _tDeltaX : StepX < 0 ? (x0 - X) * _tDeltaX : float.PositiveInfinity;
            TMaxZ = StepZ > 0 ? (Z + 1 - z0) * _tDeltaZ : StepZ < 0 ? (z0 - Z) * _tDeltaZ : float.PositiveInfinity;
            Steps = Math.Abs((int)MathF.Floor(x1) - X) + Math.Abs((int)MathF.Floor(z1) - Z);
        }

        /// <summary>The cell the walk is in.</summary>
        public int X { get; private set; }

        public int Z { get; private set; }

        public float Dx { get; }

        public float Dz { get; }

        public int StepX { get; }

        public int StepZ { get; }

        /// <summary>The fraction of the way at which the segment crosses the next x (or z) cell edge.</summary>
        public float TMaxX { get; private set; }

        public float TMaxZ { get; private set; }

        /// <summary>Edge crossings left before the segment's last cell (a corner counts two).</summary>
        public int Steps { get; private set; }

        public readonly bool AtCorner => MathF.Abs(TMaxX - TMaxZ) <= CornerEps;

        /// <summary>The fraction of the way at which <see cref="Advance"/> leaves the current cell.</summary>
        public readonly float NextCrossing => AtCorner || TMaxX < TMaxZ ? TMaxX : TMaxZ;

        /// <summary>Moves into the next cell; returns the fraction of the way at which it entered it.</summary>
        public float Advance()
        {
            var t = NextCrossing;
            if (AtCorner)
            {
                X += StepX;
                Z += StepZ;
                TMaxX += _tDeltaX;
                TMaxZ += _tDeltaZ;
                Steps -= 2;
            }
            else if (TMaxX < TMaxZ)
            {
                X += StepX;
                TMaxX += _tDeltaX;
                Steps--;
            }
            else
            {
                Z += StepZ;
                TMaxZ += _tDeltaZ;
                Steps--;
            }
            return t;
        }
    }
}
