// DebugViewBuilder: the designers' debug view, a canvas over everything with the runtime inspector in a
// scroll view. It is built under the level manager's object, so it lives as long as the manager does;
// the view starts hidden and F1 (or the HUD's debug button) shows it.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Content;

internal static class DebugViewBuilder
{
    public static FieldEditor Build(Transform owner)
    {
        var canvasObj = new SceneObject("DebugCanvas", owner) { Layer = UiFactory.UiLayer };
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().SortOrder = 100;

        var view = UiFactory.CreatePanel("DebugView", canvasObj.Transform, UiStyle.DebugBackdrop);
        view.RectTransform!.Stretch();
        view.SceneObject.SetActive(false);

        var panel = UiFactory.CreatePanel("Inspector", view.Transform, UiStyle.Panel, UiStyle.PanelRadius);
        panel.RectTransform!.Stretch(40f, 120f, 40f, 160f);
        var column = UiFactory.CreateScrollColumn(panel, new Padding(40f, 40f, 30f, 30f), 8f, new Vector2(0f, 1f));
        var inspector = panel.SceneObject.AddComponent<FieldEditor>();
        inspector.Content = column.SceneObject.GetComponent<RectTransform>();

        var title = UiFactory.CreateLabel("Title", view.Transform, "Tuning", 64f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(900f, 120f), new Vector2(0f, -30f));
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 5f;
        return inspector;
    }
}
