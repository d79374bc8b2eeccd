// Layout groups: place the active children of a panel in a column, a row or a grid, with padding,
// spacing and an alignment, each frame before drawing (and at once through LayoutNow). Children keep
// their own sizes unless the group controls their width (columns) or height (rows); a group can also
// grow its own length to fit its children, as the content of a scroll view does.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.UI;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = [];

    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the children sit in the space left over (x, y in 0..1; (0.5, 1) is upper centre).</summary>
    public Vector2 ChildAlignment { get; set; } = new(0.5f, 1f);

    /// <summary>Grow this panel's own length to hold every child.</summary>
    public bool FitToContent { get; set; }

    // Laid out when it appears, so a panel just shown is in place before its first frame is drawn or hit.
    protected internal override void OnEnable() => LayoutNow();

    protected internal override void OnLateUpdate() => LayoutNow();

    public abstract void LayoutNow();

    protected static void PlaceChild(RectTransform child, Vector2 topLeftFromParentTopLeft, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.Pivot = new Vector2(0f, 1f);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(topLeftFromParentTopLeft.X, -topLeftFromParentTopLeft.Y);
    }

    /// <summary>The active children with a rectangle, in hierarchy order (refilled on each call; no allocation).</summary>
    protected List<RectTransform> CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect)
                _children.Add(rect);
        }
        return _children;
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Stretch every child to the group's inner width.</summary>
    public bool ControlChildWidth { get; set; }

    public override void LayoutNow()
    {
        var self = SceneObject.GetComponent<RectTransform>();
        if (self == null)
            return;
        var children = CollectChildren();
        var inner = self.Rect.Width - Padding.Left - Padding.Right;
        var total = Math.Max(0, children.Count - 1) * Spacing;
        foreach (var c in children)
            total += c.SizeDelta.Y;
        if (FitToContent)
        {
            // The part of the height that comes from the anchors' span stays; the rest is set to fit.
            var anchorSpan = self.Rect.Height - self.SizeDelta.Y;
            self.SizeDelta = self.SizeDelta with { Y = total + Padding.Top + Padding.Bottom - anchorSpan };
        }
        var free = self.Rect.Height - Padding.Top - Padding.Bottom - total;
        var y = Padding.Top + Math.Max(0f, free) * (1f - ChildAlignment.Y);
        foreach (var c in children)
        {
            var size = ControlChildWidth ? c.SizeDelta with { X = inner } : c.SizeDelta;
            var x = Padding.Left + (inner - size.X) * ChildAlignment.X;
            PlaceChild(c, new Vector2(x, y), size);
            y += size.Y + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Stretch every child to the group's inner height.</summary>
    public bool ControlChildHeight { get; set; }

    public override void LayoutNow()
    {
        var self = SceneObject.GetComponent<RectTransform>();
        if (self == null)
            return;
        var children = CollectChildren();
        var inner = self.Rect.Height - Padding.Top - Padding.Bottom;
        var total = Math.Max(0, children.Count - 1) * Spacing;
        foreach (var c in children)
            total += c.SizeDelta.X;
        var free = self.Rect.Width - Padding.Left - Padding.Right - total;
        var x = Padding.Left + Math.Max(0f, free) * ChildAlignment.X;
        foreach (var c in children)
        {
            var size = ControlChildHeight ? c.SizeDelta with { Y = inner } : c.SizeDelta;
            var y = Padding.Top + (inner - size.Y) * (1f - ChildAlignment.Y);
            PlaceChild(c, new Vector2(x, y), size);
            x += size.X + Spacing;
        }
    }
}

public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(200f, 200f);

    public Vector2 CellSpacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    public override void LayoutNow()
    {
        var self = SceneObject.GetComponent<RectTransform>();
        if (self == null)
            return;
        var rect = self.Rect;
        var inner = rect.Width - Padding.Left - Padding.Right;
        var columns = Columns > 0 ? Columns : Math.Max(1, (int)((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        var children = CollectChildren();
        var count = children.Count;
        var usedColumns = Math.Min(columns, Math.Max(1, count));
        var rows = (count + columns - 1) / columns;
        var gridWidth = usedColumns * CellSize.X + (usedColumns - 1) * CellSpacing.X;
        var gridHeight = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        var x0 = Padding.Left + Math.Max(0f, inner - gridWidth) * ChildAlignment.X;
        var y0 = Padding.Top + Math.Max(0f, rect.Height - Padding.Top - Padding.Bottom - gridHeight) * (1f - ChildAlignment.Y);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            PlaceChild(children[i], new Vector2(x0 + col * (CellSize.X + CellSpacing.X), y0 + row * (CellSize.Y + CellSpacing.Y)), CellSize);
        }
    }
}
