// The designers' HUD on the real level: the pause button and its dialog, the tuning button and F1, Esc,
// and the dialog's restart and menu actions, all driven by taps and keys as a player gives them.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Tests.UI;

public sealed class HudTests : UiFixture
{
    private readonly List<GameState> _announced = [];
    private int _opened;
    private int _closed;

    public HudTests()
    {
        LoadLevel();
        GameController.StateChanged += _announced.Add;
        Hud.DebugOpenedEvent += () => _opened++;
        HudManager.DebugClosedEvent += () => _closed++;
    }

    private static HudManager Hud => SceneManager.FindComponent<HudManager>()!;

    private static bool DialogOpen => Hud.debugDialog!.ActiveInHierarchy;

    private static bool ViewShown => LevelManager.Instance.IsDebugShown;

    private void Tap(string button)
    {
        var buttons = new List<Button>();
        SceneManager.FindComponents(buttons, includeInactive: true);
        var b = buttons.Single(x => x.Name == button);
        QuickTap(CentreOf(b.TargetGraphic!));
    }

    private void Press(Key key)
    {
        InputState.Feed.KeyDown(key);
        InputState.Feed.KeyUp(key);
        Driver.Step();
    }

    [Theory]
    [InlineData(0, GameState.Pregame)]
    [InlineData(1, GameState.Attack)]
    [InlineData(3, GameState.Raid)]
    public void The_pause_button_holds_the_stage_and_resume_gives_it_back_without_an_announcement(int advances, GameState stage)
    {
        for (var i = 0; i < advances; i++)
            Controller.AdvanceStage();
        _announced.Clear();

        Tap("Pause Button");
        Assert.Equal(GameState.Paused, Controller.State);
        Assert.True(DialogOpen);
        Assert.True(Hud.IsDebugActive);
        Assert.Equal((1, 0), (_opened, _closed));
        Driver.Step(); // the stage machine sets the time scale in its update, so the clock stops from the next frame
        var gameTime = Time.GameTime;
        Driver.Step(30);
        Assert.Equal(gameTime, Time.GameTime); // and stands while the dialog is open

        Tap("Resume");
        Assert.Equal(stage, Controller.State);
        Assert.False(DialogOpen);
        Assert.False(Hud.IsDebugActive);
        Assert.Equal((1, 1), (_opened, _closed));
        Assert.Empty(_announced); // neither the tap on the pause button nor on Resume started or moved the level
        Assert.False(ViewShown);
        Driver.Step(2);
        Assert.True(Time.GameTime > gameTime);
    }

    [Fact]
    public void The_tuning_button_and_F1_toggle_the_same_debug_view_and_the_button_stays_reachable_over_it()
    {
        Controller.AdvanceStage();
        Tap("Debug Button");
        Assert.True(ViewShown);
        Assert.Equal(GameState.Paused, Controller.State); // the view pauses through the stage machine
        Assert.False(DialogOpen);
        Tap("Debug Button"); // the view covers the screen, the button is drawn above it
        Assert.False(ViewShown);
        Assert.Equal(GameState.Attack, Controller.State);

        Press(Key.F1);
        Assert.True(ViewShown);
        Tap("Debug Button");
        Assert.False(ViewShown);
        Tap("Debug Button");
        Press(Key.F1);
        Assert.False(ViewShown);
        Assert.Equal(GameState.Attack, Controller.State);
        Assert.Equal((0, 0), (_opened, _closed)); // the dialog opens through its own button only
    }

    [Fact]
    public void Esc_closes_the_debug_view_then_the_dialog_and_only_then_leaves_for_the_menu()
    {
        Controller.AdvanceStage();
        Controller.AdvanceStage(); // Deploy
        Tap("Pause Button");
        Press(Key.F1);
        Tap("Resume"); // covered by the debug view: the press lands on the view
        Assert.True(DialogOpen);

        Press(Key.Escape);
        Assert.False(ViewShown);
        Assert.True(DialogOpen);
        Assert.Equal(GameState.Paused, Controller.State); // the dialog still holds the level
        Press(Key.Escape);
        Assert.False(DialogOpen);
        Assert.Equal(GameState.Deploy, Controller.State);
        Assert.Null(SceneManager.PendingLoad);
        Press(Key.Escape);
        Assert.Equal("00", SceneManager.PendingLoad);
    }

    [Fact]
    public void The_dialog_and_the_view_closed_in_the_other_order_also_give_back_the_first_stage()
    {
        Controller.AdvanceStage();
        _announced.Clear();
        Press(Key.F1);
        Hud.DebugButtonClicked(); // a binding may open the dialog while the view is shown
        Hud.DebugButtonClicked();
        Assert.Equal(GameState.Paused, Controller.State); // the view still holds the level
        Press(Key.F1);
        Assert.Equal(GameState.Attack, Controller.State);
        Assert.Empty(_announced);
    }

    [Fact]
    public void Restart_reloads_the_level_fresh_and_menu_loads_the_menu_scene()
    {
        Controller.AdvanceStage();
        Tap("Pause Button");
        Tap("Restart");
        Assert.Equal("01", SceneManager.PendingLoad);
        Driver.Step();
        Assert.Equal(GameState.Pregame, Controller.State);
        Assert.False(DialogOpen);
        Driver.Step();
        Assert.Equal(1f, Time.TimeScale); // nothing of the old pause survives the reload

        Tap("Pause Button");
        Tap("Menu");
        Assert.Equal("00", SceneManager.PendingLoad);
        Assert.Equal(0, LevelManager.Instance.CurrentLevel);
    }
}
