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

    private static void Walk(SceneObject obj, Vector2 point, List<UiRaycastResult> results, ref int order, UiRect? clip)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts)
            return;
        var rect = obj.GetComponent<RectTransform>();
        if (rect != null)
        {
            var r = rect.Rect;
            if (obj.GetComponent<RectMask>() is { Enabled: true })
                clip = clip is { } c ? c.Intersect(r) : r;
            var graphic = obj.GetComponent<Graphic>();
            if (graphic != null && graphic.IsActiveAndEnabled && graphic.RaycastTarget && r.Contains(point) && (clip is not { } cl || cl.Contains(point)))
                results.Add(new UiRaycastResult(graphic, order));
        }
        order++;
        var children = obj.Transform;
        for (var i = 0; i < children.ChildCount; i++)
            Walk(children.GetChild(i).SceneObject, point, results, ref order, clip);
    }
}
