/*
 * Covers which levels count as won and open, how that is stored and shown in the menu, and what
 * happens when a level's layout cannot be built. LevelProgressTests opens the settings store in a
 * temporary folder of its own and marks levels as won there, first against the rules alone and
 * then through a real menu. BrokenLevelTests works on a temporary copy of the assets, spoils one
 * layout and follows the manager back to the menu and on to a sound level.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Flow;

public sealed class LevelProgressTests : GameTest
{
    /// <summary>
    /// A new folder for each test instance, so no test reads levels won in another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"st-progress-{Guid.NewGuid():N}");

    public LevelProgressTests() => StoredSettings.Open(_folder);

    public override void Dispose()
    {
        // The store is closed before its folder is deleted. The existence check matters because
        // Directory.Delete throws on a missing folder.
        StoredSettings.Close();
        base.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Won_levels_survive_a_restart_of_the_store_under_their_own_keys()
    {
        LevelProgress.MarkWon("01");
        LevelProgress.MarkWon("07");
        // Forced out, closed and opened again, so the values below come from the files and not
        // from memory.
        StoredSettings.Flush(force: true);
        StoredSettings.Close();
        StoredSettings.Open(_folder);

        Assert.Equal(1, StoredSettings.GetInt("Level_07_Won"));
        Assert.True(LevelProgress.IsWon("01"));
        Assert.True(LevelProgress.IsWon("07"));
        Assert.False(LevelProgress.IsWon("02"));
    }

    /// <summary>
    /// A level is open if it is the first, is won itself, or follows a won one; resume is the first
    /// index not won, or 1 when none is left. With only 03 won, 01 is open as the first, 02 is shut
    /// because 01 is not won, 03 is open as won and 04 because it follows 03: 1011, resuming at 1.
    /// </summary>
    [Theory]
    // won levels, unlock all → which of 01..04 open, and where Play resumes
    [InlineData("", false, "1000", 1)]
    [InlineData("01", false, "1100", 2)]
    [InlineData("01,02", false, "1110", 3)]
    [InlineData("03", false, "1011", 1)] // a won level stays open, and opens the one after it
    [InlineData("", true, "1111", 1)]
    [InlineData("01,02,03,04", false, "1111", 1)] // everything won: Play starts the campaign again
    public void A_level_opens_once_the_one_before_it_is_won(string won, bool unlockAll, string open, int resume)
    {
        string[] levels = ["00", "01", "02", "03", "04"];
        foreach (var level in won.Split(',', StringSplitOptions.RemoveEmptyEntries))
            LevelProgress.MarkWon(level);
        LevelProgress.UnlockAll = unlockAll;

        var seen = string.Concat(Enumerable.Range(1, 4).Select(i => LevelProgress.IsUnlocked(levels, i) ? '1' : '0'));
        Assert.Equal(open, seen);
        // Index 0 is the menu, which never counts as an unlocked level here, even in the row that
        // unlocks everything.
        Assert.False(LevelProgress.IsUnlocked(levels, 0));
        Assert.Equal(resume, LevelProgress.FirstUnwon(levels));
    }

    [Fact]
    public void The_menu_keeps_a_locked_level_shut_says_why_and_plays_the_first_level_not_won()
    {
        Application.AssetsRoot = Levels.LevelFixture.FindAssets();
        GameContent.Install();
        // Set after Install, so the menu shows just these three levels.
        SceneManager.SetBuildList(["00", "01", "02", "03"]);
        // Marked before the menu loads, so the tiles show it from the start; with the menu already
        // up, RefreshProgress would be needed.
        LevelProgress.MarkWon("01");
        SceneManager.LoadNow("00");
        Driver.Step();
        var menu = SceneManager.FindComponent<MainMenuManager>()!;

        Assert.Equal(["WON", "LEVEL", "LOCKED"], menu.Tiles.Select(t => t.Caption!.Text));
        // The third tile is level 3. The click must ask for no load and explain itself in the
        // status line instead.
        Click(menu.Tiles[2].GetComponent<RectTransform>()!);
        Assert.Null(SceneManager.PendingLoad);
        Assert.Equal("Win level 2 to open level 3.", menu.m_Status!.Text);
        Assert.True(menu.m_Status.SceneObject.ActiveInHierarchy);

        Assert.Equal("Play Level 2", menu.m_PlayText!.Text);
        Click(menu.m_PlayButton!.GetComponent<RectTransform>()!);
        Assert.Equal("02", SceneManager.PendingLoad);
    }

    private void Click(RectTransform target)
    {
        var centre = target.ScreenRect.Center;
        Engine.Core.InputState.Feed.PointerDown(centre);
        Engine.Core.InputState.Feed.PointerUp(centre);
        Driver.Step();
    }
}

public sealed class BrokenLevelTests : GameTest
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), $"st-broken-{Guid.NewGuid():N}");

    /// <summary>
    /// The base class tears the game down first, and only then does the asset folder it was reading
    /// go.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    [Fact]
    public void A_level_whose_layout_is_broken_goes_back_to_the_menu_with_the_reason_and_the_others_still_build()
    {
        var source = Levels.LevelFixture.FindAssets();
        // The whole tree is copied with its relative paths, so the edit below never touches the
        // real assets. File.Copy does not create folders, hence the CreateDirectory for each file.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Application.AssetsRoot = _assets;
        GameContent.Install();
        // Broken after start-up, which read every layout whole (a designer editing while the game runs).
        var broken = Path.Combine(_assets, "levels", "02.json");
        // 300 is outside the permitted 20 to 45. The replacement relies on the exact text in
        // 02.json: if the radius or spacing there changes, nothing is replaced, the level builds
        // and the test fails.
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"IslandRadius\": 30", "\"IslandRadius\": 300"));
        SceneManager.LoadNow("00");
        Driver.Step();

        LevelManager.Instance.LoadScene("02");
        Driver.Step(); // the broken level: nothing is built, the menu is asked for
        Assert.Equal("00", SceneManager.PendingLoad);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Level 02 could not be built") && e.Text.Contains("IslandRadius"));
        Driver.Step();
        var menu = SceneManager.FindComponent<MainMenuManager>()!;
        Assert.Equal("00", SceneManager.ActiveScene.Name);
        Assert.StartsWith("Level 02 could not be built: IslandRadius must be from 20 to 45", menu.m_Status!.Text);

        LevelManager.Instance.LoadScene("03");
        Driver.Step();
        Driver.Step();
        Assert.Equal("03", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameController.Inst);
        // The level knows the file it came from, so the path editor saves back into it.
        Assert.Equal(LevelBuilder.LayoutPath("03"), SceneManager.FindComponent<Game.Paths.LevelPaths>()!.LayoutFile);
    }
}
