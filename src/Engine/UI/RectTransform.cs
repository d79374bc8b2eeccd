// RectTransform: where a UI element sits inside its parent's rectangle. Anchors (0..1 of the parent) fix
// the corners the element follows; the pivot (0..1 of the element) is the point that AnchoredPosition
// places, relative to the pivot-weighted point between the anchors; SizeDelta is the size beyond the
// anchors' span. With both anchors at one point SizeDelta is simply the size. The transform's local scale
// (x, y) scales the element about its pivot, and with it everything under it, so pulses and shrinks of
// UI elements are ordinary scale tweens.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.UI;

public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The canvas this element belongs to (the nearest above it), or null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units. A canvas's own rectangle is always the whole view.</summary>
    public UiRect Rect => SceneObject.GetComponent<Canvas>() is { } own ? own.Rect : ComputeRect(ParentRect(), ParentScale());

    /// <summary>The product of the local scales (x, y) of this element and every element above it up to the canvas.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = Vector2.One;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                    break;
                var l = t.LocalScale;
                s *= new Vector2(l.X, l.Y);
            }
            return s;
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left of the view).</summary>
    public UiRect ScreenRect => Rect.Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>Fills the parent with margins (left, bottom, right, top) in canvas units.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors to one point of the parent (0..1) with a fixed size, placing the pivot at an offset from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    internal UiRect ComputeRect(UiRect parent, Vector2 parentScale)
    {
        var anchorMin = parent.Min + AnchorMin * parent.Size;
        var anchorMax = parent.Min + AnchorMax * parent.Size;
        var size = anchorMax - anchorMin + SizeDelta * parentScale;
        var pivotPos = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition * parentScale;
        var local = Transform.LocalScale;
        size *= new Vector2(local.X, local.Y);
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    private Vector2 ParentScale() =>
        Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } p && p.SceneObject.GetComponent<Canvas>() == null ? p.LossyScale : Vector2.One;

    private UiRect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent == null)
            return default;
        var parentRect = parent.SceneObject.GetComponent<RectTransform>();
        if (parentRect != null)
            return parentRect.Rect;
        return parent.SceneObject.GetComponentInParent<Canvas>()?.Rect ?? default;
    }
}
