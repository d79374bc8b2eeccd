/*
 * Checks how CameraManager hands the view between three virtual cameras as the game state changes,
 * by reading their priorities and the brain's active camera. The constructor loads a small built
 * level and steps once, so tests start from the priorities (0, -1, -2). They then change the state
 * through the controller and the castle, or call the StateChanged handlers directly through Raise.
 * In these cases a camera that takes over gets a priority one above the highest of the three.
 */
using System.Reflection;
using SiegeTide.Engine.CameraRig;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Flow;

public sealed class StageCameraTests : GameTest
{
    private readonly FixtureLevels _levels = new();
    private VirtualCamera _main = null!;
    private VirtualCamera _action = null!;
    private VirtualCamera _win = null!;
    private CameraBrain _brain = null!;

    public StageCameraTests()
    {
        _levels.Install("L1");
        SceneManager.SetBuilders(name => name == "L1" ? BuildLevel : null);
        SceneManager.LoadNow("L1");
        Driver.Step();
    }

    /// <summary>
    /// Runs as the scene's builder during the constructor and fills the camera fields, which are
    /// null until then. Main is built at 5 yet the tests find it at 0, so the manager sets that
    /// value itself.
    /// </summary>
    private void BuildLevel(Scene scene)
    {
        _levels.BuildLevel(scene);
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        _brain = camera.AddComponent<CameraBrain>();
        // As the level data must: the action and win cameras start below the main camera's 0.
        _main = Virtual("MainCam", 5);
        _action = Virtual("ActionCam", -1);
        _win = Virtual("WinCam", -2);
        var manager = new SceneObject("CameraManager").AddComponent<CameraManager>();
        manager.m_MainCam = _main;
        manager.m_ActionCam = _action;
        manager.m_WinCam = _win;
    }

    private static VirtualCamera Virtual(string name, int priority)
    {
        var v = new SceneObject(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    private static GameController Controller => GameController.Inst!;

    private (int Main, int Action, int Win) Priorities => (_main.Priority, _action.Priority, _win.Priority);

    /// <summary>
    /// A field-like event can be invoked only inside its own class, so this fetches the private
    /// static delegate behind it by reflection. The controller's own State does not change. With no
    /// subscriber the delegate is null and the call throws.
    /// </summary>
    private static void Raise(GameState state)
    {
        // Only the stage machine raises the event; tests that need an order it never produces raise it directly.
        var field = typeof(GameController).GetField(nameof(GameController.StateChanged), BindingFlags.NonPublic | BindingFlags.Static)!;
        ((Action<GameState>)field.GetValue(null)!)(state);
    }

    private void WinTheLevel()
    {
        // The fall of the castle does not count as a win at once, so game time has to run before
        // the state is checked.
        Castle.RaiseDestroyed();
        Driver.RunForGameSeconds(1.05f);
        Assert.Equal(GameState.Won, Controller.State);
    }

    [Fact]
    public void A_full_level_goes_main_then_action_then_win()
    {
        Assert.Equal((0, -1, -2), Priorities);
        Assert.Same(_main, _brain.ActiveCamera);
        Controller.AdvanceStage();
        Controller.AdvanceStage();
        Driver.Step();
        Assert.Equal((0, -1, -2), Priorities);
        Assert.Same(_main, _brain.ActiveCamera);
        // The first two advances leave the main camera on; the third starts the raid and lifts
        // action to 0 + 1 = 1.
        Controller.AdvanceStage();
        Driver.Step();
        Assert.Equal((0, 1, -2), Priorities);
        Assert.Same(_action, _brain.ActiveCamera);
        WinTheLevel();
        Assert.Equal((0, 1, 2), Priorities);
        Assert.Same(_win, _brain.ActiveCamera);
        // The view reaches the win camera after the blend.
        Driver.RunForGameSeconds(1.6f);
        Assert.False(_brain.IsBlending);
        Assert.Equal(_win.Transform.Position, _brain.Transform.Position);
    }

    [Fact]
    public void A_second_raid_takes_over_again_even_from_the_win_camera()
    {
        Raise(GameState.Raid);
        Raise(GameState.Won);
        Raise(GameState.Raid);
        Driver.Step();
        // Raid gives action 1, the win gives 2, and the second raid gives action 2 + 1 = 3.
        Assert.Equal((0, 3, 2), Priorities);
        Assert.Same(_action, _brain.ActiveCamera);
    }

    [Fact]
    public void A_win_before_any_raid_goes_straight_from_main_to_win()
    {
        WinTheLevel();
        Assert.Equal((0, -1, 1), Priorities);
        Assert.Same(_win, _brain.ActiveCamera);
    }

    [Fact]
    public void A_loss_keeps_the_action_view_and_a_disabled_manager_stops_listening()
    {
        Raise(GameState.Raid);
        Raise(GameState.Lost);
        Driver.Step();
        Assert.Same(_action, _brain.ActiveCamera);
        SceneManager.FindComponent<CameraManager>()!.Enabled = false;
        Raise(GameState.Won);
        // A manager still listening would have raised win to 2; it stays at -2.
        Assert.Equal((0, 1, -2), Priorities);
    }
}
