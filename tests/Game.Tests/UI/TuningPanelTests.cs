// The designers' tuning panel on the real level: its rows in field order, edits through the rows as a
// designer types and clicks them, refused text, watchers, named setups through the real store, the
// reset, and the keys the panel shares with the debug view (Esc, Tab).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Tests.UI;

/// <summary>
/// Each test gets its own instance and so a freshly loaded level, with the panel hidden. Tests that
/// click or type must call OpenView first; those that call the panel's methods directly can work
/// while it is hidden. Most checks compare three places that have to agree: the record in
/// DataHolder.Data, the panel's Param and the text or tick in the row.
/// </summary>
public sealed class TuningPanelTests : UiFixture
{
    public TuningPanelTests()
    {
        LoadLevel();
    }

    private static DebugManager Panel => SceneManager.FindComponent<HudManager>()!.debugManager!;

    /// <summary>
    /// Ids are the field names, and their case matters. A toggle row has its control in toggle
    /// instead of input, so FieldOf is for rows with a text field.
    /// </summary>
    private static DebugManager.Param P(string id) => Panel.parameters[id];

    private static InputField FieldOf(string id) => P(id).input!;

    /// <summary>
    /// F1 switches the view, so a second call would close it again. The assert also makes sure that
    /// the tuning page is the one on show.
    /// </summary>
    private void OpenView()
    {
        Press(Key.F1);
        Assert.True(Panel.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The held keys go down before the main key, so a shortcut such as Ctrl+A arrives complete in
    /// one frame. The releases follow in a second frame, which leaves all keys up for the next
    /// call.
    /// </summary>
    private void Press(Key key, params Key[] held)
    {
        foreach (var h in held)
            InputState.Feed.KeyDown(h);
        InputState.Feed.KeyDown(key);
        Driver.Step();
        InputState.Feed.KeyUp(key);
        foreach (var h in held)
            InputState.Feed.KeyUp(h);
        Driver.Step();
    }

    /// <summary>
    /// The characters go to whichever field has the focus, all in one frame, so a field has to be
    /// clicked or reached by Tab first.
    /// </summary>
    private void Type(string text)
    {
        foreach (var c in text)
            InputState.Feed.Text(c);
        Driver.Step();
    }

    /// <summary>
    /// The tap goes to a place on the screen and not to the control itself. The control therefore
    /// has to be active, uncovered and scrolled into view.
    /// </summary>
    private void Click(Selectable control) => QuickTap(CentreOf(control.TargetGraphic!));

    /// <summary>Clicks a row's field, selects its text, deletes it, types <paramref name="text"/>, then Enter.</summary>
    private void Enter(string id, string text)
    {
        Click(FieldOf(id));
        Press(Key.A, Key.LeftControl);
        // Typing would replace the selection anyway, but an empty text types nothing. Without
        // Delete the case "" would leave the old number in the field.
        Press(Key.Delete);
        Type(text);
        // A row applies its text when the edit ends, so without this key the record would keep its
        // old value.
        Press(Key.Enter);
    }

    /// <summary>
    /// The search starts at the canvas above the panel and includes inactive objects, so it also
    /// works while the view is hidden. Single fails the test if the name is missing or used twice.
    /// </summary>
    private static Button BarButton(string name) =>
        Panel.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.GetComponentsInChildrenList<Button>().Single(b => b.Name == name);

    private static InputField SetupName =>
        Panel.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.GetComponentsInChildrenList<InputField>().Single(f => f.Name == "Setup Name");

    /// <summary>
    /// Counts over the whole log, so a test that loads more than once has to clear the log before
    /// the load it wants to count.
    /// </summary>
    private int LoadingLines => Logs.Entries.Count(e => e.Text.StartsWith("Loading param: ", StringComparison.Ordinal));

    [Fact]
    public void The_panel_starts_with_General_ShowFPS_TimeScale_Ship_ShipSpeed_and_goes_on_in_field_order()
    {
        var rows = new List<string>();
        var t = Panel.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var row = t.GetChild(i).SceneObject;
            rows.Add(row.Name + " " + row.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
        }
        // The expected list is built from the field table: a header comes just before the field
        // that carries it, and kinds other than bool, float, int and string add no row of their
        // own.
        var expected = new List<string>();
        foreach (var f in TuningFields.All)
        {
            if (f.Header != null)
                expected.Add("Header " + f.Header);
            if (f.Kind == TuningKind.Bool)
                expected.Add($"{f.Name}TogglePanel {f.Name}:");
            else if (f.Kind is TuningKind.Float or TuningKind.Int or TuningKind.String)
                expected.Add($"{f.Name}FreeParamPanel {f.Name}:");
        }
        // The first five are also spelled out, since the list built from the table would follow
        // any change of order in that table.
        Assert.Equal(["Header General", "ShowFPSTogglePanel ShowFPS:", "TimeScaleFreeParamPanel TimeScale:", "Header Ship", "ShipSpeedFreeParamPanel ShipSpeed:"], rows.Take(5));
        Assert.Equal(expected, rows);
        Assert.DoesNotContain(rows, r => r.StartsWith("ExplosionForce", StringComparison.Ordinal)); // ranges get no row

        Assert.Equal(DataHolder.Data.ShipSpeed.ToString(System.Globalization.CultureInfo.CurrentCulture), FieldOf("ShipSpeed").Text);
        Assert.Equal("ShipSpeed [Float] = " + FieldOf("ShipSpeed").Text, P("ShipSpeed").ToString());
        // No field has a hint of its own; every number row offers its range behind the hint button instead.
        var timeScale = t.Find("TimeScaleFreeParamPanel")!;
        Assert.True(timeScale.Find("ShowHintButton")!.SceneObject.ActiveSelf);
        Assert.Equal("From 0 to 10.", timeScale.Find("HintButton/Text")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.False(t.Find("ShowFPSTogglePanel")!.Find("ShowHintButton")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_panel_shows_on_the_tuning_page_only_between_the_debug_view_and_its_button_and_below_the_tabs()
    {
        Assert.False(Panel.SceneObject.ActiveInHierarchy);
        OpenView();
        var canvas = Panel.SceneObject.GetComponentInParent<Canvas>()!;
        // The canvas must be drawn strictly above the debug view and strictly below the debug
        // button, or one of them would cover the other.
        Assert.InRange(canvas.SortOrder, DebugViewBuilder.ViewSortOrder + 1, Game.Content.Ui.HudBuilder.DebugButtonSortOrder - 1);
        var page = canvas.Transform.Find("Tuning Page")!.SceneObject.GetComponent<RectTransform>()!.Rect;
        // Y grows upwards, so the page's upper edge has to stay at least PageTop below the top of
        // the canvas, where the tabs are. The 0.01 allows for float rounding.
        Assert.True(page.Max.Y <= canvas.Rect.Height - DebugViewBuilder.PageTop + 0.01f, $"{page}");

        Click(SceneManager.FindComponent<DebugViewTabs>()!.Tabs[(int)DebugPage.Inspector]); // the tab is not covered
        Assert.False(Panel.SceneObject.ActiveInHierarchy);
        Click(SceneManager.FindComponent<DebugViewTabs>()!.Tabs[(int)DebugPage.Tuning]);
        Assert.True(Panel.SceneObject.ActiveInHierarchy);
        Press(Key.F1);
        Assert.False(Panel.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Typing_7_into_the_ShipSpeed_row_sets_the_record_and_calls_each_watcher_once()
    {
        var first = 0;
        var second = 0;
        var other = 0;
        // Two watchers on one field and one on another show that an edit reaches all watchers of
        // its field and none of a different field.
        Panel.RequestWatchParam("ShipSpeed", () => first++);
        Panel.RequestWatchParam("ShipSpeed", () => second++);
        Panel.RequestWatchParam("TimeScale", () => other++);
        OpenView();

        Click(FieldOf("ShipSpeed"));
        Press(Key.A, Key.LeftControl);
        Type("7");
        Assert.Equal(0, first); // a half-typed number is not applied: the row applies when the edit ends
        Press(Key.Enter);

        Assert.Equal(7f, DataHolder.Data.ShipSpeed);
        Assert.Equal(7f, P("ShipSpeed").currentFValue);
        Assert.Equal((1, 1, 0), (first, second, other));
        Assert.False(P("ShipSpeed").IsMarkedRefused);
    }

    /// <summary>
    /// None of these may be taken as a number: a lone sign, no text, a lone point, and "1,5", which
    /// must become neither 1.5 nor 15.
    /// </summary>
    [Theory]
    [InlineData("-")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("1,5")]
    public void Text_typed_into_a_number_row_that_does_not_read_changes_nothing_and_marks_the_field_until_fixed(string typed)
    {
        var before = DataHolder.Data.ShipSpeed;
        var calls = 0;
        Panel.RequestWatchParam("ShipSpeed", () => calls++);
        OpenView();

        Enter("ShipSpeed", typed);
        Assert.Equal(before, DataHolder.Data.ShipSpeed);
        Assert.Equal(before, P("ShipSpeed").currentFValue);
        Assert.Equal(0, calls);
        Assert.Equal(typed, FieldOf("ShipSpeed").Text); // the text stays as typed
        Assert.True(P("ShipSpeed").IsMarkedRefused);
        Assert.Contains("ShipSpeed", Panel.Status);

        // A valid number afterwards clears the mark. The count of 1 covers both edits, so it also
        // proves that the refused one called no watcher.
        Enter("ShipSpeed", "3");
        Assert.Equal(3f, DataHolder.Data.ShipSpeed);
        Assert.False(P("ShipSpeed").IsMarkedRefused);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// 1e40 is above the largest float, about 3.4e38, and 99999999999 is above the largest int,
    /// 2147483647. The int case -2147483648 is the lowest value that still fits.
    /// </summary>
    [Theory]
    [InlineData(DebugManager.ParamType.Float, "abc", false)]
    [InlineData(DebugManager.ParamType.Float, "NaN", false)]
    [InlineData(DebugManager.ParamType.Float, "Infinity", false)]
    [InlineData(DebugManager.ParamType.Float, "-Infinity", false)]
    [InlineData(DebugManager.ParamType.Float, "1e40", false)]
    [InlineData(DebugManager.ParamType.Float, "1e-3", true)]
    [InlineData(DebugManager.ParamType.Float, "-2.5", true)]
    [InlineData(DebugManager.ParamType.Int, "99999999999", false)]
    [InlineData(DebugManager.ParamType.Int, "2.5", false)]
    [InlineData(DebugManager.ParamType.Int, "-2147483648", true)]
    [InlineData(DebugManager.ParamType.Bool, "true", true)]
    [InlineData(DebugManager.ParamType.Bool, "yes", false)]
    [InlineData(DebugManager.ParamType.String, "", true)]
    public void Values_are_read_by_their_kind_and_what_does_not_fit_is_refused_without_a_change(DebugManager.ParamType type, string text, bool taken)
    {
        // This Param is made on its own, without a row or a field of the record, so only reading
        // by kind is tested and no range applies.
        var p = new DebugManager.Param("X", type);
        var before = p.GetValue();
        Assert.Equal(taken, p.SetValue(text));
        if (!taken)
        {
            Assert.Equal(before, p.GetValue());
            return;
        }
        // The text written may differ from the text given: "1e-3" can come back as 0.001. That is
        // why the written form, and not the input, is fed in again.
        var written = p.GetValue(); // what GetValue writes reads back to the same value
        Assert.True(p.SetValue(written));
        Assert.Equal(written, p.GetValue());
    }

    /// <summary>
    /// The numbers here all read correctly and fail only on their range. The message has to name
    /// the field, both limits and the text as typed.
    /// </summary>
    [Theory]
    [InlineData("CannonballHeightPerUnit", "1000", "CannonballHeightPerUnit must be from 0 to 3; 1000 was refused.")]
    [InlineData("CannonballSpeed", "0.001", "CannonballSpeed must be from 1 to 200; 0.001 was refused.")]
    [InlineData("TimeScale", "99", "TimeScale must be from 0 to 10; 99 was refused.")]
    [InlineData("ShipSpeed", "-5", "ShipSpeed must be from 0 to 50; -5 was refused.")]
    public void A_number_outside_its_range_is_refused_through_the_row_and_the_record_keeps_its_value(string id, string typed, string message)
    {
        var before = DataHolder.Data.GetField(id)!.Value.AsFloat;
        var calls = 0;
        Panel.RequestWatchParam(id, () => calls++);
        OpenView();

        Enter(id, typed);

        Assert.Equal(before, DataHolder.Data.GetField(id)!.Value.AsFloat);
        Assert.Equal(before, P(id).currentFValue);
        Assert.Equal(0, calls);
        Assert.True(P(id).IsMarkedRefused);
        Assert.Equal(typed, FieldOf(id).Text);
        Assert.Equal(message, Panel.Status);
        // 1e30 is still a finite float, so it is the range that has to refuse it and not the
        // reading of the text.
        Assert.False(Panel.SetParam(id, "1e30")); // nor through the panel's own call, which takes any text
        Assert.Equal(before, DataHolder.Data.GetField(id)!.Value.AsFloat);
    }

    [Fact]
    public void SetParam_refuses_infinities_and_ignores_unknown_names()
    {
        var before = DataHolder.Data.ShipSpeed;
        var calls = 0;
        Panel.RequestWatchParam("ShipSpeed", () => calls++);
        Panel.RequestWatchParam("NoSuchField", () => calls++); // ignored
        Assert.False(Panel.SetParam("ShipSpeed", "1e40"));
        // Only the case differs from a real field, and that is enough to make the name unknown.
        Assert.False(Panel.SetParam("shipspeed", "4"));
        Assert.False(Panel.SetParam("NoSuchField", "4"));
        Assert.Equal(before, DataHolder.Data.ShipSpeed);
        Assert.Equal(0, calls);
        // Removing a watcher from an unknown name has to pass quietly, without an exception.
        Panel.RequestUnwatchParam("NoSuchField", () => calls++);

        Assert.True(Panel.SetParam("ShowFPS", "true"));
        Assert.True(DataHolder.Data.ShowFPS);
        // A value set from code has to move the tick in the row too, or the panel would show
        // something the record does not hold.
        Assert.True(P("ShowFPS").toggle!.IsOn);
    }

    [Fact]
    public void A_click_on_the_ShowFPS_toggle_sets_the_record()
    {
        var calls = 0;
        Panel.RequestWatchParam("ShowFPS", () => calls++);
        OpenView();
        // The start value is read and not assumed, so the test holds whichever way ShowFPS is set
        // by default. A toggle applies at the click, with no Enter needed.
        var was = DataHolder.Data.ShowFPS;
        Click(P("ShowFPS").toggle!);
        Assert.Equal(!was, DataHolder.Data.ShowFPS);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Saving_1_then_changing_and_loading_1_through_the_buttons_restores_every_value()
    {
        OpenView();
        Enter("ShipSpeed", "6");
        // Save and Load take the setup's name from this field, so it has to be filled in before
        // either button is clicked.
        Click(SetupName);
        Press(Key.A, Key.LeftControl);
        Type("1");
        Press(Key.Enter);
        Click(BarButton("Save"));
        Assert.Equal(Panel.Parameters.Count, Logs.Entries.Count(e => e.Text.StartsWith("Saving param: ", StringComparison.Ordinal)));
        Assert.Equal("6", StoredSettings.GetString(DebugManager.SetupKey("1", "ShipSpeed")));
        // A snapshot of all values as text, in field order. Index 0 is ShowFPS and index 1 is
        // TimeScale, which the checks after the load rely on.
        var saved = Panel.Parameters.Select(p => p.GetValue()).ToList();

        Enter("ShipSpeed", "9");
        Enter("TimeScale", "0.5");
        Click(P("ShowFPS").toggle!);
        // Registered after the edits, so the count of 1 comes from the load alone.
        var watcher = 0;
        Panel.RequestWatchParam("TimeScale", () => watcher++);

        Click(BarButton("Load"));
        Assert.Equal(saved, Panel.Parameters.Select(p => p.GetValue()).ToList());
        Assert.Equal(6f, DataHolder.Data.ShipSpeed);
        Assert.Equal(float.Parse(saved[1], System.Globalization.CultureInfo.CurrentCulture), DataHolder.Data.TimeScale);
        Assert.Equal("6", FieldOf("ShipSpeed").Text);
        Assert.Equal(bool.Parse(saved[0]), P("ShowFPS").toggle!.IsOn);
        Assert.Equal(Panel.Parameters.Count, LoadingLines);
        Assert.Equal(1, watcher);
        // The line has to give the value before the load and then the stored one, so it must be
        // written before the new value is applied.
        Assert.Contains(Logs.Entries, e => e.Text == "Loading param: ShipSpeed [Float] = 9 getting: 6");
    }

    [Fact]
    public void A_never_saved_setup_loads_the_init_values_and_0_resets_without_reading_a_key()
    {
        var init = Panel.Parameters.Select(p => p.GetInitValue()).ToList();
        Panel.SetParam("ShipSpeed", "11");
        // The opposite of the init value is set, so the load has something to restore whatever the
        // default is.
        Panel.SetParam("ShowFPS", (!P("ShowFPS").initBValue).ToString());
        // A name that was never saved is no failure: each missing key falls back to the field's
        // init value.
        Assert.True(Panel.Load("never"));
        Assert.Equal(init, Panel.Parameters.Select(p => p.GetValue()).ToList());
        Assert.Equal(P("ShipSpeed").initFValue, DataHolder.Data.ShipSpeed);

        // A value is planted under the name "0" to prove that the reset does not look at the
        // store: reading it would give 42 instead of the init value.
        StoredSettings.SetString(DebugManager.SetupKey("0", "ShipSpeed"), "42");
        Panel.SetParam("ShipSpeed", "11");
        Logs.Clear();
        Assert.True(Panel.Load("0"));
        Assert.Equal(P("ShipSpeed").initFValue, DataHolder.Data.ShipSpeed);
        Assert.Equal(0, LoadingLines);

        Panel.SetParam("ShipSpeed", "11");
        OpenView();
        Click(BarButton("Reset"));
        Assert.Equal(P("ShipSpeed").initFValue, DataHolder.Data.ShipSpeed);
    }

    /// <summary>
    /// The cases are an empty name, only spaces, a leading space, a slash, quotes, letters outside
    /// ASCII, a tab and a name of 33 characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" lead")]
    [InlineData("a/b")]
    [InlineData("say \"hi\"")]
    [InlineData("Grüße")]
    [InlineData("tab\there")]
    [InlineData("123456789012345678901234567890123")]
    public void A_setup_name_the_store_should_not_hold_is_refused_with_a_message_and_nothing_is_written(string name)
    {
        // Flush leaves the store without pending changes, so IsDirty turning true after Save would
        // show that something had been written.
        StoredSettings.Flush();
        Assert.False(Panel.Save(name));
        Assert.False(StoredSettings.IsDirty);
        Assert.False(Panel.Load(name));
        Assert.Equal(0, LoadingLines);
        Assert.StartsWith("Not loaded.", Panel.Status);
        Assert.True(Panel.Save("my setup-2_b")); // letters, digits, spaces, '-' and '_' are fine
        Assert.True(StoredSettings.HasKey(DebugManager.SetupKey("my setup-2_b", "ShipSpeed")));
    }

    [Fact]
    public void A_setup_survives_the_store_being_closed_and_opened_and_an_older_setup_loads_what_still_fits()
    {
        // The folder is taken while the store is open, so that the same one can be opened again
        // after Close.
        var folder = Path.GetDirectoryName(StoredSettings.FilePath)!;
        Panel.SetParam("ShipSpeed", "8.25");
        Panel.Save("A");
        StoredSettings.Flush();
        StoredSettings.Close();
        StoredSettings.Open(folder);
        // Moves the field away from 8.25, so the value checked below can only come from the
        // reopened store.
        Panel.SetParam("ShipSpeed", "1");
        Panel.Load("A");
        Assert.Equal(8.25f, DataHolder.Data.ShipSpeed);

        // A setup written before CastleHitPoints was added, with a value that no longer reads and a field since removed.
        foreach (var p in Panel.Parameters)
        {
            if (p.id != "CastleHitPoints")
                StoredSettings.SetString(DebugManager.SetupKey("old", p.id), p.GetValue());
        }
        // Replaces the good value that the loop has just stored for TimeScale.
        StoredSettings.SetString(DebugManager.SetupKey("old", "TimeScale"), "fast");
        StoredSettings.SetString(DebugManager.SetupKey("old", "CannonCount"), "3");
        StoredSettings.SetString(DebugManager.SetupKey("old_b", "ShipSpeed"), "2"); // another setup, not a gone field
        // A value set on purpose, so that falling back to the init value can be told apart from
        // leaving the field alone.
        Panel.SetParam("CastleHitPoints", "5");
        var timeScale = DataHolder.Data.TimeScale;
        Logs.Clear();

        Assert.True(Panel.Load("old"));
        Assert.Equal(P("CastleHitPoints").initFValue, DataHolder.Data.CastleHitPoints); // missing: the init value
        Assert.Equal(timeScale, DataHolder.Data.TimeScale); // unreadable: skipped
        Assert.Equal(8.25f, DataHolder.Data.ShipSpeed);
        // Each parameter gets its line, including the one with no stored value and the one whose
        // value cannot be read.
        Assert.Equal(Panel.Parameters.Count, LoadingLines);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"fast\" for TimeScale", StringComparison.Ordinal));
        var gone = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no longer has", StringComparison.Ordinal));
        Assert.Contains("CannonCount", gone.Text);
        // A search for keys by the start "old" and an underscore alone would also find the setup
        // "old_b" and report a field "b_ShipSpeed" that never existed.
        Assert.DoesNotContain("b_ShipSpeed", gone.Text);
    }

    [Fact]
    public void Esc_in_a_row_cancels_the_edit_and_leaves_the_view_open_and_Tab_applies_and_moves_on()
    {
        OpenView();
        var before = DataHolder.Data.ShipSpeed;
        Click(FieldOf("ShipSpeed"));
        // Nothing was selected first, so the field's exact text does not matter here: Esc has to
        // throw it away and bring back the applied value.
        Type("12");
        Press(Key.Escape);
        Assert.True(LevelManager.Instance.IsDebugShown);
        Assert.Equal(before, DataHolder.Data.ShipSpeed);
        Assert.Equal(P("ShipSpeed").GetValue(), FieldOf("ShipSpeed").Text);

        Click(FieldOf("TimeScale"));
        Press(Key.A, Key.LeftControl);
        Type("0.75");
        Press(Key.Tab);
        Assert.Equal(0.75f, DataHolder.Data.TimeScale);
        Assert.True(FieldOf("ShipSpeed").IsFocused); // the next field of the panel
        Type("2"); // a field reached by Tab has its text selected: typing replaces it
        // Shift+Tab also ends the edit, so the 2 is applied before the focus goes back to
        // TimeScale.
        Press(Key.Tab, Key.LeftShift);
        Assert.Equal(2f, DataHolder.Data.ShipSpeed);
        Assert.True(FieldOf("TimeScale").IsFocused);

        // Moving here with Tab opened an edit, so this first Esc only ends that edit. It takes a
        // second one to reach the view.
        Press(Key.Escape);
        Assert.True(LevelManager.Instance.IsDebugShown);
        Press(Key.Escape); // no field is edited now: Esc closes the view
        Assert.False(LevelManager.Instance.IsDebugShown);
    }

    [Fact]
    public void A_rows_hint_button_shows_the_hint_and_a_press_on_the_hint_hides_it()
    {
        // No field of the record has a hint; a row copied from the template with its hint button on is what a hinted field gets.
        var row = Component.Instantiate(Panel.paramFreePrefab!, Panel.Transform);
        row.Name = "HintedFreeParamPanel";
        var show = row.Transform.Find("ShowHintButton")!.SceneObject;
        var hint = row.Transform.Find("HintButton")!.SceneObject;
        // Only the button that opens the hint is switched on. The hint itself has to start hidden,
        // as the check before the first click confirms.
        show.SetActive(true);
        OpenView();
        Driver.Step(); // the column places the new row, at the end
        // The new row is the last of a long column. Without scrolling, its centre could lie
        // outside the visible part and the click would miss it.
        Panel.SceneObject.GetComponentInParent<ScrollRect>()!.ScrollIntoView(row.GetComponent<RectTransform>()!);
        Assert.False(hint.ActiveSelf);

        Click(show.GetComponent<Button>()!);
        Assert.True(hint.ActiveSelf);
        Click(hint.GetComponent<Button>()!);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void V3toS_writes_two_decimals_with_a_full_stop()
    {
        // The commas separate the three parts, so a decimal comma would make the text ambiguous.
        // Short fractions are filled up: 2.5 becomes 2.50.
        Assert.Equal("(1.00,2.50,-3.00)", DebugManager.V3toS(new Vector3(1f, 2.5f, -3f)));
    }
}

/// <summary>
/// Lets a lookup be written as one expression, since the engine's method fills a list passed to it
/// instead of returning one.
/// </summary>
internal static class SceneObjectTestLookups
{
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject obj)
        where T : class
    {
        var list = new List<T>();
        // Inactive objects are included because the debug view and its controls are hidden until
        // F1 is pressed.
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
