// The checks of the island outline, tower heights, coin reward and decorations: each bad value stops the
// load naming the file, the field and what was wrong, in those exact words; a good layout with all of them
// loads, and an outline moves the tower check to the real shore.
using SiegeTide.Engine.Assets;
using SiegeTide.Game.Content;

namespace SiegeTide.Game.Tests.Levels;

/// <summary>
/// Needs no scene or driver, as the layout checks run inside LevelBuilder.Load. Each case states
/// only the fields that differ from Good, and the private Load below merges them and reads the
/// result from a real file.
/// </summary>
public sealed class LayoutRulesTests
{
    // Round island of radius 26: castle at (0, 6), one tower at (-9, 0), an 8-stone wall at z = -3.
    private const string Good = """
        { "Title": "T", "IslandRadius": 26, "IslandHeight": 1.4, "Castle": { "X": 0, "Z": 6, "Yaw": 0 },
          "Towers": [ { "X": -9, "Z": 0, "Roof": "Red" } ],
          "Walls": [ { "X": 0, "Z": -3, "Yaw": 0, "Columns": 8, "Rows": 3 } ], "Gates": [],
          "Ship": { "Radius": 46, "StartAngle": 0 },
          "AimArea": { "Near": 8, "Length": 72, "StartWidth": 24, "ArcAngle": 40 } }
        """;

    /// <summary>
    /// Leaves out X and Z and ends without a comma, so each case adds its own position after it.
    /// </summary>
    private const string Palm = "\"Kind\": \"Palm\", \"Yaw\": 0, \"Scale\": 1";

    /// <summary>
    /// Each row is meant to break one rule while the rest of the layout stays valid. The palm at
    /// (3, 9) is 4.2 m from the castle at (0, 6), under the 8.3 allowed; the one at (-9, -2.5) is
    /// 2.5 m from the tower at (-9, 0), under 3. Indexes in field names count from zero, so a null
    /// after one good decoration is reported as Decor[1].
    /// </summary>
    [Theory]
    [InlineData("\"Outline\": [1, 1]", "Outline", "must hold from 3 to 24 radius factors, or be left out for a round island.")]
    [InlineData("\"Outline\": [1, 1.1, 1.4, 0.9]", "Outline[2]", "must be from 0.55 to 1.3 (a factor of IslandRadius).")]
    [InlineData("\"Outline\": [1, 0.5, 1]", "Outline[1]", "must be from 0.55 to 1.3 (a factor of IslandRadius).")]
    [InlineData("\"Outline\": [1.3, 1.3, 1.3, 1.3], \"Ship\": { \"Radius\": 40, \"StartAngle\": 0 }", "Ship.Radius", "must keep the ship off the shore: at least 1.15 × the outline's farthest reach (43.6 here).")]
    // Well inside the round island, but out on the shore of a bay the outline cuts at −X.
    [InlineData("\"Outline\": [1, 1, 1, 0.7], \"Towers\": [ { \"X\": -17, \"Z\": 0, \"Roof\": \"Red\" } ]", "Towers[0]", "must stand on the island's top (within 0.8 of the shore's distance at its bearing).")]
    [InlineData("\"Towers\": [ { \"X\": -9, \"Z\": 0, \"Roof\": \"Red\", \"Height\": 20 } ]", "Towers[0].Height", "must be from 4 to 12 metres.")]
    [InlineData("\"CoinsReward\": -1", "CoinsReward", "must be from 0 to 500 coins.")]
    [InlineData("\"Decor\": [ { " + Palm + ", \"X\": 0, \"Z\": -27 } ]", "Decor[0]", "must stand on the island's top (within 0.84 of the shore's distance at its bearing).")]
    [InlineData("\"Decor\": [ { " + Palm + ", \"X\": 3, \"Z\": 9 } ]", "Decor[0]", "must keep 8.3 m from the castle's centre (its walls and the soldiers' ring round them).")]
    [InlineData("\"Decor\": [ { " + Palm + ", \"X\": -9, \"Z\": -2.5 } ]", "Decor[0]", "must keep 3 m from Towers[0].")]
    [InlineData("\"Decor\": [ { " + Palm + ", \"X\": 3.5, \"Z\": -4 } ]", "Decor[0]", "must keep 1.6 m from the stones of Walls[0].")]
    [InlineData("\"Decor\": [ { \"Kind\": \"Palm\", \"X\": 12, \"Z\": 12, \"Yaw\": 0, \"Scale\": 5 } ]", "Decor[0].Scale", "must be from 0.4 to 3.")]
    [InlineData("\"Decor\": [ { \"Kind\": \"Tree\", \"X\": 12, \"Z\": 12, \"Yaw\": 0, \"Scale\": 1 } ]", "Decor[0].Kind", "must be one of Palm, Rock, Hut, Flag, Bush; found the text \"Tree\".")]
    [InlineData("\"Decor\": [ { " + Palm + ", \"X\": 12, \"Z\": 12 }, null ]", "Decor[1]", "must be an object of DecorPlace; found null.")]
    public void A_bad_outline_tower_reward_or_decoration_stops_the_load_with_its_own_message(string fields, string field, string problem)
    {
        // Assert.Throws accepts exactly AssetException, not a derived type. Comparing field and
        // problem as a pair shows both when either is wrong.
        var e = Assert.Throws<AssetException>(() => Load(fields));
        Assert.Equal((field, problem), (e.Field, e.Problem));
    }

