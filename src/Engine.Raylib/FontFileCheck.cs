// FontFileCheck: looks a TrueType file over before raylib's font reader gets it. That reader trusts
// every offset in the file, so a truncated or random file makes it read outside the buffer and the
// process dies. The check covers what the reader follows: the table directory, the tables it needs
// (each inside the file), the glyph count and the glyph locations (each inside the glyph table), and
// the horizontal metrics. A file that passes can still draw odd glyphs, but it cannot crash the reader.
using System.Buffers.Binary;

namespace SiegeTide.Engine.Raylib;

public static class FontFileCheck
{
    /// <summary>A display font is a few hundred KiB; anything past this is not one.</summary>
    public const int MaxBytes = 32 << 20;

    private static readonly string[] _required = ["cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp"];

    /// <summary>Null when raylib may read <paramref name="data"/>; otherwise what is wrong with it.</summary>
    public static string? FindProblem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            return $"it holds {data.Length} bytes; expected a TrueType font (at least a 12-byte header)";
        if (data.Length > MaxBytes)
            return $"it is larger than {MaxBytes >> 20} MiB; expected a TrueType font";
        var version = U32(data, 0);
        // 1.0 and 'true' are TrueType outlines; 'OTTO' (CFF outlines) has no glyph table for the reader.
        if (version != 0x00010000 && version != 0x74727565)
            return $"it starts with 0x{version:X8}; expected a TrueType font (0x00010000 or 'true')";
        int tables = U16(data, 4);
        if (tables is 0 or > 64)
            return $"its table directory lists {tables} tables; expected 1 to 64";
        if (12 + tables * 16 > data.Length)
            return $"its table directory ({tables} tables) runs past the end of the file";
        Span<int> offsets = stackalloc int[_required.Length];
        Span<int> lengths = stackalloc int[_required.Length];
        offsets.Fill(-1);
        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            var offset = U32(entry, 8);
            var length = U32(entry, 12);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                return $"its table '{Tag(entry)}' lies outside the file";
            var index = Array.IndexOf(_required, Tag(entry));
            if (index >= 0)
            {
                offsets[index] = (int)offset;
                lengths[index] = (int)length;
            }
        }
        for (var i = 0; i < _required.Length; i++)
        {
            if (offsets[i] < 0)
                return $"it has no '{_required[i]}' table; expected a TrueType font with glyph outlines";
        }
        var head = Table(data, offsets, lengths, "head");
        var maxp = Table(data, offsets, lengths, "maxp");
        var hhea = Table(data, offsets, lengths, "hhea");
        var loca = Table(data, offsets, lengths, "loca");
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5)
            return "its 'head' table is damaged (no magic number)";
        if (maxp.Length < 6 || hhea.Length < 36)
            return "its 'maxp' or 'hhea' table is too short";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0)
            return "it holds no glyphs";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs || Table(data, offsets, lengths, "hmtx").Length < metrics * 4 + (glyphs - metrics) * 2)
            return "its 'hmtx' table does not cover its glyphs";
        var longOffsets = U16(head, 50) == 1;
        var entrySize = longOffsets ? 4 : 2;
        if (loca.Length < (glyphs + 1) * entrySize)
            return "its 'loca' table does not cover its glyphs";
        var glyf = (uint)Table(data, offsets, lengths, "glyf").Length;
        var previous = 0u;
        for (var g = 0; g <= glyphs; g++)
        {
            var at = longOffsets ? U32(loca, g * 4) : U16(loca, g * 2) * 2u;
            if (at > glyf || at < previous)
                return $"its glyph {g} lies outside the 'glyf' table";
            previous = at;
        }
        var cmap = Table(data, offsets, lengths, "cmap");
        if (cmap.Length < 4)
            return "its 'cmap' table is too short";
        int subtables = U16(cmap, 2);
        if (subtables == 0 || 4 + subtables * 8 > cmap.Length)
            return "its 'cmap' table lists no character map";
        for (var i = 0; i < subtables; i++)
        {
            var offset = U32(cmap, 4 + i * 8 + 4);
            if (offset + 4 > (uint)cmap.Length || U16(cmap, (int)offset + 2) > cmap.Length - (int)offset)
                return "a character map of its 'cmap' table lies outside it";
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Span<int> offsets, Span<int> lengths, string tag)
    {
        var i = Array.IndexOf(_required, tag);
        return data.Slice(offsets[i], lengths[i]);
    }

    private static string Tag(ReadOnlySpan<byte> entry) =>
        string.Create(4, entry[..4].ToArray(), static (chars, bytes) =>
        {
            for (var i = 0; i < 4; i++)
                chars[i] = bytes[i] is >= 32 and < 127 ? (char)bytes[i] : '?';
        });

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
