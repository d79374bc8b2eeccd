// ScrollRect: a view onto a taller (or wider) content panel. Dragging moves the content with the
// pointer; the wheel moves it by a step; the content never leaves a gap at either end. The viewport
// should carry a RectMask so nothing outside it is drawn or hit.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.UI;

public sealed class ScrollRect : Component
{
    public RectTransform? Viewport { get; set; }

    public RectTransform? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Wheel movement: positive (away from the player) shows what is above.</summary>
    public void ScrollBy(float notches) => MoveContent(new Vector2(0f, -notches * ScrollSensitivity));

    /// <summary>A pointer drag of <paramref name="screenDelta"/> pixels.</summary>
    public void DragBy(Vector2 screenDelta)
    {
        var scale = Content?.Canvas?.ScaleFactor ?? 1f;
        MoveContent(screenDelta / scale);
    }

    /// <summary>Scrolls just enough that <paramref name="target"/> (inside the content) is in view, with a small margin.</summary>
    public void ScrollIntoView(RectTransform target, float margin = 12f)
    {
        var view = (Viewport ?? SceneObject.GetComponent<RectTransform>())?.Rect;
        if (Content == null || view is not { } v)
            return;
        var t = target.Rect;
        var delta = Vector2.Zero;
        if (Vertical)
        {
            if (t.Max.Y + margin > v.Max.Y)
                delta.Y = v.Max.Y - (t.Max.Y + margin);
            else if (t.Min.Y - margin < v.Min.Y)
                delta.Y = v.Min.Y - (t.Min.Y - margin);
        }
        if (Horizontal)
        {
            if (t.Min.X - margin < v.Min.X)
                delta.X = v.Min.X - (t.Min.X - margin);
            else if (t.Max.X + margin > v.Max.X)
                delta.X = v.Max.X - (t.Max.X + margin);
        }
        if (delta != Vector2.Zero)
            MoveContent(delta);
    }

    private void MoveContent(Vector2 delta)
    {
        if (Content == null)
            return;
        var view = (Viewport ?? SceneObject.GetComponent<RectTransform>())?.Rect;
        if (view is not { } v)
            return;
        if (!Vertical)
            delta.Y = 0f;
        if (!Horizontal)
            delta.X = 0f;
        Content.AnchoredPosition += delta;
        var c = Content.Rect;
        var fix = Vector2.Zero;
        // Keep the content's top at or above the view's top, and its bottom at or below the view's bottom when it is taller.
        if (Vertical)
        {
            if (c.Height <= v.Height || c.Max.Y < v.Max.Y)
                fix.Y = v.Max.Y - c.Max.Y;
            else if (c.Min.Y > v.Min.Y)
                fix.Y = v.Min.Y - c.Min.Y;
        }
        if (Horizontal)
        {
            if (c.Width <= v.Width || c.Min.X > v.Min.X)
                fix.X = v.Min.X - c.Min.X;
            else if (c.Max.X < v.Max.X)
                fix.X = v.Max.X - c.Max.X;
        }
        Content.AnchoredPosition += fix;
    }
}
