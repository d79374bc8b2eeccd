// InputState: this frame's pointer, touch and key state as the game reads it.
// Writers (the window backend, a test, the autoplay bot) queue events through InputState.Feed at any time;
// at frame step 1 the engine clears last frame's edges and applies the queued events in order, so a
// press and release within one frame still shows as "went down" and "went up".
// The primary pointer is the left mouse button or the first finger, as the writer decides.
using System.Numerics;

namespace SiegeTide.Engine.Core;

public static class InputState
{
    private static readonly bool[] _held = new bool[(int)Key.Count];
    private static readonly bool[] _down = new bool[(int)Key.Count];
    private static readonly bool[] _up = new bool[(int)Key.Count];
    private static readonly List<Touch> _touches = [];
    private static readonly System.Text.StringBuilder _typed = new();

    /// <summary>Where writers queue this frame's events.</summary>
    public static InputFeed Feed { get; } = new();

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The primary pointer is held at the end of the input step.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>The primary pointer's position in screen pixels (origin bottom-left).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement this frame (positive: away from the player).</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public static string TypedText { get; private set; } = "";

    public static int TouchCount => _touches.Count;

    public static Touch GetTouch(int index) => _touches[index];

    public static bool GetKey(Key key) => _held[(int)key];

    public static bool GetKeyDown(Key key) => _down[(int)key];

    public static bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Step 1: forget last frame's edges, then apply the queued events.</summary>
    internal static void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        ScrollDelta = 0f;
        Array.Clear(_down);
        Array.Clear(_up);
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                _touches.RemoveAt(i);
            else
                _touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
        _typed.Clear();
        var events = Feed.Events;
        for (var i = 0; i < events.Count; i++)
            Apply(events[i]);
        events.Clear();
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    private static void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if (!PointerHeld)
                {
                    PointerHeld = true;
                    PointerDown = true;
                }
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                if (PointerHeld)
                {
                    PointerHeld = false;
                    PointerUp = true;
                }
                break;
            case InputEventKind.KeyDown:
                if (!_held[e.Code])
                {
                    _held[e.Code] = true;
                    _down[e.Code] = true;
                }
                break;
            case InputEventKind.KeyUp:
                if (_held[e.Code])
                {
                    _held[e.Code] = false;
                    _up[e.Code] = true;
                }
                break;
            case InputEventKind.Text:
                _typed.Append((char)e.Code);
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Position.Y;
                break;
            case InputEventKind.Touch:
                ApplyTouch(e.Code, e.Phase, e.Position);
                break;
        }
    }

    private static void ApplyTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.FingerId != fingerId)
                continue;
            // A finger that began this frame keeps "Began" however it moves within the frame.
            var keep = t.Phase == TouchPhase.Began && phase == TouchPhase.Moved ? TouchPhase.Began : phase;
            _touches[i] = new Touch(fingerId, position, t.DeltaPosition + (position - t.Position), keep);
            return;
        }
        if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            _touches.Add(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began));
    }

    internal static void Reset()
    {
        Feed.Events.Clear();
        PointerDown = PointerHeld = PointerUp = false;
        PointerPosition = Vector2.Zero;
        ScrollDelta = 0f;
        Array.Clear(_held);
        Array.Clear(_down);
        Array.Clear(_up);
        _touches.Clear();
        _typed.Clear();
        TypedText = "";
    }
}

internal enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Text,
    Scroll,
    Touch,
}

internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Code, TouchPhase Phase);

/// <summary>The writing side of <see cref="InputState"/>: events queued here take effect at the next input step.</summary>
public sealed class InputFeed
{
    internal List<InputEvent> Events { get; } = new(32);

    public void PointerDown(Vector2 position) => Events.Add(new InputEvent(InputEventKind.PointerDown, position, 0, default));

    public void PointerMove(Vector2 position) => Events.Add(new InputEvent(InputEventKind.PointerMove, position, 0, default));

    public void PointerUp(Vector2 position) => Events.Add(new InputEvent(InputEventKind.PointerUp, position, 0, default));

    public void KeyDown(Key key) => Events.Add(new InputEvent(InputEventKind.KeyDown, default, (int)key, default));

    public void KeyUp(Key key) => Events.Add(new InputEvent(InputEventKind.KeyUp, default, (int)key, default));

    public void Text(char c) => Events.Add(new InputEvent(InputEventKind.Text, default, c, default));

    public void Scroll(float delta) => Events.Add(new InputEvent(InputEventKind.Scroll, new Vector2(0f, delta), 0, default));

    /// <summary>A finger's state: Began when it lands, Moved as it slides, Ended or Canceled when it lifts.</summary>
    public void Touch(int fingerId, TouchPhase phase, Vector2 position) => Events.Add(new InputEvent(InputEventKind.Touch, position, fingerId, phase));
}
