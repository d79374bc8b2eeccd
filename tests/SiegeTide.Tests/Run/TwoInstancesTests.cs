// Two real game processes on one data folder: the first (in the menu) holds the folder; the second
// reads the stored values, plays a level and wins it, says in its log that it runs read-only, and writes
// nothing: the coins it won are not in the file. Once the first has gone, the folder is free again.
using System.Diagnostics;
using System.Text.Json;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Run;

public sealed class TwoInstancesTests : GameTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), $"st-two-{Guid.NewGuid():N}");

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_second_game_on_the_same_folder_reads_plays_and_writes_nothing()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "settings.json"), "{ \"ints\": { \"Coins\": 77 } }");
        var dll = Path.Combine(AppContext.BaseDirectory, "SiegeTide.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--headless", "--max-seconds", "3000", "--data-dir", _data })
            info.ArgumentList.Add(a);
        using var first = Process.Start(info)!;
        var firstErr = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        try
        {
            // The first game creates the lock file as it takes the lock.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(Path.Combine(_data, "settings.lock")) && DateTime.UtcNow < deadline && !first.HasExited)
                await Task.Delay(50);
            await Task.Delay(200);
            Assert.False(first.HasExited);
            var report = Path.Combine(_data, "second.json");

            var (code, _, stderr) = StartupAssetTests.RunGame(dll, "--headless", "--autoplay", "--level", "01", "--seed", "4", "--max-seconds", "60", "--data-dir", _data, "--report", report);

            Assert.Equal(GameRun.ExitOk, code);
            Assert.Contains("runs read-only", stderr, StringComparison.Ordinal);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(doc.RootElement.GetProperty("settingsReadOnly").GetBoolean());
            Assert.Equal("won", doc.RootElement.GetProperty("result").GetString());
            Assert.Equal(77, doc.RootElement.GetProperty("coinsBefore").GetInt32()); // it read the stored coins
        }
        finally
        {
            Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit();
            first.WaitForExit(30_000);
        }
        Assert.Equal(GameRun.ExitOk, first.ExitCode);
        Assert.DoesNotContain("read-only", await firstErr, StringComparison.Ordinal);
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "settings.json")));
        Assert.Equal(77, stored.RootElement.GetProperty("ints").GetProperty("Coins").GetInt32());
        Assert.False(stored.RootElement.GetProperty("ints").TryGetProperty("Level_01_Won", out _));
        Assert.Empty(Directory.GetFiles(_data, "*.tmp"));
    }
}
