/*
 * Drives InputHandler with pointer events and checks when a press starts the level, when it begins
 * aiming and when it is ignored. The constructor builds a level with a shop panel on a canvas, an
 * Aimer and the handler, then counts Touch events in _touches. Press and Release each feed one
 * event and run one step, so the assertions after them see the handled result. The last test skips
 * the pointer and gives raycast results straight to the UI check.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Input;

public sealed class InputHandlerTests : GameTest
{
    /// <summary>
    /// The first point falls on the shop panel along the bottom edge and the second lies clear
    /// above it, as the raycast test at the end confirms.
    /// </summary>
    private static readonly Vector2 _onShop = new(270, 100);
    private static readonly Vector2 _onSea = new(270, 700);

    private int _touches;

    public InputHandlerTests()
    {
        var levels = new FixtureLevels();
        levels.Install("L1");
        SceneManager.SetBuilders(name => name == "L1" ? scene =>
        {
            levels.BuildLevel(scene);
            var canvas = UiFactory.CreateCanvas("Canvas");
            var shop = UiFactory.CreatePanel("Shop", canvas.Transform, Color.White);
            shop.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(1080, 400), Vector2.Zero);
            var aimer = new SceneObject("Aimer").AddComponent<Aimer>();
            new SceneObject("InputHandler").AddComponent<InputHandler>().m_Aimer = aimer;
        } : null);
        SceneManager.LoadNow("L1");
        Driver.Step();
        InputHandler.Touch += () => _touches++;
    }

    private static Aimer Aimer => SceneManager.FindComponent<Aimer>()!;

    private static GameState State => GameController.Inst!.State;

    private void Press(Vector2 at)
    {
        Engine.Core.InputState.Feed.PointerDown(at);
        Driver.Step();
    }

    private void Release(Vector2 at)
    {
        Engine.Core.InputState.Feed.PointerUp(at);
        Driver.Step();
    }

    [Fact]
    public void A_press_on_the_ui_does_not_start_the_level_and_the_starting_press_does_not_aim()
    {
        Press(_onShop);
        Release(_onShop);
        Assert.Equal(GameState.Pregame, State);

        Press(_onSea);
        Assert.Equal(GameState.Attack, State);
        Assert.False(Aimer.Aiming);
        Driver.Step(3); // the same finger still held: not an aiming press
        Assert.False(Aimer.Aiming);
        Release(_onSea);
        Assert.Equal(0, _touches);

        // Only a fresh press, made after the starting one was released, reaches the aimer, so the
        // touch count goes from 0 to 1 here.
        Press(_onSea);
        Assert.True(Aimer.Aiming);
        Assert.Equal(1, _touches);
    }

    [Fact]
    public void A_press_that_begins_on_the_ui_never_sets_the_aiming_flag()
    {
        // One advance leads from Pregame to Attack, where a press on the sea would aim. That
        // leaves the place where the press began as the only reason for it to be ignored.
        GameController.Inst!.AdvanceStage();
        Press(_onShop);
        Engine.Core.InputState.Feed.PointerMove(_onSea);
        Driver.Step();
        Release(_onSea);
        Assert.False(Aimer.Aiming);
        Assert.Equal(0, _touches);
    }

    [Theory]
    [InlineData(GameState.Raid)]
    [InlineData(GameState.Won)]
    [InlineData(GameState.PostGame)]
    [InlineData(GameState.Paused)]
    public void Outside_the_firing_stages_nothing_is_forwarded(GameState stage)
    {
        // Three advances lead from Pregame to Raid, and the other stages are reached from there.
        // Raid itself needs no branch.
        var controller = GameController.Inst!;
        for (var i = 0; i < 3; i++)
            controller.AdvanceStage();
        if (stage == GameState.Paused)
            controller.Pause();
        else if (stage == GameState.Won)
            SiegeTide.Game.Defences.Castle.RaiseDestroyed();
        else if (stage == GameState.PostGame)
            controller.CheckForLevelFinish();
        // Won follows the castle's fall only after a delay, so the steps must run before the stage
        // is checked.
        if (stage == GameState.Won)
            Driver.Step(66);
        // Confirms the set-up first; otherwise a stage that was never reached could pass
        // unnoticed.
        Assert.Equal(stage, State);
        Press(_onSea);
        Assert.False(Aimer.Aiming);
        Assert.Equal(0, _touches);
    }

    [Fact]
    public void The_pointer_counts_as_over_the_ui_when_any_result_is_on_the_ui_layer()
    {
        // This full-size image off the UI layer is hit first, ahead of the shop. The check must
        // therefore look past the first result to find the panel.
        var plain = new SceneObject("Plain", SceneManager.FindComponent<Canvas>()!.Transform) { Layer = 0 };
        plain.AddComponent<RectTransform>().Stretch();
        plain.AddComponent<Image>();
        var results = new List<UiRaycastResult>();
        EventSystem.Current!.RaycastAll(_onShop, results);
        Assert.Equal(["Plain", "Shop"], results.Select(r => r.SceneObject.Name));
        Assert.True(InputHandler.IsPointerOverUIElement(results));
        // The same list goes in again with two entries and comes out with one, so RaycastAll
        // replaces old results instead of adding to them. Only the layer 0 image is left, and that
        // does not count as UI.
        EventSystem.Current.RaycastAll(_onSea, results);
        Assert.Equal(["Plain"], results.Select(r => r.SceneObject.Name));
        Assert.False(InputHandler.IsPointerOverUIElement(results));
        Assert.False(InputHandler.IsPointerOverUIElement([]));
    }
}
