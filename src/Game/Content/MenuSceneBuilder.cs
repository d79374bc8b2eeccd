// MenuSceneBuilder: the scene "00", the first to run: the level menu and the persistent singletons and
// tuning holder they need on the first start. The menu is one block centred on the screen and sized to
// what it holds: the title art (an emblem of a castle on the waves over the product name and a tag
// line), the Play button that resumes the campaign, a panel with one tile per level of the build (won,
// open or locked), a status line, and the Quit button below it. The debug view's tuning page holds the
// designers' switch that opens every level.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Content;

/// <summary>
/// Builds the menu in one pass: Build adds the shared objects and backdrop, measures the whole
/// block, then places each element from the top down. A local cursor, y, links the steps: each
/// element is placed at it, then it drops by that element's height and gap, so creation order is
/// also screen order. References go into the MainMenuManager as the elements appear. AddEmblem,
/// ButtonTemplate and AddDesignerPage make the parts that need more than one factory call.
/// </summary>
internal static class MenuSceneBuilder
{
    /// <summary>
    /// Canvas height the block is centred in; Build uses it only to work out the top margin.
    /// </summary>
    private const float ReferenceHeight = 1920f;
    private const float EmblemSize = 300f;
    private const float TitleHeight = 190f;
    private const float TaglineHeight = 70f;
    private const float HeaderHeight = 110f;
    /// <summary>
    /// Sets the panel's width, the row count and the grid's own column count, so all three stay in
    /// step when it changes.
    /// </summary>
    private const int Columns = 3;
    private static readonly Vector2 _tile = new(220f, 230f);
    private static readonly Vector2 _tileSpacing = new(50f, 46f);
    private static readonly Vector2 _quitSize = new(420f, 140f);
    private static readonly Vector2 _playSize = new(620f, 160f);
    private const float StatusHeight = 120f;
    /// <summary>
    /// Shared by the won tiles and the designer toggle.
    /// </summary>
    private static readonly Color TileWon = new(0.45f, 0.85f, 0.4f, 1f);
    private static readonly Color TileLocked = new(0.5f, 0.55f, 0.62f, 0.85f);
    private const float PanelPadding = 56f;

    public static void Build(Scene scene)
    {
        CommonObjects.AddPersistentSingletons();
        CommonObjects.AddDataHolder();
        IslandScenery.Add(radius: 26f, height: 1.4f);

        var canvas = UiFactory.CreateCanvas("MenuCanvas");
        // The manager exists before its references do: they are assigned below, one by one, as the
        // elements are built.
        var menu = canvas.SceneObject.AddComponent<MainMenuManager>();

        // The block's height follows the number of levels, so three levels and twelve both sit centred.
        var levels = Math.Max(1, SceneManager.SceneCountInBuild - 1);
        // Rounds up, so a part-filled row gets full height: 3 levels give 1 row, 4 give 2. The
        // count above leaves out one scene of the build, the menu itself, and its floor of 1 keeps
        // a row in the panel even with no levels.
        var rows = (levels + Columns - 1) / Columns;
        var gridHeight = rows * _tile.Y + (rows - 1) * _tileSpacing.Y;
        var panelHeight = PanelPadding + HeaderHeight + gridHeight + PanelPadding;
        var panelWidth = Columns * _tile.X + (Columns - 1) * _tileSpacing.X + 2f * PanelPadding;
        // Must list the same heights and gaps that the cursor steps through below; a change to one
        // without the other shifts the block off its computed margin. Everything but the panel
        // adds up to 1080.
        var total = EmblemSize + 20f + TitleHeight + TaglineHeight + 40f + _playSize.Y + 40f + panelHeight + StatusHeight + _quitSize.Y;
        // Negative because positions are measured down from the top anchor. One row makes a 452
        // panel and a 1532 total, so y starts at -194. Two rows total 1808, and their half margin
        // of 56 is raised to the minimum of 60; taller blocks also start at 60 and grow downwards.
        var y = -MathF.Max(60f, (ReferenceHeight - total) * 0.5f);

        AddEmblem(canvas.Transform, y);
        y -= EmblemSize + 20f;

        // Created without text; the label is handed to the menu through m_Title.
        var title = UiFactory.CreateLabel("Title", canvas.Transform, "", 150f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, TitleHeight), new Vector2(0f, y));
        title.Gradient = CornerGradient.Vertical(Color.White, UiStyle.TitleLow);
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 12f;
        title.ShadowOffset = new Vector2(0f, -12f);
        title.ShadowColor = new Color(0f, 0.05f, 0.2f, 0.45f);
        menu.m_Title = title;
        y -= TitleHeight;

