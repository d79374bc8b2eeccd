// DebugViewBuilder: the designers' debug view, a canvas over everything with the runtime inspector in a
// scroll view. It is built under the level manager's object, so it lives as long as the manager does;
// the view starts hidden and F1 (or the HUD's debug button) shows it.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Content;

internal static class DebugViewBuilder
{
    public static RuntimeInspector Build(Transform owner)
    {
        var canvasObj = new SceneObject("DebugCanvas", owner) { Layer = UiFactory.UiLayer };
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().SortOrder = 100;

        var view = UiFactory.CreatePanel("DebugView", canvasObj.Transform, UiStyle.DebugBackdrop);
        view.RectTransform!.Stretch();
        view.SceneObject.SetActive(false);

        var panel = UiFactory.CreatePanel("Inspector", view.Transform, UiStyle.Panel, UiStyle.PanelRadius);
        panel.RectTransform!.Stretch(40f, 120f, 40f, 160f);
        panel.SceneObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect("Content", panel.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(40f, 40f, 30f, 30f);
        column.Spacing = 8f;
        column.FitToContent = true;
        column.ChildAlignment = new Vector2(0f, 1f);
        var scroll = panel.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = panel.RectTransform;
        scroll.Content = content;
        var inspector = panel.SceneObject.AddComponent<RuntimeInspector>();
        inspector.Content = content;

        var title = UiFactory.CreateLabel("Title", view.Transform, "Tuning", 64f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(900f, 120f), new Vector2(0f, -30f));
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 5f;
        return inspector;
    }
}
