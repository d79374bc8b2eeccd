// Designer assets are read strictly: every problem is one AssetException that starts with the file and
// names the field path and what was expected.
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Assets;

public sealed class JsonAssetTests : EngineTest
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the load test spells out the full name.
    /// </summary>
    private const string File = "data/shop.json";

    // A valid document; each failure case changes one piece of it. Single quotes stand for double ones.
    private const string Valid =
        "{'Name':'Harbour','Upgrades':[{'Type':'Ammo','Shape':'Round','Locked':false,'Levels':[1,2]," +
        "'Tiers':[{'Value':1,'Price':0},{'Value':2.5,'Price':10},{'Value':4,'Price':20}]}]," +
        "'Extra':{'Scale':1.5,'Tags':['a','b']}}";

    /// <summary>
    /// The names appear in messages in this order. Matching is exact: "round", " Round", "1" and
    /// the number 0 are refused, although Enum.TryParse would take the padded name and the digit.
    /// </summary>
    public enum Shape
    {
        Round,
        Square,
    }

    /// <summary>
    /// Type names, field names and field order here are part of the expected messages, for example
    /// "expected one of: Name, Upgrades, Extra", so a rename or reorder must be carried into the
    /// cases below.
    /// </summary>
    public sealed class Shop
    {
        public string Name = "";
        public List<Upgrade> Upgrades = [];
        /// <summary>
        /// An initial value does not make a field optional: leaving out "Extra" is still an error.
        /// </summary>
        public Extras Extra = new();
    }

    public sealed class Upgrade
    {
        public string Type = "";
        public Shape Shape;
        public bool Locked;
        public int[] Levels = [];
        public List<Tier> Tiers = [];

        /// <summary>
        /// With this mark the field may be left out and keeps its initial value. The valid document
        /// omits it, and the "Squads" entry ends up with 7.
        /// </summary>
        [AssetOptional]
        public int Owned = 7;
    }

    /// <summary>
    /// A struct, so the list comparison in the first test goes by field values, and the reader is
    /// shown to fill value types inside a list as well.
    /// </summary>
    public struct Tier
    {
        /// <summary>
        /// A float, so 1e40 is refused: it is a valid JSON number but beyond the range of the type.
        /// </summary>
        public float Value;
        /// <summary>
        /// An int, so both 10.5 and 3000000000 are refused, the latter for being above 2147483647.
        /// </summary>
        public int Price;
    }

    public sealed class Extras
    {
        public float Scale;
        public string[] Tags = [];
    }

    [Fact]
    public void A_valid_file_fills_nested_lists_records_and_structs()
    {
        // The first entry sets "Owned" and the second leaves it out, so one parse covers both ways
        // of the optional field. Empty lists must come back empty rather than null.
        const string json = """
            {
              "Name": "Harbour",
              "Upgrades": [
                {
                  "Type": "Ammo", "Shape": "Round", "Locked": true, "Owned": 3, "Levels": [1, 2],
                  "Tiers": [{ "Value": 1, "Price": 0 }, { "Value": 2.5, "Price": 10 }, { "Value": 4, "Price": 20 }]
                },
                // Comments and trailing commas are allowed: designers edit these files by hand.
                { "Type": "Squads", "Shape": "Square", "Locked": false, "Levels": [], "Tiers": [], },
              ],
              "Extra": { "Scale": 1.5, "Tags": ["a", "b"] }
            }
            """;

        var shop = JsonAsset.Parse<Shop>(json, File);

        Assert.Equal("Harbour", shop.Name);
        Assert.Equal(2, shop.Upgrades.Count);
        var ammo = shop.Upgrades[0];
        Assert.Equal(("Ammo", Shape.Round, true, 3), (ammo.Type, ammo.Shape, ammo.Locked, ammo.Owned));
        Assert.Equal([1, 2], ammo.Levels);
        Assert.Equal([new Tier { Value = 1f, Price = 0 }, new Tier { Value = 2.5f, Price = 10 }, new Tier { Value = 4f, Price = 20 }], ammo.Tiers);
        var squads = shop.Upgrades[1];
        Assert.Equal(("Squads", Shape.Square, 7), (squads.Type, squads.Shape, squads.Owned));
        Assert.Empty(squads.Levels);
        Assert.Empty(squads.Tiers);
        Assert.Equal(1.5f, shop.Extra.Scale);
        Assert.Equal(["a", "b"], shop.Extra.Tags);
    }

    [Theory]
    [InlineData("{'Name'", "{'Nmae':'x','Name'", "Nmae", "is not a field of Shop; expected one of: Name, Upgrades, Extra")]
    [InlineData("'Locked'", "'Cost':3,'Locked'", "Upgrades[0].Cost", "is not a field of Upgrade")]
    [InlineData("'Value':4,'Price':20", "'Value':4", "Upgrades[0].Tiers[2].Price", "is missing; expected a whole number")]
    [InlineData("'Shape':'Round',", "", "Upgrades[0].Shape", "is missing; expected one of Round, Square")]
    [InlineData(",'Extra':{'Scale':1.5,'Tags':['a','b']}", "", "Extra", "is missing; expected an object of Extras")]
    [InlineData("'Price':20", "'Price':'cheap'", "Upgrades[0].Tiers[2].Price", "must be a whole number; found the text \"cheap\"")]
    [InlineData("'Price':10", "'Price':10.5", "Upgrades[0].Tiers[1].Price", "must be a whole number; found the number 10.5")]
    [InlineData("'Price':20", "'Price':3000000000", "Upgrades[0].Tiers[2].Price", "must be a whole number")]
    [InlineData("'Value':2.5", "'Value':'2.5'", "Upgrades[0].Tiers[1].Value", "must be a number; found the text \"2.5\"")]
    [InlineData("'Scale':1.5", "'Scale':1e40", "Extra.Scale", "must be a number")]
    [InlineData("'Locked':false", "'Locked':0", "Upgrades[0].Locked", "must be true or false; found the number 0")]
    [InlineData("'Name':'Harbour'", "'Name':null", "Name", "must be a text; found null")]
    [InlineData("'Shape':'Round'", "'Shape':'Triangle'", "Upgrades[0].Shape", "must be one of Round, Square; found the text \"Triangle\"")]
    [InlineData("'Shape':'Round'", "'Shape':'round'", "Upgrades[0].Shape", "must be one of Round, Square")]
    [InlineData("'Shape':'Round'", "'Shape':'1'", "Upgrades[0].Shape", "must be one of Round, Square; found the text \"1\"")]
    [InlineData("'Shape':'Round'", "'Shape':' Round'", "Upgrades[0].Shape", "must be one of Round, Square")]
    [InlineData("'Shape':'Round'", "'Shape':0", "Upgrades[0].Shape", "must be one of Round, Square; found the number 0")]
    [InlineData("'Levels':[1,2]", "'Levels':[1,'two']", "Upgrades[0].Levels[1]", "must be a whole number; found the text \"two\"")]
    [InlineData("'Levels':[1,2]", "'Levels':{}", "Upgrades[0].Levels", "must be a list of a whole number; found an object")]
    [InlineData("'Tags':['a','b']", "'Tags':'a'", "Extra.Tags", "must be a list of a text; found the text \"a\"")]
    [InlineData("{'Value':1,'Price':0}", "[1,0]", "Upgrades[0].Tiers[0]", "must be an object of Tier; found a list")]
    [InlineData("'Extra':{'Scale':1.5,'Tags':['a','b']}", "'Extra':null", "Extra", "must be an object of Extras; found null")]
    [InlineData("'Name':'Harbour'", "'Name':'Harbour','Name':'Quay'", "Name", "appears more than once")]
    [InlineData("'Price':0", "'Price':0,'Price':5", "Upgrades[0].Tiers[0].Price", "appears more than once")]
    public void A_bad_field_is_named_with_its_path_and_what_was_expected(string from, string to, string field, string expected)
    {
        // The replacement runs on the single-quoted text, as the cases are written that way, and
        // quoting follows. Taking "'Price':20" out of the third tier, for instance, must yield the
        // path Upgrades[0].Tiers[2].Price, with indexes counted from zero.
        var json = Quote(Valid.Replace(from, to, StringComparison.Ordinal));
        // Replace returns the text unchanged when the piece is not found; this catches a case that
        // has drifted from the valid document.
        Assert.NotEqual(Quote(Valid), json);

        var e = Assert.Throws<AssetException>(() => JsonAsset.Parse<Shop>(json, File));

        Assert.StartsWith(File + ": ", e.Message, StringComparison.Ordinal);
        Assert.Equal(File, e.File);
        // The exception carries the bare path, while the message puts it in quotes after the file
        // name; both are checked because they can go wrong separately.
        Assert.Equal(field, e.Field);
        Assert.Contains($"field \"{field}\" ", e.Message, StringComparison.Ordinal);
        // A contains check, since some cases give just the start of the wording and leave out what
        // was found.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{'Name':'Harbour',", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("{'Name':'Harbour'} {}", "is not valid JSON")]
    [InlineData("[]", "must be an object of Shop; found a list")]
    [InlineData("null", "must be an object of Shop; found null")]
    public void A_file_that_is_not_one_object_is_named_with_what_was_expected(string text, string expected)
    {
        // The first three texts fail as JSON, the third because content follows the closing brace;
        // that is reported ahead of the fields its object lacks. The last two are valid JSON of
        // the wrong kind.
        var e = Assert.Throws<AssetException>(() => JsonAsset.Parse<Shop>(Quote(text), File));

        Assert.StartsWith(File + ": ", e.Message, StringComparison.Ordinal);
        // The fault lies with the document as a whole, so there is no field path to give.
        Assert.Equal("", e.Field);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_reads_the_file_and_names_one_that_is_missing()
    {
        // A fresh name for each run keeps test runs on the same machine out of each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "siegetide-asset-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "shop.json");
        try
        {
            Directory.CreateDirectory(folder);
            System.IO.File.WriteAllText(path, Quote(Valid));
            Assert.Equal("Harbour", JsonAsset.Load<Shop>(path).Name);

            // The folder stays, so the failure comes from the missing file alone.
            System.IO.File.Delete(path);
            var e = Assert.Throws<AssetException>(() => JsonAsset.Load<Shop>(path));
            // Load reports the path it was given, where Parse reports the name passed beside the
            // text.
            Assert.StartsWith(path + ": cannot be read", e.Message, StringComparison.Ordinal);
            Assert.Contains("expected a JSON file of Shop", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind in the temporary
            // directory.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Turns each single quote into a double one, so a case text cannot contain an apostrophe.
    /// </summary>
    private static string Quote(string json) => json.Replace('\'', '"');
}
