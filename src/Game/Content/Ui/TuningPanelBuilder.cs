// TuningPanelBuilder: the level's tuning panel, the debug view's "Tuning" page. A canvas between the
// debug view (100) and the HUD's tuning button (110) holds a panel below the view's page strip: a setup
// bar (the setup's name, Save, Load, Reset), a status line, and a scrolling column whose object carries
// the DebugManager, which fills it with rows copied from the three inactive row templates built here.
// A DebugPageVisibility on an object of its own shows the panel while the view is open on its page; it
// is made after the panel, so the panel is live (and its rows built) before it is first hidden.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Content.Ui;

/// <summary>
/// Assembles the tuning page through one call to Add, which needs a HudManager that already exists.
/// The work runs from the canvas to the page to the scrolling column; the DebugManager on that
/// column then receives its templates and its status label, the setup bar is added, and the
/// visibility component comes last. In a row, the value control and the hint parts are placed from
/// the right edge, so the row, value field and hint button sizes depend on one another. No state is
/// kept here between calls: the manager and the HUD hold the references.
/// </summary>
internal static class TuningPanelBuilder
{
    /// <summary>
    /// The path editor's canvas has the same order; each of the two is shown by a
    /// DebugPageVisibility set to a page of its own.
    /// </summary>
    public const int PanelSortOrder = DebugPageSortOrder.ScenePages;
    /// <summary>
    /// In a row the label gets what the fixed parts leave: 940 less 28 on the left and 420 on the
    /// right is 492 units, so a narrower row shortens the label first.
    /// </summary>
    public const float RowWidth = 940f;
    public const float RowHeight = 92f;
    public const float HeaderHeight = 84f;

    /// <summary>The status line before anything happened.</summary>
    public const string StartHint = "Enter or Tab applies a value. Load \"0\" resets.";

    private const float BottomMargin = 60f;
    private const float SideMargin = 40f;
    private static readonly Vector2 BarButtonSize = new(196f, 100f);
    private static readonly Vector2 NameFieldSize = new(300f, 100f);
    private static readonly Vector2 ValueFieldSize = new(300f, 76f);
    private static readonly Vector2 HintButtonSize = new(68f, 68f);
    /// <summary>
    /// The with-expression copies UiStyle.Panel and raises only the alpha, from 0.72 to 0.95, so
    /// other users of that colour are not affected.
    /// </summary>
    private static readonly Color PageColor = UiStyle.Panel with { A = 0.95f };
    private static readonly Color HeaderColor = new(1f, 0.86f, 0.4f, 1f);
    private static readonly Color HintBack = new(0.04f, 0.06f, 0.14f, 0.95f);
    private static readonly Color CheckColor = new(0.2f, 0.7f, 0.35f, 1f);

    /// <summary>Builds the panel, gives the HUD its reference and returns the panel.</summary>
    public static DebugManager Add(Scene scene, HudManager hud)
    {
        var canvas = UiFactory.CreateCanvas("Tuning Panel", PanelSortOrder);
        // Nearly opaque: the level's own overlay (the shop) lies under the page and must not show through the rows.
        var page = UiFactory.CreatePanel("Tuning Page", canvas.Transform, PageColor, UiStyle.PanelRadius);
        page.RectTransform!.Stretch(SideMargin, BottomMargin, SideMargin, DebugViewBuilder.PageTop);
        page.OutlineColor = UiStyle.PanelEdge;
        page.OutlineWidth = 4f;

        var rows = UiFactory.CreatePanel("Rows", page.Transform, new Color(0f, 0f, 0f, 0.18f), 28f);
        // The top inset of 210 clears what is placed above the list: the bar ends at 24 + 100 =
        // 124 and the status line at 140 + 60 = 200, which leaves 10 units. A taller bar or a
        // lower status line needs a larger inset.
        rows.RectTransform!.Stretch(20f, 20f, 20f, 210f);
        var column = UiFactory.CreateScrollColumn(rows, new Padding(0f, 0f, 12f, 24f), 6f, new Vector2(0f, 1f));
        column.ControlChildWidth = true;
        var manager = column.SceneObject.AddComponent<DebugManager>();
        // The manager copies its rows from these three, so they must be set before it builds any.
        manager.headerPrefab = HeaderTemplate(scene);
        manager.paramFreePrefab = RowTemplate(scene, toggle: false);
        manager.paramTogglePrefab = RowTemplate(scene, toggle: true);

        var status = UiFactory.CreateLabel("Status", page.Transform, StartHint, 36f, UiStyle.Title);
        status.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(RowWidth, 60f), new Vector2(0f, -140f), new Vector2(0.5f, 1f));
        status.Alignment = TextAnchor.MiddleLeft;
        status.Wrap = false;
        status.OutlineColor = UiStyle.TitleOutline;
        status.OutlineWidth = 3f;
        manager.m_Status = status;
        AddSetupBar(page.Transform, manager);

