// InputListener: turns the single-finger touch of each frame into three process-wide events (press,
// hold, release) and keeps the pointer's current, start and change positions in world and viewport
// terms for anyone who wants them. With two or more fingers down nothing happens until one lifts. The
// event argument is the touch's screen position in pixels as (x, y, 10): 10 is the distance in front of
// the main camera used for the world conversion. MouseInputListener is its twin for the desktop.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Input;

public class InputListener : Component
{
    public const float WorldDistance = 10f;

    public static event Action<Vector3> TouchScreen = delegate { };

    public static event Action<Vector3> HoldScreen = delegate { };

    public static event Action<Vector3> ReleaseScreen = delegate { };

    public static bool mouseDown;
    public static Vector2 InputWorldPosition;
    public static Vector2 InputViewportPosition;
    public static Vector2 InputWorldPositionStart;
    public static Vector2 InputViewportPositionStart;
    public static Vector2 InputWorldPositionChange;
    public static Vector2 InputViewportPositionChange;

    public static void Reset() => mouseDown = false;

    protected override void OnUpdate()
    {
        if (InputState.TouchCount != 1)
            return;
        var touch = InputState.GetTouch(0);
        var screen = new Vector3(touch.Position, WorldDistance);
        UpdatePositions(screen);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Began(screen);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                Held(screen);
                break;
            case TouchPhase.Ended:
                Ended(screen);
                break;
        }
    }

    protected static void UpdatePositions(Vector3 screen)
    {
        if (Camera.Main is not { } camera)
            return;
        var world = camera.ScreenToWorldPoint(screen);
        var viewport = camera.ScreenToViewportPoint(screen);
        InputWorldPosition = new Vector2(world.X, world.Y);
        InputViewportPosition = new Vector2(viewport.X, viewport.Y);
    }

    protected static void Began(Vector3 screen)
    {
        InputWorldPositionStart = InputWorldPosition;
        InputViewportPositionStart = InputViewportPosition;
        InputWorldPositionChange = Vector2.Zero;
        InputViewportPositionChange = Vector2.Zero;
        TouchScreen(screen);
        mouseDown = true;
    }

    protected static void Held(Vector3 screen)
    {
        UpdateChange();
        HoldScreen(screen);
    }

    protected static void Ended(Vector3 screen)
    {
        UpdateChange();
        ReleaseScreen(screen);
        mouseDown = false;
    }

    private static void UpdateChange()
    {
        InputWorldPositionChange = InputWorldPosition - InputWorldPositionStart;
        InputViewportPositionChange = InputViewportPosition - InputViewportPositionStart;
    }

    internal static void ResetStatics()
    {
        TouchScreen = delegate { };
        HoldScreen = delegate { };
        ReleaseScreen = delegate { };
        mouseDown = false;
        InputWorldPosition = InputViewportPosition = Vector2.Zero;
        InputWorldPositionStart = InputViewportPositionStart = Vector2.Zero;
        InputWorldPositionChange = InputViewportPositionChange = Vector2.Zero;
    }
}

/// <summary>The desktop twin: press when the primary button goes down, hold while it is held, release when it goes up; the argument is the raw pointer position.</summary>
public sealed class MouseInputListener : InputListener
{
    protected override void OnUpdate()
    {
        var screen = new Vector3(InputState.PointerPosition, WorldDistance);
        if (!(InputState.PointerDown || InputState.PointerHeld || InputState.PointerUp))
            return;
        UpdatePositions(screen);
        if (InputState.PointerDown)
            Began(screen);
        if (InputState.PointerHeld && !InputState.PointerDown)
            Held(screen);
        if (InputState.PointerUp)
            Ended(screen);
    }
}
