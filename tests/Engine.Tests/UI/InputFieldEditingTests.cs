// Editing in a text field with the keyboard and the mouse: the selection and what replaces or removes
// it, the double click, Escape's cancel (and that the frame's Escape stays the field's), and Tab moving
// through the fields of a canvas, scrolling a column so the focused field shows.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;
using SiegeTide.Engine.UI;

namespace SiegeTide.Engine.Tests.UI;

public sealed class InputFieldEditingTests : EngineTest
{
    private readonly Canvas _canvas;

    public InputFieldEditingTests() => _canvas = UiFactory.CreateCanvas("Canvas");

    private InputField Field(string name, Transform parent, Vector2 offset, string text = "")
    {
        var field = UiFactory.CreateInputField(name, parent, new Vector2(400, 100), Color.White, Color.Black);
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 100), offset);
        field.SetTextWithoutNotify(text);
        return field;
    }

    private static Vector2 Centre(InputField f) => f.GetComponent<RectTransform>()!.ScreenRect.Center;

    private void Click(Vector2 p)
    {
        InputState.Feed.PointerDown(p);
        InputState.Feed.PointerUp(p);
        Step();
    }

    /// <summary>Presses <paramref name="key"/> with the given modifiers held, all within one frame, then lets go.</summary>
    private void Keys(Key key, params Key[] held)
    {
        foreach (var h in held)
            InputState.Feed.KeyDown(h);
        InputState.Feed.KeyDown(key);
        Step();
        InputState.Feed.KeyUp(key);
        foreach (var h in held)
            InputState.Feed.KeyUp(h);
        Step();
    }

    private void Type(string text)
    {
        foreach (var c in text)
            InputState.Feed.Text(c);
        Step();
    }

    [Fact]
    public void Shift_moves_select_and_typing_or_deleting_replaces_the_selection()
    {
        var field = Field("F", _canvas.Transform, Vector2.Zero, "12345");
        var edits = new List<string>();
        field.OnValueChanged.AddListener(edits.Add);
        Click(Centre(field));
        Assert.Equal((5, false), (field.CaretPosition, field.HasSelection));

        Keys(Key.Left, Key.LeftShift);
        Keys(Key.Left, Key.RightShift);
        Assert.Equal("45", field.SelectedText);
        Type("x"); // a standard field takes any character: it replaces the selection
        Assert.Equal(("123x", 4, false), (field.Text, field.CaretPosition, field.HasSelection));

        Keys(Key.Home, Key.LeftShift);
        Assert.Equal("123x", field.SelectedText);
        Keys(Key.Right); // without Shift the selection collapses to its end
        Assert.Equal((4, false), (field.CaretPosition, field.HasSelection));
        Keys(Key.Home);
        Keys(Key.End, Key.LeftShift);
        Keys(Key.Backspace);
        Assert.Equal("", field.Text);

        field.SetTextWithoutNotify("abc");
        // A chord quicker than a frame: Ctrl and A go down and up within one frame.
        InputState.Feed.KeyDown(Key.LeftControl);
        InputState.Feed.KeyDown(Key.A);
        InputState.Feed.KeyUp(Key.A);
        InputState.Feed.KeyUp(Key.LeftControl);
        Step();
        Assert.Equal("abc", field.SelectedText);
        Keys(Key.Delete);
        Assert.Equal(("", 0), (field.Text, field.CaretPosition));

        // Or Shift goes down a frame before Left, and comes up in Left's frame.
        field.SetTextWithoutNotify("xyz");
        Keys(Key.End);
        InputState.Feed.KeyDown(Key.LeftShift);
        Step();
        InputState.Feed.KeyDown(Key.Left);
        InputState.Feed.KeyUp(Key.LeftShift);
        Step();
        InputState.Feed.KeyUp(Key.Left);
        Step();
        Assert.Equal("z", field.SelectedText);
        Assert.Equal(["123x", "", ""], edits.Take(3));
    }

    [Fact]
    public void A_character_a_number_field_refuses_keeps_the_selection_and_the_text()
    {
        var field = Field("F", _canvas.Transform, Vector2.Zero, "-2.5");
        field.ContentType = InputContentType.DecimalNumber;
        Click(Centre(field));
        Keys(Key.A, Key.LeftControl);
        Type("q");
        Assert.Equal(("-2.5", "-2.5"), (field.Text, field.SelectedText));
        Type("-7"); // the minus is taken at the start once the selection is gone
        Assert.Equal("-7", field.Text);
    }

    [Fact]
    public void A_quick_second_press_selects_all_and_a_slow_one_only_places_the_caret()
    {
        var field = Field("F", _canvas.Transform, Vector2.Zero, "hello");
        Click(Centre(field));
        Assert.False(field.HasSelection);
        Click(Centre(field));
        Assert.Equal("hello", field.SelectedText);

        Click(Centre(field)); // a third press ends the selection
        Assert.False(field.HasSelection);
        Step(30); // half a second
        Click(Centre(field));
        Assert.False(field.HasSelection);
    }

    [Fact]
    public void Escape_puts_back_the_text_the_field_had_when_focused_and_the_key_stays_the_fields()
    {
        var field = Field("F", _canvas.Transform, Vector2.Zero, "40");
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        Click(Centre(field));
        Type("5");
        Assert.Equal("405", field.Text);

        InputState.Feed.KeyDown(Key.Escape);
        Step();
        Assert.Equal("40", field.Text);
        Assert.Equal("40", field.TextComponent!.Text);
        Assert.False(field.IsFocused);
        Assert.Empty(ends); // a cancel is no end of edit: nothing is applied
        Assert.True(EventSystem.Current!.IsTyping); // other Esc handlers of this frame leave it alone
        InputState.Feed.KeyUp(Key.Escape);
        Step();
        Assert.False(EventSystem.Current.IsTyping);

        Click(Centre(field));
        Type("1");
        Keys(Key.Enter);
        Assert.Equal(["401"], ends);
    }

    [Fact]
    public void Tab_ends_the_edit_and_moves_through_the_canvas_fields_scrolling_them_into_view()
    {
        var view = UiFactory.CreatePanel("View", _canvas.Transform, Color.White);
        view.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 500), Vector2.Zero);
        var column = UiFactory.CreateScrollColumn(view, Padding.All(10), 10, new Vector2(0.5f, 1f));
        var fields = new List<InputField>();
        for (var i = 0; i < 8; i++)
            fields.Add(UiFactory.CreateInputField($"F{i}", column.Transform, new Vector2(400, 100), Color.White, Color.Black));
        var hidden = UiFactory.CreateInputField("Hidden", column.Transform, new Vector2(400, 100), Color.White, Color.Black);
        hidden.SceneObject.SetActive(false);
        var outside = Field("Outside", _canvas.Transform, new Vector2(0, 700));
        Step(); // the column lays itself out
        var ends = new List<string>();
        fields[0].OnEndEdit.AddListener(ends.Add);

        Click(Centre(fields[0]));
        Type("7");
        Keys(Key.Tab);
        Assert.Equal(["7"], ends); // Tab applies like Enter
        Assert.True(fields[1].IsFocused);
        Assert.Same(fields[1], EventSystem.Current!.Focused);

        for (var i = 2; i < 8; i++)
            Keys(Key.Tab);
        Assert.True(fields[7].IsFocused);
        var viewRect = view.RectTransform.Rect;
        var last = fields[7].GetComponent<RectTransform>()!.Rect;
        Assert.True(last.Min.Y >= viewRect.Min.Y && last.Max.Y <= viewRect.Max.Y, $"{last} not inside {viewRect}");

        Keys(Key.Tab); // the hidden field is passed over; the canvas's other field comes next
        Assert.True(outside.IsFocused);
        Keys(Key.Tab); // and then round to the first
        Assert.True(fields[0].IsFocused);
        var first = fields[0].GetComponent<RectTransform>()!.Rect;
        Assert.True(first.Max.Y <= viewRect.Max.Y && first.Min.Y >= viewRect.Min.Y, $"{first} not inside {viewRect}");
        Assert.Equal("7", fields[0].SelectedText); // a field reached by Tab is selected whole, so typing replaces it

        Keys(Key.Tab, Key.LeftShift);
        Assert.True(outside.IsFocused);
    }

    [Fact]
    public void A_field_hidden_while_it_is_edited_ends_its_edit()
    {
        var field = Field("F", _canvas.Transform, Vector2.Zero);
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        Click(Centre(field));
        Type("3");
        field.SceneObject.SetActive(false);
        Step();
        Assert.Equal(["3"], ends);
        Assert.False(field.IsFocused);
        Assert.Null(EventSystem.Current!.Focused);
    }
}
