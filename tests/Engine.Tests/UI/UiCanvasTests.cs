/*
 * Checks the canvas UI as it behaves when assembled: anchored rectangles, raycasting, group alpha,
 * buttons, text fields, toggles, layout groups and scrolling. xUnit makes a new instance for each
 * test case, so each starts with its own canvas from the constructor. Tests build elements under
 * it with UiFactory, then either read rectangles and colours directly or feed pointer and key
 * events and call Step, which runs the frame that handles them. Rect is in canvas units and
 * ScreenRect in pixels, both with y growing upwards; where a test leaves Display alone the view is
 * 540 pixels wide, so one pixel is two canvas units.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;
using SiegeTide.Engine.UI;

namespace SiegeTide.Engine.Tests.UI;

public sealed class UiCanvasTests : EngineTest
{
    private readonly Canvas _canvas;
    /// <summary>
    /// Refilled by each HitNames call. The tests compare whole lists after several calls in a row,
    /// so they hold only while RaycastAll replaces the contents instead of adding to them.
    /// </summary>
    private readonly List<UiRaycastResult> _hits = [];

    // Built here, not in a field initialiser: those run before the base class resets the engine.
    public UiCanvasTests() => _canvas = UiFactory.CreateCanvas("Canvas");

    /// <summary>
    /// Compares the lower corner and the size separately, each to within 0.01, so rounding from the
    /// canvas scale passes while a shift or a stretch of even a tenth of a unit fails.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual) =>
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 0.01f && Vector2.Distance(expected.Size, actual.Size) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes a point in pixels, not canvas units, and keeps the raycaster's order, so the first
    /// name is the topmost element. The names are copied out to an array, which leaves the shared
    /// list free for the next call.
    /// </summary>
    private string[] HitNames(Vector2 screenPoint)
    {
        UiRaycaster.RaycastAll(screenPoint, _hits);
        return _hits.Select(h => h.SceneObject.Name).ToArray();
    }

    /// <summary>
    /// The three sizes have the same 9:16 shape as the 1080 by 1920 layout, giving scales of 0.5,
    /// 0.25 and 1. That is why the canvas rectangle is the same in all three and only ScreenRect
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]
    [InlineData(1080, 1920)]
    public void Anchors_and_the_scaler_keep_places_and_proportions_at_every_size(int width, int height)
    {
        // The canvas already exists when the size changes and no Step follows, so the scale factor
        // has to follow Display when it is read, not only when the canvas is made or a frame runs.
        Display.Width = width;
        Display.Height = height;
        var scale = width / 1080f;
        Assert.Equal(scale, _canvas.ScaleFactor, 4);
        Near(new UiRect(0, 0, 1080, 1920), _canvas.SceneObject.GetComponent<RectTransform>()!.Rect);

        // Raising AnchorMin.Y to 1 after Stretch leaves the bar stretched across the width but
        // pinned to the top edge. SizeDelta is then added to the anchored span: the width is 1080
        // - 40 = 1040, while the height, whose span is zero, is simply 200. With the pivot on the
        // top edge, 10 down from 1920, the bar runs from 1910 to 1710.
        var topBar = UiFactory.CreateRect("TopBar", _canvas.Transform).Stretch();
        topBar.AnchorMin = new Vector2(0, 1);
        topBar.SizeDelta = new Vector2(-40, 200); // 20 in from each side, 200 tall
        topBar.Pivot = new Vector2(0.5f, 1);
        topBar.AnchoredPosition = new Vector2(0, -10);
        Near(new UiRect(20, 1710, 1040, 200), topBar.Rect);

        // With no pivot given, Place uses the anchor as the pivot, so the badge's lower right
        // corner sits 10 in and 10 up from the bar's, at (1050, 1720), and its left edge is at
        // 950. At a scale of 0.5 its screen rectangle is (475, 860, 50, 25).
        var badge = UiFactory.CreateRect("Badge", topBar.Transform).Place(new Vector2(1, 0), new Vector2(100, 50), new Vector2(-10, 10));
        Near(new UiRect(1060 - 10 - 100, 1710 + 10, 100, 50), badge.Rect);
        Near(new UiRect(950 * scale, 1720 * scale, 100 * scale, 50 * scale), badge.ScreenRect);
    }

    [Fact]
    public void Every_element_under_a_point_is_listed_topmost_first()
    {
        var back = UiFactory.CreatePanel("Back", _canvas.Transform, Color.White);
        back.RectTransform!.Stretch();
        var card = UiFactory.CreatePanel("Card", back.Transform, Color.White);
        card.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        var clear = UiFactory.CreatePanel("Clear", card.Transform, Color.Clear); // transparent but active: still hit
        clear.RectTransform!.Stretch();
        var label = UiFactory.CreateLabel("Label", card.Transform, "hi", 40, Color.Black); // not a raycast target
        label.RectTransform!.Stretch();
        var hidden = UiFactory.CreatePanel("Hidden", card.Transform, Color.White);
        hidden.RectTransform!.Stretch();
        hidden.SceneObject.SetActive(false);

        var centre = new Vector2(Display.Width / 2f, Display.Height / 2f);
        Assert.Equal(["Clear", "Card", "Back"], HitNames(centre));
        // This point misses the centred card but is still on the panel stretched over the whole
        // canvas.
        Assert.Equal(["Back"], HitNames(new Vector2(5, 5)));
        Assert.Empty(HitNames(new Vector2(-1, 5))); // outside the view

        // The card spans 400 canvas units = 200 pixels at 540 wide; its right edge belongs to what lies beyond.
        Assert.Equal(["Back"], HitNames(centre + new Vector2(100, 0)));
        Assert.Equal(["Clear", "Card", "Back"], HitNames(centre + new Vector2(99.9f, 0)));

        // The group sits on the card, so it takes out the card and its child Clear together, but
        // not Back, which is the card's parent.
        var group = card.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal(["Back"], HitNames(centre));
    }

    [Fact]
    public void Hits_follow_each_elements_own_rectangle_under_scaled_parents_and_a_plain_object_between()
    {
        // A pulsing (scaled) panel with an offset child and grandchild, and a panel under a plain object
        // without a rectangle of its own: the walk hands rectangles down, and must agree with Rect everywhere.
        var pulse = UiFactory.CreatePanel("Pulse", _canvas.Transform, Color.White);
        // The pivot differs from the anchor and the scale differs on each axis, so a mistake in
        // either, or in swapping the axes, moves the expected rectangle.
        pulse.RectTransform!.Place(new Vector2(0.3f, 0.6f), new Vector2(500, 300), new Vector2(20, -30), new Vector2(0.2f, 0.7f));
        pulse.Transform.LocalScale = new Vector3(0.8f, 1.3f, 1f);
        var child = UiFactory.CreatePanel("Child", pulse.Transform, Color.White);
        child.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(200, 120), new Vector2(-40, 25));
        child.Transform.LocalScale = new Vector3(1.5f, 0.6f, 1f);
        var grandchild = UiFactory.CreatePanel("Grandchild", child.Transform, Color.White);
        grandchild.RectTransform!.Stretch(10, 20, 30, 5);
        // A bare scene object, with no RectTransform, stands between two elements that have one;
        // the walk has to go on through it to reach UnderPlain.
        var plain = new SceneObject("Plain");
        plain.Transform.SetParent(pulse.Transform, false);
        var under = UiFactory.CreatePanel("UnderPlain", plain.Transform, Color.White);
        under.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(60, 0));

        // Listed parent before child and earlier sibling before later, the order in which they
        // stack from the bottom up. Keep it in step with the hierarchy above, since the expected
        // hits are derived from it.
        var panels = new[] { pulse, child, grandchild, under };
        var scale = _canvas.ScaleFactor;
        for (var x = 0f; x < Display.Width; x += 7.3f)
        {
            for (var y = 0f; y < Display.Height; y += 7.3f)
            {
                var screen = new Vector2(x, y);
                // Rect is in canvas units, so the pixel point is divided by the scale before the
                // test. Reversing the stacking order gives the topmost first, as the raycaster
                // reports it.
                var expected = panels.Where(p => p.RectTransform!.Rect.Contains(screen / scale)).Select(p => p.SceneObject.Name).Reverse().ToArray();
                Assert.Equal(expected, HitNames(screen));
            }
        }
        // Without these two checks the comparison above could pass with the deepest elements never
        // being hit at any sampled point.
        Assert.NotEmpty(HitNames(grandchild.RectTransform!.ScreenRect.Center));
        Assert.Contains("UnderPlain", HitNames(under.RectTransform!.ScreenRect.Center));
    }

    [Fact]
    public void A_groups_alpha_reaches_every_child_and_nested_groups_multiply()
    {
        var panel = UiFactory.CreatePanel("Panel", _canvas.Transform, new Color(1, 1, 1, 0.8f));
        var outer = panel.SceneObject.AddComponent<CanvasGroup>();
        var inner = UiFactory.CreatePanel("Inner", panel.Transform, Color.White);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        var label = UiFactory.CreateLabel("Label", inner.Transform, "x", 40, new Color(0, 0, 0, 0.5f));
        outer.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        // A group also applies to the graphic on its own object: 0.8 × 0.5 = 0.4 for the panel, 1
        // × 0.5 × 0.5 = 0.25 for the inner panel, and 0.5 × 0.25 = 0.125 for the label, which has
        // no group itself.
        Assert.Equal(0.4f, panel.DrawColor.A, 4);
        Assert.Equal(0.25f, inner.DrawColor.A, 4);
        Assert.Equal(0.125f, label.DrawColor.A, 4);
    }

    [Fact]
    public void A_button_clicks_when_pressed_and_released_over_it_through_the_pointer()
    {
        var clicks = 0;
        var button = UiFactory.CreateButton("Play", _canvas.Transform, "Play", new Vector2(400, 160), Color.White, Color.Black);
        button.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(Display.Width / 2f, Display.Height / 2f);
        Step();

        // Move, press and release each get their own Step here, so the state between them can be
        // seen; fed together they would be handled in a single frame.
        InputState.Feed.PointerMove(centre);
        Step();
        Assert.Equal(SelectableState.Highlighted, button.State);
        InputState.Feed.PointerDown(centre);
        Step();
        Assert.Equal(SelectableState.Pressed, button.State);
        Assert.NotEqual(Color.White, button.TargetGraphic!.Tint);
        InputState.Feed.PointerUp(centre);
        Step();
        Assert.Equal(1, clicks);

        // Pressed on it, released elsewhere: no click.
        InputState.Feed.PointerDown(centre);
        Step();
        InputState.Feed.PointerUp(new Vector2(5, 5));
        Step();
        Assert.Equal(1, clicks);

        // Press and release now arrive within one frame, and the count staying at 1 shows that the
        // disabled button takes neither.
        button.Interactable = false;
        InputState.Feed.PointerDown(centre);
        InputState.Feed.PointerUp(centre);
        Step();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectableState.Disabled, button.State);
    }

    [Fact]
    public void Typing_into_a_field_reports_each_edit_and_the_end_of_the_edit()
    {
        var field = UiFactory.CreateInputField("Field", _canvas.Transform, new Vector2(400, 100), Color.White, Color.Black);
        field.ContentType = InputContentType.DecimalNumber;
        var edits = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(edits.Add);
        field.OnEndEdit.AddListener(ends.Add);
        var centre = new Vector2(Display.Width / 2f, Display.Height / 2f);
        InputState.Feed.PointerDown(centre);
        InputState.Feed.PointerUp(centre);
        Step();
        Assert.True(field.IsFocused);

        // All seven characters arrive in one frame, so listeners hear one change with the final
        // text, not one for each character. The minus is accepted because it comes first, and the
        // last 2 is still taken after the refused x and point.
        foreach (var c in "-1.5x.2")
            InputState.Feed.Text(c);
        Step();
        Assert.Equal("-1.52", field.Text); // the letter and the second point are refused
        InputState.Feed.KeyDown(Key.Backspace);
        Step();
        InputState.Feed.KeyUp(Key.Backspace);
        InputState.Feed.KeyDown(Key.Enter);
        Step();
        // Enter adds nothing to the edits, because it ends the edit without changing the text that
        // Backspace left.
        Assert.Equal(["-1.52", "-1.5"], edits);
        Assert.Equal(["-1.5"], ends);
        Assert.False(field.IsFocused);
        Assert.Equal("-1.5", field.TextComponent!.Text);

        // Focus lost by a press elsewhere ends the edit too.
        InputState.Feed.KeyUp(Key.Enter);
        // The field is focused again but nothing is typed, so the second "-1.5" shows that the end
        // of an edit is reported even when the text is unchanged.
        InputState.Feed.PointerDown(centre);
        Step();
        InputState.Feed.PointerUp(centre);
        InputState.Feed.PointerDown(new Vector2(5, 5));
        Step();
        Assert.Equal(["-1.5", "-1.5"], ends);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark()
    {
        var toggle = UiFactory.CreateToggle("Toggle", _canvas.Transform, new Vector2(100, 100), Color.White, Color.Black);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        var centre = new Vector2(Display.Width / 2f, Display.Height / 2f);
        InputState.Feed.PointerDown(centre);
        InputState.Feed.PointerUp(centre);
        Step();
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.ActiveSelf);
        // The list still holds just the click's value afterwards, so setting the toggle this way
        // changes it without calling the listeners.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Layout_groups_stack_rows_columns_and_grids()
    {
        var column = UiFactory.CreateRect("Column", _canvas.Transform).Place(new Vector2(0, 1), new Vector2(500, 1000), Vector2.Zero);
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10, 10, 20, 0);
        v.Spacing = 5;
        v.ControlChildWidth = true;
        var a = UiFactory.CreateRect("A", column.Transform);
        a.SizeDelta = new Vector2(50, 100);
        var b = UiFactory.CreateRect("B", column.Transform);
        b.SizeDelta = new Vector2(50, 60);
        var skipped = UiFactory.CreateRect("Off", column.Transform);
        skipped.SceneObject.SetActive(false);
        // LayoutNow places the children at once, so their rectangles can be read without a Step.
        // The column's top is at 1920; ControlChildWidth replaces the children's width of 50 with
        // 500 - 10 - 10 = 480, while their heights of 100 and 60 are kept.
        v.LayoutNow();
        Near(new UiRect(10, 1920 - 20 - 100, 480, 100), a.Rect);
        Near(new UiRect(10, 1920 - 20 - 100 - 5 - 60, 480, 60), b.Rect);

        var row = UiFactory.CreateRect("Row", _canvas.Transform).Place(new Vector2(0, 0), new Vector2(1000, 100), Vector2.Zero);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildAlignment = new Vector2(0.5f, 0.5f);
        var c1 = UiFactory.CreateRect("C1", row.Transform);
        c1.SizeDelta = new Vector2(100, 40);
        var c2 = UiFactory.CreateRect("C2", row.Transform);
        c2.SizeDelta = new Vector2(200, 40);
        h.LayoutNow();
        // The spare width is 1000 - 310 = 690, so the first child starts at 345 and the second at
        // 345 + 100 + 10 = 455. Across the row, (100 - 40) / 2 = 30.
        Near(new UiRect(345, 30, 100, 40), c1.Rect); // 310 wide in all, centred in 1000
        Near(new UiRect(455, 30, 200, 40), c2.Rect);

        var gridRect = UiFactory.CreateRect("Grid", _canvas.Transform).Place(new Vector2(0, 1), new Vector2(650, 600), Vector2.Zero);
        var grid = gridRect.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 100);
        grid.CellSpacing = new Vector2(10, 10);
        grid.ChildAlignment = new Vector2(0, 1);
        var cells = Enumerable.Range(0, 4).Select(i => UiFactory.CreateRect($"Cell{i}", gridRect.Transform)).ToArray();
        grid.LayoutNow();
        Near(new UiRect(0, 1820, 200, 100), cells[0].Rect);
        // Three cells and two gaps take 620 of the 650; a fourth would need 830, so it wraps. The
        // new row's lower edge is at 1920 - 100 - 10 - 100 = 1710.
        Near(new UiRect(420, 1820, 200, 100), cells[2].Rect); // three fit in 650
        Near(new UiRect(0, 1710, 200, 100), cells[3].Rect);
    }

    [Fact]
    public void A_scroll_view_moves_with_the_wheel_and_a_drag_and_stops_at_its_ends()
    {
        var view = UiFactory.CreatePanel("View", _canvas.Transform, Color.White);
        view.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 400), Vector2.Zero);
        view.SceneObject.AddComponent<RectMask>();
        var content = UiFactory.CreateRect("Content", view.Transform);
        // Anchored along the view's top edge with its pivot there too, the content starts level
        // with the top and hangs 1000 down. The view shows 400 of that, which leaves 600 to
        // scroll.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        // Kept before any scrolling, because Rect is worked out from the content's current
        // position and moves with it.
        var top = content.Rect.Max.Y;

        scroll.ScrollBy(1); // already at the top: nothing above
        Assert.Equal(top, content.Rect.Max.Y, 3);
        // Negative steps raise the content to show what is lower down, here 80 canvas units a
        // step.
        scroll.ScrollBy(-2);
        Assert.Equal(top + 160, content.Rect.Max.Y, 3);
        // A hundred steps would go far beyond the 600 available, so the content stops with its
        // lower edge on the view's.
        scroll.ScrollBy(-100);
        Assert.Equal(view.RectTransform.Rect.Min.Y, content.Rect.Min.Y, 3);

        var centre = new Vector2(Display.Width / 2f, Display.Height / 2f);
        InputState.Feed.PointerDown(centre);
        Step();
        // Dragging down pulls the content down with the pointer, away from the end it had reached,
        // so the limit doesn't interfere with the distance measured.
        InputState.Feed.PointerMove(centre - new Vector2(0, 50));
        Step();
        Assert.Equal(view.RectTransform.Rect.Min.Y - 100, content.Rect.Min.Y, 3); // 50 pixels = 100 canvas units
    }

    [Fact]
    public void Canvases_built_by_one_scene_builder_share_one_event_system_so_a_tap_clicks_once()
    {
        // Assigned inside the builder, which runs during LoadNow, so it must not be used before
        // the scene is loaded.
        Button? button = null;
        SceneManager.SetBuildList(["hud"]);
        SceneManager.SetBuilders(_ => _ =>
        {
            UiFactory.CreateCanvas("Overlay");
            var upper = UiFactory.CreateCanvas("Upper", sortOrder: 10);
            button = UiFactory.CreateButton("Button", upper.Transform, "Tap", new Vector2(400, 200), Color.White, Color.Black);
        });
        SceneManager.LoadNow("hud");
        Step();
        var systems = new List<EventSystem>();
        // Inactive objects are searched as well, so a second event system that had merely been
        // switched off would still fail the check.
        SceneManager.FindComponents(systems, includeInactive: true);
        Assert.Single(systems);

        var clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        InputState.Feed.PointerDown(centre);
        InputState.Feed.PointerUp(centre);
        Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_hides_its_own_panel_looks_normal_when_the_panel_comes_back()
    {
        var panel = UiFactory.CreatePanel("Dialog", _canvas.Transform, Color.White);
        panel.RectTransform!.Stretch();
        var button = UiFactory.CreateButton("Close", panel.Transform, "Close", new Vector2(400, 160), Color.White, Color.Black);
        button.OnClick.AddListener(() => panel.SceneObject.SetActive(false));
        var centre = new Vector2(Display.Width / 2f, Display.Height / 2f);
        InputState.Feed.PointerMove(centre);
        Step();
        // The click handler hides the panel while the button is still under the pointer, so the
        // button goes inactive in the middle of its own interaction.
        InputState.Feed.PointerDown(centre);
        InputState.Feed.PointerUp(centre);
        Step(3); // the pointer stays where the button was
        Assert.False(panel.SceneObject.ActiveSelf);

        // The pointer leaves while the button is hidden, so on its return the button must not
        // still show the highlight or press it had when it was switched off.
        InputState.Feed.PointerMove(new Vector2(5, 5));
        Step();
        panel.SceneObject.SetActive(true);
        // No Step runs between showing the panel and these checks, so the state and the tint must
        // already be right when the panel becomes active, not one frame later.
        Assert.Equal(SelectableState.Normal, button.State);
        Assert.Equal(Color.White, button.TargetGraphic!.Tint);
    }
}
