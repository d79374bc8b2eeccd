// Start-up and the designer's files: every asset the build needs (tuning record and defaults, upgrade
// table, build list, each level layout of the build list) loads, or the start stops with one line
// naming the file, the field and what was expected, before any scene exists. The executable itself
// exits 1 with that line, counts it in its report, and prints no stack trace.
using System.Diagnostics;
using System.Text.Json;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Run;

/// <summary>
/// Damage is done to a private copy, never to the assets the other tests read. The theory points
/// the game in this process at that copy, while the executable test copies the whole build and
/// starts it as a separate process.
/// </summary>
public sealed class StartupAssetTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of the theory gets its own
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"st-assets-{Guid.NewGuid():N}");

    /// <summary>
    /// Named as the game names it beside its executable, so in a full copy of the build this is the
    /// folder the copied game reads.
    /// </summary>
    private string Assets => Path.Combine(_root, "assets");

    public override void Dispose()
    {
        // The override is static and outlives this instance; left set, it would send later tests
        // to a folder deleted just below.
        GameRun.AssetsFolderForTests = null;
        base.Dispose();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    // file under assets/, how it is damaged, the field named ("" for the whole file), a piece of what was expected.
    public static TheoryData<string, string, string, string> Damage => new()
    {
        { "levels/01.json", "empty", "", "is not valid JSON" },
        { "levels/01.json", "truncated", "", "is not valid JSON" },
        { "levels/01.json", "IslandRadius:\"big\"", "IslandRadius", "must be a number" },
        { "levels/02.json", "Columns:-3", "Walls[0].Columns", "must be from 1 to 40" },
        { "levels/03.json", "Castle:{ \"X\": 40, \"Z\": 0, \"Yaw\": 0 }", "Castle", "within 0.6 × IslandRadius" },
        { "levels/03.json", "Towers:[null]", "Towers[0]", "must be an object" },
        { "levels/build.json", "an entry without its file", "", "77.json: cannot be read (it is missing)" },
        { "levels/build.json", "missing", "", "cannot be read (it is missing); expected the build's scene list" },
        { "levels/02.json", "FIFO", "", "device, pipe or socket" },
        { "data/tuning.json", "not UTF-8", "", "is not UTF-8 text" },
        { "data/tuning-defaults.json", "folder", "", "it is a folder" },
        { "data/upgrades.json", "link to /dev/zero", "", "device, pipe or socket" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_asset_stops_the_start_with_one_line_and_builds_no_scene(string file, string damage, string field, string expected)
    {
        // The order matters: copy, damage, redirect, then Boot, which reads the files.
        CopyAssets();
        var path = Path.Combine(Assets, file);
        Break(path, damage);
        GameRun.AssetsFolderForTests = Assets;

        var error = GameRun.Boot(new LaunchOptions { Headless = true, MaxSeconds = 1f, DataDir = Path.Combine(_root, "data") });

        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        // When the build list names a level with no file, the error must name the absent 77.json,
        // not the list that was edited.
        var named = damage == "an entry without its file" ? Path.Combine(Assets, "levels", "77.json") : path;
        Assert.StartsWith(named + ": ", error, StringComparison.Ordinal);
        if (field.Length > 0)
            Assert.Contains($"field \"{field}\"", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name); // no scene was built, not even the menu
    }

    [Fact]
    public void The_assets_beside_the_executable_are_the_only_ones_read()
    {
        // The executable's folder holds the build's copy; nothing up the tree stands in for it.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), GameRun.AssetsFolder);
        Assert.True(File.Exists(Path.Combine(GameRun.AssetsFolder, "levels", "build.json")));
    }

    [Fact]
    public void The_executable_exits_1_with_one_line_and_a_report_that_counts_the_error()
    {
        // A copy of the built game whose level 02 has a wall of no columns.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(AppContext.BaseDirectory, file));
            // File.Copy does not create folders, so each target's folder is made first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Level 02 is damaged but level 01 is asked for below: start-up must check each layout in
        // the build list, not just the one to be played.
        Break(Path.Combine(Assets, "levels", "02.json"), "Columns:-3");
        var report = Path.Combine(_root, "run.json");

        var (code, stdout, stderr) = RunGame(Path.Combine(_root, "SiegeTide.dll"), "--headless", "--max-seconds", "1", "--level", "01", "--data-dir", Path.Combine(_root, "data"), "--report", report);

        Assert.Equal(GameRun.ExitStartupFailed, code);
        Assert.Equal("", stdout);
        // Exactly one non-empty line is allowed, so a stack trace after the message would fail
        // here.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("02.json: field \"Walls[0].Columns\" must be from 1 to 40", line, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("error", doc.RootElement.GetProperty("result").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("errors").GetInt32());
    }

    /// <summary>Runs the built game in a process of its own; its exit code and both outputs.</summary>
    internal static (int Code, string Stdout, string Stderr) RunGame(string dll, params string[] args)
    {
        // An argument list passes each argument whole, so paths with spaces need no quoting.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both outputs are read while the game runs. If one were left until after the wait, a full
        // pipe would block the game and the wait would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("the game did not end within 60 s");
        }
        // The process has ended by now, so these results wait only for the last of the output.
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private void CopyAssets()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copying without overwrite throws if the target exists, so this can run once per test
            // folder.
            File.Copy(file, target);
        }
    }

    private static void Break(string path, string damage)
    {
        // Read before the switch because several cases delete the file; the path must therefore
        // still be a readable file on entry.
        var text = File.ReadAllText(path);
        switch (damage)
        {
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "truncated":
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case "missing":
                File.Delete(path);
                break;
            case "an entry without its file":
                // Scenes 00 and 01 stay valid, so 77 is the only entry that can fail.
                File.WriteAllText(path, "{ \"scenes\": [\"00\", \"01\", \"77\"] }");
                break;
            case "FIFO":
                File.Delete(path);
                // The name must be free before mkfifo runs, and the wait makes sure the pipe
                // exists before Boot. Opening a pipe with no writer would block, so the game has
                // to refuse it by its kind.
                using (var mkfifo = Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            case "not UTF-8":
                // Puts the byte 0xFF, which never occurs in UTF-8, before a closing brace in place
                // of the last two characters.
                File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(text[..^2]), 0xFF, (byte)'}']);
                break;
            case "folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "link to /dev/zero":
                File.Delete(path);
                // This device never reaches an end, so a loader that read it whole would not
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // "Name:value" sets the first such field (in the file's own spelling) to value.
                var (name, value) = (damage[..damage.IndexOf(':')], damage[(damage.IndexOf(':') + 1)..]);
                var at = text.IndexOf($"\"{name}\":", StringComparison.Ordinal);
                // Fails loudly if the field is gone from the file, rather than leaving the asset
                // undamaged.
                Assert.True(at >= 0, $"{path} has no {name}");
                // The 3 covers two quotes and the colon: for Columns, the value starts 10
                // characters after the opening quote.
                var start = at + name.Length + 3;
                var end = start;
                var depth = 0;
                // Finds the end of the old value: the first comma, closing brace or line end
                // outside brackets. In [1, 2], the inner comma is passed at depth 1, and the scan
                // stops at the comma after the bracket, which stays in the file.
                while (depth > 0 || (text[end] != ',' && text[end] != '}' && text[end] != '\n'))
                {
                    depth += text[end] is '[' or '{' ? 1 : text[end] is ']' or '}' ? -1 : 0;
                    end++;
                }
                File.WriteAllText(path, text[..start] + " " + value + text[end..]);
                break;
        }
    }
}
