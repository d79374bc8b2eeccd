// WindowInput: reads raylib's mouse, touch and keyboard state once per frame and queues it as engine
// input events. The left mouse button and the first finger drive the primary pointer. Should a press and a
// release both show in one frame, they are queued down then up, so the engine delivers both. Raylib
// keeps only the button's state at each poll, so a click that goes down and up between two polls never
// shows in it; on X11 the button watch counts the server's own presses, and a press raylib never saw,
// once the button is up again, is queued as a click where the pointer is.
using System.Numerics;
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed class WindowInput : IInputSource
{
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<int> _lifted = [];
    private readonly HashSet<Key> _tapped = [];
    private System.Numerics.Vector2 _lastMouse = new(float.NaN, float.NaN);
    private Letterbox _lastView;
    private readonly X11ButtonWatch? _buttons = X11ButtonWatch.TryStart();
    private readonly MissedClicks _missed = new();

    public Letterbox View { get; set; }

    public void Feed(InputFeed feed)
    {
        // The mouse speaks only when it moves or a button changes, so another writer of the pointer (the
        // autoplay bot) is not overruled every frame by a mouse lying still.
        var raw = RL.Raylib.GetMousePosition();
        var mouse = View.ToScreenPoint(raw);
        var pressed = RL.Raylib.IsMouseButtonPressed(RL.MouseButton.Left);
        var released = RL.Raylib.IsMouseButtonReleased(RL.MouseButton.Left);
        if (pressed)
            feed.PointerDown(mouse);
        else if (raw != _lastMouse || View != _lastView)
            feed.PointerMove(mouse);
        if (released)
            feed.PointerUp(mouse);
        if (_buttons != null)
            FeedQuickClicks(feed, raw, mouse, pressed, released);
        _lastMouse = raw;
        _lastView = View;
        var wheel = RL.Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            feed.Scroll(wheel);

        FeedTouches(feed);

        // Raylib's queue of pressed keys keeps a tap that went down and up between two frames, which the
        // per-key state would miss; such a key goes down and up within this frame.
        _tapped.Clear();
        for (var k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed())
        {
            if (KeyMap.From.TryGetValue((RL.KeyboardKey)k, out var key))
            {
                feed.KeyDown(key);
                _tapped.Add(key);
            }
        }
        foreach (var (from, to) in KeyMap.Pairs)
        {
            if (RL.Raylib.IsKeyReleased(from) || (_tapped.Contains(to) && !RL.Raylib.IsKeyDown(from)))
                feed.KeyUp(to);
        }
        for (var c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
        {
            if (c is >= 32 and < 0xFFFF)
                feed.Text((char)c);
        }
    }

    // Presses the server counted that raylib never reported are clicks between two polls; one is queued
    // as a click (down, then up) where the pointer is, if it is over the window.
    private void FeedQuickClicks(InputFeed feed, System.Numerics.Vector2 raw, System.Numerics.Vector2 mouse, bool pressed, bool released)
    {
        var inside = raw.X >= 0f && raw.Y >= 0f && raw.X < RL.Raylib.GetScreenWidth() && raw.Y < RL.Raylib.GetScreenHeight();
        if (_missed.Check(pressed, released, RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left), _buttons!.Presses, _buttons.Releases, inside))
        {
            feed.PointerDown(mouse);
            feed.PointerUp(mouse);
        }
    }

    private void FeedTouches(InputFeed feed)
    {
        _seen.Clear();
        var count = RL.Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = RL.Raylib.GetTouchPointId(i);
            var pos = View.ToScreenPoint(RL.Raylib.GetTouchPosition(i));
            _seen.Add(id);
            var began = !_fingers.ContainsKey(id);
            _fingers[id] = pos;
            feed.Touch(id, began ? TouchPhase.Began : TouchPhase.Moved, pos);
        }
        _lifted.Clear();
        foreach (var id in _fingers.Keys)
        {
            if (!_seen.Contains(id))
                _lifted.Add(id);
        }
        foreach (var id in _lifted)
        {
            feed.Touch(id, TouchPhase.Ended, _fingers[id]);
            _fingers.Remove(id);
        }
    }
}
