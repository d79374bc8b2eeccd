/*
 * Checks how the level manager keeps its place in the level list, moves between scenes, survives
 * loads as a single instance and clears up tweens and tuning data on the way. Each test installs
 * levels A, B and C behind the menu scene 00, and most begin with Start, which loads a scene at
 * once and runs a frame. Loads asked of the manager are only pending until the next Driver.Step,
 * so tests either read PendingLoad or step before looking at the active scene.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Flow;

public sealed class LevelManagerTests : GameTest
{
    private readonly FixtureLevels _levels = new();

    /// <summary>
    /// The menu takes index 0 in the list, so A, B and C are levels 1, 2 and 3.
    /// </summary>
    public LevelManagerTests() => _levels.Install("A", "B", "C");

    private void Start(string scene)
    {
        SceneManager.LoadNow(scene);
        Driver.Step();
    }

    /// <summary>
    /// Reading Instance creates a manager when there is none, so tests that want the scene's own
    /// one call Start first.
    /// </summary>
    private static LevelManager Manager => LevelManager.Instance;

    [Fact]
    public void The_level_list_follows_the_build_and_winning_the_last_level_loads_the_first()
    {
        Start("00");
        Assert.Equal(["00", "A", "B", "C"], Manager.Levels);
        Assert.Equal(0, Manager.CurrentLevel);
        Assert.Equal(60, Application.TargetFrameRate);

        Manager.LoadScene("C");
        Driver.Step();
        Assert.Equal("C", SceneManager.ActiveScene.Name);
        // C is index 3, the last. The wrap goes to index 1, so the menu at 0 is skipped.
        Manager.LoadNextLevel();
        Driver.Step();
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal(1, Manager.CurrentLevel);
    }

    [Fact]
    public void Esc_leaves_a_level_for_the_menu_and_first_closes_the_debug_view()
    {
        Start("B");
        Manager.ToggleDebug();
        Tap(Key.Escape);
        Assert.False(Manager.IsDebugShown);
        Assert.Null(SceneManager.PendingLoad);
        Tap(Key.Escape);
        Assert.Equal("00", SceneManager.PendingLoad);
        Driver.Step();
        Assert.Equal(0, Manager.CurrentLevel);
        Tap(Key.Escape); // in the menu Esc does nothing
        Assert.Null(SceneManager.PendingLoad);
    }

    /// <summary>
    /// Press and release are both fed before one step, so the tap counts within a single frame. A
    /// load it asks for is still pending afterwards.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Core.InputState.Feed.KeyDown(key);
        Engine.Core.InputState.Feed.KeyUp(key);
        Driver.Step();
    }

    [Fact]
    public void Starting_directly_in_a_level_knows_its_place_and_a_reload_keeps_it()
    {
        Start("B");
        Assert.Equal(2, Manager.CurrentLevel);
        Manager.Reset();
        Driver.Step();
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Equal(2, Manager.CurrentLevel);
        Manager.LoadNextLevel();
        Driver.Step();
        Assert.Equal("C", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The failed load still changes the index, and the next level is index -1 + 1 = 0, the menu.
    /// This differs from the wrap after the last level, which goes to 1.
    /// </summary>
    [Fact]
    public void A_name_outside_the_list_sets_minus_one_and_the_next_level_is_then_the_menu()
    {
        Start("A");
        Manager.LoadScene("Z");
        Assert.Equal(-1, Manager.CurrentLevel);
        Assert.True(Logs.Contains(LogLevel.Error, "Scene 'Z' couldn't be loaded because it is not in the build list."));
        Manager.LoadNextLevel();
        Driver.Step();
        Assert.Equal("00", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_later_level_manager_removes_itself_and_the_first_keeps_its_state()
    {
        Start("A");
        var first = Manager;
        first.Levels.Add("extra"); // marks the first one's list
        Manager.LoadNextLevel();
        Driver.Step(2);
        Assert.Same(first, LevelManager.Instance);
        Assert.Contains("extra", first.Levels);
        Assert.Equal(2, first.CurrentLevel);
        // Inactive objects are searched too, so a duplicate that was merely switched off would be
        // found.
        var managers = new List<LevelManager>();
        SceneManager.FindComponents(managers, includeInactive: true);
        Assert.Equal([first], managers);
        Assert.True(first.SceneObject.SurvivesLoads);
    }

    [Fact]
    public void Instance_makes_a_manager_when_none_exists()
    {
        var made = LevelManager.Instance;
        Assert.Equal("LevelManager", made.SceneObject.Name);
        Assert.Same(made, LevelManager.Instance);
    }

    [Fact]
    public void Toggle_debug_raises_true_then_false()
    {
        Start("A");
        var seen = new List<bool>();
        LevelManager.DebugToggle += seen.Add;
        Manager.ToggleDebug();
        Manager.ToggleDebug();
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// The first start puts 99 back to 5 in the same object that DataHolder hands out, so
    /// references to it stay valid. Later loads leave it alone, and the 7 survives.
    /// </summary>
    [Fact]
    public void The_tuning_data_is_reset_on_the_first_start_only()
    {
        _levels.Live.ShipSpeed = 99;
        Start("A");
        Assert.Equal(5f, _levels.Live.ShipSpeed);
        Assert.Same(_levels.Live, DataHolder.Data);

        _levels.Live.ShipSpeed = 7; // a designer's edit in the debug view
        Manager.LoadNextLevel();
        Driver.Step(2);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.Equal(7f, DataHolder.Data.ShipSpeed);
    }

    [Fact]
    public void Every_load_first_completes_all_tweens_and_drops_pending_calls()
    {
        Start("A");
        var completed = false;
        var called = false;
        Tweens.Progress(10f, _ => { }).OnComplete(() => completed = true);
        Tweens.DelayedCall(5f, () => called = true);
        Manager.LoadNextLevel();
        // Checked before any step: the tween finishes inside LoadNextLevel, 10 s early, and its
        // OnComplete runs. The delayed call is dropped without running.
        Assert.True(completed);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.PendingDelayedCallCount);
        // 400 frames are about 6.7 s, past the 5 s at which the dropped call was due.
        Driver.Step(400);
        Assert.False(called);
    }

    [Fact]
    public void The_services_are_initialised_on_every_creation_of_their_starter()
    {
        Start("A");
        Assert.Equal(1, PublisherServices.InitializeCount);
        Manager.LoadNextLevel();
        Driver.Step();
        Assert.Equal(2, PublisherServices.InitializeCount); // the duplicate still initialises, then goes
        Assert.Equal(1, SceneManager.PersistentScene.RootObjects.Count(o => o.Name == "OrvaneManager"));
    }
}
