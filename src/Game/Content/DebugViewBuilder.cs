// DebugViewBuilder: the designers' debug view, a canvas over everything with a page strip at the top
// (Tuning, Inspector, Paths) and the runtime inspector in a scroll view on its page. The tuning panel
// and the path editor belong to the level scene and draw above this canvas on their pages. The view is
// built under the level manager's object, so it lives as long as the manager does; it starts hidden
// and F1 (or the HUD's tuning button) shows it.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Content;

internal static class DebugViewBuilder
{
    public const int ViewSortOrder = 100;

    /// <summary>Where the pages start below the top of the screen (reference units): under the title and the tabs.</summary>
    public const float PageTop = 300f;

    private static readonly Vector2 TabSize = new(300f, 96f);
    private static readonly Color TabOn = UiStyle.Button;
    private static readonly Color TabOff = UiStyle.QuietButton;

    public static FieldEditor Build(Transform owner)
    {
        var canvasObj = new SceneObject("DebugCanvas", owner) { Layer = UiFactory.UiLayer };
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().SortOrder = ViewSortOrder;

        var view = UiFactory.CreatePanel("DebugView", canvasObj.Transform, Color.Clear);
        view.RectTransform!.Stretch();
        view.RaycastTarget = false;
        var backdrop = UiFactory.CreatePanel("Backdrop", view.Transform, UiStyle.DebugBackdrop);
        backdrop.RectTransform!.Stretch(0f, 0f, 0f, PageTop - 10f);
        // The title and the tabs keep a band of their own, so they read over the level on the path page too.
        var band = UiFactory.CreatePanel("Top Band", view.Transform, UiStyle.DebugBackdrop);
        var bandRect = band.RectTransform!;
        bandRect.AnchorMin = new Vector2(0f, 1f);
        bandRect.AnchorMax = new Vector2(1f, 1f);
        bandRect.Pivot = new Vector2(0.5f, 1f);
        bandRect.SizeDelta = new Vector2(0f, PageTop - 10f);
        bandRect.AnchoredPosition = Vector2.Zero;

        var panel = UiFactory.CreatePanel("Inspector", view.Transform, UiStyle.Panel, UiStyle.PanelRadius);
        panel.RectTransform!.Stretch(40f, PageTop, 40f, 160f);
        var column = UiFactory.CreateScrollColumn(panel, new Padding(40f, 40f, 30f, 30f), 8f, new Vector2(0f, 1f));
        var inspector = panel.SceneObject.AddComponent<FieldEditor>();
        inspector.Content = column.SceneObject.GetComponent<RectTransform>();

        var title = UiFactory.CreateLabel("Title", view.Transform, "Designer Tools", 64f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(700f, 110f), new Vector2(0f, -30f));
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 5f;

        var note = UiFactory.CreateLabel("No Page Note", view.Transform, "Open a level to use this page.", 48f, UiStyle.Title);
        note.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 200f), Vector2.Zero);
        note.OutlineColor = UiStyle.TitleOutline;
        note.OutlineWidth = 4f;
        note.RaycastTarget = false;

        var tabs = view.SceneObject.AddComponent<DebugViewTabs>();
        tabs.Backdrop = backdrop;
        tabs.InspectorPage = panel.SceneObject;
        tabs.NoPageNote = note;
        tabs.PaintTab = PaintTab;
        tabs.Tabs = new Button[DebugViewTabs.PageTitles.Length];
        var left = -(TabSize.X + 20f) * (tabs.Tabs.Length - 1) * 0.5f;
        for (var i = 0; i < tabs.Tabs.Length; i++)
        {
            var page = (DebugPage)i;
            var tab = UiFactory.CreateButton(DebugViewTabs.PageTitles[i] + " Tab", view.Transform, DebugViewTabs.PageTitles[i], TabSize, TabOff, UiStyle.Title, 48f);
            tab.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), TabSize, new Vector2(left + (i * (TabSize.X + 20f)), -180f), new Vector2(0.5f, 1f));
            var image = (Image)tab.TargetGraphic!;
            image.CornerRadius = TabSize.Y * 0.5f;
            image.OutlineColor = UiStyle.PanelEdge;
            image.OutlineWidth = 4f;
            tab.OnClick.AddListener(() => tabs.Show(page));
            tabs.Tabs[i] = tab;
        }
        tabs.Apply();
        view.SceneObject.SetActive(false);
        return inspector;
    }

    private static void PaintTab(Button tab, bool chosen)
    {
        var image = (Image)tab.TargetGraphic!;
        image.Color = chosen ? TabOn : TabOff;
        if (tab.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Color = chosen ? UiStyle.ButtonText : UiStyle.Title;
    }
}
