// FieldEditor: a panel that shows the public fields of one object and edits them in place: a
// toggle for a boolean, a text field for a number or a text, two text fields for a range. Text that
// does not read as the field's kind is refused: the field is marked red and the value stays. Values
// changed elsewhere show up within half a second (the rows are refreshed on a real-time timer, so an
// open inspector costs nothing per frame in between).
using System.Globalization;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.UI;

/// <summary>
/// Builds one row of controls for each field its source lists and carries values both ways between
/// the two. Show picks the source and rebuilds the rows, and until then there is nothing to read or
/// write. After that OnUpdate pulls values into the controls through ShowValue, while edits in text
/// fields go through WriteText or WritePair to Write, which hands the value to the source and sets
/// or clears the refusal mark. The mark is kept on the input's own image, and the pull side checks
/// it before replacing text.
/// </summary>
public sealed class FieldEditor : Component
{
    private const float RefreshSeconds = 0.5f;
    private const float RowHeight = 96f;

    private readonly List<Row> _rows = [];
    private IEditableFields? _source;
    private float _nextRefresh;

    public static readonly Color FieldColor = new(1f, 1f, 1f, 0.92f);
    public static readonly Color RefusedOutline = new(0.9f, 0.15f, 0.1f, 1f);
    public static readonly Color TextColor = new(0.12f, 0.14f, 0.2f, 1f);
    public static readonly Color LabelColor = Color.White;

    /// <summary>Where the rows go (a column inside a scroll view); the inspector's own object when unset.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The object shown, or null.</summary>
    public object? Target { get; private set; }

    public IReadOnlyList<EditableField> Fields => _source?.EditableFields ?? [];

    /// <summary>
    /// Which controls are set depends on the field's kind: only Toggle for a Bool, First and Second
    /// for a pair, only First for the rest. The others stay null, so readers must allow for that.
    /// </summary>
    private sealed class Row(EditableField field)
    {
        public EditableField Field { get; } = field;

        public Toggle? Toggle { get; set; }

        public InputField? First { get; set; }

        public InputField? Second { get; set; }
    }

    /// <summary>Shows <paramref name="target"/>: through its own field table when it is an <see cref="IEditableFields"/>.</summary>
    public void Show(object target)
    {
        Target = target;
        // Must be set before Rebuild, which reads the field list and the first values through it.
        _source = target as IEditableFields ?? new ReflectedFields(target);
        Rebuild();
    }

    /// <summary>The input field of a field by name (for a pair, which = 0 for min, 1 for max).</summary>
    public InputField? FieldInput(string name, int which = 0)
    {
        // An unknown name gives null, as does asking for an input the row's kind lacks, such as
        // which = 1 on a single number.
        var row = _rows.Find(r => r.Field.Name == name);
        return which == 0 ? row?.First : row?.Second;
    }

    public Toggle? FieldToggle(string name) => _rows.Find(r => r.Field.Name == name)?.Toggle;

    protected internal override void OnUpdate()
    {
        if (_source == null || Time.RealTime < _nextRefresh)
            return;
        _nextRefresh = Time.RealTime + RefreshSeconds;
        foreach (var row in _rows)
            ShowValue(row);
    }

    private void Rebuild()
    {
        var parent = (Content ?? SceneObject.GetComponent<RectTransform>())?.Transform ?? Transform;
        // Empties the parent of all its children, not only rows built here, so Content should hold
        // nothing else. Counting down keeps the remaining indices valid as children go.
        for (var i = parent.ChildCount - 1; i >= 0; i--)
            parent.GetChild(i).SceneObject.Destroy();
        _rows.Clear();
        foreach (var field in _source!.EditableFields)
        {
            if (field.Header != null)
            {
                var header = UiFactory.CreateLabel("Header " + field.Header, parent, field.Header, 50f, new Color(1f, 0.86f, 0.4f, 1f));
                header.RectTransform!.SizeDelta = new Vector2(900f, 80f);
                header.Alignment = TextAnchor.LowerLeft;
                header.OutlineWidth = 3f;
            }
            _rows.Add(BuildRow(parent, field));
        }
    }

