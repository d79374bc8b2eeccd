/*
 * Feeds touches and mouse events to the input listeners and checks the press, hold and release
 * events they raise. The constructor sets up a tagged main camera and one InputListener, and
 * writes each static event to _events as text, so one list comparison covers kind, position and
 * order. Finger only queues a touch; nothing is handled until the test steps the driver. Further
 * tests read the listener's static position fields or a Joystick on a canvas.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Input;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Input;

public sealed class InputListenerTests : GameTest
{
    private readonly List<string> _events = [];

    public InputListenerTests()
    {
        var cam = new SceneObject("Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        new SceneObject("Listener").AddComponent<InputListener>();
        InputListener.TouchScreen += p => _events.Add($"touch {p.X},{p.Y},{p.Z}");
        InputListener.HoldScreen += p => _events.Add($"hold {p.X},{p.Y}");
        InputListener.ReleaseScreen += p => _events.Add($"release {p.X},{p.Y}");
        Driver.Step();
    }

    /// <summary>
    /// Does not step, so a test can queue several fingers for the same frame.
    /// </summary>
    private void Finger(int id, TouchPhase phase, float x, float y)
    {
        Engine.Core.InputState.Feed.Touch(id, phase, new Vector2(x, y));
    }

    [Fact]
    public void A_tap_without_moving_presses_and_releases_at_the_same_place_with_no_change()
    {
        Finger(0, TouchPhase.Began, 100, 200);
        Driver.Step();
        Assert.True(InputListener.mouseDown);
        Assert.Equal(new Vector2(100f / Display.Width, 200f / Display.Height), InputListener.InputViewportPosition);
        Finger(0, TouchPhase.Ended, 100, 200);
        Driver.Step();
        // The touch begins and ends in consecutive frames, so no hold comes between the two
        // events. Both changes stay zero because the finger never moved.
        Assert.Equal(["touch 100,200,10", "release 100,200"], _events);
        Assert.Equal(Vector2.Zero, InputListener.InputViewportPositionChange);
        Assert.Equal(Vector2.Zero, InputListener.InputWorldPositionChange);
        Assert.False(InputListener.mouseDown);
    }

    [Fact]
    public void Two_fingers_freeze_everything_and_lifting_one_resumes_as_a_hold()
    {
        Finger(0, TouchPhase.Began, 100, 100);
        Driver.Step();
        Finger(1, TouchPhase.Began, 300, 300);
        Finger(0, TouchPhase.Moved, 150, 150);
        Driver.Step();
        // Finger 0 has already moved to 150, but with two touches down the position stays at 100
        // and no hold is raised.
        var frozen = InputListener.InputViewportPosition;
        Driver.Step(2);
        Assert.Equal(["touch 100,100,10"], _events);
        Assert.Equal(new Vector2(100f / Display.Width, 100f / Display.Height), frozen);

        Finger(1, TouchPhase.Ended, 300, 300);
        Driver.Step(); // finger 1 ends this frame: still two touches
        Driver.Step();
        // The hold arrives one frame after the lift and jumps straight to 150. The change is not
        // zero, because the last position taken was 100.
        Assert.Equal(["touch 100,100,10", "hold 150,150"], _events);
        Assert.NotEqual(Vector2.Zero, InputListener.InputViewportPositionChange);
    }

    [Fact]
    public void A_cancelled_touch_leaves_the_press_down_until_the_next_ended_touch()
    {
        Finger(0, TouchPhase.Began, 10, 10);
        Driver.Step();
        Finger(0, TouchPhase.Canceled, 10, 10);
        Driver.Step();
        // Cancelling raises no release and leaves mouseDown set; only an Ended phase clears it,
        // even one from another finger.
        Assert.True(InputListener.mouseDown);
        Assert.Equal(["touch 10,10,10"], _events);
        Finger(2, TouchPhase.Began, 20, 20);
        Driver.Step();
        Finger(2, TouchPhase.Ended, 20, 20);
        Driver.Step();
        Assert.False(InputListener.mouseDown);
    }

    [Fact]
    public void A_non_incremental_joystick_sets_only_its_start()
    {
        var canvas = UiFactory.CreateCanvas("Canvas");
        var joystick = canvas.SceneObject.AddComponent<Joystick>();
        // A marker value no touch here would produce, so an untouched endPos can be told from one
        // that was written.
        joystick.endPos = new Vector2(-1, -1);
        Finger(0, TouchPhase.Began, 270, 480);
        Driver.Step();
        // The start is the touch position doubled on both axes: (270, 480) becomes (540, 960), and
        // later (54, 96) becomes (108, 192).
        Assert.Equal(new Vector2(540, 960), joystick.startPos);
        Assert.Equal(new Vector2(-1, -1), joystick.endPos);
        Assert.False(joystick.Touching);

        joystick.IsIncremental = true;
        // The first finger has to lift before it can begin again; the mode change takes effect on
        // the new press, which sets both ends to the same point.
        Finger(0, TouchPhase.Ended, 270, 480);
        Driver.Step();
        Finger(0, TouchPhase.Began, 54, 96);
        Driver.Step();
        Assert.True(joystick.Touching);
        Assert.Equal(new Vector2(108, 192), joystick.startPos);
        Assert.Equal(joystick.startPos, joystick.endPos);
    }

    [Fact]
    public void The_mouse_twin_presses_holds_and_releases_with_the_pointer()
    {
        // Both listeners report through InputListener's static events, so the touch one is
        // switched off to make sure the recorded lines come from the mouse one.
        SceneManager.FindComponent<InputListener>()!.Enabled = false;
        new SceneObject("Mouse").AddComponent<MouseInputListener>();
        Driver.Step();
        Engine.Core.InputState.Feed.PointerDown(new Vector2(5, 6));
        Driver.Step();
        Engine.Core.InputState.Feed.PointerMove(new Vector2(7, 8));
        Driver.Step();
        Engine.Core.InputState.Feed.PointerUp(new Vector2(9, 9));
        Driver.Step();
        Assert.Equal(["touch 5,6,10", "hold 7,8", "release 9,9"], _events);
    }
}