        var tagline = UiFactory.CreateLabel("Tagline", canvas.Transform, "Break the walls. Storm the castle.", 50f, UiStyle.Title);
        tagline.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, TaglineHeight), new Vector2(0f, y));
        tagline.OutlineColor = UiStyle.TitleOutline;
        tagline.OutlineWidth = 6f;
        y -= TaglineHeight + 40f;

        var play = UiFactory.CreateButton("Play", canvas.Transform, "Play", _playSize, UiStyle.Button, UiStyle.ButtonText, 72f);
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), _playSize, new Vector2(0f, y));
        // The cast relies on the factory giving the button an Image as its target graphic; another
        // graphic type would throw here.
        var playImage = (Image)play.TargetGraphic!;
        // A radius of half the height turns the ends into full half circles.
        playImage.CornerRadius = _playSize.Y * 0.5f;
        playImage.OutlineColor = UiStyle.ButtonEdge;
        playImage.OutlineWidth = 6f;
        menu.m_PlayButton = play;
        menu.m_PlayText = play.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        y -= _playSize.Y + 40f;

        var panel = UiFactory.CreatePanel("Levels", canvas.Transform, UiStyle.Panel, UiStyle.PanelRadius);
        panel.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(panelWidth, panelHeight), new Vector2(0f, y));
        panel.OutlineColor = UiStyle.PanelEdge;
        panel.OutlineWidth = 4f;
        var header = UiFactory.CreateLabel("Header", panel.Transform, "Choose a level", 64f, UiStyle.Title);
        // Raised 12 into the padding: the header runs from 44 to 154 below the panel's top,
        // leaving 12 before the tiles begin at 166.
        header.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(panelWidth - 2f * PanelPadding, HeaderHeight), new Vector2(0f, -PanelPadding + 12f));
        header.OutlineColor = UiStyle.TitleOutline;
        header.OutlineWidth = 6f;

        var holder = UiFactory.CreateRect("Buttons", panel.Transform);
        // These insets undo the sums for panelWidth and panelHeight, leaving exactly the grid's
        // size: 872 - 112 = 760 wide, which is three 220 tiles and two gaps of 50.
        holder.Stretch(PanelPadding, PanelPadding, PanelPadding, PanelPadding + HeaderHeight);
        var grid = holder.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = _tile;
        grid.CellSpacing = _tileSpacing;
        grid.Columns = Columns;
        grid.ChildAlignment = new Vector2(0.5f, 1f);
        menu.m_ButtonsHolder = holder;
        // No tiles are made here. The menu receives the holder and this template, while the panel
        // has already been sized from the build's scene count.
        menu.m_ButtonPrefab = ButtonTemplate(scene);
        y -= panelHeight;

        var status = UiFactory.CreateLabel("Status", canvas.Transform, "", 44f, UiStyle.Title);
        status.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, StatusHeight), new Vector2(0f, y));
        status.OutlineColor = UiStyle.TitleOutline;
        status.OutlineWidth = 5f;
        status.RaycastTarget = false;
        menu.m_Status = status;
        y -= StatusHeight;

        var quit = UiFactory.CreateButton("Quit", canvas.Transform, "Quit", _quitSize, UiStyle.QuietButton, UiStyle.Title, 64f);
        quit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), _quitSize, new Vector2(0f, y));
        var quitImage = (Image)quit.TargetGraphic!;
        quitImage.CornerRadius = _quitSize.Y * 0.5f;
        quitImage.OutlineColor = UiStyle.PanelEdge;
        quitImage.OutlineWidth = 4f;
        var quitText = quit.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        quitText.OutlineColor = UiStyle.TitleOutline;
        quitText.OutlineWidth = 6f;
        menu.m_QuitButton = quit;
        // Comes last but needs only the manager, which its toggle calls back.
        AddDesignerPage(menu);
    }

    // The menu's page of the debug view: one switch that opens every level for designers.
    private static void AddDesignerPage(MainMenuManager menu)
    {
        var canvas = UiFactory.CreateCanvas("Menu Tuning Page", Tuning.DebugPageSortOrder.ScenePages);
        var page = UiFactory.CreatePanel("Page", canvas.Transform, UiStyle.Panel, UiStyle.PanelRadius);
        page.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 260f), new Vector2(0f, -DebugViewBuilder.PageTop - 20f), new Vector2(0.5f, 1f));
        var label = UiFactory.CreateLabel("Text", page.Transform, "Open every level:", 52f, UiStyle.Title);
        label.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(640f, 120f), new Vector2(60f, 0f), new Vector2(0f, 0.5f));
        label.Alignment = TextAnchor.MiddleLeft;
        label.OutlineColor = UiStyle.TitleOutline;
        label.OutlineWidth = 4f;
        var toggle = UiFactory.CreateToggle("Toggle", page.Transform, new Vector2(110f, 110f), FieldEditor.FieldColor, TileWon);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-80f, 0f), new Vector2(1f, 0.5f));
        // Shows the current setting without raising the change event, so opening the menu does not
        // count as a switch by the designer.
        toggle.SetIsOnWithoutNotify(LevelProgress.UnlockAll);
        toggle.OnValueChanged.AddListener(on =>
        {
            // The flag is stored before the refresh, so the refresh runs with the new value
            // already in place.
            LevelProgress.UnlockAll = on;
            menu.RefreshProgress();
        });
        // Sits on the canvas and targets the page below it, so the object it controls is not its
        // own.
        var visibility = canvas.SceneObject.AddComponent<Tuning.DebugPageVisibility>();
        visibility.Page = Tuning.DebugPage.Tuning;
        visibility.Target = page.SceneObject;
    }

    // A round badge: a stone keep with three merlons, a dark gate and a red pennant, standing on two
    // bands of sea. Plain rounded rectangles, so it needs no texture.
    private static void AddEmblem(Transform canvas, float top)
    {
        // Half the size as corner radius makes the square panel a circle. The parts below are
        // placed from its centre, y upwards, and must stay within 150 of it.
        var badge = UiFactory.CreatePanel("Emblem", canvas, UiStyle.EmblemSky, EmblemSize * 0.5f);
        badge.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(EmblemSize, EmblemSize), new Vector2(0f, top));
        badge.OutlineColor = UiStyle.Button;
        badge.OutlineWidth = 14f;
        badge.RaycastTarget = false;
        var t = badge.Transform;
        Part(t, "Pole", UiStyle.TitleOutline, new Vector2(8f, 70f), new Vector2(0f, 108f), 2f);
        Part(t, "Pennant", UiStyle.Pennant, new Vector2(46f, 28f), new Vector2(25f, 128f), 4f);
        // Spans -34 to 78 in height and 66 to each side; the merlons, gate and sea are fitted to
        // these edges.
        Part(t, "Keep", UiStyle.Stone, new Vector2(132f, 112f), new Vector2(0f, 22f), 8f);
        // Offsets of -51, 0 and 51 with a width of 30 put the outer merlons flush with the keep's
        // sides at 66. Their feet, at 71, sink 7 into the keep so no seam shows.
        for (var i = -1; i <= 1; i++)
            Part(t, "Merlon", UiStyle.Stone, new Vector2(30f, 30f), new Vector2(i * 51f, 86f), 5f);
        Part(t, "Gate", UiStyle.TitleOutline, new Vector2(40f, 56f), new Vector2(0f, -6f), 18f);
        // Its top, at -32, overlaps the foot of the keep and gate by 2; DeepSea overlaps this band
        // by 2 in the same way.
        Part(t, "Sea", UiStyle.Sea, new Vector2(224f, 44f), new Vector2(0f, -54f), 22f);
        Part(t, "Foam", UiStyle.Foam, new Vector2(170f, 14f), new Vector2(0f, -40f), 7f);
        Part(t, "DeepSea", UiStyle.DeepSea, new Vector2(180f, 36f), new Vector2(0f, -92f), 18f);
    }

    private static void Part(Transform badge, string name, Color color, Vector2 size, Vector2 centre, float radius)
    {
        var part = UiFactory.CreatePanel(name, badge, color, radius);
        part.RectTransform!.Place(new Vector2(0.5f, 0.5f), size, centre);
        // Decoration only, so it takes no pointer hits.
        part.RaycastTarget = false;
    }

    private static SceneObject ButtonTemplate(Scene scene)
    {
        var template = scene.CreateTemplate("LvlButton");
        // Set by hand because the root comes from the scene and not from UiFactory.
        template.Layer = UiFactory.UiLayer;
        var rect = template.AddComponent<RectTransform>();
        // The same size as the grid's cells, so the caption width and label insets below are
        // measured against the real tile.
        rect.SizeDelta = _tile;
        var image = template.AddComponent<Image>();
        image.Color = UiStyle.Button;
        image.CornerRadius = 48f;
        image.OutlineColor = UiStyle.ButtonEdge;
        image.OutlineWidth = 6f;
        var button = template.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = UiFactory.CreateLabel("Caption", template.Transform, "LEVEL", 40f, UiStyle.ButtonText);
        caption.Wrap = false;
        caption.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(_tile.X, 60f), new Vector2(0f, -26f));
        // Neither text takes pointer hits, which leaves the tile's image, the button's target
        // graphic, to receive them.
        caption.RaycastTarget = false;
        var label = UiFactory.CreateLabel("Text", template.Transform, "", 110f, UiStyle.ButtonText);
        // The insets leave 146 of the tile's 230 height for the large text, set low to make room
        // for the caption.
        label.RectTransform!.Stretch(0f, 18f, 0f, 66f);
        label.RaycastTarget = false;
        var lvl = template.AddComponent<LvlButton>();
        lvl.Text = label;
        lvl.Caption = caption;
        // The template carries the colours for all its states, so LvlButton needs no lookup in the
        // menu's styles; the image starts out in the open look.
        lvl.OpenColor = UiStyle.Button;
        lvl.WonColor = TileWon;
        lvl.LockedColor = TileLocked;
        lvl.OpenEdge = UiStyle.ButtonEdge;
        lvl.LockedEdge = UiStyle.PanelEdge;
        return template;
    }
}
