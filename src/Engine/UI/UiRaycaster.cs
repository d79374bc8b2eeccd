// UiRaycaster: every UI element under a screen point, topmost first. Canvases are walked in draw order
// (a higher sort order draws later, on top), each tree depth first in hierarchy order, so a later
// sibling or a child covers what came before. An element is hit when its object is active, its graphic
// is a raycast target, the point lies in its rectangle and inside every mask above it, and no group
// above it blocks raycasts. Alpha does not matter: a transparent panel still catches the pointer.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.UI;

public readonly record struct UiRaycastResult(Graphic Graphic, int Depth)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

public static class UiRaycaster
{
    [ThreadStatic]
    private static List<UiRaycastResult>? _scratch;

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        results.Clear();
        var order = 0;
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var point = screenPoint / canvas.ScaleFactor;
            Walk(canvas.SceneObject, point, results, ref order, clip: null);
        }
        results.Reverse(); // drawn last is on top
    }

    /// <summary>True when any element lies under the point.</summary>
    public static bool IsOverAny(Vector2 screenPoint)
    {
        _scratch ??= [];
        RaycastAll(screenPoint, _scratch);
        var any = _scratch.Count > 0;
        _scratch.Clear();
        return any;
    }

    // What a walked element hands its children: its own rectangle and the scale its children's rectangles
    // take from it, worked out once for all of them, as RectTransform.Rect would for each child in turn.
    private readonly struct Parent(bool known, UiRect rect, Vector2 scale)
    {
        public readonly bool Known = known;
        public readonly UiRect Rect = rect;
        public readonly Vector2 Scale = scale;
    }

    // The components the walk reads, found in one pass over the object's list (each the first of its kind,
    // as GetComponent finds it).
    private static void Find(SceneObject obj, out CanvasGroup? group, out RectTransform? rect, out RectMask? mask, out Graphic? graphic, out Canvas? canvas)
    {
        group = null;
        rect = null;
        mask = null;
        graphic = null;
        canvas = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsRemoved)
                continue;
            switch (c)
            {
                case RectTransform r:
                    rect ??= r;
                    break;
                case Graphic g:
                    graphic ??= g;
                    break;
                case CanvasGroup cg:
                    group ??= cg;
                    break;
                case RectMask m:
                    mask ??= m;
                    break;
                case Canvas cv:
                    canvas ??= cv;
                    break;
            }
        }
    }

    private static void Walk(SceneObject obj, Vector2 point, List<UiRaycastResult> results, ref int order, UiRect? clip, in Parent parent = default)
    {
        if (!obj.ActiveInHierarchy)
            return;
        Find(obj, out var group, out var rect, out var mask, out var graphic, out var canvas);
        if (group != null && group.Enabled && !group.BlocksRaycasts)
            return;
        var handed = default(Parent);
        if (rect != null)
        {
            // The rectangle is built from the parent's, handed down, instead of from the canvas down for every element.
            var r = canvas != null ? canvas.Rect : parent.Known ? rect.ComputeRect(parent.Rect, parent.Scale) : rect.Rect;
            if (mask is { Enabled: true })
                clip = clip is { } c ? c.Intersect(r) : r;
            if (graphic != null && graphic.IsActiveAndEnabled && graphic.RaycastTarget && r.Contains(point) && (clip is not { } cl || cl.Contains(point)))
                results.Add(new UiRaycastResult(graphic, order));
            if (obj.Transform.ChildCount > 0)
                handed = new Parent(true, r, canvas == null ? rect.LossyScale : Vector2.One);
        }
        order++;
        var children = obj.Transform;
        for (var i = 0; i < children.ChildCount; i++)
            Walk(children.GetChild(i).SceneObject, point, results, ref order, clip, in handed);
    }
}