    private Row BuildRow(Transform parent, EditableField field)
    {
        var row = new Row(field);
        var rowRect = UiFactory.CreateRect(field.Name, parent);
        rowRect.SizeDelta = new Vector2(900f, RowHeight);
        var label = UiFactory.CreateLabel("Label", rowRect.Transform, field.Label, 40f, LabelColor);
        label.RectTransform!.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        label.RectTransform.SizeDelta = Vector2.Zero;
        label.RectTransform.AnchoredPosition = Vector2.Zero;
        label.Alignment = TextAnchor.MiddleLeft;
        label.OutlineWidth = 2f;
        var valueArea = new Vector2(430f, RowHeight - 16f);
        switch (field.Kind)
        {
            case EditableKind.Bool:
                row.Toggle = UiFactory.CreateToggle("Toggle", rowRect.Transform, new Vector2(RowHeight - 16f, RowHeight - 16f), FieldColor, new Color(0.2f, 0.7f, 0.35f, 1f));
                row.Toggle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(RowHeight - 16f, RowHeight - 16f), new Vector2(30f, 0f), new Vector2(0f, 0.5f));
                row.Toggle.OnValueChanged.AddListener(v => Write(row, v));
                break;
            case EditableKind.FloatPair or EditableKind.IntPair:
                // Two halves and a gap fill the width of one value: 430 / 2 - 8 = 207 each, the
                // second starting at 30 + 207 + 16 = 253 and ending at 460, just as a single field
                // does (30 + 430).
                var half = new Vector2(valueArea.X / 2f - 8f, valueArea.Y);
                row.First = ValueField(rowRect, field, half, 30f);
                row.Second = ValueField(rowRect, field, half, 30f + half.X + 16f);
                // Ending the edit in either input writes both, since the source takes a pair as
                // one value.
                row.First.OnEndEdit.AddListener(_ => WritePair(row));
                row.Second.OnEndEdit.AddListener(_ => WritePair(row));
                break;
            default:
                row.First = ValueField(rowRect, field, valueArea, 30f);
                row.First.OnEndEdit.AddListener(text => WriteText(row, text));
                break;
        }
        ShowValue(row);
        return row;
    }

    private static InputField ValueField(RectTransform rowRect, EditableField field, Vector2 size, float x)
    {
        var input = UiFactory.CreateInputField("Input", rowRect.Transform, size, FieldColor, TextColor, 40f);
        input.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), size, new Vector2(x, 0f), new Vector2(0f, 0.5f));
        // This filters typed characters only. A lone "-" or an empty field still gets through, so
        // the parse at the end of the edit decides.
        input.ContentType = field.Kind switch
        {
            EditableKind.Int or EditableKind.IntPair => InputContentType.IntegerNumber,
            EditableKind.Float or EditableKind.FloatPair => InputContentType.DecimalNumber,
            _ => InputContentType.Standard,
        };
        return input;
    }

    /// <summary>
    /// Chooses by the runtime type of the value read, not by the field's kind. Ints, texts and null
    /// reach the default case, where null shows as empty text. Inputs are set without notifying.
    /// </summary>
    private void ShowValue(Row row)
    {
        var value = _source!.ReadField(row.Field.Name);
        switch (value)
        {
            case bool b:
                row.Toggle?.SetIsOnWithoutNotify(b);
                break;
            case ValueTuple<float, float> fp:
                SetIfIdle(row.First, Format(fp.Item1));
                SetIfIdle(row.Second, Format(fp.Item2));
                break;
            case ValueTuple<int, int> ip:
                SetIfIdle(row.First, ip.Item1.ToString(CultureInfo.CurrentCulture));
                SetIfIdle(row.Second, ip.Item2.ToString(CultureInfo.CurrentCulture));
                break;
            case float f:
                SetIfIdle(row.First, Format(f));
                break;
            default:
                SetIfIdle(row.First, Convert.ToString(value, CultureInfo.CurrentCulture) ?? "");
                break;
        }
    }

    /// <summary>
    /// Leaves a focused field alone so a refresh can't overwrite typing, and a marked one so the
    /// refused text stays there to be corrected.
    /// </summary>
    private static void SetIfIdle(InputField? field, string text)
    {
        if (field != null && !field.IsFocused && !IsMarked(field))
            field.SetTextWithoutNotify(text);
    }

    private static string Format(float f) => f.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Null stands for text that can't be parsed: "", "-" or 2147483648 for an Int, which is one
    /// past the largest.
    /// </summary>
    private void WriteText(Row row, string text)
    {
        object? value = row.Field.Kind switch
        {
            EditableKind.Int => int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var i) ? i : null,
            EditableKind.Float => TryParseFloat(text, out var f) ? f : null,
            _ => text,
        };
        Write(row, value, row.First!);
    }

    /// <summary>
    /// Both texts must parse, or the whole pair is refused and both inputs are marked. Each branch
    /// boxes its own tuple type, so an IntPair reaches the source as (int, int), never as floats.
    /// </summary>
    private void WritePair(Row row)
    {
        object? value = row.Field.Kind == EditableKind.IntPair
            ? int.TryParse(row.First!.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var a)
              && int.TryParse(row.Second!.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var b) ? (a, b) : null
            : TryParseFloat(row.First!.Text, out var fa) && TryParseFloat(row.Second!.Text, out var fb) ? (fa, fb) : null;
        Write(row, value, row.First, row.Second!);
    }

    /// <summary>
    /// The cast selects the overload below; without it this method would call itself forever. No
    /// inputs are passed, so a refused toggle gets no mark, and the next timed refresh shows the
    /// source's value again.
    /// </summary>
    private void Write(Row row, bool value) => Write(row, (object)value);

    private void Write(Row row, object? value, params InputField[] fields)
    {
        string? error = null;
        // A null value never reaches the source, so error stays null and the warning names the
        // expected kind instead.
        var ok = value != null && _source!.WriteField(row.Field.Name, value, out error);
        foreach (var f in fields)
            Mark(f, !ok);
        if (!ok)
            Log.Warning($"Inspector: {row.Field.Name} was not changed: {error ?? "the text is not a " + KindName(row.Field.Kind)}.");
        // Has to follow the marking loop, because ShowValue skips inputs still marked. Reading
        // back shows the value as the source now holds it, so "007" in an Int field turns into "7"
        // once 7 is stored.
        if (ok)
            ShowValue(row);
    }

    /// <summary>
    /// Takes comma or point as the decimal sign whatever the culture: "1,5" gives 1.5, while
    /// "1,234.5" becomes "1.234.5" and fails. The finite check refuses NaN and overflow, such as
    /// forty nines in a row, which parse as infinity.
    /// </summary>
    private static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static void Mark(InputField field, bool refused)
    {
        if (field.TargetGraphic is Image image)
        {
            image.OutlineColor = refused ? RefusedOutline : Color.Clear;
            image.OutlineWidth = refused ? 6f : 0f;
        }
    }

    /// <summary>
    /// The outline width is the only record of a refusal, so giving this image an outline for any
    /// other reason would stop its text from refreshing. A target graphic that isn't an Image never
    /// counts as marked.
    /// </summary>
    private static bool IsMarked(InputField field) => field.TargetGraphic is Image { OutlineWidth: > 0f };

    /// <summary>
    /// Completes the warning after "a ", so each name must read well there.
    /// </summary>
    private static string KindName(EditableKind kind) => kind switch
    {
        EditableKind.Int or EditableKind.IntPair => "whole number",
        EditableKind.Float or EditableKind.FloatPair => "number",
        EditableKind.Bool => "true/false value",
        _ => "text",
    };
}
