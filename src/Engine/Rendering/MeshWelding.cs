// MeshWelding: merges the corners a mesh repeats. Our builders give every triangle its own three
// corners (flat faces need their own normals), so a quad's two triangles repeat two corners with the
// same position, normal, uv and colour. Sharing them lets the GPU shade each once: a software
// rasteriser shades vertices on one thread, and a box drops from 36 corners to 24. A depth-only copy
// needs positions alone, and a box there drops to 8.
// Welding runs for every mesh of a scene while it loads, so it hashes the corners' bits into an open
// table of its own instead of a dictionary of corner records: equal means equal floats (0 and -0 are
// one corner, as are two NaNs), the same rule the records followed.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Rendering;

public static class MeshWelding
{
    /// <summary>
    /// The welded mesh as a map into the source: <c>sources[k]</c> is the source vertex that welded vertex
    /// k copies, and <c>triangles</c> index welded vertices, in the source's order and winding. With
    /// <paramref name="positionsOnly"/> corners count as equal when only their positions are.
    /// </summary>
    // Compiled optimised at once: it runs a few dozen times per load, too few for the runtime to
    // promote it from its first, unoptimised code, in which every corner is copied through memory.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (int[] Sources, int[] Triangles) Weld(Mesh mesh, bool positionsOnly = false)
    {
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var src = mesh.Triangles;
        var n = v.Length;
        var size = 16;
        while (size < n * 2)
            size <<= 1;
        var mask = size - 1;
        // Slot holds welded index + 1 (0: empty).
        var table = new int[size];
        var remap = new int[n];
        var sources = new int[n];
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var corner = Read(i, v, normals, uvs, colors, positionsOnly);
            var slot = (int)(corner.Hash(positionsOnly) & (uint)mask);
            int k;
            while (true)
            {
                var held = table[slot];
                if (held == 0)
                {
                    k = count++;
                    sources[k] = i;
                    table[slot] = k + 1;
                    break;
                }
                if (corner.Equals(Read(sources[held - 1], v, normals, uvs, colors, positionsOnly), positionsOnly))
                {
                    k = held - 1;
                    break;
                }
                slot = (slot + 1) & mask;
            }
            remap[i] = k;
        }
        var triangles = new int[src.Length];
        for (var i = 0; i < src.Length; i++)
            triangles[i] = remap[src[i]];
        return (sources.AsSpan(0, count).ToArray(), triangles);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Corner Read(int i, Vector3[] v, Vector3[] normals, Vector2[] uvs, Color[] colors, bool positionsOnly)
    {
        var p = v[i];
        if (positionsOnly)
            return new Corner(p, default, default, default);
        return new Corner(p, i < normals.Length ? normals[i] : default, i < uvs.Length ? uvs[i] : default, i < colors.Length ? colors[i] : Color.White);
    }

    private readonly struct Corner(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        private readonly uint _px = Bits(position.X), _py = Bits(position.Y), _pz = Bits(position.Z);
        private readonly uint _nx = Bits(normal.X), _ny = Bits(normal.Y), _nz = Bits(normal.Z);
        private readonly uint _u = Bits(uv.X), _v = Bits(uv.Y);
        private readonly uint _r = Bits(color.R), _g = Bits(color.G), _b = Bits(color.B), _a = Bits(color.A);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Hash(bool positionsOnly)
        {
            var h = Mix(Mix(Mix(2166136261u, _px), _py), _pz);
            if (!positionsOnly)
                h = Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(Mix(h, _nx), _ny), _nz), _u), _v), _r), _g), _b), _a);
            // Spread the high bits down: the table is indexed by the low ones.
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return h;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Equals(in Corner o, bool positionsOnly) =>
            _px == o._px && _py == o._py && _pz == o._pz
            && (positionsOnly || (_nx == o._nx && _ny == o._ny && _nz == o._nz && _u == o._u && _v == o._v
                && _r == o._r && _g == o._g && _b == o._b && _a == o._a));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Mix(uint h, uint value) => BitOperations.RotateLeft((h ^ value) * 0x9E3779B1u, 13);

        // One bit pattern per float value: -0 reads as 0 and every NaN as one NaN.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Bits(float f) => f == 0f ? 0u : float.IsNaN(f) ? 0x7FC00000u : BitConverter.SingleToUInt32Bits(f);
    }
}