        hud.debugManager = manager;
        // The target is the whole canvas, so this component sits outside it: on the canvas it
        // would be switched off together with the panel and could not show it again.
        var visibility = new SceneObject("Tuning Page Visibility").AddComponent<DebugPageVisibility>();
        visibility.Page = DebugPage.Tuning;
        visibility.Target = canvas.SceneObject;
        return manager;
    }

    /// <summary>
    /// The layout group places the children in the order they are made, so the order of the calls
    /// below is the order on screen. Save and Load each go through a control on their own button
    /// and pass the setup name; Reset calls the manager directly and takes no name.
    /// </summary>
    private static void AddSetupBar(Transform page, DebugManager manager)
    {
        var bar = UiFactory.CreateRect("Setup Bar", page);
        bar.Place(new Vector2(0.5f, 1f), new Vector2(RowWidth, BarButtonSize.Y), new Vector2(0f, -24f), new Vector2(0.5f, 1f));
        var row = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 18f;
        row.ChildAlignment = new Vector2(0f, 0.5f);

        var name = UiFactory.CreateInputField("Setup Name", bar.Transform, NameFieldSize, FieldEditor.FieldColor, FieldEditor.TextColor, 44f);
        name.CharacterLimit = DebugManager.MaxSetupNameLength;
        // Fills in the first name without raising the field's change event. The field is then not
        // empty, which is why the placeholder below starts hidden.
        name.SetTextWithoutNotify("1");
        var placeholder = UiFactory.CreateLabel("Placeholder", name.Transform, "setup", 40f, new Color(0.4f, 0.42f, 0.5f, 1f));
        placeholder.RectTransform!.Stretch(16f, 4f, 16f, 4f);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.SceneObject.SetActive(false);
        name.Placeholder = placeholder;

        var save = UiStyle.PillButton("Save", bar.Transform, "Save", BarButtonSize, warm: true, 46f);
        var saveControl = save.SceneObject.AddComponent<SavePanelControl>();
        // The name is read inside the lambda, at the click, so Save uses what the field holds then
        // and not the "1" it started with. Load works the same way.
        save.OnClick.AddListener(() => saveControl.Save(name.Text));
        var load = UiStyle.PillButton("Load", bar.Transform, "Load", BarButtonSize, warm: true, 46f);
        var loadControl = load.SceneObject.AddComponent<LoadPanelControl>();
        load.OnClick.AddListener(() => loadControl.Load(name.Text));
        UiStyle.PillButton("Reset", bar.Transform, "Reset", BarButtonSize, warm: false, 46f).OnClick.AddListener(manager.Reset);
    }

    private static SceneObject HeaderTemplate(Scene scene)
    {
        var t = scene.CreateTemplate("Header");
        // The template comes from the scene and not from UiFactory, so its layer and RectTransform
        // have to be set here.
        t.Layer = UiFactory.UiLayer;
        t.AddComponent<RectTransform>().SizeDelta = new Vector2(RowWidth, HeaderHeight);
        var text = UiFactory.CreateLabel("Text", t.Transform, "", 50f, HeaderColor);
        text.RectTransform!.Stretch(24f, 6f, 24f, 0f);
        text.Alignment = TextAnchor.LowerLeft;
        text.Wrap = false;
        text.OutlineColor = UiStyle.TitleOutline;
        text.OutlineWidth = 3f;
        return t;
    }

    /// <summary>
    /// The flag picks the template's name, the value control and the controller component; the
    /// label and the hint parts are the same for both kinds of row.
    /// </summary>
    private static SceneObject RowTemplate(Scene scene, bool toggle)
    {
        var t = scene.CreateTemplate(toggle ? "Toggle Row" : "Free Entry Row");
        t.Layer = UiFactory.UiLayer;
        t.AddComponent<RectTransform>().SizeDelta = new Vector2(RowWidth, RowHeight);
        // Offset of the value's right edge from the row's right edge, hence negative: -(68 + 36) =
        // -104. The "?" button covers 18 to 86 from that edge, so 18 units stay free between the
        // two.
        var valueRight = -(HintButtonSize.X + 36f);

        var label = UiFactory.CreateLabel("Text", t.Transform, "", 38f, FieldEditor.LabelColor);
        // Insets are positive, so the sign is turned: 104 + 300 + 16 = 420, which ends the label
        // 16 units before the value field.
        label.RectTransform!.Stretch(28f, 0f, -valueRight + ValueFieldSize.X + 16f, 0f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        label.OutlineColor = UiStyle.TitleOutline;
        label.OutlineWidth = 2f;

        if (toggle)
        {
            var size = new Vector2(ValueFieldSize.Y, ValueFieldSize.Y);
            var box = UiFactory.CreateToggle("Toggle", t.Transform, size, FieldEditor.FieldColor, CheckColor);
            // Lines the box up with the left edge of the text field in the other template: its
            // right edge is at -104 - 300 + 76 = -328, and 76 further left is -404, where the 300
            // wide field also begins.
            box.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), size, new Vector2(valueRight - ValueFieldSize.X + size.X, 0f), new Vector2(1f, 0.5f));
            t.AddComponent<TogglePanelController>();
        }
        else
        {
            var field = UiFactory.CreateInputField("InputField", t.Transform, ValueFieldSize, FieldEditor.FieldColor, FieldEditor.TextColor, 40f);
            field.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), ValueFieldSize, new Vector2(valueRight, 0f), new Vector2(1f, 0.5f));
            t.AddComponent<FreeParamPanelController>();
        }

        var show = UiFactory.CreateButton("ShowHintButton", t.Transform, "?", HintButtonSize, UiStyle.QuietButton, UiStyle.Title, 44f);
        show.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), HintButtonSize, new Vector2(-18f, 0f), new Vector2(1f, 0.5f));
        ((Image)show.TargetGraphic!).CornerRadius = HintButtonSize.Y * 0.5f;
        // Hidden in the template, like the hint below, so a new copy shows neither until something
        // activates them.
        show.SceneObject.SetActive(false);

        var hint = UiFactory.CreateButton("HintButton", t.Transform, "", new Vector2(RowWidth, RowHeight), HintBack, UiStyle.Title, 32f);
        // Made after the label and the value, so it draws over both. The right inset of 68 + 30 =
        // 98 keeps it off the "?" button, whose left edge is 86 from the right.
        hint.GetComponent<RectTransform>()!.Stretch(0f, 0f, HintButtonSize.X + 30f, 0f);
        ((Image)hint.TargetGraphic!).CornerRadius = 20f;
        // The template is inactive, so the search for the button's own label has to include
        // inactive objects.
        var hintText = hint.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        hintText.RectTransform!.Stretch(20f, 4f, 20f, 4f);
        hintText.Alignment = TextAnchor.MiddleLeft;
        hint.SceneObject.SetActive(false);
        t.AddComponent<ParamHintButtons>();
        return t;
    }
}