    [Fact]
    public void A_layout_with_an_outline_tall_towers_a_reward_and_every_kind_of_decoration_loads()
    {
        // The values stay inside the limits tested above. The farthest decorations, at (±12, 12),
        // are 17.0 m from the centre, while the smallest outline factor allows 0.84 × 0.8 × 26 =
        // 17.5.
        var layout = Load("""
            "Outline": [1.1, 0.8, 1.2, 0.9, 1.0], "CoinsReward": 30,
            "Towers": [ { "X": -9, "Z": 0, "Roof": "Red", "Height": 9 } ],
            "Decor": [ { "Kind": "Palm", "X": 12, "Z": 12, "Yaw": 30, "Scale": 1.2 }, { "Kind": "Rock", "X": -12, "Z": 12, "Yaw": 0, "Scale": 1.5 },
                       { "Kind": "Hut", "X": 14, "Z": -6, "Yaw": 90, "Scale": 1 }, { "Kind": "Flag", "X": -4, "Z": -8, "Yaw": 0, "Scale": 1 },
                       { "Kind": "Bush", "X": 6, "Z": -12, "Yaw": 0, "Scale": 0.8 } ]
            """);
        Assert.Equal([1.1f, 0.8f, 1.2f, 0.9f, 1.0f], layout.Outline);
        Assert.Equal(9f, layout.Towers[0].Height);
        Assert.Equal(30, layout.CoinsReward);
        Assert.Equal([LevelLayout.DecorKind.Palm, LevelLayout.DecorKind.Rock, LevelLayout.DecorKind.Hut, LevelLayout.DecorKind.Flag, LevelLayout.DecorKind.Bush],
            layout.Decor.Select(d => d.Kind));
        // Good itself names no outline, decorations, reward or tower height, so this load shows
        // the defaults: empty lists rather than null, 4 coins and the default height.
        var round = Load("");
        Assert.Equal((0, 0, 4, LevelLayout.DefaultTowerHeight), (round.Outline.Count, round.Decor.Count, round.CoinsReward, round.Towers[0].Height));
    }

    /// <summary>The good layout with <paramref name="fields"/> laid over it (a field given again replaces the good one).</summary>
    private static LevelLayout Load(string fields)
    {
        var json = Good;
        if (fields.Length > 0)
        {
            // These are the fields of Good that the cases give again. Overriding another one means
            // adding it here, or the name would stand twice in the JSON. Outline, CoinsReward and
            // Decor are not in Good and are simply appended.
            foreach (var name in new[] { "Towers", "Ship" })
            {
                if (fields.Contains($"\"{name}\":", StringComparison.Ordinal))
                    json = RemoveField(json, name);
            }
            // Cuts off the final closing brace, appends the new fields after a comma and closes
            // the object again.
            json = json.TrimEnd()[..^1] + ", " + fields + " }";
        }
        // A fresh name for each call keeps tests that run at the same time from sharing a file.
        // The file is deleted even when the load throws, as the bad cases expect.
        var path = Path.Combine(Path.GetTempPath(), $"layout-rules-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            return LevelBuilder.Load(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Cuts a field out from its opening quote through the comma after its value. The field must be
    /// present, hold an array or object, and not come last, because the search for that comma has
    /// to succeed.
    /// </summary>
    private static string RemoveField(string json, string name)
    {
        var start = json.IndexOf($"\"{name}\":", StringComparison.Ordinal);
        var open = json.IndexOfAny(['[', '{'], start);
        var close = open;
        // Starts on the opening bracket, so depth is 1 after the first pass. For Towers it goes to
        // 2 inside the tower object, back to 1 at its brace and to 0 at the closing square
        // bracket, where the loop stops. Brackets inside strings would be counted too.
        for (var depth = 0; ; close++)
        {
            if (json[close] is '[' or '{')
                depth++;
            else if (json[close] is ']' or '}' && --depth == 0)
                break;
        }
        // Taking the comma along leaves the field before and the field after correctly separated.
        var end = json.IndexOf(',', close) + 1;
        return json[..start] + json[end..];
    }
}
