// InputField: a one-line text field. A press focuses it (the caret goes to the end); typed characters
// insert at the caret, Backspace and Delete remove, Left/Right/Home/End move the caret. Every edit
// raises OnValueChanged; Enter, Escape or a press elsewhere ends the edit and raises OnEndEdit.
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
    private readonly StringBuilder _text = new();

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

    public string Text
    {
        get => _text.ToString();
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    internal override void Click()
    {
    }

    internal void Focus()
    {
        if (IsFocused)
            return;
        IsFocused = true;
        CaretPosition = _text.Length;
    }

    internal void EndEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        OnEndEdit.Invoke(Text);
    }

    /// <summary>Applies this frame's typing while focused.</summary>
    internal void HandleKeys()
    {
        var changed = false;
        foreach (var c in Input.TypedText)
        {
            if (_text.Length < CharacterLimit && Accepts(c))
            {
                _text.Insert(CaretPosition++, c);
                changed = true;
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            _text.Remove(--CaretPosition, 1);
            changed = true;
        }
        if (Input.GetKeyDown(Key.Delete) && CaretPosition < _text.Length)
        {
            _text.Remove(CaretPosition, 1);
            changed = true;
        }
        if (Input.GetKeyDown(Key.Left))
            CaretPosition = Math.Max(0, CaretPosition - 1);
        if (Input.GetKeyDown(Key.Right))
            CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        if (Input.GetKeyDown(Key.Home))
            CaretPosition = 0;
        if (Input.GetKeyDown(Key.End))
            CaretPosition = _text.Length;
        if (changed)
            Changed(notify: true);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetKeyDown(Key.Escape))
            EndEdit();
    }

    private bool Accepts(char c)
    {
        if (char.IsControl(c))
            return false;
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
