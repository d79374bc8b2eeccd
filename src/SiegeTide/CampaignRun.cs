// CampaignRun: the balance tool. It plays the whole campaign headless with the autoplay bot from a
// fresh store, from the first level of the build, through the game's own flow: a win loads the next
// level, a loss the same one again, and the bot shops before every attempt. It stops when the last
// level is won, when a level has taken more attempts than allowed, or at a game-time cap; then it prints
// one table row per level (attempts until the first win, coins at the start, tiers owned at the win,
// the castle's hit points left on each loss) and, when asked, writes every attempt as JSON.
// It never touches the player's store: without --data-dir it plays in a new temporary folder, and a
// --data-dir that already holds a store is refused.
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Autoplay;

namespace SiegeTide;

public static class CampaignRun
{
    public const int DefaultMaxAttempts = 8;

    // Generous for one attempt: a level is won or lost within about 100 s of game time.
    private const float GameSecondsPerAttempt = 200f;

    public static int Execute(LaunchOptions options)
    {
        var temporary = options.DataDir == null;
        var dataDir = Path.GetFullPath(options.DataDir ?? Path.Combine(Path.GetTempPath(), $"siegetide-campaign-{Guid.NewGuid():N}"));
        if (Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any())
        {
            Console.Error.WriteLine($"SiegeTide: --campaign plays from a fresh store, but '{dataDir}' is not empty; give an empty or new folder.");
            return GameRun.ExitUsage;
        }
        var maxAttempts = options.MaxAttempts ?? DefaultMaxAttempts;
        var run = options with { Headless = true, Autoplay = true, DataDir = dataDir, Level = null };
        try
        {
            var bootError = GameRun.Boot(run);
            if (bootError != null)
            {
                Log.Error($"Siege Tide cannot start: {bootError}");
                return GameRun.ExitStartupFailed;
            }
            var levels = new List<string>();
            for (var i = 1; i < SceneManager.SceneCountInBuild; i++)
                levels.Add(SceneManager.GetSceneNameByBuildIndex(i));
            if (levels.Count == 0)
            {
                Log.Error("The campaign has no level to play: the build holds only the menu.");
                return GameRun.ExitStartupFailed;
            }
            var cap = GameSecondsPerAttempt * maxAttempts * levels.Count;
            using var recorder = new CampaignRecorder(levels);
            // Through the level manager, so it knows which level is played and a win goes on to the next.
            Game.Flow.LevelManager.Instance.LoadScene(levels[0]);
            AutoplayBot.Create();
            var driver = new HeadlessDriver();
            var clock = Stopwatch.StartNew();
            using (QuitSignals.Register())
            {
                while (!recorder.Finished && recorder.MostAttempts <= maxAttempts && Time.GameTime < cap && !Application.QuitRequested)
                    driver.Step();
            }
            StoredSettings.Flush(force: true);
            var outcome = recorder.Finished ? "finished"
                : recorder.MostAttempts > maxAttempts ? $"stopped: a level took more than {maxAttempts} attempts"
                : Application.QuitRequested ? "quit" : "stopped at the time cap";
            Console.WriteLine(Table(levels, recorder.Attempts));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Campaign {outcome}: {recorder.Attempts.Count} attempts, {Time.GameTime:0} s of game time in {clock.Elapsed.TotalSeconds:0.0} s, seed {Rand.CurrentSeed}."));
            if (options.ReportPath != null && !WriteReport(options.ReportPath, outcome, recorder.Attempts))
                return GameRun.ExitRunFailed;
            return recorder.Finished ? GameRun.ExitOk : GameRun.ExitRunFailed;
        }
        finally
        {
            StoredSettings.Close();
            if (temporary && Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>One row per level: attempts until the first win, coins at the first start, tiers at the win, castle left on each loss.</summary>
    public static string Table(IReadOnlyList<string> levels, IReadOnlyList<CampaignRecorder.Attempt> attempts)
    {
        var text = new StringBuilder();
        text.AppendLine("| Level | Attempts to first win | Coins at start | Tiers owned at the win | Castle left on losses |");
        text.AppendLine("|---|---|---|---|---|");
        foreach (var level in levels)
        {
            var mine = attempts.Where(a => a.Level == level).ToList();
            if (mine.Count == 0)
                continue;
            var win = mine.FirstOrDefault(a => a.Result == "won");
            var tries = win != null ? mine.IndexOf(win) + 1 : mine.Count;
            var losses = mine.TakeWhile(a => a != win).Where(a => a.Result == "lost").Select(a => a.CastleHitPointsLeft.ToString("0", CultureInfo.InvariantCulture));
            var first = win != null ? tries.ToString(CultureInfo.InvariantCulture) : $"not won in {tries}";
            var tiers = (win ?? mine[^1]).Tiers;
            text.AppendLine(CultureInfo.InvariantCulture, $"| {level} | {first} | {mine[0].CoinsAtStart} | {tiers} | {string.Join(", ", losses)} |");
        }
        return text.ToString().TrimEnd();
    }

    private static bool WriteReport(string path, string outcome, IReadOnlyList<CampaignRecorder.Attempt> attempts)
    {
        try
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(new { Outcome = outcome, Attempts = attempts }, new JsonSerializerOptions { WriteIndented = true });
            DataFile.WriteAtomic(Path.GetFullPath(path), stream => stream.Write(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The campaign report could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
