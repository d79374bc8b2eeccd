// The display font is looked over before raylib's reader gets it: a damaged file would make that reader
// run outside its buffer and kill the window. The shipped font passes; every damage here is refused
// with a reason, and the window then falls back to the built-in font.
using System.Buffers.Binary;
using System.Text;
using SiegeTide.Engine.Raylib;

namespace SiegeTide.Tests.Run;

public sealed class FontFileCheckTests
{
    /// <summary>
    /// Read once and shared by the tests, so it must never be written to; the damage is done to a
    /// clone.
    /// </summary>
    private static readonly byte[] _font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Fredoka-Bold.ttf"));

    [Fact]
    public void The_shipped_font_passes()
    {
        Assert.Null(FontFileCheck.FindProblem(_font));
    }

    /// <summary>
    /// The first column picks the case in the switch below, the second is a part of the message
    /// expected. A name without a case would leave the font whole and fail at the NotNull check.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "holds 0 bytes" },
        { "7-byte JSON", "holds 7 bytes" },
        { "random bytes", "expected a TrueType font" },
        { "truncated to 1000 bytes", "outside the file" },
        { "truncated to half", "outside the file" },
        { "no tables", "lists 0 tables" },
        { "glyph table longer than the file", "'glyf' lies outside the file" },
        { "glyph locations past the glyph table", "lies outside the 'glyf' table" },
        { "head without its magic", "'head' table is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_is_refused_before_raylib_reads_it(string damage, string expected)
    {
        var bytes = (byte[])_font.Clone();
        switch (damage)
        {
            case "empty":
                bytes = [];
                break;
            case "7-byte JSON":
                // The text is seven ASCII characters, hence 'holds 7 bytes'.
                bytes = Encoding.ASCII.GetBytes("{\"a\":1}");
                break;
            case "random bytes":
                // The fixed seed gives the same bytes on each run, and the length stays that of
                // the font, so only the content is wrong.
                new Random(7).NextBytes(bytes);
                break;
            case "truncated to 1000 bytes":
                // The table directory ends at 12 + 16 × tables, so up to 61 entries fit in 1000
                // bytes while the tables they point to are cut off.
                bytes = bytes[..1000];
                break;
            case "truncated to half":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "no tables":
                // Bytes 4 and 5 hold the table count, big-endian like all numbers in the format.
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 0);
                break;
            case "glyph table longer than the file":
                // Offset 12 in an entry is the table's length. This one is the largest signed
                // 32-bit value, so adding the table's offset in int arithmetic would overflow to a
                // negative end.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(Entry(bytes, "glyf") + 12), 0x7FFFFFFF);
                break;
            case "glyph locations past the glyph table":
                var loca = Entry(bytes, "loca");
                // The entry gives the table's offset at +8 and its length at +12. Filling the
                // table with 0xFF makes each location the largest its format can hold, while the
                // directory itself stays valid.
                bytes.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(loca + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(loca + 12))).Fill(0xFF);
                break;
            case "head without its magic":
                var head = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(Entry(bytes, "head") + 8));
                // The magic number sits 12 bytes into the table itself, not into its directory
                // entry.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(head + 12), 0);
                break;
        }

        var problem = FontFileCheck.FindProblem(bytes);

        Assert.NotNull(problem);
        // Only a part of the message is matched, so its other wording can change freely.
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    // The offset of a table's entry in the font's table directory.
    private static int Entry(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // Entries follow the 12-byte header, 16 bytes each with the tag first: entry 2 starts
            // at 12 + 2 × 16 = 44.
            if (Encoding.ASCII.GetString(font, 12 + i * 16, 4) == tag)
                return 12 + i * 16;
        }
        // Throwing stops the test here, where a made-up offset would damage some other bytes
        // instead.
        throw new InvalidDataException($"the font has no {tag}");
    }
}
