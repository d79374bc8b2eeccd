/*
 * Checks that LevelLayoutWriter loses nothing: a layout is written to text, read back through
 * JsonAsset and compared by AssertSame, which goes down through lists and fields to single values.
 * The shipped level files and the hand-made Awkward() layout both take this path, and the number
 * tests look at the float text on its own. The save and source-file tests work on real files in
 * _folder, which the constructor makes and Dispose removes again.
 */
using System.Collections;
using System.Globalization;
using SiegeTide.Engine.Assets;
using SiegeTide.Game.Content;
using SiegeTide.Game.Tests.Levels;

namespace SiegeTide.Game.Tests.Content;

public sealed class LevelLayoutWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case a folder of its
    /// own and fixed names such as 01.json can't clash.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"st-writer-{Guid.NewGuid():N}");

    public LevelLayoutWriterTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Goes before the delete: the refusal cases leave a read-only file or folder behind, and
        // on Windows a read-only file makes Directory.Delete throw.
        MakeWritable(_folder);
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string> ShippedLayouts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(LevelFixture.FindAssets(), "levels"), "*.json"))
        {
            if (Path.GetFileName(file) != "build.json")
                data.Add(Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLayouts))]
    public void Every_shipped_layout_reads_back_field_for_field_and_writes_the_same_text_again(string name)
    {
        var layout = LevelBuilder.Load(Path.Combine(LevelFixture.FindAssets(), "levels", name));
        var text = LevelLayoutWriter.Write(layout);
        var again = JsonAsset.Parse<LevelLayout>(text, name);

        AssertSame(layout, again, name);
        // The text is held against the writer's own first output, not the shipped file, so a
        // shipped file may be laid out differently and still pass.
        Assert.Equal(text, LevelLayoutWriter.Write(again));
    }

    [Fact]
    public void A_layout_with_paths_and_awkward_values_keeps_every_field_and_the_one_place_per_line_style()
    {
        var layout = Awkward();
        var text = LevelLayoutWriter.Write(layout);

        AssertSame(layout, JsonAsset.Parse<LevelLayout>(text, "awkward"), "awkward");
        var lines = text.Split('\n');
        Assert.Contains("  \"IslandHeight\": 1.4,", lines);
        Assert.Contains("  \"Castle\": { \"X\": 0, \"Z\": 6, \"Yaw\": 180 },", lines);
        Assert.Contains("    { \"Name\": \"Gull's \\\"Road\\\" é\", \"Piece\": \"Road\", \"Spacing\": 0.25, \"Collider\": \"Walkable\", \"Points\": [", lines);
        Assert.Contains("      { \"X\": 12, \"Y\": 0, \"Z\": -3.5 },", lines);
        Assert.Contains("    ] },", lines);
        Assert.Contains("  \"Paths\": [", lines);
        Assert.EndsWith("\n}\n", text);
    }

    /// <summary>
    /// The sign of -0 has to survive because AssertSame compares bits, and 0 and -0 differ in the
    /// sign bit alone.
    /// </summary>
    [Theory]
    [InlineData(12f, "12")]
    [InlineData(1.4f, "1.4")]
    [InlineData(-3.5f, "-3.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(-0f, "-0")]
    public void Numbers_are_short_and_invariant(float value, string expected) => Assert.Equal(expected, LevelLayoutWriter.Number(value, "x"));

    [Fact]
    public void Every_float_reads_back_bit_for_bit_through_the_readers_double()
    {
        // The reader parses a double and narrows it; a short text can round the wrong way on that road.
        var random = new Random(7);
        var bytes = new byte[4];
        for (var i = 0; i < 200_000; i++)
        {
            // Random bit patterns spread over all exponents, tiny and huge, where a random number
            // from a range would seldom be very small. One pattern in 256 has all eight exponent
            // bits set, which is an infinity or NaN and is skipped.
            random.NextBytes(bytes);
            var v = BitConverter.ToSingle(bytes);
            if (!float.IsFinite(v))
                continue;
            var back = (float)double.Parse(LevelLayoutWriter.Number(v, "x"), CultureInfo.InvariantCulture);
            Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(back));
        }
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var file = Path.Combine(_folder, "01.json");
        File.WriteAllText(file, "old");
        LevelLayoutWriter.Save(Awkward(), file);

        AssertSame(Awkward(), JsonAsset.Load<LevelLayout>(file), file);
        Assert.Equal([file], Directory.GetFiles(_folder));
    }

    public static TheoryData<string, string> Refusals() => new()
    {
        { "read-only file", "the file is read-only" },
        { "read-only folder", "is read-only" },
        { "folder in the way", "" },
        { "not a number", "finite numbers only" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_save_that_cannot_be_done_says_why_and_leaves_the_old_file_as_it_was(string trouble, string reason)
    {
        var file = Path.Combine(_folder, "01.json");
        File.WriteAllText(file, "old");
        var layout = Awkward();
        switch (trouble)
        {
            case "read-only file":
                File.SetAttributes(file, FileAttributes.ReadOnly);
                break;
            case "read-only folder":
                // On Windows this attribute doesn't stop files from being made in the folder, so
                // the refusal can't be left to the operating system there.
                new DirectoryInfo(_folder).Attributes = FileAttributes.Directory | FileAttributes.ReadOnly;
                break;
            case "folder in the way":
                // The target becomes a folder with something in it, which a file can't replace;
                // the check below still reads 01.json, which this case doesn't touch.
                file = Path.Combine(_folder, "in the way");
                Directory.CreateDirectory(Path.Combine(file, "child"));
                break;
            case "not a number":
                layout.Paths[0].Points[1].Y = float.NaN;
                break;
        }

        // Record.Exception gives null when nothing is thrown; the type check then fails first, so
        // e is not null by the time its message is read.
        var e = Record.Exception(() => LevelLayoutWriter.Save(layout, file));

        Assert.True(e is IOException or UnauthorizedAccessException or ArgumentException, $"{trouble}: {e}");
        Assert.Contains(reason, e!.Message, StringComparison.Ordinal);
        Assert.Equal("old", File.ReadAllText(Path.Combine(_folder, "01.json")));
        Assert.False(File.Exists(LevelLayoutWriter.TempPath(file)), "a temporary file was left behind");
    }

    [Fact]
    public void The_source_of_a_build_outputs_copy_is_the_solutions_own_layout_file()
    {
        // Touch returns the path of its last name, so this is the layout in the solution's assets.
        // 02.json has a counterpart there and 07.json does not, hence the null for the stray.
        var source = Touch("SiegeTide.sln", "assets/levels/02.json");
        var copy = Touch("bin/Debug/net10.0/assets/levels/02.json");
        var stray = Touch("bin/Debug/net10.0/assets/levels/07.json");
        Assert.Equal(Path.Combine(_folder, "assets", "levels", "02.json"), LevelLayoutWriter.SourceFileOf(copy));
        Assert.Null(LevelLayoutWriter.SourceFileOf(source));
        Assert.Null(LevelLayoutWriter.SourceFileOf(stray));
        Assert.Null(LevelLayoutWriter.SourceFileOf(Path.Combine(Path.GetTempPath(), "nowhere", "02.json")));
    }

    private string Touch(params string[] files)
    {
        var last = "";
        foreach (var f in files)
        {
            last = Path.Combine(_folder, f);
            Directory.CreateDirectory(Path.GetDirectoryName(last)!);
            File.WriteAllText(last, "{}");
        }
        return last;
    }

    private static void MakeWritable(string folder)
    {
        // Only the folder and its direct files are reset, because the read-only cases set the
        // attribute nowhere deeper.
        new DirectoryInfo(folder).Attributes = FileAttributes.Directory;
        foreach (var f in Directory.GetFiles(folder))
            File.SetAttributes(f, FileAttributes.Normal);
    }

    /// <summary>Every field set, with numbers that have no short decimal and a name that needs escaping.</summary>
    internal static LevelLayout Awkward()
    {
        var layout = LevelFixture.Small();
        layout.Title = "Tide \"Crown\" · 3";
        layout.IslandRadius = 1f / 3f;
        // 12.000001 is the next float after 12, and 359.99997 below is the last one before 360:
        // text cut to six digits would turn them into 12 and 360.
        layout.Gates = [new LevelLayout.GatePlace { X = -5f, Y = 12.000001f, Z = -34f, Yaw = 0.1f, Value = 3 }];
        layout.Ship.StartAngle = 359.99997f;
        layout.Paths =
        [
            new LevelLayout.PathPlace
            {
                Name = "Gull's \"Road\" é",
                Piece = LevelLayout.PathPiece.Road,
                Spacing = 0.25f,
                Collider = LevelLayout.PathCollider.Walkable,
                Points = [P(12f, 0f, -3.5f), P(14f, 0.3f, -2f), P(16f, 1e-6f, 0f), P(18f, 0f, 2f)],
            },
            new LevelLayout.PathPlace { Name = "", Piece = LevelLayout.PathPiece.LowWall, Collider = LevelLayout.PathCollider.Blocking, Points = [P(0f, 0f, 0f), P(1f, 0f, 0f), P(2f, 0f, 0f), P(3f, 0f, float.Epsilon)] },
        ];
        return layout;
    }

    private static LevelLayout.PointPlace P(float x, float y, float z) => new() { X = x, Y = y, Z = z };

    /// <summary>Field by field through every record and list, floats compared bit for bit.</summary>
    internal static void AssertSame(object? expected, object? actual, string where)
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == actual, $"{where}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        // Comes before the primitive case, which would take floats too: Equals calls 0 and -0 the
        // same, the bits don't.
        if (expected is float f)
        {
            Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)actual), $"{where}: {f:R} vs {(float)actual:R}");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || expected is string)
        {
            Assert.True(expected.Equals(actual), $"{where}: {expected} vs {actual}");
            return;
        }
        if (expected is IList a)
        {
            var b = (IList)actual;
            Assert.True(a.Count == b.Count, $"{where}: {a.Count} items vs {b.Count}");
            for (var i = 0; i < a.Count; i++)
                AssertSame(a[i], b[i], $"{where}[{i}]");
            return;
        }
        // The path grows on the way down, so a mismatch names its place, for instance
        // awkward.Paths[0].Points[1].Y.
        foreach (var field in JsonAsset.FieldsOf(type))
            AssertSame(field.GetValue(expected), field.GetValue(actual), $"{where}.{field.Name}");
    }
}
