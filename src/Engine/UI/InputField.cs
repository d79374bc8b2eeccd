// InputField: a one-line text field. A press focuses it (the caret goes to the end); a second press
// within DoubleClickSeconds selects all. Typed characters insert at the caret and replace a selection;
// Backspace and Delete remove the selection or one character; Left/Right/Home/End move the caret, and
// with Shift held they stretch the selection from where it started; Ctrl+A selects all. Every edit
// raises OnValueChanged. Enter or a press elsewhere ends the edit and raises OnEndEdit; Tab does too and
// asks the event system for the next field (Shift+Tab the one before). Escape cancels: the text goes
// back to what it was when the field was focused and OnEndEdit is not raised.
// In the number modes only characters that can make a number are taken.
using System.Text;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
}

public sealed class InputField : Selectable
{
    /// <summary>Two presses on a field closer than this (real seconds) select its whole text.</summary>
    public const float DoubleClickSeconds = 0.4f;

    private readonly StringBuilder _text = new();
    private string _textAtFocus = "";
    private float _lastPress = float.NegativeInfinity;

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public int CharacterLimit { get; set; } = 64;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition { get; private set; }

    /// <summary>Where the selection started; the selection runs from here to the caret (empty when they meet).</summary>
    public int SelectionAnchor { get; private set; }

    public int SelectionStart => Math.Min(SelectionAnchor, CaretPosition);

    public int SelectionEnd => Math.Max(SelectionAnchor, CaretPosition);

    public bool HasSelection => SelectionAnchor != CaretPosition;

    public string SelectedText => _text.ToString(SelectionStart, SelectionEnd - SelectionStart);

    public string Text
    {
        get => _text.ToString();
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = _text.Length;
    }

    internal override void Click()
    {
    }

    /// <summary>The pointer went down on this field: the first press focuses it, a quick second one selects all.</summary>
    internal void Press()
    {
        var now = Time.RealTime;
        if (IsFocused && now - _lastPress <= DoubleClickSeconds)
        {
            SelectAll();
            _lastPress = float.NegativeInfinity; // a third quick press is a new first press
            return;
        }
        if (!IsFocused)
            Focus(selectAll: false);
        else
            SelectionAnchor = CaretPosition;
        _lastPress = now;
    }

    internal void Focus(bool selectAll)
    {
        if (IsFocused)
            return;
        IsFocused = true;
        _textAtFocus = Text;
        CaretPosition = _text.Length;
        SelectionAnchor = selectAll ? 0 : CaretPosition;
    }

    internal void EndEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(Text);
    }

    /// <summary>Ends the edit without applying it: the text the field had when it was focused comes back.</summary>
    internal void CancelEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        SetText(_textAtFocus, notify: true);
        CaretPosition = SelectionAnchor = _text.Length;
    }

    /// <summary>Applies this frame's typing while focused. Returns +1 when Tab asks for the next field, −1 for the one before, else 0.</summary>
    internal int HandleKeys()
    {
        var shift = Held(Key.LeftShift) || Held(Key.RightShift);
        var ctrl = Held(Key.LeftControl) || Held(Key.RightControl);
        var alt = Held(Key.LeftAlt) || Held(Key.RightAlt);
        var changed = false;
        if (ctrl && InputState.GetKeyDown(Key.A))
            SelectAll();
        // A shortcut is no typing (AltGr arrives as Ctrl+Alt and does type).
        if (!ctrl || alt)
        {
            foreach (var c in InputState.TypedText)
                changed |= Type(c);
        }
        if (InputState.GetKeyDown(Key.Backspace))
            changed |= HasSelection ? DeleteSelection() : RemoveAt(CaretPosition - 1);
        if (InputState.GetKeyDown(Key.Delete))
            changed |= HasSelection ? DeleteSelection() : RemoveAt(CaretPosition);
        if (InputState.GetKeyDown(Key.Left))
            MoveCaret(!shift && HasSelection ? SelectionStart : CaretPosition - 1, shift);
        if (InputState.GetKeyDown(Key.Right))
            MoveCaret(!shift && HasSelection ? SelectionEnd : CaretPosition + 1, shift);
        if (InputState.GetKeyDown(Key.Home))
            MoveCaret(0, shift);
        if (InputState.GetKeyDown(Key.End))
            MoveCaret(_text.Length, shift);
        if (changed)
            Changed(notify: true);
        if (InputState.GetKeyDown(Key.Escape))
            CancelEdit();
        else if (InputState.GetKeyDown(Key.Enter) || InputState.GetKeyDown(Key.KeypadEnter))
            EndEdit();
        else if (InputState.GetKeyDown(Key.Tab))
            return shift ? -1 : 1;
        return 0;
    }

    // A quick chord (Ctrl down, A down, both up) can show the modifier as gone by the frame's end: it went
    // down in this frame, or went up in the frame in which the other key went down. Either counts as held.
    private static bool Held(Key key) => InputState.GetKey(key) || InputState.GetKeyDown(key) || InputState.GetKeyUp(key);

    private bool Type(char c)
    {
        if (char.IsControl(c))
            return false;
        string? replaced = null;
        var start = SelectionStart;
        if (HasSelection)
        {
            replaced = SelectedText;
            DeleteSelection();
        }
        if (_text.Length < CharacterLimit && Accepts(c))
        {
            _text.Insert(CaretPosition++, c);
            SelectionAnchor = CaretPosition;
            return true;
        }
        if (replaced != null)
        {
            // A refused character leaves the selection as it was.
            _text.Insert(start, replaced);
            SelectionAnchor = start;
            CaretPosition = start + replaced.Length;
        }
        return false;
    }

    private bool DeleteSelection()
    {
        var start = SelectionStart;
        _text.Remove(start, SelectionEnd - start);
        CaretPosition = SelectionAnchor = start;
        return true;
    }

    private bool RemoveAt(int index)
    {
        if (index < 0 || index >= _text.Length)
            return false;
        _text.Remove(index, 1);
        CaretPosition = SelectionAnchor = index;
        return true;
    }

    private void MoveCaret(int to, bool extend)
    {
        CaretPosition = Math.Clamp(to, 0, _text.Length);
        if (!extend)
            SelectionAnchor = CaretPosition;
    }

    private bool Accepts(char c)
    {
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && CaretPosition == 0 && !Contains('-')),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c)
                || (c == '-' && CaretPosition == 0 && !Contains('-'))
                || ((c == '.' || c == ',') && !Contains('.') && !Contains(',')),
            _ => true,
        };
    }

    private bool Contains(char c)
    {
        for (var i = 0; i < _text.Length; i++)
        {
            if (_text[i] == c)
                return true;
        }
        return false;
    }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (_text.Length == value.Length && _text.Equals(value.AsSpan()))
            return;
        _text.Clear().Append(value);
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, _text.Length);
        Changed(notify);
    }

    private void Changed(bool notify)
    {
        if (TextComponent != null)
            TextComponent.Text = Text;
        Placeholder?.SceneObject.SetActive(_text.Length == 0);
        if (notify)
            OnValueChanged.Invoke(Text);
    }
}
