// PathEditorBuilder: the path editor's page of the debug view, built into a level scene. A canvas of its
// own draws above the view and under the HUD's tuning button; it stays active, and its page visibility
// shows the page while the view is open on "Paths". The page: the chosen path's name between "<" and ">"
// just under the page strip, the line that says what the last edit did, the handles in between, and the
// toolbar at the bottom. A level without paths shows only "This level has no paths.".
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Paths;
using SiegeTide.Game.Paths.Editing;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Content.Ui;

internal static class PathEditorBuilder
{
    public const int SortOrder = DebugPageSortOrder.ScenePages;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 ChooserSize = new(1000f, 170f);
    private static readonly Vector2 ArrowSize = new(130f, 130f);
    private static readonly Vector2 ToolbarSize = new(1040f, 560f);
    private const float ButtonHeight = 104f;

    // The page has no dim backdrop, so the level's own overlay (the shop, "Tap to Start") lies under the
    // controls: their panels are nearly opaque to keep the buttons readable over it.
    private static readonly Color ControlPanel = new(0.08f, 0.12f, 0.22f, 0.94f);
    private const float Gap = 18f;

    /// <summary>Adds the page for <paramref name="paths"/> (null or empty: a level without paths) to the scene being built.</summary>
    public static PathEditor Add(LevelPaths? paths)
    {
        var canvas = UiFactory.CreateCanvas("Path Editor", SortOrder);
        var page = UiFactory.CreateRect("Path Editor Page", canvas.Transform).Stretch();
        var editor = page.SceneObject.AddComponent<PathEditor>();
        editor.m_Paths = paths;
        editor.m_TopBand = DebugViewBuilder.PageTop;
        editor.m_AnchorColor = UiStyle.Button;
        editor.m_EdgeColor = UiStyle.TitleOutline;

        // First, so the controls built after it draw over the handles and take the pointer before them.
        editor.m_HandleLayer = UiFactory.CreateRect("Handles", page.Transform).Stretch();

        var controls = UiFactory.CreateRect("Controls", page.Transform).Stretch();
        editor.m_Controls = controls.SceneObject;
        AddChooser(controls.Transform, editor);
        editor.m_Message = Text("Message", controls.Transform, "", 38f, new Vector2(1000f, 130f), new Vector2(0f, -(DebugViewBuilder.PageTop + ChooserSize.Y + 20f)));
        AddToolbar(controls.Transform, editor);

        var none = Text("No Paths", page.Transform, PathEditor.NoPathsText, 52f, new Vector2(900f, 200f), new Vector2(0f, -900f));
        editor.m_NoPaths = none.SceneObject;

        var visibility = canvas.SceneObject.AddComponent<DebugPageVisibility>();
        visibility.Page = DebugPage.Paths;
        visibility.Target = page.SceneObject;
        page.SceneObject.SetActive(false);
        return editor;
    }

    private static void AddChooser(Transform parent, PathEditor editor)
    {
        var panel = UiFactory.CreatePanel("Path Chooser", parent, ControlPanel, UiStyle.PanelRadius);
        panel.RectTransform!.Place(Top, ChooserSize, new Vector2(0f, -(DebugViewBuilder.PageTop + 10f)), Top);
        panel.OutlineColor = UiStyle.PanelEdge;
        panel.OutlineWidth = 4f;
        var previous = UiStyle.PillButton("Previous Path", panel.Transform, "<", ArrowSize, warm: false, 64f);
        previous.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), ArrowSize, new Vector2(20f, 0f), new Vector2(0f, 0.5f));
        previous.OnClick.AddListener(editor.SelectPrevious);
        var next = UiStyle.PillButton("Next Path", panel.Transform, ">", ArrowSize, warm: false, 64f);
        next.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), ArrowSize, new Vector2(-20f, 0f), new Vector2(1f, 0.5f));
        next.OnClick.AddListener(editor.SelectNext);
        editor.m_PathName = Text("Path Name", panel.Transform, "", 54f, new Vector2(700f, 80f), new Vector2(0f, -18f));
        editor.m_PathInfo = Text("Path Info", panel.Transform, "", 36f, new Vector2(700f, 56f), new Vector2(0f, -100f));
    }

    private static void AddToolbar(Transform parent, PathEditor editor)
    {
        var bar = UiFactory.CreatePanel("Toolbar", parent, ControlPanel, UiStyle.PanelRadius);
        bar.RectTransform!.Place(Bottom, ToolbarSize, new Vector2(0f, 24f), Bottom);
        bar.OutlineColor = UiStyle.PanelEdge;
        bar.OutlineWidth = 4f;
        var t = bar.Transform;
        var y = -30f;
        Row(t, y, ("Add Segment", editor.AddSegment, false), ("Remove Segment", editor.RemoveSegment, false));
        y -= ButtonHeight + Gap;
        Row(t, y, ("Straighten", () => editor.Straighten("Y"), false), ("Along X", () => editor.Straighten("X"), false), ("Along Z", () => editor.Straighten("Z"), false));
        y -= ButtonHeight + Gap;
        Row(t, y, ("Rotate -15°", () => editor.Rotate(-PathEditor.RotateStep), false), ("Rotate +15°", () => editor.Rotate(PathEditor.RotateStep), false));
        y -= ButtonHeight + Gap;
        // The nudge buttons move the path as the arrow keys do.
        Row(t, y, ("Left", () => editor.ShiftTowards(Key.Left), false), ("Up", () => editor.ShiftTowards(Key.Up), false), ("Down", () => editor.ShiftTowards(Key.Down), false), ("Right", () => editor.ShiftTowards(Key.Right), false), ("Save", () => editor.Save(), true));
    }

    private static void Row(Transform parent, float y, params (string Text, Action Click, bool Warm)[] buttons)
    {
        var inner = ToolbarSize.X - 60f;
        var width = (inner - (Gap * (buttons.Length - 1))) / buttons.Length;
        var size = new Vector2(width, ButtonHeight);
        for (var i = 0; i < buttons.Length; i++)
        {
            var (text, click, warm) = buttons[i];
            var button = UiStyle.PillButton(text, parent, text, size, warm, 40f);
            var x = -inner * 0.5f + (i * (width + Gap)) + (width * 0.5f);
            button.GetComponent<RectTransform>()!.Place(Top, size, new Vector2(x, y), Top);
            button.OnClick.AddListener(click);
        }
    }

    private static Label Text(string name, Transform parent, string text, float size, Vector2 box, Vector2 offset)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, UiStyle.Title);
        label.RectTransform!.Place(Top, box, offset, Top);
        label.OutlineColor = UiStyle.TitleOutline;
        label.OutlineWidth = 5f;
        label.RaycastTarget = false;
        return label;
    }
}
