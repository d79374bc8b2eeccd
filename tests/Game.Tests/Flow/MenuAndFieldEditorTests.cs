/*
 * Runs the real menu scene and the debug view's field editor through fed pointer and key events,
 * so buttons, tabs and input fields respond as they would to a player. The constructor installs
 * the game content, swaps the build list for 00, A, B and C and loads the menu. Level clicks are
 * judged by PendingLoad, without going on to load the level. Input is fed first and takes effect
 * at the next Driver.Step; EndEdit wraps that sequence for a text field.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Tuning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Flow;

public sealed class MenuAndFieldEditorTests : GameTest
{
    public MenuAndFieldEditorTests()
    {
        Application.AssetsRoot = Application.DefaultAssetsRoot;
        GameContent.Install();
        SceneManager.SetBuildList(["00", "A", "B", "C"]);
        SceneManager.LoadNow("00");
        Driver.Step();
    }

    /// <summary>
    /// Callers rely on the search returning the buttons in level order, so index 1 is B.
    /// </summary>
    private static List<LvlButton> Buttons()
    {
        var buttons = new List<LvlButton>();
        SceneManager.FindComponents(buttons);
        return buttons;
    }

    [Fact]
    public void The_menu_shows_the_product_name_and_one_button_per_level_in_order()
    {
        var title = SceneManager.FindComponent<MainMenuManager>()!.m_Title!;
        Assert.Equal("Siege Tide", title.Text);
        Assert.Equal(["A", "B", "C"], Buttons().Select(b => b.Text!.Text));
        Assert.All(Buttons(), b => Assert.Equal(UiFactory.UiLayer, b.SceneObject.Layer));
    }

    [Fact]
    public void Clicking_a_level_button_asks_for_that_level()
    {
        // B opens only once A is won. The constructor has already loaded the menu, so it must be
        // refreshed before the click or the tile would still be locked.
        LevelProgress.MarkWon("A");
        SceneManager.FindComponent<MainMenuManager>()!.RefreshProgress();
        var b = Buttons()[1];
        var centre = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        Engine.Core.InputState.Feed.PointerDown(centre);
        Engine.Core.InputState.Feed.PointerUp(centre);
        Driver.Step();
        Assert.Equal("B", SceneManager.PendingLoad);
        // The current level moves on as soon as the load is asked for, before the scene changes.
        Assert.Equal(2, LevelManager.Instance.CurrentLevel);
    }

    [Fact]
    public void The_quit_button_asks_the_run_to_end()
    {
        var quit = SceneManager.FindComponent<MainMenuManager>()!.m_QuitButton!;
        Assert.Equal("Quit", quit.SceneObject.GetComponentInChildren<Label>()!.Text);
        var centre = quit.GetComponent<RectTransform>()!.ScreenRect.Center;
        Engine.Core.InputState.Feed.PointerDown(centre);
        Engine.Core.InputState.Feed.PointerUp(centre);
        // Still false after the release, because the click is not handled until the step.
        Assert.False(Application.QuitRequested);
        Driver.Step();
        Assert.True(Application.QuitRequested);
        Assert.Null(SceneManager.PendingLoad);
    }

    [Fact]
    public void The_menu_block_fits_the_screen_without_overlaps()
    {
        // Title art, level tiles and Quit sit inside the reference screen, each below the one before.
        var menu = SceneManager.FindComponent<MainMenuManager>()!;
        var screen = menu.GetComponent<RectTransform>()!.ScreenRect;
        var title = menu.m_Title!.RectTransform!.ScreenRect;
        var panel = menu.m_ButtonsHolder!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var quit = menu.m_QuitButton!.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows upwards: the lower edge of each block must be at or above the upper edge of the
        // next. Touching edges pass.
        Assert.True(title.Min.Y >= panel.Max.Y && panel.Min.Y >= quit.Max.Y, $"title {title}, panel {panel}, quit {quit}");
        Assert.True(quit.Min.Y >= screen.Min.Y && title.Max.Y <= screen.Max.Y);
        foreach (var b in Buttons())
        {
            var r = b.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.Min.X >= panel.Min.X && r.Max.X <= panel.Max.X && r.Min.Y >= panel.Min.Y && r.Max.Y <= panel.Max.Y, $"{b.Text!.Text} at {r} outside {panel}");
        }
    }

    [Fact]
    public void F1_shows_the_inspector_with_the_live_tuning_and_an_edit_there_changes_it()
    {
        // The inspector starts hidden, so the search has to include inactive objects.
        var inspector = SceneManager.FindComponent<FieldEditor>(includeInactive: true)!;
        Assert.Same(GameData.Tuning, inspector.Target);
        Assert.False(inspector.SceneObject.ActiveInHierarchy);
        var toggles = new List<bool>();
        LevelManager.DebugToggle += toggles.Add;

        Engine.Core.InputState.Feed.KeyDown(Key.F1);
        // The key is held over a whole frame and released afterwards; the view must toggle once,
        // not again on the release.
        Driver.Step();
        Engine.Core.InputState.Feed.KeyUp(Key.F1);
        Assert.Equal([true], toggles);
        // The view opens on the tuning page; the inspector is one tab along.
        Assert.True(LevelManager.Instance.IsDebugShown);
        Assert.False(inspector.SceneObject.ActiveInHierarchy);
        var buttons = new List<Button>();
        SceneManager.FindComponents(buttons);
        var tab = buttons.Single(b => b.SceneObject.Name == "Inspector Tab");
        var centre = tab.GetComponent<RectTransform>()!.ScreenRect.Center;
        Engine.Core.InputState.Feed.PointerDown(centre);
        Engine.Core.InputState.Feed.PointerUp(centre);
        Driver.Step();
        Assert.True(inspector.SceneObject.ActiveInHierarchy);
        Assert.Equal(DebugPage.Inspector, DebugViewTabs.Current);

        var field = inspector.FieldInput("ShipSpeed")!;
        field.Text = "12.5";
        EndEdit(field);
        Assert.Equal(12.5f, DataHolder.Data.ShipSpeed);

        // Text that is not a number leaves the 12.5 of the edit before in place.
        EndEdit(field, "fast");
        Assert.Equal(12.5f, DataHolder.Data.ShipSpeed);
        Assert.True(((Image)field.TargetGraphic!).OutlineWidth > 0f); // refused: marked, no change

        var min = inspector.FieldInput("SoldierSpeed", 0)!;
        var max = inspector.FieldInput("SoldierSpeed", 1)!;
        // Input 0 is the range's minimum and 1 its maximum. Both texts are set silently and only
        // the minimum's edit is ended, so that one event has to read both boxes to give 2 to 9.
        max.SetTextWithoutNotify("9");
        min.SetTextWithoutNotify("2");
        min.OnEndEdit.Invoke("2"); // the range sits below the fold; its edit is ended as a field would end it
        Assert.Equal(new FloatRange(2, 9), DataHolder.Data.SoldierSpeed);

        inspector.FieldToggle("ShowFPS")!.IsOn = true;
        Assert.True(DataHolder.Data.ShowFPS);
    }

    /// <summary>
    /// A field carries a header only when it opens a section, so the non-null headers give the
    /// section order. LootCoinsTests zeroes everything from the Feel header to the end of the
    /// tuning fields, so it also depends on Feel staying last.
    /// </summary>
    [Fact]
    public void The_inspector_lists_the_headers_before_their_first_fields()
    {
        var inspector = SceneManager.FindComponent<FieldEditor>(includeInactive: true)!;
        Assert.Equal(["General", "Ship", "Cannonball", "Crate", "Explosion", "Soldier", "Tower", "Castle", "Raid", "Feel"],
            inspector.Fields.Where(f => f.Header != null).Select(f => f.Header));
    }

    /// <summary>
    /// Puts in the text, if any, and ends the edit as a player would. The click needs its own step
    /// to give the field focus before Enter arrives, otherwise the key would not reach it. It
    /// presses a point on the screen, so it works only for a field that is in view; the soldier
    /// speed range is not, and its event is invoked directly.
    /// </summary>
    private void EndEdit(InputField field, string? text = null)
    {
        // Focus by a press, type nothing more, and press Enter.
        var centre = field.GetComponent<RectTransform>()!.ScreenRect.Center;
        if (text != null)
            field.SetTextWithoutNotify(text);
        Engine.Core.InputState.Feed.PointerDown(centre);
        Engine.Core.InputState.Feed.PointerUp(centre);
        Driver.Step();
        Engine.Core.InputState.Feed.KeyDown(Key.Enter);
        Driver.Step();
        Engine.Core.InputState.Feed.KeyUp(Key.Enter);
        Driver.Step();
    }
}
