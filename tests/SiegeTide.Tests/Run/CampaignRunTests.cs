/*
 * Runs a whole campaign through CampaignRun.Execute and judges it by its exit code and by what is
 * on disk afterwards. One test starts from an empty store, then reads the JSON report back and
 * holds its attempts against the level list in build.json. The other writes a store with progress
 * first and expects a refusal that leaves it untouched. Both work in a temporary folder that
 * Dispose removes.
 */
using System.Text.Json;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Run;

public sealed class CampaignRunTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID keeps one test's store from being
    /// found by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"st-campaign-{Guid.NewGuid():N}");

    public override void Dispose()
    {
        base.Dispose();
        // The first test does not create this folder itself, so a run that fails early may leave
        // none, and Directory.Delete would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_bot_plays_the_whole_campaign_from_a_fresh_store_winning_the_first_level_at_once()
    {
        var report = Path.Combine(_folder, "campaign.json");
        var code = CampaignRun.Execute(new LaunchOptions { Campaign = true, Seed = 1, DataDir = Path.Combine(_folder, "data"), ReportPath = report });

        Assert.Equal(GameRun.ExitOk, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("finished", doc.RootElement.GetProperty("Outcome").GetString());
        var attempts = doc.RootElement.GetProperty("Attempts").EnumerateArray().ToList();
        var first = attempts[0];
        Assert.Equal("01", first.GetProperty("Level").GetString());
        Assert.Equal("won", first.GetProperty("Result").GetString());
        Assert.Equal(0, first.GetProperty("CoinsAtStart").GetInt32());
        // Every level of the build was won, each within the allowed attempts, in build order.
        var won = attempts.Where(a => a.GetProperty("Result").GetString() == "won").Select(a => a.GetProperty("Level").GetString()).ToList();
        // Skip(1) drops the first scene listed, which is not among the levels to be won.
        var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(Engine.Core.Application.DefaultAssetsRoot, "levels", "build.json")))
            .RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).Skip(1).ToList();
        // The lists are compared in order and length, so a level skipped, won twice or won out of
        // turn fails here.
        Assert.Equal(build, won);
        Assert.All(attempts, a => Assert.InRange(a.GetProperty("Number").GetInt32(), 1, CampaignRun.DefaultMaxAttempts));
    }

    [Fact]
    public void A_campaign_never_plays_in_a_store_that_already_holds_progress()
    {
        Directory.CreateDirectory(_folder);
        var store = Path.Combine(_folder, "settings.json");
        File.WriteAllText(store, "{\"Coins\": 500}");

        var code = CampaignRun.Execute(new LaunchOptions { Campaign = true, Seed = 1, DataDir = _folder });

        Assert.Equal(GameRun.ExitUsage, code);
        Assert.Equal("{\"Coins\": 500}", File.ReadAllText(store));
    }
}
